using Holdem.Game.Logic;

namespace Holdem.Table;

/// <summary>
/// One table's hand flow: the forced bets and the deal, the turns with their timers, the streets,
/// the run-out when nobody can bet, the showdown and its payout, the next hand, and the end of the
/// table with its final winner. It runs as routines on a clock (<see cref="IFlowRunner"/>), plays
/// its rules on <see cref="TableCore{TSeat}"/>, lets computer seats decide through
/// <see cref="ISeatDecisions{TSeat}"/> and shows what happens through its host. The table's hand
/// record is <see cref="TableCore{TSeat}.Actions"/>.
/// </summary>
public sealed partial class HandFlow<TSeat> where TSeat : class, IFlowSeat
{
    public const float HumanDecisionTime = 8.0f;
    public const float WaitBeforeTurn = 0.5f;
    public const float MinThinkingTime = 0.2f;
    public const float WaitAfterStreetDealt = 0.5f;
    public const float WaitAfterStreet = 1.0f;
    public const float WaitBetweenHands = 10.0f;
    public const float WaitBetweenCommunityCards = 1.2f;
    public const float WaitBeforeForcedShowdown = 1.0f;

    private readonly IHandFlowHost<TSeat> host;
    private readonly IFlowRunner runner;
    private readonly ISeatDecisions<TSeat> decisions;
    private readonly ITableRandom random;

    private float decisionTime = HumanDecisionTime;
    private bool waitingForAction;
    private bool winnerDetermined;
    private bool showdownActive;
    private bool dealingCards;
    private float elapsedTime;
    private float turnStartedAt;
    private readonly Dictionary<TSeat, float> timeBankSpent = new();

