using System.Text.Json;

namespace Holdem.Sim;

/// <summary>
/// Checks a history file on its own, from what each line records, one table at a time (see
/// <see cref="TableCheck"/>).
/// </summary>
internal static class HistoryCheck
{
    public static List<string> Run(string file, int forcedBet)
    {
        var problems = new List<string>();
        var tables = new Dictionary<int, TableCheck>();
        int lineNumber = 0;
        foreach (var line in File.ReadLines(file))
        {
            lineNumber++;
            if (line.Length == 0) continue;
            var hand = JsonSerializer.Deserialize<HandRecord>(line);
            if (hand == null) continue;
            if (!tables.TryGetValue(hand.table, out var check)) tables[hand.table] = check = new TableCheck(forcedBet);
            check.Check(hand, message =>
            {
                if (problems.Count < 100) problems.Add($"table {hand.table} hand {hand.hand}: {message}");
            });
        }
        if (lineNumber == 0) problems.Add($"{file} holds no hand");
        return problems;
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
    private Dictionary<string, int>? lastStacks;

    public void Check(HandRecord hand, Action<string> add)
    {
        order ??= hand.seats.Select(s => s.name).ToList();
        human ??= order[0];
        int step = hand.direction == "up" ? 1 : -1;
        CheckSeats(hand, add);
        CheckButton(hand, step, add);
        new HandCheck(hand, forcedBet, step, hand.direction == "up" ? null : human, add).Run();
        lastStacks = hand.seats.ToDictionary(s => s.name, s => s.start - s.paid + s.won);
    }

    private void CheckSeats(HandRecord hand, Action<string> add)
    {
        if (lastStacks == null) return;
        var present = hand.seats.ToDictionary(s => s.name, s => s.start);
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
            var present = hand.seats.Select(s => s.name).ToHashSet();
            string? expected = null;
            for (int k = 1; k <= order.Count && expected == null; k++)
            {
                var name = order[((from + k * step) % order.Count + order.Count) % order.Count];
                if (present.Contains(name)) expected = name;
            }
            if (expected != hand.dealer) add($"the button went from {lastDealer} to {hand.dealer}, not to {expected}");
        }
        lastDealer = hand.dealer;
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
        seats = hand.seats.Select(s => s.name).ToList();
        var forced = hand.seats.ToDictionary(s => s.name, s => s.forced ?? Math.Min(forcedBet, s.start));
        foreach (var s in hand.seats)
            if (forced[s.name] != Math.Min(forcedBet, s.start)) add($"{s.name} paid a forced bet of {forced[s.name]} from {s.start}");
        money = hand.seats.ToDictionary(s => s.name, s => s.start - forced[s.name]);
        paid = new Dictionary<string, int>(forced);
        bet = seats.ToDictionary(n => n, _ => 0);
        inHand = seats.ToHashSet();
    }

