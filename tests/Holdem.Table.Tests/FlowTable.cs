/*
 * Plays poker hands in memory, driving the real table core and hand flow without a scene. A test
 * builds a FlowTable from a seat text, queues cards with Deal and actions with Script, then calls
 * Play, which steps a simulated clock. The flow calls back into the same object for its deck,
 * random numbers, computer decisions and display, and the seats pass forced bets and departures
 * back to the table. Cards and actions are taken from queues as the hand runs, so they must be
 * queued before the flow asks for them. Results are read from the log, the settlements and the
 * text methods.
 */
using System.Collections;
using System.Globalization;
using Holdem.Game.Logic;

namespace Holdem.Table.Tests;

/// <summary>A seat's state kept in plain fields.</summary>
internal sealed class PlainSeatState : ISeatState
{
    public PlainSeatState(string name, int money)
    {
        Name = name;
        Money = money;
    }

    public string Name { get; }
    public int Money { get; set; }
    public int RoundBet { get; set; }
    public int HandTotal { get; set; }
    public int StagedBet { get; set; }
    public bool Folded { get; set; }
    public bool HasActed { get; set; }
    public bool HoldsCards { get; set; }
    public SeatAction LastAction { get; set; }
    public int LastActionPaid { get; set; }
    public string HandDescription { get; set; } = "";
    public float HandStrength { get; set; }
}

internal sealed class FlowSeat : IFlowSeat
{
    /// <summary>
    /// Seats reach Core and Flow through this reference, so the table's constructor creates both
    /// before it adds a seat.
    /// </summary>
    private readonly FlowTable table;

    public FlowSeat(FlowTable table, string name, int money, bool computer)
    {
        this.table = table;
        State = new PlainSeatState(name, money);
        IsComputer = computer;
    }

    public ISeatState State { get; }
    public bool IsComputer { get; }
    public bool IsPresent { get; set; } = true;
    public List<Card> HoleCards { get; } = new();

    public void ReceiveCard(Card card, bool faceDown)
    {
        HoleCards.Add(card);
        // The flag turns true with the second card; a single card does not count as a hand.
        State.HoldsCards = HoleCards.Count >= 2;
    }

    public void ShowHoleCards() { }

    public void PostForcedBet(int amount) => table.Core.PostForcedBet(this, amount);

    public void LeaveTableIfBroke()
    {
        // A seat with no money left removes itself through the flow, not by editing the seat list.
        if (State.Money <= 0) table.Flow.RemoveSeat(this);
    }

    /// <summary>
    /// Clears the fold, the cards, the hand total and the staged bet. The round bet, the acted flag
    /// and the last action are not touched here.
    /// </summary>
    public void ReadyForNextHand()
    {
        State.Folded = false;
        HoleCards.Clear();
        State.HoldsCards = false;
        State.HandTotal = 0;
        State.StagedBet = 0;
    }

    public void ShowWinningBillboard(bool visible) { }
    public void FillTurnTimer() { }
    /// <summary>
    /// Ends on its first step, so the seat's timer display takes up no simulated time.
    /// </summary>
    public IEnumerator RunTurnTimer(float seconds) { yield break; }
    public void ResetTurnTimer() { }

    public override string ToString() => State.Name;
}

/// <summary>
/// A table played by the hand flow on its own clock, with no scene: seats in seat-list order
/// ("A:100 B:100 H:100*", a star for the human seat), the cards dealt in a fixed order, and the
/// computer seats' actions from a script in the table's action language ("B check, A bet 40,
/// C call"). The human seat never acts unless a test acts for it.
/// </summary>
internal sealed class FlowTable : IHandFlowHost<FlowSeat>, ISeatDecisions<FlowSeat>, ITableRandom, ITableDeck
{
    /// <summary>
    /// One tick of the simulated clock, in seconds; times in the log advance in steps of this size.
    /// </summary>
    public const float Step = 1f / 60f;

    /// <summary>
    /// Actions still to be taken, oldest first; Amount is 0 for a verb written without a number.
    /// </summary>
    private readonly Queue<(string Seat, string Verb, int Amount)> script = new();
    /// <summary>
    /// One card list per hand; shuffling moves the next list into the shoe, which is then dealt
    /// from the front.
    /// </summary>
    private readonly Queue<List<Card>> deals = new();
    private List<Card> shoe = new();