    public HandFlow(TableCore<TSeat> table, IHandFlowHost<TSeat> host, IFlowRunner runner, ISeatDecisions<TSeat> decisions, ITableRandom random, HandFlowSettings? settings = null)
    {
        Settings = settings ?? HandFlowSettings.Device;
        Table = table ?? throw new ArgumentNullException(nameof(table));
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.runner = runner ?? throw new ArgumentNullException(nameof(runner));
        this.decisions = decisions ?? throw new ArgumentNullException(nameof(decisions));
        this.random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>The table's timings and the rules that differ between tables.</summary>
    public HandFlowSettings Settings { get; }

    /// <summary>The table's rules and state.</summary>
    public TableCore<TSeat> Table { get; }

    /// <summary>How quickly the table plays.</summary>
    public TableSpeed Speed { get; set; }

    /// <summary>One of the table's waits at this table's speed.</summary>
    public float Paced(float seconds) => TableSpeeds.Scale(Speed, seconds);

    /// <summary>The table's cards; made by the host when the first hand is dealt.</summary>
    public ITableDeck? Deck { get; set; }

    /// <summary>The board.</summary>
    public List<Card> CommunityCards { get; set; } = new();

    /// <summary>Seats reported without chips during the hand.</summary>
    public List<TSeat> BrokeSeats { get; set; } = new();

    /// <summary>Hands dealt since the table was set up.</summary>
    public int HandNumber { get; set; }

    /// <summary>True while a turn waits for an action.</summary>
    public bool WaitingForAction
    {
        get => waitingForAction;
        set => Change(ref waitingForAction, value);
    }

    public bool WinnerDetermined
    {
        get => winnerDetermined;
        set => Change(ref winnerDetermined, value);
    }

    /// <summary>The rest of the hand is being played out without betting.</summary>
    public bool ShowdownActive
    {
        get => showdownActive;
        set => Change(ref showdownActive, value);
    }

    /// <summary>A street is being dealt.</summary>
    public bool DealingCards
    {
        get => dealingCards;
        set => Change(ref dealingCards, value);
    }

    // The host hears of every change of the flow's own state (a networked host shares it).
    private void Change(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        host.FlowStateChanged();
    }

    /// <summary>Favoured dealing: how many cards the favoured seat must hold before the board is steered.</summary>
    public int FavoringTurn { get; set; }

    /// <summary>The computer seat favoured in the current hand, or none.</summary>
    public TSeat? FavoredSeat { get; set; }

    /// <summary>The table's final result text once decided, or null.</summary>
    public string? TableResult { get; private set; }

    /// <summary>The seat holding every chip once the table is decided, or null.</summary>
    public TSeat? TableWinner { get; private set; }

    public GamePhase Street
    {
        get => Table.Street;
        set => Table.Street = value;
    }

    /// <summary>Seconds left of the turn under way (of the time bank once the turn's own time is gone); 0 when no turn waits.</summary>
    public float TurnSecondsLeft =>
        !WaitingForAction ? 0f
        : InTimeBank && Table.Current is { } seat ? TimeBankLeft(seat)
        : Math.Clamp(decisionTime - (runner.Now - turnStartedAt), 0f, decisionTime);

    /// <summary>
    /// The seats that are sat out (their player's connection is gone, or the player sat out): their
    /// turns are played at once, a check when nothing is owed and a fold otherwise, with no turn time
    /// and no time bank. They still post the forced bet. None when unset.
    /// </summary>
    public Func<TSeat, bool>? SitsOut { get; set; }

    /// <summary>Whether the next hand may be dealt now; the flow waits between hands while it says no. Always when unset.</summary>
    public Func<bool>? MayDeal { get; set; }

    /// <summary>
    /// Each human seat's time bank for the whole table, spent once its turn's own time has run out;
    /// only when both are gone is the turn timed out. 0 (the device's own tables): no time bank.
    /// </summary>
    public float TimeBankSeconds { get; set; }

    /// <summary>True while the turn under way is spending its seat's time bank.</summary>
    public bool InTimeBank { get; private set; }

    /// <summary>What is left of the seat's time bank.</summary>
    public float TimeBankLeft(TSeat seat) =>
        Math.Max(0f, TimeBankSeconds - (timeBankSpent.TryGetValue(seat, out float spent) ? spent : 0f));

    /// <summary>Raised when a turn's own time has run out and its seat's time bank starts to count down.</summary>
    public event Action<TSeat>? TimeBankStarted;

    private bool IsSatOut(TSeat seat) => SitsOut?.Invoke(seat) == true;

    /// <summary>Raised when a hand's hole cards have been dealt, before its roles and forced bets.</summary>
    public event Action? HandDealt;

    /// <summary>Raised when a hand's roles are set, before the forced bets.</summary>
    public event Action? HandStarted;

    /// <summary>Raised when a seat's turn starts, before it decides.</summary>
    public event Action<TSeat>? TurnStarted;

    /// <summary>Raised after every booked action.</summary>
    public event Action<TSeat>? ActionTaken;

    /// <summary>Raised when a betting round ends.</summary>
    public event Action? BettingRoundEnded;

    /// <summary>Raised when the rest of the hand is to be played out without betting.</summary>
    public event Action? ShowdownForced;

    /// <summary>Raised after each payout, with the chips each seat received.</summary>
    public event Action<IReadOnlyDictionary<TSeat, int>>? HandSettled;

    /// <summary>Raised once when the table is decided.</summary>
    public event Action? TableDecided;

    /// <summary>Raised after each board card is dealt.</summary>
    public event Action<Card>? CommunityCardDealt;

    /// <summary>The seat's hole cards followed by the board.</summary>
    public List<Card> CardsOf(TSeat seat)
    {
        var cards = new List<Card>(seat.HoleCards);
        cards.AddRange(CommunityCards);
        return cards;
    }

    /// <summary>Makes <paramref name="seat"/> the one to act (none when nobody has to act).</summary>
    public void SetCurrent(TSeat? seat)
    {
        Table.Current = seat;
        host.CurrentSeatChanged(seat);
    }

    private IFlowRoutine Start(System.Collections.IEnumerator routine) => runner.Start(routine);
}
