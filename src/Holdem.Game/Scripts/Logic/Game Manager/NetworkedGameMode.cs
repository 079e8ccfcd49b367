using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Game.ChipSystems;
using Holdem.Networking;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// The table engine of the networked modes. One device, the host, runs the table: it owns the deck,
/// runs the turn and street routines on the table's rules (<see cref="TableCore{TSeat}"/>, with play
/// moving up the seat list, the dealer also the small blind and the big blind one seat below it),
/// decides the winners and pays them. Every device, the host included, mirrors the table through the
/// replicated values below and the calls the host sends to all clients. Split by concern: the calls,
/// the hand flow, the showdown and prize, leaving, and the facade's questions.
/// </summary>
public partial class NetworkedGameMode : NetworkBehaviour
{
    // Replicated, in registration order (the order is part of the wire form). Indexes are places in AllPlayers.

    public readonly NetworkVariable<int> dealerIndex = new(1);
    public readonly NetworkVariable<int> smallBlindIndex = new(0);
    public readonly NetworkVariable<int> bigBlindIndex = new(0);
    public readonly NetworkVariable<int> currentPlayerIndex = new(0);

    /// <summary>The table's prize: players × buy-in.</summary>
    public readonly NetworkVariable<int> rewardMoney = new(0);

    /// <summary>Replicated but read by nothing: the table charges no small blind.</summary>
    public readonly NetworkVariable<int> smallBlind = new(10);

    /// <summary>The forced bet every seat pays at the start of a hand; never changed while the table runs.</summary>
    public readonly NetworkVariable<int> bigBlind = new(20);

    /// <summary>Highest round bet of the current betting round.</summary>
    public readonly NetworkVariable<int> currentHighestBet = new(0);

    /// <summary>True while a turn waits for an action.</summary>
    public readonly NetworkVariable<bool> waitingForPlayerAction = new(false);

    public readonly NetworkVariable<int> PotAmount = new(0);
    public readonly NetworkVariable<bool> isWinnerDetermined = new(false);
    public readonly NetworkVariable<bool> ShowDownActive = new(false);
    public readonly NetworkVariable<bool> isDealingCards = new(false);

    /// <summary>The least round bet a raise may reach now (the host's rules), for the members' raise controls.</summary>
    public readonly NetworkVariable<int> minimumRaiseTo = new(20);

    /// <summary>The seats (bits by place in the seat list) that have acted since the last full raise and so may only call or fold.</summary>
    public readonly NetworkVariable<int> raiseClosedSeats = new(0);

    private static readonly SceneSingleton<NetworkedGameMode> instance = new();

    /// <summary>The first engine initialised on this device.</summary>
    public static NetworkedGameMode? Instance => instance.Current;

    private static readonly PerRuntime<Action<Card>?> communityCardDealt = new();

    /// <summary>Raised on the host after each board card.</summary>
    public static event Action<Card>? OnNetworkCommunityCardDealt
    {
        add => communityCardDealt.Value += value;
        remove => communityCardDealt.Value -= value;
    }

    /// <summary>The facade that initialised the engine.</summary>
    public GameManager? gameManager;

    /// <summary>Street of the hand (kept by the host).</summary>
    public GamePhase currentPhase
    {
        get => Table.Street;
        set => Table.Street = value;
    }

    public Deck? deck;

    /// <summary>Chip definitions on the facade's object, read by the chip pile.</summary>
    public Chips? ChipData;

    /// <summary>Template of one networked seat (a <see cref="PlayerCore"/>, a <see cref="NetworkPlayer"/> and a networked object).</summary>
    public Template? playerTemplate;

    /// <summary>The table's loading cover, hidden by the session start.</summary>
    public SceneObject? LoadingScreen;

    /// <summary>
    /// Every seat of the table in seating order, alike on every device. A seat that leaves the host's
    /// table keeps its place here (and on every screen); the seats still at the host's table are the
    /// table rules' seats.
    /// </summary>
    public List<PlayerCore> AllPlayers = new();

    /// <summary>Players reported broke during the hand (host).</summary>
    public List<PlayerCore> BrokePlayers => Flow.BrokeSeats;

    /// <summary>Stored through the facade by the betting actions; not read by the table.</summary>
    public PlayerCore? BiggestSpender;

    /// <summary>The board: the host's as dealt, a member's as it was told.</summary>
    public List<Card> communityCards => Flow.CommunityCards;

    /// <summary>The table's rules and state; the host's is the one that counts.</summary>
    public TableCore<PlayerCore> Table { get; private set; } = TableCore<PlayerCore>.UpTheList(20);

    /// <summary>
    /// The table's seating rules, made with the forced bet when the table is set up: the friends'
    /// table plays up the seat list; a table with computer seats may play the device's rules
    /// (<see cref="TableCore{TSeat}.DownTheList"/>). Set before the table is initialised.
    /// </summary>
    public Func<int, TableCore<PlayerCore>> TableLayout { get; set; } = TableCore<PlayerCore>.UpTheList;

    /// <summary>
    /// The hand flow's timings and rules (the friends' table's by default; a table of one person
    /// against computer seats may take <see cref="HandFlowSettings.Device"/>). Set before the first hand.
    /// </summary>
    public HandFlowSettings FlowRules { get; set; } = FlowSettings;

    /// <summary>The table's final winner once decided, on every device.</summary>
    public PlayerCore? FinalWinner { get; private set; }

    /// <summary>Raised on the host after each payout with the chips each seat of the hand received.</summary>
    public event Action<NetworkedGameMode, IReadOnlyDictionary<PlayerCore, int>>? HandSettled;