    public void Run()
    {
        if (hand.seats.Sum(s => s.paid) != hand.seats.Sum(s => s.won))
            add($"{hand.seats.Sum(s => s.paid)} chips paid in, {hand.seats.Sum(s => s.won)} paid out");
        foreach (var s in hand.seats.Where(s => s.folded && s.won > 0)) add($"{s.name} folded and won {s.won}");
        if (hand.pots != null && hand.pots.Sum(p => p.amount) != hand.seats.Sum(s => s.won))
            add($"the pots hold {hand.pots.Sum(p => p.amount)}, the seats won {hand.seats.Sum(s => s.won)}");

        string? street = null;
        string? previous = null;
        foreach (var a in hand.actions)
        {
            if (a.street != street)
            {
                if (street != null) EndStreet(street, previous);
                street = a.street;
                StartStreet();
                previous = null;
                string? first = FirstFrom(SmallBlind(), inclusive: true);
                if (first != a.seat) add($"the {street} opened with {a.seat}, not {first ?? "nobody"}");
            }
            else
            {
                string? next = FirstFrom(previous, inclusive: false);
                if (next != a.seat) add($"{a.seat} acted on the {a.street} after {previous}, where the turn was {next ?? "nobody's"}");
            }
            Book(a);
            previous = a.seat;
        }
        if (street != null) EndStreet(street, previous);
        CheckShown(street);
        foreach (var s in hand.seats)
            if (paid[s.name] != s.paid) add($"{s.name} paid {s.paid}, its forced bet, actions and returns make {paid[s.name]}");
    }

    private void StartStreet()
    {
        highest = increment = fullLevel = 0;
        acted.Clear();
        foreach (var n in seats) bet[n] = 0;
    }

    private void Book(ActionRecord a)
    {
        if (!money.ContainsKey(a.seat))
        {
            add($"an action by {a.seat}, who is not at the table");
            return;
        }
        int before = a.bet - a.paid;
        if (before != bet[a.seat]) add($"{a.seat}'s {a.action} on the {a.street} starts from {before}, its bet was {bet[a.seat]} (a bet lowered)");
        if (a.paid < 0 || a.paid > money[a.seat]) add($"{a.seat}'s {a.action} on the {a.street} moved {a.paid} with {money[a.seat]} behind");
        bool mayRaise = !acted.Contains(a.seat);
        money[a.seat] -= a.paid;
        paid[a.seat] += a.paid;
        bet[a.seat] = a.bet;
        if (a.action == "Fold")
        {
            inHand.Remove(a.seat);
            acted.Remove(a.seat);
        }
        if (a.bet > highest)
        {
            bool allIn = money[a.seat] == 0;
            int minimum = highest == 0 ? forcedBet : highest + Math.Max(increment, forcedBet);
            if (!mayRaise) add($"{a.seat} raised to {a.bet} on the {a.street} after facing only an all in for less than a full raise");
            if (!allIn && a.bet < minimum) add($"{a.seat} raised to {a.bet} on the {a.street}, below the minimum {minimum}");
            if (a.bet - fullLevel >= Math.Max(increment, forcedBet))
            {
                increment = Math.Max(increment, a.bet - highest);
                fullLevel = a.bet;
                acted.Clear();
            }
            highest = a.bet;
        }
        if (a.action != "Fold") acted.Add(a.seat);
        if (a.highest != highest) add($"after {a.seat}'s {a.action} on the {a.street} the highest bet is {a.highest}, the bets say {highest}");
        if (human != null && a.seat != human && a.action is "Bet" or "Raise" && money[a.seat] > 0 && money[a.seat] <= forcedBet)
            add($"a computer {a.action} left {a.seat} with {money[a.seat]} chips, no more than the forced bet");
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
        var returns = (hand.returned ?? new List<ReturnRecord>()).Where(r => r.street == street).ToList();
        int given = returns.Sum(r => r.amount);
        if (returns.Any(r => r.seat != top) || given != expected)
            add($"the {street} gave back {given} ({string.Join(", ", returns.Select(r => r.seat))}), where {expected} of {top ?? "nobody"}'s bet was unmatched");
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
        if (hand.shown == null) return;
        var contenders = seats.Where(inHand.Contains).ToList();
        var expected = new List<string>();
        if (contenders.Count >= 2)
        {
            bool runOut = lastStreet != "River" || contenders.Count(c => money[c] > 0) <= 1;
            string? first = null;
            int highestSoFar = 0;
            string? seenStreet = null;
            foreach (var a in hand.actions)
            {
                if (a.street != seenStreet) (seenStreet, highestSoFar) = (a.street, 0);
                if (a.bet > highestSoFar && (runOut || a.street == "River"))
                    first = contenders.Contains(a.seat) ? a.seat : null;
                highestSoFar = Math.Max(highestSoFar, a.highest);
            }
            first ??= FirstInHandFrom(SmallBlind());
            int from = seats.IndexOf(first!);
            for (int k = 0; k < seats.Count; k++)
                if (contenders.Contains(seats[Wrap(from + k * step)])) expected.Add(seats[Wrap(from + k * step)]);
        }
        if (!hand.shown.SequenceEqual(expected))
            add($"the hands were shown as [{string.Join(", ", hand.shown)}], where the order is [{string.Join(", ", expected)}]");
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
        int d = Math.Max(0, seats.IndexOf(hand.dealer));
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
