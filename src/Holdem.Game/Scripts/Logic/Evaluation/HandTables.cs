using System.Numerics;

namespace Holdem.Game.Logic.Evaluation;

/// <summary>
/// Builds the fast evaluator's tables once. Every hand shape is rated here the direct way (from the
/// rank counts, or from the rank bits of a flush suit); the packed ratings are then numbered densely
/// within each category so that a value fits in 16 bits.
/// </summary>
internal static class HandTables
{
    /// <summary>Row width of the perfect hash, as a shift: rows of 2^16 key values.</summary>
    public const int RowShift = 16;

    public static readonly ulong[] CardKeys = new ulong[52];
    public static readonly ulong[] CardMasks = new ulong[52];
    public static readonly ushort[] FlushTable = new ushort[8192];
    public static readonly ushort[] RankTable;
    public static readonly int[] RowOffsets;

    /// <summary>Value → packed rating (category &lt;&lt; 20, then five 4-bit ranks + 1, 0 = no card).</summary>
    public static readonly int[] Decode = new int[10 << 12];

    private static readonly uint[] Pow5 = new uint[13];

    static HandTables()
    {
        Pow5[0] = 1;
        for (int r = 1; r < 13; r++) Pow5[r] = Pow5[r - 1] * 5;
        for (int id = 0; id < 52; id++)
        {
            int rank = id >> 2, suit = id & 3;
            CardKeys[id] = Pow5[rank] | (1UL << (32 + 4 * suit));
            CardMasks[id] = 1UL << (16 * suit + rank);
        }

        // Every multiset of at most seven ranks with at most four of each.
        var rankKeys = new List<uint>(80_000);
        var rankPacked = new List<int>(80_000);
        var counts = new int[13];
        EnumerateCounts(0, 7, counts, rankKeys, rankPacked);

        var flushPacked = new int[8192];
        for (int bits = 0; bits < 8192; bits++)
            if (BitOperations.PopCount((uint)bits) >= 5) flushPacked[bits] = RateFlush(bits);

        // Dense numbering within each category, in the order of the packed ratings.
        var all = new SortedSet<int>(rankPacked);
        foreach (var p in flushPacked) if (p != 0) all.Add(p);
        var dense = new Dictionary<int, ushort>(all.Count);
        int category = -1, order = 0;
        foreach (var p in all)
        {
            int c = p >> 20;
            if (c != category) { category = c; order = 0; }
            if (order >= 4096) throw new InvalidOperationException("Too many hands in one category");
            int value = c << 12 | order++;
            dense[p] = (ushort)value;
            Decode[value] = p;
        }

        for (int bits = 0; bits < 8192; bits++)
            if (flushPacked[bits] != 0) FlushTable[bits] = dense[flushPacked[bits]];

        (RowOffsets, RankTable) = BuildPerfectHash(rankKeys, rankPacked.Select(p => dense[p]).ToList());
    }

    private static void EnumerateCounts(int rank, int left, int[] counts, List<uint> keys, List<int> packed)
    {
        if (rank == 13)
        {
            uint key = 0;
            for (int r = 0; r < 13; r++) key += (uint)counts[r] * Pow5[r];
            keys.Add(key);
            packed.Add(RateRanks(counts));
            return;
        }
        for (int c = 0; c <= Math.Min(4, left); c++)
        {
            counts[rank] = c;
            EnumerateCounts(rank + 1, left - c, counts, keys, packed);
        }
        counts[rank] = 0;
    }

    private static int Pack(HandCategory category, params int[] ranks)
    {
        int p = (int)category << 20;
        for (int i = 0; i < ranks.Length && i < 5; i++) p |= (ranks[i] + 1) << (16 - 4 * i);
        return p;
    }

