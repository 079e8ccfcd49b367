using Holdem.Game.Logic;

namespace Holdem.Sim;

/// <summary>
/// Checks a history file on its own, from what each line records, one table at a time (see
/// <see cref="TableCheck"/>): a simulation's, the game's own file or a table's hands downloaded from
/// the server.
/// </summary>
internal static class HistoryCheck
{
    /// <param name="forcedBet">The forced bet of records that do not say theirs.</param>
    public static (List<string> Problems, int Hands) Run(string file, int forcedBet)
    {
        var problems = new List<string>();
        var tables = new Dictionary<string, TableCheck>();
        int hands = 0;
        foreach (var line in File.ReadLines(file))
        {
            var hand = HandRecord.Read(line);
            if (hand == null) continue;
            hands++;
            if (!tables.TryGetValue(hand.Table, out var check)) tables[hand.Table] = check = new TableCheck(hand.ForcedBet ?? forcedBet);
            check.Check(hand, message =>
            {
                if (problems.Count < 100) problems.Add($"table {hand.Table} hand {hand.Hand}: {message}");
            });
        }
        if (hands == 0) problems.Add($"{file} holds no hand");
        return (problems, hands);
    }
}

/// <summary>
/// The rules of standard no-limit betting checked over a table's hands, from their records alone:
/// no chip is created or lost; a folded seat wins nothing; the chips each seat paid agree with its
/// forced bet, its actions and the uncalled chips it got back; no bet is ever lowered but by that
/// return, which is exactly the part of the highest bet nobody matched; the highest bet after each
/// action agrees with the seats' bets; each turn goes to the next seat in the direction of play that
/// owes chips or has not acted since the last full raise; no seat re-raises after facing only an
/// all in for less than a full raise; every bet or raise short of all in is at least the minimum;
/// no street ends with a seat holding chips below the highest bet; the button moves to the next seat
/// at the table; a seat leaves the table only with no chips, and each seat starts a hand with what it
/// ended the last with; and no computer bet or raise leaves its seat with chips but no more than the
/// forced bet; the contenders of a showdown show in order (the river's last bettor or raiser first, or
/// the first seat from the small blind when the river was checked; in a hand run out for all ins,
/// the last aggressor of the last street with a bet), and a hand won without a showdown shows nobody.
/// The human is the first seat of the table's first hand; at the networked table (play up the list)
/// every seat is a person on a device of their own, and no seat is a computer's.
/// </summary>
internal sealed class TableCheck(int forcedBet)
{
    private List<string>? order;
    private string? human;
    private string? lastDealer;
    private bool lastVoid;
    private int? lastHand;
    private Dictionary<string, int>? lastStacks;

    /// <summary>Hands checked, and how many of them were voided.</summary>
    public int Hands { get; private set; }

    public int Voided { get; private set; }

    public void Check(HandRecord hand, Action<string> add)
    {
        order ??= hand.Seats.Select(s => s.Name).ToList();
        human ??= order[0];
        int step = hand.Direction == "up" ? 1 : -1;
        if (lastHand is { } previous && hand.Hand != previous + 1) add($"hand {hand.Hand} follows hand {previous}: the hands between are missing");
        CheckSeats(hand, add);
        CheckButton(hand, step, add);
        if (hand.Void == null) new HandCheck(hand, forcedBet, step, hand.Direction == "up" ? null : human, add).Run();
        else CheckVoid(hand, add);
        lastStacks = hand.Seats.ToDictionary(s => s.Name, hand.StackAfter);
        lastVoid = hand.Void != null;
        lastHand = hand.Hand;
        Hands++;
        if (hand.Void != null) Voided++;
    }

    // A voided hand moves no chips: every seat leaves it with what it started with.
    private static void CheckVoid(HandRecord hand, Action<string> add)
    {
        if (hand.Void!.Length == 0) add("a voided hand gives no reason");
        foreach (var s in hand.Seats.Where(s => s.Paid != 0 || s.Won != 0))
            add($"{s.Name} paid {s.Paid} and won {s.Won} in a voided hand");
        if (hand.Pots is { Count: > 0 }) add("a voided hand pays out pots");
    }

