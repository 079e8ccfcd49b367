namespace Holdem.Testing;

/// <summary>
/// A plain evaluator written the simple way (sort, count, check), independent of the fast tables:
/// the yardstick the fast evaluator is checked and benchmarked against. Cards are ids 0..51 with
/// rank = id / 4 + 2 and suit = id % 4.
/// </summary>
public static class ReferenceEvaluator
{
    /// <summary>Category 0 (high card) .. 9 (royal flush) of a comparable value.</summary>
    public static int CategoryOf(long value) => (int)(value >> 24);

    /// <summary>A number that orders hands as poker does: the category, then the ranks that break ties.</summary>
    public static long Evaluate(ReadOnlySpan<int> cardIds)
    {
        var cards = new List<(int Rank, int Suit)>();
        foreach (var id in cardIds) cards.Add((id / 4 + 2, id % 4));
        cards.Sort((a, b) => b.Rank.CompareTo(a.Rank));

        long best = -1;
        for (int suit = 0; suit < 4; suit++)
        {
            var suited = cards.Where(c => c.Suit == suit).Select(c => c.Rank).ToList();
            if (suited.Count < 5) continue;
            int high = StraightHigh(suited);
            if (high == 14) best = Math.Max(best, Score(9, 14));
            else if (high > 0) best = Math.Max(best, Score(8, high));
            else best = Math.Max(best, Score(5, suited.Take(5).ToArray()));
        }

        var groups = cards.GroupBy(c => c.Rank)
            .Select(g => (Rank: g.Key, Count: g.Count()))
            .OrderByDescending(g => g.Count).ThenByDescending(g => g.Rank)
            .ToList();
        int Kicker(params int[] except) => cards.Select(c => c.Rank).Where(r => !except.Contains(r)).DefaultIfEmpty(0).First();
        int[] Kickers(int n, params int[] except) => cards.Select(c => c.Rank).Where(r => !except.Contains(r)).Distinct().Take(n).ToArray();

        long rest;
        int straight = StraightHigh(cards.Select(c => c.Rank).ToList());
        if (groups.Count > 0 && groups[0].Count == 4)
            rest = Score(7, groups[0].Rank, Kicker(groups[0].Rank));
        else if (groups.Count > 1 && groups[0].Count == 3 && groups[1].Count >= 2)
            rest = Score(6, groups[0].Rank, groups[1].Rank);
        else if (straight > 0)
            rest = Score(4, straight);
        else if (groups.Count > 0 && groups[0].Count == 3)
            rest = Score(3, [groups[0].Rank, .. Kickers(2, groups[0].Rank)]);
        else if (groups.Count > 1 && groups[0].Count == 2 && groups[1].Count == 2)
            rest = Score(2, groups[0].Rank, groups[1].Rank, Kicker(groups[0].Rank, groups[1].Rank));
        else if (groups.Count > 0 && groups[0].Count == 2)
            rest = Score(1, [groups[0].Rank, .. Kickers(3, groups[0].Rank)]);
        else
            rest = Score(0, Kickers(5));
        return Math.Max(best, rest);
    }

    // The top card of the highest run of five ranks; the ace also counts as one. 0 when none.
    private static int StraightHigh(List<int> ranks)
    {
        var present = new HashSet<int>(ranks);
        if (present.Contains(14)) present.Add(1);
        for (int high = 14; high >= 5; high--)
            if (Enumerable.Range(high - 4, 5).All(present.Contains)) return high;
        return 0;
    }

    private static long Score(int category, params int[] ranks)
    {
        long value = category;
        for (int i = 0; i < 5; i++) value = value << 4 | (i < ranks.Length ? (long)ranks[i] : 0);
        return value << 4;
    }
}
