using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.Randomness;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Game.Scenes;
using Holdem.Networking;
using Holdem.Networking.Transports;

namespace Holdem.Sim;

/// <summary>
/// Plays one friends' table in memory: the host and one device per seat, each a runtime of its own on
/// the manual clock with the real "PlayWithFriends" scene, joined by the in-memory hub. Every seat is
/// played on its own device by pressing its HUD's buttons (<see cref="HudPolicy"/>). The host's table
/// is checked as it goes: the chips on the table after every frame, nobody left below the highest
/// bet with chips at the end of a street, and every settled hand's record against the betting rules
/// of <see cref="TableCheck"/>, played up the seat list.
/// </summary>
internal sealed class NetworkedTableRun
{
    private const string LobbyScene = "Lobby";
    private const double MaxHandSeconds = 900;
    private const double SeatingSeconds = 60;

    private readonly SimOptions options;
    private readonly int tableNumber;
    private readonly List<string> violations = new();
    private readonly List<HandRecord> history = new();
    private readonly TableCheck check = new(BaseGameMode.DefaultBigBlind);
    private readonly List<Runtime> devices = new();
    private NetworkedGameMode? host;
    private int totalChips;
    private int handNumber;
    private double handStarted;
    private bool handOpen;
    private HandRecord? settled;

    public NetworkedTableRun(SimOptions options, int tableNumber)
    {
        this.options = options;
        this.tableNumber = tableNumber;
    }

    private ulong TableSeed => options.Seed * 1_000_003UL + (ulong)tableNumber;

    public TableResult Play()
    {
        string? result = null;
        int? winnerSeat = null;
        try
        {
            (result, winnerSeat) = PlayTable();
        }
        catch (Exception ex)
        {
            Add($"the table failed: {ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            foreach (var rt in devices) rt.Dispose();
        }
        return new TableResult(handNumber, winnerSeat, result, violations, history);
    }

    private (string? Result, int? WinnerSeat) PlayTable()
    {
        var hub = new InMemoryHub();
        var transports = new List<INetworkTransport>();
        for (int i = 0; i < options.Players; i++)
        {
            var rt = new Runtime(new RuntimeOptions { RandomSeed = TableSeed + (ulong)i * 7919UL, Name = i == 0 ? "host" : $"member {i}", FixedStep = options.Step })
            {
                RethrowExceptions = true,
                ScreenWidth = 1920,
                ScreenHeight = 1080,
            };
            PlayWithFriendsScene.Register(rt);
            rt.Scenes.Register(LobbyScene, _ => new SceneObject("LobbyRoot"));
            rt.Scenes.LoadNow(LobbyScene);
            devices.Add(rt);
            transports.Add(hub.CreateTransport());
        }
        if (TableStart.Host(devices[0], transports[0], options.Players, "Host") == null) throw new InvalidOperationException("the host could not start");
        for (int i = 1; i < options.Players; i++)
        {
            if (TableStart.Join(devices[i], transports[i]) == null) throw new InvalidOperationException($"member {i} could not join");
            // Members join one after another, so seats follow device order.
            int member = i;
            if (!Until(() => NetworkManager.Of(devices[member]).IsConnectedClient, SeatingSeconds)) throw new InvalidOperationException($"member {i} did not connect");
        }
        if (!Until(Seated, SeatingSeconds)) throw new InvalidOperationException("the seats were not set up on every device");
        if (host == null) throw new InvalidOperationException("the host's table did not open");
        List<PlayerCore> seats;
        using (devices[0].Enter())
        {
            seats = host.AllPlayers.ToList();
            totalChips = seats.Sum(p => p.GetPlayerMoney()) + host.Table.Pot;
        }

        var policy = new HudPolicy(devices, GameRandom.CreateSeeded(TableSeed * 31));
        while (host.FinalWinner == null && handNumber <= options.MaxHands)
        {
            foreach (var rt in devices) rt.Tick();
            CheckSettled();
            policy.Step();
            CheckChips();
            if (handOpen && devices[0].GameTime - handStarted > MaxHandSeconds)
            {
                Add("the hand never ended");
                break;
            }
        }
        CheckSettled();
        if (host.FinalWinner == null) return (null, null);
        return (host.FinalWinner.GetPlayerName(), seats.IndexOf(host.FinalWinner));
    }

    /// <summary>The host's table is watched from the frame it opens, before its first hand is dealt.</summary>
    private void Watch()
    {
        if (host != null) return;
        NetworkedGameMode? opened;
        using (devices[0].Enter()) opened = NetworkedGameMode.Instance;
        if (opened == null) return;
        host = opened;
        host.HandDealt += _ => OnHandDealt();
        host.BettingRoundEnded += _ => CheckStreetEnd();
        host.HandSettled += (_, _) => SettleHand();
        // The first hand can be dealt in the frame the table opens: its forced bets are then paid, and nothing else yet.
        if (host.handsDealt > 0)
        {
            OnHandDealt();
            using (devices[0].Enter())
            {
                if (host.Table.Actions.Count > 0) Add("the table's first hand was under way before it could be watched");
            }
        }
    }

    private bool Seated() => devices.All(rt =>
    {
        using (rt.Enter())
        {
            var e = NetworkedGameMode.Instance;
            return e != null && e.AllPlayers.Count == options.Players && e.AllPlayers.All(p => p.GetPlayerName().Length > 0);
        }
    });

    private bool Until(Func<bool> condition, double seconds)
    {
        double end = devices[0].GameTime + seconds;
        while (devices[0].GameTime < end)
        {
            if (condition()) return true;
            foreach (var rt in devices) rt.Tick();
            Watch();
        }
        return condition();
    }

    private void OnHandDealt()
    {
        handNumber = host!.handsDealt;
        handOpen = true;
        handStarted = devices[0].GameTime;
    }

    private void CheckChips()
    {
        using (devices[0].Enter())
        {
            int chips = host!.AllPlayers.Sum(p => p.GetPlayerMoney()) + host!.Table.Pot;
            if (chips != totalChips) Add($"chips {(chips > totalChips ? "created" : "lost")}: {chips} on the table, {totalChips} at the start");
            if (host!.Table.Pot < 0) Add($"negative pot {host!.Table.Pot}");
            foreach (var p in host!.AllPlayers)
                if (p.GetPlayerMoney() < 0) Add($"negative stack {p.GetPlayerMoney()} for {p.GetPlayerName()}");
        }
    }

    private void CheckStreetEnd()
    {
        var table = host!.Table;
        if (table.SeatsWithChips() < 2) return;
        foreach (var p in table.InHand)
            if (p.GetPlayerMoney() > 0 && p.GetCurrentBet() < table.Highest)
                Add($"the {table.Street} ended with {p.GetPlayerName()} at {p.GetCurrentBet()} below the highest bet {table.Highest}");
    }

    private void SettleHand()
    {
        handOpen = false;
        var table = host!.Table;
        if (table.Pot != 0) Add($"the pot holds {table.Pot} after the payout");
        var record = HandRecord.Of(tableNumber.ToString(CultureInfo.InvariantCulture), handNumber, table, host!.communityCards, p => p.hand);
        settled = record;
    }

    /// <summary>
    /// The settled hand's record, checked once the host has shown the contenders' cards (it shows
    /// them just after the payout, in the same frame).
    /// </summary>
    private void CheckSettled()
    {
        if (settled == null) return;
        var record = settled with { Shown = host!.Table.Shown.Select(p => p.GetPlayerName()).ToList() };
        settled = null;
        check.Check(record, Add);
        if (options.HistoryFile != null) history.Add(record);
    }

    private void Add(string message)
    {
        if (violations.Count < 50) violations.Add($"table {tableNumber} hand {handNumber}: {message}");
    }
}

/// <summary>
/// Plays every seat on its own device through the HUD: when a device's action buttons open, it waits a
/// seeded moment and presses one of the buttons shown, by seeded weights; now and then it lets the
/// turn run out instead.
/// </summary>
internal sealed class HudPolicy(IReadOnlyList<Runtime> devices, GameRandom random)
{
    private const float TimeOutChance = 0.02f;
    private readonly Dictionary<int, double> pressAt = new();

