using System.Globalization;

namespace Holdem.Game.Logic;

/// <summary>Who won each pot and what each took, in words: "Grace wins the side pot: 120".</summary>
public static class PotWords
{
    /// <param name="pots">The hand's pots, main pot first, as the table settled them.</param>
    /// <param name="name">A seat's name as shown.</param>
    public static List<string> Describe<TSeat>(IReadOnlyList<TableCore<TSeat>.SettledPot> pots, Func<TSeat, string> name)
        where TSeat : class, ITableSeat
    {
        var lines = new List<string>();
        var told = Gather(pots);
        int contested = told.Count(p => !p.Returned);
        int side = 0;
        string amount(int n) => n.ToString("N0", CultureInfo.CurrentCulture);
        foreach (var pot in told)
        {
            if (pot.Returned)
            {
                lines.Add($"{amount(pot.Amount)} nobody matched goes back to {name(pot.Shares[0].Seat)}");
                continue;
            }
            string which = contested <= 1 ? "the pot" : side++ == 0 ? "the main pot" : contested > 2 ? $"side pot {side - 1}" : "the side pot";
            if (pot.Shares.Count == 1)
            {
                lines.Add($"{name(pot.Shares[0].Seat)} wins {which}: {amount(pot.Amount)}");
                continue;
            }
            var shares = pot.Shares.Select(s => $"{name(s.Seat)} {amount(s.Chips)}");
            lines.Add($"{string.Join(" and ", pot.Shares.Select(s => name(s.Seat)))} split {which}: " + string.Join(", ", shares));
        }
        return lines;
    }

    private sealed record Told<TSeat>(bool Returned, List<TSeat> Eligible, List<(TSeat Seat, int Chips)> Shares)
    {
        public int Amount => Shares.Sum(s => s.Chips);
    }

    // Pots the same seats played for read as one: a seat that folded part-way makes the table keep
    // its chips apart, but nobody had a separate pot to win.
    private static List<Told<TSeat>> Gather<TSeat>(IReadOnlyList<TableCore<TSeat>.SettledPot> pots)
        where TSeat : class, ITableSeat
    {
        var told = new List<Told<TSeat>>();
        foreach (var pot in pots)
        {
            if (pot.Amount <= 0 || pot.Winners.Count == 0) continue;
            // Odd chips go one each to the first winners.
            int share = pot.Amount / pot.Winners.Count, odd = pot.Amount % pot.Winners.Count;
            var shares = pot.Winners.Select((w, i) => (w, share + (i < odd ? 1 : 0))).ToList();
            var last = told.Count > 0 ? told[^1] : null;
            if (last != null && !last.Returned && !pot.Returned && last.Eligible.ToHashSet().SetEquals(pot.Eligible)
                && last.Shares.Select(s => s.Seat).SequenceEqual(pot.Winners))
            {
                for (int i = 0; i < shares.Count; i++) last.Shares[i] = (last.Shares[i].Seat, last.Shares[i].Chips + shares[i].Item2);
                continue;
            }
            told.Add(new Told<TSeat>(pot.Returned, pot.Eligible.ToList(), shares));
        }
        return told;
    }
}
