using System.Text.Json;

namespace Holdem.Sim;

/// <summary>
/// Checks a history file on its own, from what each line records: no chip is created or lost in a
/// hand; a folded seat wins nothing; the chips each seat paid agree with its actions; the highest
/// bet after each action agrees with the seats' bets; no seat acts twice in a street with nothing
/// to answer; no street ends with a seat holding chips below the highest bet; the button moves to
/// the next seat at the table, down the seat list; and no computer bet or raise leaves its seat
/// with chips but no more than the forced bet. The human is the first seat of a table's first hand.
/// </summary>
internal static class HistoryCheck
{
    public static List<string> Run(string file, int forcedBet)
    {
        var problems = new List<string>();
        var seatOrder = new Dictionary<int, List<string>>();
        var lastDealer = new Dictionary<int, string>();
        int lineNumber = 0;
        foreach (var line in File.ReadLines(file))
        {
            lineNumber++;
            if (line.Length == 0) continue;
            var hand = JsonSerializer.Deserialize<HandRecord>(line);
            if (hand == null) continue;
            void Add(string message)
            {
                if (problems.Count < 100) problems.Add($"table {hand.table} hand {hand.hand}: {message}");
            }
            if (!seatOrder.TryGetValue(hand.table, out var order))
                seatOrder[hand.table] = order = hand.seats.Select(s => s.name).ToList();
            CheckButton(hand, order, lastDealer, Add);
            CheckHand(hand, order[0], forcedBet, Add);
        }
        if (lineNumber == 0) problems.Add($"{file} holds no hand");
        return problems;
    }

    private static void CheckButton(HandRecord hand, List<string> order, Dictionary<int, string> lastDealer, Action<string> add)
    {
        if (lastDealer.TryGetValue(hand.table, out var previous))
        {
            int from = order.IndexOf(previous);
            var present = hand.seats.Select(s => s.name).ToHashSet();
            string? expected = null;
            for (int k = 1; k <= order.Count && expected == null; k++)
            {
                var name = order[((from - k) % order.Count + order.Count) % order.Count];
                if (present.Contains(name)) expected = name;
            }
            if (expected != hand.dealer) add($"the button went from {previous} to {hand.dealer}, not to {expected}");
        }
        lastDealer[hand.table] = hand.dealer;
    }

    private static void CheckHand(HandRecord hand, string human, int forcedBet, Action<string> add)
    {
        if (hand.seats.Sum(s => s.paid) != hand.seats.Sum(s => s.won))
            add($"{hand.seats.Sum(s => s.paid)} chips paid in, {hand.seats.Sum(s => s.won)} paid out");
        foreach (var s in hand.seats.Where(s => s.folded && s.won > 0)) add($"{s.name} folded and won {s.won}");

        var money = hand.seats.ToDictionary(s => s.name, s => s.start - Math.Min(forcedBet, s.start));
        var paid = hand.seats.ToDictionary(s => s.name, s => Math.Min(forcedBet, s.start));
        var folded = new HashSet<string>(hand.seats.Where(s => s.start <= forcedBet).Select(s => s.name));
        var bet = hand.seats.ToDictionary(s => s.name, _ => 0);
        var actedThisStreet = new HashSet<string>();
        var acted = new HashSet<string>();
        string? street = null;
        int highest = 0;

        void EndStreet()
        {
            if (street == null) return;
            foreach (var (name, m) in money)
                if (!folded.Contains(name) && m > 0 && bet[name] < highest)
                    add($"the {street} ended with {name} at {bet[name]} below the highest bet {highest}");
        }

        foreach (var a in hand.actions)
        {
            if (a.street != street)
            {
                EndStreet();
                street = a.street;
                highest = 0;
                actedThisStreet.Clear();
                acted.Clear();
                foreach (var name in bet.Keys.ToList()) bet[name] = 0;
            }
            if (!money.ContainsKey(a.seat))
            {
                add($"an action by {a.seat}, who is not at the table");
                continue;
            }
            int before = a.bet - a.paid;
            if (before != bet[a.seat]) add($"{a.seat}'s {a.action} on the {a.street} starts from {before}, its bet was {bet[a.seat]}");
            if (actedThisStreet.Contains(a.seat) && before >= highest)
                add($"{a.seat} acted again on the {a.street} with nothing to answer ({a.action} at {before}, highest {highest})");
            actedThisStreet.Add(a.seat);
            money[a.seat] -= a.paid;
            paid[a.seat] += a.paid;
            bet[a.seat] = a.bet;
            if (a.action == "Fold") folded.Add(a.seat);
            if (a.action is "Bet" or "Raise" or "AllIn")
            {
                // The seats that acted since the last increase and stand above the new bet (after a
                // short all in) are settled down to it; a seat that folded keeps nothing back.
                foreach (var name in acted.ToList())
                {
                    if (folded.Contains(name) || bet[name] <= a.bet) continue;
                    int back = bet[name] - a.bet;
                    bet[name] = a.bet;
                    money[name] += back;
                    paid[name] -= back;
                }
            }
            int largest = bet.Where(b => !folded.Contains(b.Key)).Select(b => b.Value).DefaultIfEmpty(0).Max();
            if (largest != a.highest) add($"after {a.seat}'s {a.action} on the {a.street} the highest bet is {a.highest}, the bets say {largest}");
            acted.RemoveWhere(n => folded.Contains(n) || (bet[n] < largest && money[n] > 0));
            foreach (var n in actedThisStreet)
                if (!folded.Contains(n) && bet[n] >= largest) acted.Add(n);
            if (!folded.Contains(a.seat)) acted.Add(a.seat);
            highest = a.highest;
            if (a.seat != human && a.action is "Bet" or "Raise" && money[a.seat] > 0 && money[a.seat] <= forcedBet)
                add($"a computer {a.action} left {a.seat} with {money[a.seat]} chips, no more than the forced bet");
        }
        EndStreet();
        foreach (var s in hand.seats)
            if (paid[s.name] != s.paid) add($"{s.name} paid {s.paid}, its forced bet and actions make {paid[s.name]}");
    }
}