    /// <summary>Raised on the host when the table's final winner is decided.</summary>
    public event Action<NetworkedGameMode, PlayerCore>? TableDecided;

    private bool initialized;

    protected NetworkedGameMode() => RegisterCalls();

    protected override void Awake()
    {
        PotAmount.OnValueChanged += OnPotAmountChanged;
        dealerIndex.OnValueChanged += OnRoleIndexChanged;
        smallBlindIndex.OnValueChanged += OnRoleIndexChanged;
        bigBlindIndex.OnValueChanged += OnRoleIndexChanged;
    }

    protected override void OnDestroy()
    {
        PotAmount.OnValueChanged -= OnPotAmountChanged;
        dealerIndex.OnValueChanged -= OnRoleIndexChanged;
        smallBlindIndex.OnValueChanged -= OnRoleIndexChanged;
        bigBlindIndex.OnValueChanged -= OnRoleIndexChanged;
        instance.Release(this);
    }

    /// <summary>Run on every device when the table starts: this engine takes the table from the facade.</summary>
    public void Initialize(GameManager manager)
    {
        instance.Claim(this);
        gameManager = manager;
        deck = manager.GetComponent<Deck>() ?? deck;
        ChipData = manager.GetComponent<Chips>() ?? ChipData;
        FindDrawing();
        if (!initialized) InitializeGame();
        initialized = true;
        manager.UseEngine(this);
        UpdatePotServerRpc();
        DrawTableOpened();
    }

    /// <summary>Empty seat lists and a fresh table.</summary>
    public void InitializeGame()
    {
        AllPlayers = new List<PlayerCore>();
        Table = TableLayout(bigBlind.Value);
        flow = null;
        Table.PotChanged += OnTablePotChanged;
        Table.ActionBooked += ShareAction;
    }

    /// <summary>
    /// Host: seats a joining player at an anchor. The seat is built from the seat template, spawned as
    /// a networked object owned by the player's client, and appended to every device's seat list.
    /// </summary>
    public SceneObject? SpawnNetworkPlayer(SceneObject spawnPosition, bool isAI, string playerName, ulong clientId)
    {
        if (playerTemplate == null)
        {
            LogError("The table has no seat template.");
            return null;
        }
        var seat = playerTemplate.Instantiate(spawnPosition);
        seat.Transform.LocalScale = System.Numerics.Vector3.One;
        seat.Name = playerName;
        var obj = seat.GetComponent<NetworkObject>();
        if (obj == null)
        {
            LogError("The seat template has no networked object.");
            seat.Destroy();
            return null;
        }
        // A computer seat is played by the host through the flow, at the paid tables' level.
        if (isAI && seat.GetComponent<PlayerCore>() is { } computer)
        {
            computer.isAI = true;
            computer.aiDifficulty = PlayerCore.AIDifficulty.Expert;
        }
        obj.Spawn(clientId);
        PopulatePlayerListsClientRpc(new NetworkObjectReference(obj));
        return seat;
    }

    /// <summary>Every seat whose fold status is false.</summary>
    public int ActivePlayersCount() => AllPlayers.Count(p => p.IsAlive && !p.GetFoldStatus());

    /// <summary>A new list of the seats whose fold status is false, in order.</summary>
    public List<PlayerCore> GetActivePlayers() => AllPlayers.Where(p => p.IsAlive && !p.GetFoldStatus()).ToList();

    public int GetPotAmount() => PotAmount.Value;

    public PlayerCore? GetAccurateCurrentPlayer() => gameManager?.currentPlayer;

    /// <summary>The pot's text as every device shows it.</summary>
    public static string PotText(int amount) => "Pot: " + amount.ToString(CultureInfo.InvariantCulture);

    // The host's table rules moved chips into or out of the pot: the replicated pot follows.
    private void OnTablePotChanged()
    {
        if (!CanWriteState) return;
        PotAmount.Value = Table.Pot;
    }

    // Every device shows the pot it is told of: the label and the chip display's count.
    private void OnPotAmountChanged(int previous, int value) => DrawPot(value);

    // Every device marks the dealer and the blinds on the seats the host named.
    private void OnRoleIndexChanged(int previous, int value) => MarkRoles();

    private void MarkRoles()
    {
        for (int i = 0; i < AllPlayers.Count; i++)
        {
            var seat = AllPlayers[i];
            if (!seat.IsAlive) continue;
            seat.isDealer = i == dealerIndex.Value;
            seat.isSmallBlind = i == smallBlindIndex.Value;
            seat.isBigBlind = i == bigBlindIndex.Value;
        }
        int d = dealerIndex.Value;
        if (d >= 0 && d < AllPlayers.Count && AllPlayers[d].IsAlive) DrawDealerButton(AllPlayers[d]);
    }

    /// <summary>True where the table's shared values may be written: on the host, or before the table is spawned.</summary>
    protected bool CanWriteState => !IsSpawned || IsHost;

    /// <summary>The seat of <paramref name="reference"/> on this device, or none.</summary>
    protected PlayerCore? Resolve(NetworkObjectReference reference) =>
        reference.TryGet(NetworkManager, out var obj) ? obj!.GetComponent<PlayerCore>() : null;

    /// <summary>A reference to the seat's networked object (id 0, which resolves to nothing, when it has none).</summary>
    protected static NetworkObjectReference RefOf(PlayerCore? seat) =>
        seat?.GetComponent<NetworkObject>() is { } obj ? new NetworkObjectReference(obj) : default;
}