    public void Step()
    {
        double now = devices[0].GameTime;
        for (int device = 0; device < devices.Count; device++)
        {
            using var _ = devices[device].Enter();
            var hud = Multiplayer_UIManager.Instance?.BaseLogic;
            var engine = NetworkedGameMode.Instance;
            if (hud == null || engine == null || !(hud.ActionScreen!.Alpha > 0 && engine.waitingForPlayerAction.Value))
            {
                pressAt.Remove(device);
                continue;
            }
            if (!pressAt.TryGetValue(device, out var at))
            {
                pressAt[device] = random.Value < TimeOutChance ? double.MaxValue : now + random.Range(0.1f, 2f);
                continue;
            }
            if (now < at) continue;
            pressAt[device] = double.MaxValue;
            Choose(hud)?.onClick.Invoke();
        }
    }

    private Button? Choose(UIManagerBase hud)
    {
        var weighted = new List<(SceneObject? Button, float Weight)>
        {
            (hud.FoldButton, 1f), (hud.CheckButton, 5f), (hud.CallButton, 5f), (hud.BetButton, 1f),
            (hud.MinBetButton, 1f), (hud.HalfPotButton, 0.4f), (hud.PotButton, 0.2f), (hud.AllInButton, 0.08f),
        };
        var shown = weighted.Where(w => w.Button is { ActiveInHierarchy: true } && w.Button.GetComponent<Button>() is { Interactable: true }).ToList();
        if (shown.Count == 0) return null;
        float pick = random.Value * shown.Sum(w => w.Weight);
        foreach (var (button, weight) in shown)
        {
            pick -= weight;
            if (pick <= 0) return button!.GetComponent<Button>();
        }
        return shown[^1].Button!.GetComponent<Button>();
    }
}