    private void CheckSeats(HandRecord hand, Action<string> add)
    {
        if (lastStacks == null) return;
        var present = hand.Seats.ToDictionary(s => s.Name, s => s.Start);
        foreach (var (name, stack) in lastStacks)
        {
            if (stack > 0 && !present.ContainsKey(name)) add($"{name} was taken off the table holding {stack} chips");
            else if (stack > 0 && present[name] != stack) add($"{name} ended the last hand with {stack} and starts this one with {present[name]}");
            else if (stack <= 0 && present.ContainsKey(name)) add($"{name} is dealt in with no chips");
        }
        foreach (var name in present.Keys.Where(n => !lastStacks.ContainsKey(n))) add($"{name} joined the table in the middle of it");
    }

    private void CheckButton(HandRecord hand, int step, Action<string> add)
    {
        if (lastDealer != null)
        {
            int from = order!.IndexOf(lastDealer);
            var present = hand.Seats.Select(s => s.Name).ToHashSet();
            string? expected = null;
            for (int k = 1; k <= order.Count && expected == null; k++)
            {
                var name = order[((from + k * step) % order.Count + order.Count) % order.Count];
                if (present.Contains(name)) expected = name;
            }
            // A voided hand may be dealt again with the same button.
            if (expected != hand.Dealer && !(lastVoid && hand.Dealer == lastDealer))
                add($"the button went from {lastDealer} to {hand.Dealer}, not to {expected}");
        }
        lastDealer = hand.Dealer;
    }
}

/// <summary>One hand replayed from its record with the table's betting rules.</summary>
internal sealed class HandCheck
{
    private readonly HandRecord hand;
    private readonly int forcedBet;
    private readonly int step;
    // Null when no seat is a computer's.
    private readonly string? human;
    private readonly Action<string> add;
    private readonly List<string> seats;
    private readonly Dictionary<string, int> money;
    private readonly Dictionary<string, int> paid;
    private readonly Dictionary<string, int> bet;
    private readonly HashSet<string> inHand;
    private readonly HashSet<string> acted = new();
    private int highest, increment, fullLevel;

    public HandCheck(HandRecord hand, int forcedBet, int step, string? human, Action<string> add)
    {
        this.hand = hand;
        this.forcedBet = forcedBet;
        this.step = step;
        this.human = human;
        this.add = add;
        seats = hand.Seats.Select(s => s.Name).ToList();
        var forced = hand.Seats.ToDictionary(s => s.Name, s => s.Forced ?? Math.Min(forcedBet, s.Start));
        foreach (var s in hand.Seats)
            if (forced[s.Name] != Math.Min(forcedBet, s.Start)) add($"{s.Name} paid a forced bet of {forced[s.Name]} from {s.Start}");
        money = hand.Seats.ToDictionary(s => s.Name, s => s.Start - forced[s.Name]);
        paid = new Dictionary<string, int>(forced);
        bet = seats.ToDictionary(n => n, _ => 0);
        inHand = seats.ToHashSet();
    }

