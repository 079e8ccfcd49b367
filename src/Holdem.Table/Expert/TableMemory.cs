using System.Runtime.CompilerServices;

namespace Holdem.Game.Logic.Expert;

/// <summary>
/// What the expert has seen each other seat do at this table, counted from the table's booked
/// actions: how often a seat bets when nobody has, and how it answers a bet (fold, call, raise),
/// before and after the flop. The counts start from a small prior, so a seat's first actions
/// move them only a little.
/// </summary>
public sealed class TableMemory
{
    /// <summary>A seat's counts.</summary>
    public sealed class SeatStats
    {
        // Pre-flop and after the flop: chances to open the betting and how many were taken; bets faced and how each was answered.
        public readonly double[] Opens = new double[2], Opened = new double[2], OpenedAllIn = new double[2];
        public readonly double[] Faced = new double[2], Folded = new double[2], Raised = new double[2];

        // Bets faced that would take all the seat's chips to call, and how many of those it folded.
        public readonly double[] FacedAllIn = new double[2], FoldedAllIn = new double[2];

        // Bets faced that another seat had already called, and how many of those it folded.
        public readonly double[] FacedCalled = new double[2], FoldedCalled = new double[2];

        /// <summary>
        /// How often the seat folds to a bet another seat has already called: a seat that weighs
        /// its chances folds more often there than to a bet alone; unseen, <paramref name="alone"/>
        /// (its fold rate to such a bet without a call) moved halfway towards always folding.
        /// </summary>
        public double FoldToCalledRate(int street, double alone) => (FoldedCalled[street] + (alone + 1) / 2 * PriorWeight) / (FacedCalled[street] + PriorWeight);

        // Turns (open or facing a bet) on which the seat went all in above the highest bet.
        public readonly double[] Pushed = new double[2];

        /// <summary>How often the seat goes all in when it could (not counting bets that already put it all in), from nothing when unseen.</summary>
        public double PushRate(int street) => Pushed[street] / (Opens[street] + Faced[street] - FacedAllIn[street] + PriorWeight);

        /// <summary>How often the seat bets when nobody has (street 0 before the flop, 1 after), from <paramref name="prior"/> when nothing is seen.</summary>
        public double OpenRate(int street, double? prior = null) =>
            (Opened[street] + (prior ?? OpenPrior[street]) * PriorWeight) / (Opens[street] + PriorWeight);

        /// <summary>How often the seat folds to a bet.</summary>
        public double FoldRate(int street, double? prior = null) =>
            (Folded[street] + (prior ?? FoldPrior[street]) * PriorWeight) / (Faced[street] + PriorWeight);

        /// <summary>
        /// How often the seat folds to a bet that would take all its chips to call. Many seats fold
        /// to that far more (or less) than to other bets; unseen, it is the seat's fold rate.
        /// </summary>
        public double FoldToAllInRate(int street, double? prior = null) =>
            (FoldedAllIn[street] + FoldRate(street, prior) * PriorWeight) / (FacedAllIn[street] + PriorWeight);

        /// <summary>How often the seat raises a bet.</summary>
        public double RaiseRate(int street, double? prior = null) =>
            (Raised[street] + (prior ?? RaisePrior[street]) * PriorWeight) / (Faced[street] + PriorWeight);

        /// <summary>
        /// The weakest hand seen at a showdown after the seat bet or raised before the flop, as its
        /// place in the strength order (the share of hands at least as strong; 0 when none seen): a
        /// seat that raises the strongest share x of its hands never shows one weaker than x.
        /// </summary>
        public double WidestShown;

        /// <summary>Hands seen at a showdown after the seat bet or raised after the flop: each one's share of random hands it beat or tied on that street's board.</summary>
        public readonly List<float> ShownBetStrengths = new();

        /// <summary>
        /// How likely a hand outside the strongest <paramref name="keep"/> of the seat's range is to
        /// bet or raise, against one inside it (1 when its bets say nothing, small when it bets only
        /// its strongest): read from the hands it showed after betting, from 0.25 when none.
        /// </summary>
        public double BluffWeight(double keep)
        {
            keep = Math.Clamp(keep, 0.05, 0.95);
            const double prior = 0.25;
            // With weight r on the rest, a bet is from the rest with chance r(1-k) / (k + r(1-k)).
            double priorWeak = prior * (1 - keep) / (keep + prior * (1 - keep));
            int weak = ShownBetStrengths.Count(x => x < 1 - keep);
            double p = (weak + priorWeak * 2) / (ShownBetStrengths.Count + 2);
            return Math.Clamp(p * keep / ((1 - p) * (1 - keep)), 0.05, 1);
        }

        /// <summary>The number of the seat's actions counted (for how far to trust the rates).</summary>
        public double Seen => Opens[0] + Opens[1] + Faced[0] + Faced[1];
    }

