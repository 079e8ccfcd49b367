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
        int contested = pots.Count(p => !p.Returned && p.Amount > 0);
        int side = 0;
        foreach (var pot in pots)
        {
            if (pot.Amount <= 0 || pot.Winners.Count == 0) continue;
            string amount(int n) => n.ToString("N0", CultureInfo.CurrentCulture);
            if (pot.Returned)
            {
                lines.Add($"{amount(pot.Amount)} nobody matched goes back to {name(pot.Winners[0])}");
                continue;
            }
            string which = contested <= 1 ? "the pot" : side++ == 0 ? "the main pot" : contested > 2 ? $"side pot {side - 1}" : "the side pot";
            if (pot.Winners.Count == 1)
            {
                lines.Add($"{name(pot.Winners[0])} wins {which}: {amount(pot.Amount)}");
                continue;
            }
            // Odd chips go one each to the first winners.
            int share = pot.Amount / pot.Winners.Count, odd = pot.Amount % pot.Winners.Count;
            var shares = pot.Winners.Select((w, i) => $"{name(w)} {amount(share + (i < odd ? 1 : 0))}");
            lines.Add($"{string.Join(" and ", pot.Winners.Select(name))} split {which}: " + string.Join(", ", shares));
        }
        return lines;
    }
}