    public void Run()
    {
        if (hand.Seats.Sum(s => s.Paid) != hand.Seats.Sum(s => s.Won))
            add($"{hand.Seats.Sum(s => s.Paid)} chips paid in, {hand.Seats.Sum(s => s.Won)} paid out");
        foreach (var s in hand.Seats.Where(s => s.Folded && s.Won > 0)) add($"{s.Name} folded and won {s.Won}");
        if (hand.Pots != null && hand.Pots.Sum(p => p.Amount) != hand.Seats.Sum(s => s.Won))
            add($"the pots hold {hand.Pots.Sum(p => p.Amount)}, the seats won {hand.Seats.Sum(s => s.Won)}");

        string? street = null;
        string? previous = null;
        foreach (var a in hand.Actions)
        {
            if (a.Street != street)
            {
                if (street != null) EndStreet(street, previous);
                street = a.Street;
                StartStreet();
                previous = null;
                string? first = FirstFrom(SmallBlind(), inclusive: true);
                if (first != a.Seat) add($"the {street} opened with {a.Seat}, not {first ?? "nobody"}");
            }
            else
            {
                string? next = FirstFrom(previous, inclusive: false);
                if (next != a.Seat) add($"{a.Seat} acted on the {a.Street} after {previous}, where the turn was {next ?? "nobody's"}");
            }
            Book(a);
            previous = a.Seat;
        }
        if (street != null) EndStreet(street, previous);
        CheckShown(street);
        foreach (var s in hand.Seats)
            if (paid[s.Name] != s.Paid) add($"{s.Name} paid {s.Paid}, its forced bet, actions and returns make {paid[s.Name]}");
        CheckPayout();
    }

    /// <summary>
    /// Settles the hand again from the record alone — the chips each seat put in, who folded, the
    /// shown cards and the board — and compares the pots and what each seat won.
    /// </summary>
    private void CheckPayout()
    {
        var contenders = seats.Where(inHand.Contains).ToList();
        var values = new Dictionary<string, HandValue>();
        if (contenders.Count > 1)
        {
            if (hand.Board.Count != 5) add($"{contenders.Count} seats contested the hand with a board of {hand.Board.Count} cards");
            foreach (var c in contenders)
            {
                var hole = hand.Seats.First(s => s.Name == c).Hole;
                if (hole.Count != 2)
                {
                    add($"{c} contested the hand and its cards are not in the record");
                    return;
                }
                List<Card> cards;
                try
                {
                    cards = CardCatalog.ParseList(string.Join(" ", hole.Concat(hand.Board)));
                }
                catch (FormatException e)
                {
                    add($"the cards of {c} or the board cannot be read: {e.Message}");
                    return;
                }
                if (cards.Count != 7) return;
                values[c] = PokerHandEvaluator.Evaluate(cards);
            }
        }
        var entries = hand.Seats.Select((s, i) => new PotSettlement.Entry(i, s.Paid, s.Folded || !inHand.Contains(s.Name))).ToList();
        int dealer = Math.Max(0, seats.IndexOf(hand.Dealer));
        int n = seats.Count;
        var (payouts, pots) = PotSettlement.Settle(entries,
            (a, b) => values.Count == 0 ? 0 : values[seats[a]].CompareTo(values[seats[b]]),
            i => Wrap((i - dealer) * step) is var d && d == 0 ? n : d);
        foreach (var (index, chips) in payouts)
            if (hand.Seats[index].Won != chips) add($"{seats[index]} won {hand.Seats[index].Won}, the cards and the chips put in give it {chips}");
        if (hand.Pots == null) return;
        var expected = pots.Select(p => $"{p.Amount} to {string.Join("+", p.Winners.Select(w => seats[w]))}").ToList();
        var recorded = hand.Pots.Select(p => $"{p.Amount} to {string.Join("+", p.Winners)}").ToList();
        if (!expected.SequenceEqual(recorded))
            add($"the pots are [{string.Join(", ", recorded)}], the cards and the chips put in make [{string.Join(", ", expected)}]");
    }

    private void StartStreet()
    {
        highest = increment = fullLevel = 0;
        acted.Clear();
        foreach (var n in seats) bet[n] = 0;
    }

    private void Book(ActionRecord a)
    {
        if (!money.ContainsKey(a.Seat))
        {
            add($"an action by {a.Seat}, who is not at the table");
            return;
        }
        int before = a.Bet - a.Paid;
        if (before != bet[a.Seat]) add($"{a.Seat}'s {a.Action} on the {a.Street} starts from {before}, its bet was {bet[a.Seat]} (a bet lowered)");
        if (a.Paid < 0 || a.Paid > money[a.Seat]) add($"{a.Seat}'s {a.Action} on the {a.Street} moved {a.Paid} with {money[a.Seat]} behind");
        bool mayRaise = !acted.Contains(a.Seat);
        money[a.Seat] -= a.Paid;
        paid[a.Seat] += a.Paid;
        bet[a.Seat] = a.Bet;
        if (a.Action == "Fold")
        {
            inHand.Remove(a.Seat);
            acted.Remove(a.Seat);
        }
        if (a.Bet > highest)
        {
            bool allIn = money[a.Seat] == 0;
            int minimum = highest == 0 ? forcedBet : highest + Math.Max(increment, forcedBet);
            if (!mayRaise) add($"{a.Seat} raised to {a.Bet} on the {a.Street} after facing only an all in for less than a full raise");
            if (!allIn && a.Bet < minimum) add($"{a.Seat} raised to {a.Bet} on the {a.Street}, below the minimum {minimum}");
            if (a.Bet - fullLevel >= Math.Max(increment, forcedBet))
            {
                increment = Math.Max(increment, a.Bet - highest);
                fullLevel = a.Bet;
                acted.Clear();
            }
            highest = a.Bet;
        }
        if (a.Action != "Fold") acted.Add(a.Seat);
        if (a.Highest != highest) add($"after {a.Seat}'s {a.Action} on the {a.Street} the highest bet is {a.Highest}, the bets say {highest}");
        if (human != null && a.Seat != human && a.Action is "Bet" or "Raise" && money[a.Seat] > 0 && money[a.Seat] <= forcedBet)
            add($"a computer {a.Action} left {a.Seat} with {money[a.Seat]} chips, no more than the forced bet");
    }

    private void EndStreet(string street, string? last)
    {
        if (last != null && FirstFrom(last, inclusive: false) is { } owes)
            add($"the {street} ended with {owes} still to act");
        // The part of the highest bet that no other seat matched goes back to its seat, and only that.
        int expected = 0;
        string? top = null;
        if (highest > 0)
        {
            var atTop = seats.Where(n => bet[n] == highest).ToList();
            int second = seats.Where(n => bet[n] < highest).Select(n => bet[n]).DefaultIfEmpty(0).Max();
            if (atTop.Count == 1 && inHand.Contains(atTop[0]))
            {
                top = atTop[0];
                expected = highest - second;
            }
        }
        var returns = (hand.Returned ?? new List<ReturnRecord>()).Where(r => r.Street == street).ToList();
        int given = returns.Sum(r => r.Amount);
        if (returns.Any(r => r.Seat != top) || given != expected)
            add($"the {street} gave back {given} ({string.Join(", ", returns.Select(r => r.Seat))}), where {expected} of {top ?? "nobody"}'s bet was unmatched");
        if (top != null && given == expected && returns.Count > 0)
        {
            money[top] += given;
            paid[top] -= given;
            bet[top] -= given;
            highest -= given;
        }
        foreach (var n in inHand)
            if (money[n] > 0 && bet[n] < highest)
                add($"the {street} ended with {n} at {bet[n]} below the highest bet {highest}");
    }

    private void CheckShown(string? lastStreet)
    {
        if (hand.Shown == null) return;
        var contenders = seats.Where(inHand.Contains).ToList();
        var expected = new List<string>();
        if (contenders.Count >= 2)
        {
            bool runOut = lastStreet != "River" || contenders.Count(c => money[c] > 0) <= 1;
            string? first = null;
            int highestSoFar = 0;
            string? seenStreet = null;
            foreach (var a in hand.Actions)
            {
                if (a.Street != seenStreet) (seenStreet, highestSoFar) = (a.Street, 0);
                if (a.Bet > highestSoFar && (runOut || a.Street == "River"))
                    first = contenders.Contains(a.Seat) ? a.Seat : null;
                highestSoFar = Math.Max(highestSoFar, a.Highest);
            }
            first ??= FirstInHandFrom(SmallBlind());
            int from = seats.IndexOf(first!);
            for (int k = 0; k < seats.Count; k++)
                if (contenders.Contains(seats[Wrap(from + k * step)])) expected.Add(seats[Wrap(from + k * step)]);
        }
        if (!hand.Shown.SequenceEqual(expected))
            add($"the hands were shown as [{string.Join(", ", hand.Shown)}], where the order is [{string.Join(", ", expected)}]");
    }

    private string? FirstInHandFrom(string seat)
    {
        int from = seats.IndexOf(seat);
        for (int k = 0; k < seats.Count; k++)
            if (inHand.Contains(seats[Wrap(from + k * step)])) return seats[Wrap(from + k * step)];
        return null;
    }

    private string SmallBlind()
    {
        int d = Math.Max(0, seats.IndexOf(hand.Dealer));
        // At the single-player table the small blind sits one seat after the dealer; at the networked one the dealer is the small blind.
        return step == 1 ? seats[d] : seats[Wrap(d + step)];
    }

    private bool MustAct(string n)
    {
        if (!inHand.Contains(n) || money[n] <= 0) return false;
        if (bet[n] < highest) return true;
        return !acted.Contains(n) && inHand.Any(o => o != n && money[o] > 0);
    }

    private string? FirstFrom(string? start, bool inclusive)
    {
        int from = start == null ? 0 : seats.IndexOf(start);
        for (int k = inclusive ? 0 : 1; k <= seats.Count; k++)
        {
            var n = seats[Wrap(from + k * step)];
            if (MustAct(n)) return n;
        }
        return null;
    }

    private int Wrap(int i) => ((i % seats.Count) + seats.Count) % seats.Count;
}