    public const double PriorWeight = 1;
    private static readonly double[] OpenPrior = { 0.35, 0.35 }, FoldPrior = { 0.55, 0.45 }, RaisePrior = { 0.12, 0.1 };

    private readonly Dictionary<string, SeatStats> seats = new();
    private int lastHighest;
    private bool lastCalled;
    private GamePhase lastStreet = GamePhase.PreFlop;

    public SeatStats For(string seat)
    {
        if (!seats.TryGetValue(seat, out var s)) seats[seat] = s = new SeatStats();
        return s;
    }

    /// <summary>
    /// Counts one booked action; <paramref name="indexInHand"/> is its place in the hand's list (0
    /// starts a hand), <paramref name="moneyAfter"/> the seat's chips after it (−1 when not known).
    /// </summary>
    public void Observe(TableAction a, int indexInHand, int moneyAfter = -1)
    {
        if (indexInHand == 0 || a.Street != lastStreet)
        {
            lastHighest = 0;
            lastCalled = false;
        }
        lastStreet = a.Street;
        int street = a.Street == GamePhase.PreFlop ? 0 : 1;
        int betBefore = a.Bet - a.Paid;
        bool facing = lastHighest > betBefore;
        bool aggressive = a.Action is SeatAction.Bet or SeatAction.Raise
            || (a.Action == SeatAction.AllIn && a.Bet > lastHighest);
        var s = For(a.Seat);
        if (aggressive && a.Action == SeatAction.AllIn) s.Pushed[street]++;
        if (facing)
        {
            s.Faced[street]++;
            if (a.Action == SeatAction.Fold) s.Folded[street]++;
            else if (aggressive) s.Raised[street]++;
            if (moneyAfter >= 0 && lastHighest - betBefore >= moneyAfter + a.Paid)
            {
                s.FacedAllIn[street]++;
                if (a.Action == SeatAction.Fold) s.FoldedAllIn[street]++;
            }
            if (lastCalled)
            {
                s.FacedCalled[street]++;
                if (a.Action == SeatAction.Fold) s.FoldedCalled[street]++;
            }
        }
        else if (a.Action != SeatAction.Fold)
        {
            s.Opens[street]++;
            if (aggressive)
            {
                s.Opened[street]++;
                if (a.Action == SeatAction.AllIn) s.OpenedAllIn[street]++;
            }
        }
        if (a.Highest > lastHighest) lastCalled = false;
        else if (facing && a.Action != SeatAction.Fold) lastCalled = true;
        lastHighest = Math.Max(lastHighest, a.Highest);
    }

    /// <summary>
    /// Learns from a hand shown at a showdown: for each bet or raise the seat made in the hand, how
    /// strong the shown hand was then (before the flop its place in the strength order, after it
    /// its share of random hands on that street's board).
    /// </summary>
    public void ObserveShown(string seat, int[] hole, int[] board, IReadOnlyList<TableAction> hand)
    {
        if (hole.Length < 2) return;
        var stats = For(seat);
        int highest = 0;
        var street = GamePhase.PreFlop;
        var seen = new HashSet<GamePhase>();
        foreach (var a in hand)
        {
            if (a.Street != street)
            {
                street = a.Street;
                highest = 0;
            }
            bool aggressive = a.Action is SeatAction.Bet or SeatAction.Raise || (a.Action == SeatAction.AllIn && a.Bet > highest);
            highest = Math.Max(highest, a.Highest);
            if (a.Seat != seat || !aggressive || !seen.Add(a.Street)) continue;
            if (a.Street == GamePhase.PreFlop)
            {
                stats.WidestShown = Math.Max(stats.WidestShown, PreflopTable.Instance.TopShare[StartingHands.ClassOf(hole[0], hole[1])]);
                continue;
            }
            int cards = a.Street switch { GamePhase.Flop => 3, GamePhase.Turn => 4, _ => 5 };
            if (board.Length < cards) continue;
            stats.ShownBetStrengths.Add(RangeEquity.StrengthAgainstRandom(hole, board[..cards]));
        }
    }

    /// <summary>Counts the actions of a hand so far.</summary>
    public void CatchUp(IReadOnlyList<TableAction> hand)
    {
        for (int i = 0; i < hand.Count; i++) Observe(hand[i], i);
    }

    private static readonly ConditionalWeakTable<object, TableMemory> tables = new();

    /// <summary>
    /// The memory of one table, kept as long as the table lives and fed from its booked actions;
    /// every expert seat at the table shares it (the actions are in plain sight).
    /// </summary>
    public static TableMemory Of<TSeat>(TableCore<TSeat> table) where TSeat : class, ITableSeat =>
        tables.GetValue(table, _ =>
        {
            var memory = new TableMemory();
            memory.CatchUp(table.Actions);
            table.ActionBooked += a => memory.Observe(a, table.Actions.Count - 1,
                table.HandSeats.ElementAtOrDefault(a.SeatIndex)?.State.Money ?? -1);
            return memory;
        });
}
