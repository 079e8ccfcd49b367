namespace Holdem.Game.Logic;

/// <summary>
/// The rules of one table, kept apart from scenes, texts, pictures and timers: the seats and their
/// state, the dealer and the blinds, whose turn it is, what each betting action pays, when a street
/// and a hand are over, and how the pot is paid out. An engine drives it (with its routines and
/// timers, or with remote calls) and draws what it holds.
/// </summary>
/// <remarks>
/// Every seat pays the big blind as its forced bet; that payment counts in its hand total but not in
/// its round bet, so each street starts with every round bet and the highest bet at 0. Play moves
/// along the seat list in <see cref="Direction"/>; the blinds sit a fixed number of seats after the
/// dealer in that direction.
/// </remarks>
public sealed partial class TableCore<TSeat> where TSeat : class, ITableSeat
{
    private readonly List<TSeat> everSeated = new();
    private readonly Dictionary<TSeat, int> startStacks = new();
    private readonly Dictionary<TSeat, int> forcedBets = new();

    // The highest bet as the last full bet or raise of the street left it: an all in that raises
    // less than a full raise above it does not reopen the betting.
    private int fullRaiseLevel;

    /// <param name="direction">Which way the turn and the button move.</param>
    /// <param name="smallBlindStep">Seats from the dealer to the small blind, in the direction of play.</param>
    /// <param name="bigBlindStep">Seats from the dealer to the big blind, in the direction of play (may be negative).</param>
    /// <param name="bigBlind">Every seat's forced bet.</param>
    public TableCore(PlayDirection direction, int smallBlindStep, int bigBlindStep, int bigBlind)
    {
        Direction = direction;
        SmallBlindStep = smallBlindStep;
        BigBlindStep = bigBlindStep;
        BigBlind = bigBlind;
    }

    /// <summary>
    /// The device's table: play moves down the seat list, the small and big blinds one and two seats
    /// after the dealer; the first hand's button is the seat after place 5.
    /// </summary>
    public static TableCore<TSeat> DownTheList(int bigBlind) =>
        new(PlayDirection.Down, smallBlindStep: 1, bigBlindStep: 2, bigBlind: bigBlind) { InitialDealerPosition = 5 };

    /// <summary>
    /// The friends' table: play moves up the seat list; the dealer is also the small blind and the big
    /// blind sits one seat below it. The first hand's button is the seat after place 1.
    /// </summary>
    public static TableCore<TSeat> UpTheList(int bigBlind) =>
        new(PlayDirection.Up, smallBlindStep: 0, bigBlindStep: -1, bigBlind: bigBlind) { InitialDealerPosition = 1 };

    public PlayDirection Direction { get; }

    public int SmallBlindStep { get; }

    public int BigBlindStep { get; }

    /// <summary>Every seat's forced bet.</summary>
    public int BigBlind { get; set; }

    /// <summary>The seats at the table, in seat-list order.</summary>
    public List<TSeat> Seats { get; set; } = new();

    /// <summary>The seats still in the hand (not folded), in seat-list order.</summary>
    public List<TSeat> InHand { get; set; } = new();

    /// <summary>The seats that have acted since the last increase, each once.</summary>
    public List<TSeat> Acted { get; private set; } = new();

    /// <summary>The seats that folded this hand, in folding order.</summary>
    public List<TSeat> FoldedSeats { get; private set; } = new();

    /// <summary>Every seat dealt into the hand, in seat-list order, including any that left the table during it.</summary>
    public List<TSeat> HandSeats { get; private set; } = new();

    /// <summary>Chips in the pot.</summary>
    public int Pot { get; set; }

    /// <summary>The highest round bet of the current street.</summary>
    public int Highest { get; set; }

    public GamePhase Street { get; set; } = GamePhase.PreFlop;

    /// <summary>
    /// Where the button sits before the first hand, as a place in the seat list; the first hand's
    /// dealer is the seat after it in the direction of play.
    /// </summary>
    public int InitialDealerPosition { get; set; }

    /// <summary>The dealer of the hand. Roles belong to their seats for the whole hand, folded or gone.</summary>
    public TSeat? Dealer { get; private set; }

    public TSeat? SmallBlind { get; private set; }

    public TSeat? BigBlindSeat { get; private set; }

    /// <summary>The seat whose turn it is, or none when nobody has anything to do on this street.</summary>
    public TSeat? Current { get; set; }

    /// <summary>The seat that made the highest bet.</summary>
    public TSeat? BiggestSpender { get; set; }

    /// <summary>
    /// The largest increase of the highest bet by a full bet or raise on this street, at least the
    /// big blind: a raise must add at least this much, unless it is an all in for less.
    /// </summary>
    public int RaiseIncrement { get; private set; }

    /// <summary>The least a bet or raise may make the seat's round bet (before its money limits it).</summary>
    public int MinimumRaiseTo => Highest == 0 ? BigBlind : Highest + Math.Max(RaiseIncrement, BigBlind);

    /// <summary>Uncalled chips given back this hand: the part of a highest bet that nobody matched.</summary>
    public List<UncalledReturn> UncalledReturns { get; } = new();

    /// <summary>Raised when the uncalled part of the highest bet goes back to the seat that bet it.</summary>
    public event Action<UncalledReturn>? UncalledReturned;

    /// <summary>Chips of a bet that nobody matched, given back to its seat at the end of a street.</summary>
    public sealed record UncalledReturn(GamePhase Street, string Seat, int SeatIndex, int Amount);

    /// <summary>The hand's actions in the order they happened.</summary>
    public List<TableAction> Actions { get; } = new();

    /// <summary>The pots of the last settlement and who took each, or empty before it.</summary>
    public List<SettledPot> LastPots { get; } = new();

    /// <summary>The chips each seat of the hand received when it was settled, or empty before it.</summary>
    public Dictionary<TSeat, int> Received { get; } = new();

    /// <summary>Raised when the pot changes through an action, a refund or the payout.</summary>
    public event Action? PotChanged;

    /// <summary>Raised when a seat's money changes other than by its own action (a refund, a payout).</summary>
    public event Action<TSeat>? MoneyChanged;

    /// <summary>Raised after each booked action.</summary>
    public event Action<TableAction>? ActionBooked;

    /// <summary>One pot of a settled hand: its amount, the seats that could win it and the seats that took it.</summary>
    public sealed record SettledPot(int Amount, IReadOnlyList<TSeat> Eligible, IReadOnlyList<TSeat> Winners, bool Returned);

    private int Step => (int)Direction;

    private static int Wrap(int a, int n) => n == 0 ? 0 : ((a % n) + n) % n;

    /// <summary>Chips the seat must add to match the highest bet.</summary>
    public int Owed(TSeat seat) => Math.Max(0, Highest - seat.State.RoundBet);

    /// <summary>Seats still in the hand with chips left to bet.</summary>
    public int SeatsWithChips() => InHand.Count(s => s.State.Money > 0);

    /// <summary>True when another seat still in the hand has chips to answer a bet of this one.</summary>
    public bool AnyOtherCanAnswer(TSeat seat) => InHand.Any(s => s != seat && s.State.Money > 0);
}
