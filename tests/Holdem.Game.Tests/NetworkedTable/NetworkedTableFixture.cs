using Holdem.Engine;
using Holdem.Engine.Randomness;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Game.Scenes;
using Holdem.Networking;
using Holdem.Networking.Transports;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>
/// A networked table in one process: a host and its members, each a runtime of its own on the
/// manual clock, joined by the in-memory hub, every one with the real "PlayWithFriends" scene. Each
/// member's transport keeps every payload it received.
/// </summary>
internal sealed class NetworkedTableFixture : IDisposable
{
    public const string LobbyScene = "Lobby";

    /// <param name="start">False leaves the network to <see cref="Start"/>, so each device can be prepared first.</param>
    public NetworkedTableFixture(int players = 4, ulong seed = 7, IReadOnlyList<LobbyPlayerRecord>? lobbyPlayers = null, string hostName = "Ann", bool start = true)
    {
        Hub = new InMemoryHub();
        for (int i = 0; i < players; i++)
        {
            var rt = new Runtime(new RuntimeOptions { RandomSeed = seed + (ulong)i, Name = i == 0 ? "host" : $"member {i}", FixedStep = 0.05f })
            {
                RethrowExceptions = true,
                ScreenWidth = 1920,
                ScreenHeight = 1080,
            };
            PlayWithFriendsScene.Register(rt);
            rt.Scenes.Register(LobbyScene, _ => new SceneObject("LobbyRoot"));
            rt.Scenes.LoadNow(LobbyScene);
            Runtimes.Add(rt);
            var transport = new RecordingTransport(Hub.CreateTransport());
            Transports.Add(transport);
        }
        if (start) Start(lobbyPlayers, hostName);
    }

    /// <summary>The host hosts the table and the members join it one after another, so client ids follow device order.</summary>
    public void Start(IReadOnlyList<LobbyPlayerRecord>? lobbyPlayers = null, string hostName = "Ann", bool hostIsPlayer = true)
    {
        int players = Runtimes.Count;
        Assert.NotNull(TableStart.Host(Host, Transports[0], hostIsPlayer ? players : players - 1, hostName, lobbyPlayers, hostIsPlayer));
        for (int i = 1; i < players; i++)
        {
            Assert.NotNull(TableStart.Join(Runtimes[i], Transports[i]));
            // Members join one after another, so client ids follow the order here.
            Assert.True(Until(() => NetworkManager.Of(Runtimes[i]).IsConnectedClient, 10), $"member {i} did not connect");
        }
    }

    public InMemoryHub Hub { get; }
    public List<Runtime> Runtimes { get; } = new();
    public List<RecordingTransport> Transports { get; } = new();
    public Runtime Host => Runtimes[0];

    public T In<T>(int device, Func<T> f)
    {
        using (Runtimes[device].Enter()) return f();
    }

    public void In(int device, Action f)
    {
        using (Runtimes[device].Enter()) f();
    }

    public NetworkedGameMode Engine(int device) => In(device, () => NetworkedGameMode.Instance!);

    public UIManagerBase Hud(int device) => In(device, () => Multiplayer_UIManager.Instance!.BaseLogic!);

    /// <summary>The seat owned by a device, as that device sees it.</summary>
    public PlayerCore OwnSeat(int device) => In(device, () => NetworkedGameMode.Instance!.OwnSeat()!);

    /// <summary>True when the table has started on every device (every seat spawned and named everywhere).</summary>
    public bool Seated(int players) => Runtimes.All(rt =>
    {
        using (rt.Enter())
        {
            var e = NetworkedGameMode.Instance;
            return e != null && e.AllPlayers.Count == players && e.AllPlayers.All(p => p.GetPlayerName().Length > 0);
        }
    });

    /// <summary>The device that owns the seat whose turn it is, once a turn waits and its owner's buttons are open; -1 when none came.</summary>
    public int AwaitTurn(double seconds = 30, Func<bool>? stop = null)
    {
        int owner = -1;
        Until(() => (owner = TurnOwner()) >= 0 || stop?.Invoke() == true, seconds);
        return TurnOwner();
    }

