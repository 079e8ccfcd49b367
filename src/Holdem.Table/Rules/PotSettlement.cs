namespace Holdem.Game.Logic;

/// <summary>
/// Splits a hand's pot by what each seat put in: a main pot every seat reached and side pots
/// above it. Each pot goes to the best hand among the unfolded seats that reached it; an uneven
/// split gives the odd chips one each to the winners in the order of play after the dealer; chips
/// that no other seat matched go back to the seat that put them in, unless it folded: a folded seat's
/// chips stay in the pots they reached. Nothing is created or lost:
/// the payouts add up to the contributions.
/// </summary>
public static class PotSettlement
{
    /// <summary>One seat's part in the hand.</summary>
    /// <param name="Seat">Index of the seat in play order (the order used for odd chips).</param>
    /// <param name="Contribution">Chips the seat put in during the hand.</param>
    /// <param name="Folded">A folded seat pays into the pots it reached but wins none.</param>
    public readonly record struct Entry(int Seat, int Contribution, bool Folded);

    /// <summary>One pot of the hand and who took it.</summary>
    public sealed record Pot(int Amount, IReadOnlyList<int> Eligible, IReadOnlyList<int> Winners, bool Returned);

    /// <summary>
    /// Settles the pot. <paramref name="compare"/> orders two seats' hands (positive when the first
    /// is better); <paramref name="oddChipOrder"/> gives each seat's place in the order that receives
    /// odd chips (lower first). Returns the chips paid to each seat, by seat index, and the pots.
    /// </summary>
    public static (Dictionary<int, int> Payouts, List<Pot> Pots) Settle(
        IReadOnlyList<Entry> entries,
        Comparison<int> compare,
        Func<int, int> oddChipOrder)
    {
        var payouts = new Dictionary<int, int>();
        foreach (var e in entries) payouts[e.Seat] = 0;
        var pots = new List<Pot>();
        var levels = entries.Select(e => e.Contribution).Where(c => c > 0).Distinct().OrderBy(c => c).ToList();
        int previous = 0;
        List<int>? lastWinners = null;
        foreach (int level in levels)
        {
            int amount = 0;
            var contributors = new List<int>();
            foreach (var e in entries)
            {
                int part = Math.Min(e.Contribution, level) - Math.Min(e.Contribution, previous);
                if (part <= 0) continue;
                amount += part;
                contributors.Add(e.Seat);
            }
            previous = level;
            if (amount == 0) continue;
            var eligible = entries.Where(e => !e.Folded && e.Contribution >= level).Select(e => e.Seat).ToList();
            if (contributors.Count == 1 && !entries.First(e => e.Seat == contributors[0]).Folded)
            {
                // Nobody else put in this much: the chips go back to the seat that did.
                payouts[contributors[0]] += amount;
                pots.Add(new Pot(amount, eligible, contributors, Returned: true));
                continue;
            }
            List<int> winners;
            if (eligible.Count == 0)
            {
                // Only folded seats reached this level: their chips stay in the pot below it.
                winners = lastWinners ?? BestOf(entries.Where(e => !e.Folded).Select(e => e.Seat).ToList(), compare);
            }
            else
            {
                winners = BestOf(eligible, compare);
                lastWinners = winners;
            }
            Pay(payouts, winners, amount, oddChipOrder);
            pots.Add(new Pot(amount, eligible, winners, Returned: false));
        }
        return (payouts, pots);
    }

    private static List<int> BestOf(List<int> seats, Comparison<int> compare)
    {
        var best = new List<int> { seats[0] };
        for (int i = 1; i < seats.Count; i++)
        {
            int c = compare(seats[i], best[0]);
            if (c > 0) best = new List<int> { seats[i] };
            else if (c == 0) best.Add(seats[i]);
        }
        return best;
    }

    private static void Pay(Dictionary<int, int> payouts, List<int> winners, int amount, Func<int, int> oddChipOrder)
    {
        int share = amount / winners.Count;
        int odd = amount - share * winners.Count;
        var ordered = winners.OrderBy(oddChipOrder).ToList();
        for (int i = 0; i < ordered.Count; i++)
            payouts[ordered[i]] += share + (i < odd ? 1 : 0);
    }
}