    /// <summary>The best non-flush hand that these rank counts make.</summary>
    private static int RateRanks(int[] counts)
    {
        var desc = Enumerable.Range(0, 13).Reverse().ToArray();
        int Highest(int min, params int[] except) =>
            desc.FirstOrDefault(r => counts[r] >= min && !except.Contains(r), -1);
        int[] Kickers(int n, params int[] except) =>
            desc.Where(r => counts[r] >= 1 && !except.Contains(r)).Take(n).ToArray();

        int quads = Highest(4);
        if (quads >= 0) return Pack(HandCategory.FourOfAKind, [quads, quads, quads, quads, .. Kickers(1, quads)]);

        int trips = Highest(3);
        int pairWithTrips = trips >= 0 ? Highest(2, trips) : -1;
        if (pairWithTrips >= 0) return Pack(HandCategory.FullHouse, trips, trips, trips, pairWithTrips, pairWithTrips);

        int presence = 0;
        for (int r = 0; r < 13; r++) if (counts[r] > 0) presence |= 1 << r;
        int straight = StraightTop(presence);
        if (straight >= 0) return Pack(HandCategory.Straight, StraightRanks(straight));

        if (trips >= 0) return Pack(HandCategory.ThreeOfAKind, [trips, trips, trips, .. Kickers(2, trips)]);

        int pair = Highest(2);
        if (pair >= 0)
        {
            int second = Highest(2, pair);
            if (second >= 0) return Pack(HandCategory.TwoPair, [pair, pair, second, second, .. Kickers(1, pair, second)]);
            return Pack(HandCategory.OnePair, [pair, pair, .. Kickers(3, pair)]);
        }
        return Pack(HandCategory.HighCard, Kickers(5));
    }

    /// <summary>The best hand of five or more cards of one suit, given their rank bits.</summary>
    private static int RateFlush(int bits)
    {
        int straight = StraightTop(bits);
        if (straight == 12) return Pack(HandCategory.RoyalFlush, StraightRanks(straight));
        if (straight >= 0) return Pack(HandCategory.StraightFlush, StraightRanks(straight));
        var top = Enumerable.Range(0, 13).Reverse().Where(r => (bits & (1 << r)) != 0).Take(5).ToArray();
        return Pack(HandCategory.Flush, top);
    }

    /// <summary>The top rank of the highest five-card run in the rank bits (3 = the five-high wheel), or −1.</summary>
    private static int StraightTop(int bits)
    {
        for (int top = 12; top >= 4; top--)
        {
            int run = 0x1F << (top - 4);
            if ((bits & run) == run) return top;
        }
        const int wheel = 0x100F; // ace, two, three, four, five
        return (bits & wheel) == wheel ? 3 : -1;
    }

    private static int[] StraightRanks(int top) =>
        top == 3 ? [3, 2, 1, 0, 12] : [top, top - 1, top - 2, top - 3, top - 4];

    /// <summary>
    /// Places every key in a slot of its own: key + offset[key >> RowShift]. Rows are placed largest
    /// first, each at the lowest base where all its slots are free.
    /// </summary>
    private static (int[] Offsets, ushort[] Table) BuildPerfectHash(List<uint> keys, List<ushort> values)
    {
        uint maxKey = keys.Max();
        int rowCount = (int)(maxKey >> RowShift) + 1;
        var rows = new List<int>[rowCount];
        for (int i = 0; i < keys.Count; i++)
            (rows[keys[i] >> RowShift] ??= new List<int>()).Add(i);

        int colMask = (1 << RowShift) - 1;
        var used = new bool[keys.Count * 2 + (1 << RowShift)];
        var slots = new int[keys.Count];
        var offsets = new int[rowCount];
        int firstFree = 0, size = 0;
        foreach (int row in Enumerable.Range(0, rowCount).Where(r => rows[r] != null).OrderByDescending(r => rows[r].Count))
        {
            var cols = rows[row].Select(i => (int)(keys[i] & (uint)colMask)).ToArray();
            int minCol = cols.Min();
            int rowBase = Math.Max(0, firstFree - minCol);
            while (true)
            {
                if (rowBase + colMask >= used.Length) Array.Resize(ref used, used.Length * 2);
                bool fits = true;
                foreach (int c in cols) if (used[rowBase + c]) { fits = false; break; }
                if (fits) break;
                rowBase++;
            }
            for (int j = 0; j < cols.Length; j++)
            {
                int slot = rowBase + cols[j];
                used[slot] = true;
                slots[rows[row][j]] = slot;
                size = Math.Max(size, slot + 1);
            }
            offsets[row] = rowBase - (row << RowShift);
            while (firstFree < used.Length && used[firstFree]) firstFree++;
        }
        var table = new ushort[size];
        for (int i = 0; i < keys.Count; i++) table[slots[i]] = values[i];
        return (offsets, table);
    }
}