    /// <summary>The device whose buttons are open for the turn the host waits on, or -1.</summary>
    public int TurnOwner()
    {
        int owner = In(0, () => Engine(0).waitingForPlayerAction.Value && GameManager.Instance!.currentPlayer is { } p
            ? (int)p.GetComponent<NetworkObject>()!.OwnerClientId : -1);
        return owner >= 0 && Hud(owner).ActionScreen!.Alpha > 0 ? owner : -1;
    }

    /// <summary>Presses a HUD button on a device, as its player would.</summary>
    public void Press(int device, Func<UIManagerBase, SceneObject?> button) =>
        In(device, () => button(Hud(device))!.GetComponent<Button>()!.onClick.Invoke());

    /// <summary>Called after every round of frames.</summary>
    public Action? AfterFrame;

    /// <summary>One frame on every runtime, the host first.</summary>
    public void TickAll()
    {
        foreach (var rt in Runtimes) rt.Tick();
        AfterFrame?.Invoke();
    }

    /// <summary>Frames on every runtime until the condition holds or the game time runs out.</summary>
    public bool Until(Func<bool> condition, double seconds)
    {
        double end = Host.GameTime + seconds;
        while (Host.GameTime < end)
        {
            if (condition()) return true;
            TickAll();
        }
        return condition();
    }

    public void Advance(double seconds) => Until(() => false, seconds);

    public void Dispose()
    {
        foreach (var rt in Runtimes) rt.Dispose();
    }
}

/// <summary>
/// Plays every seat through its own device's HUD: when a device's action buttons open, it waits a
/// seeded while and presses one of the buttons shown, by seeded weights; now and then it lets the
/// turn time out instead.
/// </summary>
internal sealed class SeededPolicy
{
    private readonly IReadOnlyList<Runtime> devices;
    private readonly GameRandom random;
    private readonly Dictionary<int, double> pressAt = new();

    public SeededPolicy(NetworkedTableFixture table, ulong seed) : this(table.Runtimes, seed) { }

    /// <param name="devices">Every device at the table; the first one's clock is the table's.</param>
    public SeededPolicy(IReadOnlyList<Runtime> devices, ulong seed)
    {
        this.devices = devices;
        random = GameRandom.CreateSeeded(seed);
    }

    private T In<T>(int device, Func<T> f)
    {
        using (devices[device].Enter()) return f();
    }

    public int Presses { get; private set; }
    public int TimeOuts { get; private set; }

    /// <summary>Chance that a turn is left to run out.</summary>
    public float TimeOutChance = 0.05f;

    public void Step()
    {
        for (int device = 0; device < devices.Count; device++)
        {
            // A device without a table (gone back to the lobby) has no turn to play.
            var hud = In(device, () => Multiplayer_UIManager.Instance?.BaseLogic);
            var engine = In(device, () => NetworkedGameMode.Instance);
            if (hud == null || engine == null) continue;
            bool open = hud.ActionScreen!.Alpha > 0 && engine.waitingForPlayerAction.Value;
            if (!open)
            {
                pressAt.Remove(device);
                continue;
            }
            double now = devices[0].GameTime;
            if (!pressAt.TryGetValue(device, out var at))
            {
                bool letRunOut = random.Value < TimeOutChance;
                if (letRunOut) TimeOuts++;
                pressAt[device] = letRunOut ? double.MaxValue : now + random.Range(0.1f, 3f);
                continue;
            }
            if (now < at) continue;
            pressAt[device] = double.MaxValue;
            var button = Choose(hud);
            if (button == null) continue;
            In(device, () =>
            {
                button.onClick.Invoke();
                return 0;
            });
            Presses++;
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
        float total = shown.Sum(w => w.Weight), pick = random.Value * total;
        foreach (var (button, weight) in shown)
        {
            pick -= weight;
            if (pick <= 0) return button!.GetComponent<Button>();
        }
        return shown[^1].Button!.GetComponent<Button>();
    }
}