    /// <summary>
    /// Reads seats such as "A:100 H:100*": the star is trimmed before the money is parsed, but it
    /// is looked up in the untrimmed text, so H gets 100 and is not a computer seat.
    /// </summary>
    public FlowTable(string seats, float thinkingSeconds = 1f, HandFlowSettings? settings = null)
    {
        Core = new TableCore<FlowSeat>(PlayDirection.Down, smallBlindStep: 1, bigBlindStep: 2, bigBlind: 20);
        Runner = new TableRoutines();
        // Core and Runner must exist by now, since the flow receives them. The table passes itself
        // for the remaining roles, which it fulfils through explicit interface methods.
        Flow = new HandFlow<FlowSeat>(Core, this, Runner, this, this, settings);
        ThinkingTime = thinkingSeconds;
        foreach (var s in seats.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = s.TrimEnd('*').Split(':');
            Core.Seats.Add(new FlowSeat(this, parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture), computer: !s.EndsWith('*')));
        }
        // A separate list, so that removing a seat from one does not remove it from the other.
        Core.InHand = new List<FlowSeat>(Core.Seats);
        // Copies the result under seat names, so a test can compare it without seat objects. Names
        // must be unique, because ToDictionary throws on a duplicate key.
        Flow.HandSettled += received => Settlements.Add(received.ToDictionary(kv => kv.Key.State.Name, kv => kv.Value));
        Flow.TurnStarted += seat => Log.Add($"{Runner.PreciseNow:0.###} turn {seat}");
    }

    public TableCore<FlowSeat> Core { get; }
    public TableRoutines Runner { get; }
    public HandFlow<FlowSeat> Flow { get; }
    public float ThinkingTime { get; }
    public List<string> Log { get; } = new();
    public List<string> ScriptErrors { get; } = new();
    public List<Dictionary<string, int>> Settlements { get; } = new();

    /// <summary>
    /// Searches the hand's seats as well, so a seat that has left the table can still be found
    /// while the hand lists it. An unknown name throws.
    /// </summary>
    public FlowSeat this[string name] => Core.Seats.Concat(Core.HandSeats).First(s => s.State.Name == name);

    /// <summary>The cards of one hand: each seat's two in seat-list order, then the board ("AsAd 2c7d | Kc Qd 4h 9s 5c").</summary>
    public FlowTable Deal(string cards)
    {
        // Bars count as spaces and each piece is cut into pairs, so "AsAd 2c7d | Kc" becomes As,
        // Ad, 2c, 7d, Kc. Each call queues one more hand.
        deals.Enqueue(cards.Replace("|", " ", StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(c => Enumerable.Range(0, c.Length / 2).Select(i => c.Substring(i * 2, 2))).Select(Parse).ToList());
        return this;
    }

    /// <summary>
    /// "B check, A bet 40" queues (B, check, 0) and (A, bet, 40). Further calls append to the same
    /// queue.
    /// </summary>
    public FlowTable Script(string actions)
    {
        foreach (var a in actions.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var w = a.Split(' ');
            script.Enqueue((w[0], w[1], w.Length > 2 ? int.Parse(w[2], CultureInfo.InvariantCulture) : 0));
        }
        return this;
    }

    /// <summary>
    /// Anything above zero after play means the hand ended before the whole script was used.
    /// </summary>
    public int ScriptLeft => script.Count;

    /// <summary>Deals the first hand and runs the clock until <paramref name="until"/> holds or the time runs out.</summary>
    public void Play(Func<bool> until, double maxSeconds = 600)
    {
        // Only the first call deals, so a later call carries on from where the clock stopped. The
        // limit is compared with the clock's total time, not the time since this call. The loop
        // also ends when no routine is left, without an error, so the caller has to check the
        // outcome.
        if (Flow.HandNumber == 0) Flow.DealHoleCards();
        while (!until() && Runner.PreciseNow < maxSeconds && Runner.Count > 0) Runner.Step(Step);
    }

    /// <summary>The hand's record in the action language: "PreFlop B Bet 40/40, …" (paid/highest).</summary>
    public string Record() => string.Join(", ", Core.Actions.Select(a => $"{a.Street} {a.Seat} {a.Action} {a.Paid}/{a.Highest}"));

    public string Money() => string.Join(" ", Core.HandSeats.Select(s => $"{s.State.Name}:{s.State.Money}"));

    public string Board() => string.Join(" ", Flow.CommunityCards.Select(c => c.GetFullPokerNotation()));

    /// <summary>
    /// Needs exactly one catalog card with this notation; a misspelt card throws while the test is
    /// being set up.
    /// </summary>
    private static Card Parse(string notation) =>
        CardCatalog.All.Single(c => c.GetFullPokerNotation() == notation);

    // The computer seats' decisions: the next scripted action, which must be this seat's.
    float ISeatDecisions<FlowSeat>.ThinkingSeconds(FlowSeat seat, float decisionTime) => ThinkingTime;

    /// <summary>
    /// Takes the next scripted action. With none left, the seat folds so that the hand can go on,
    /// and the error is recorded. When the script names another seat, the mismatch is recorded and
    /// the action is still applied to the seat that was asked.
    /// </summary>
    void ISeatDecisions<FlowSeat>.Decide(FlowSeat seat)
    {
        Log.Add($"{Runner.PreciseNow:0.###} {seat} decides");
        if (!script.TryDequeue(out var next))
        {
            ScriptErrors.Add($"{seat} was asked to act after the script ended");
            Core.Fold(seat);
            return;
        }
        if (next.Seat != seat.State.Name) ScriptErrors.Add($"{seat} was asked to act where the script has {next.Seat}");
        Apply(seat, next.Verb, next.Amount);
    }

    /// <summary>
    /// Shared by the script and by tests that act for the human seat; an unknown verb throws.
    /// </summary>
    public void Apply(FlowSeat seat, string verb, int amount)
    {
        switch (verb)
        {
            case "check": Core.Check(seat); break;
            case "call": Core.Call(seat); break;
            // The core's Bet takes no amount, so it has to be staged on the seat first; a raise
            // passes its amount directly.
            case "bet": seat.State.StagedBet = amount; Core.Bet(seat); break;
            case "raise": Core.Raise(seat, amount); break;
            case "allin": Core.AllIn(seat); break;
            case "fold": Core.Fold(seat); break;
            default: throw new ArgumentException($"Unknown action '{verb}'");
        }
    }

    // The deck deals the scripted cards of each hand in order; a hand without a script gets the catalog's order.
    void ITableDeck.ShuffleDeck() => shoe = deals.Count > 0 ? deals.Dequeue() : CardCatalog.All.ToList();
    /// <summary>
    /// Returns null once the shoe is empty, so a scripted hand must list every card the flow will
    /// draw.
    /// </summary>
    Card? ITableDeck.DealCard()
    {
        if (shoe.Count == 0) return null;
        var c = shoe[0];
        shoe.RemoveAt(0);
        return c;
    }
    List<Card> ITableDeck.GetBestStartingHand() => new();
    void ITableDeck.RemoveCards(List<Card> cardsToRemove) { }
    Card? ITableDeck.FindBestCommunityCard(List<Card> aiHand, float currentAIHandScore) => null;

    /// <summary>
    /// Both random sources return constants, so a choice that depends on them comes out the same in
    /// every run.
    /// </summary>
    ulong ITableRandom.NextUInt64() => 0;
    int ITableRandom.Range(int min, int maxExclusive) => min;

    // The host: no scene; a timed-out seat folds at the table.
    ITableDeck IHandFlowHost<FlowSeat>.CreateDeck() => this;
    bool IHandFlowHost<FlowSeat>.FavoredDealingEnabled => false;
    bool IHandFlowHost<FlowSeat>.HouseHasCapacity() => true;
    /// <summary>
    /// Logged with the clock time, which lets a test tell a timeout from a scripted fold.
    /// </summary>
    void IHandFlowHost<FlowSeat>.FoldOnTimeout(FlowSeat seat)
    {
        Log.Add($"{Runner.PreciseNow:0.###} {seat} timed out");
        Core.Fold(seat);
    }
    void IHandFlowHost<FlowSeat>.ResetActions() { }
    void IHandFlowHost<FlowSeat>.CurrentSeatChanged(FlowSeat? seat) { }
    void IHandFlowHost<FlowSeat>.TurnMoved() { }
    void IHandFlowHost<FlowSeat>.ShowHandNumber(int hand) { }
    void IHandFlowHost<FlowSeat>.ShowPot(int pot) { }
    void IHandFlowHost<FlowSeat>.ShowRoles() { }
    void IHandFlowHost<FlowSeat>.ShowActionScreen(bool visible) { }
    void IHandFlowHost<FlowSeat>.ShowBoardCard(Card card, int index) { }
    void IHandFlowHost<FlowSeat>.ClearBoard() { }
    /// <summary>
    /// The display callbacks that matter to tests become log lines; the others above do nothing.
    /// </summary>
    void IHandFlowHost<FlowSeat>.ShowWinners(List<FlowSeat> winners, Dictionary<FlowSeat, float> scores) =>
        Log.Add($"{Runner.PreciseNow:0.###} winners {string.Join(" ", winners)}");
    void IHandFlowHost<FlowSeat>.ShowUncontestedWinner(FlowSeat winner) => Log.Add($"{Runner.PreciseNow:0.###} uncontested {winner}");
    void IHandFlowHost<FlowSeat>.ClearResult() { }
    void IHandFlowHost<FlowSeat>.SeatLeft(FlowSeat seat) => Log.Add($"{seat} left");
    void IHandFlowHost<FlowSeat>.AnnounceResult(string text) => Log.Add($"result {text}");
    void IHandFlowHost<FlowSeat>.AwardWinner(FlowSeat winner) => Log.Add($"table won by {winner}");
}
