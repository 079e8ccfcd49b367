using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdem.Game.Logic.Evaluation;

/// <summary>
/// Builds the fast evaluator's tables once. Every hand shape is rated here the direct way (from the
/// rank counts, or from the rank bits of a flush suit); the packed ratings are then numbered densely
/// within each category so that a value fits in 16 bits.
/// </summary>
internal static class HandTables
{
    /// <summary>Buckets of the rank hash: 2^12, whose displacements (8 kB) stay in the first-level cache.</summary>
    public const int BucketBits = 12;

    /// <summary>Bits of the start slot, taken from the rank hash just below the bucket's.</summary>
    public const int StartBits = 17;

    public const int BucketShift = 32 - BucketBits;

    public const int StartShift = BucketShift - StartBits;

    public const uint StartMask = (1u << StartBits) - 1;

    // The tables read per evaluation live on the pinned heap, so that the evaluator can read them
    // through pointers fixed once (see FastHandEvaluator).
    public static readonly ulong[] CardKeys = GC.AllocateArray<ulong>(52, pinned: true);
    public static readonly ulong[] CardMasks = GC.AllocateArray<ulong>(52, pinned: true);
    public static readonly ushort[] FlushTable = GC.AllocateArray<ushort>(8192, pinned: true);
    public static readonly ushort[] RankTable;
    public static readonly ushort[] Displacements;

    /// <summary>Each bucket's displacement less its bucket number shifted above the start bits (see <see cref="FastHandEvaluator.RankValue"/>).</summary>
    public static readonly int[] RowOffsets = GC.AllocateArray<int>(1 << BucketBits, pinned: true);

    /// <summary>Slots of the rank table in use: the highest start plus displacement, plus one.</summary>
    public static readonly int SlotCount;

    /// <summary>Every rank multiset of up to seven cards, as base-5 digits of its rank counts.</summary>
    public static readonly uint[] RankCountKeys;

    /// <summary>Value → packed rating (category &lt;&lt; 20, then five 4-bit ranks + 1, 0 = no card).</summary>
    public static readonly int[] Decode = new int[10 << 12];

    private static readonly uint[] Pow5 = new uint[13];

    static HandTables()
    {
        Pow5[0] = 1;
        for (int r = 1; r < 13; r++) Pow5[r] = Pow5[r - 1] * 5;
        for (int id = 0; id < 52; id++) CardMasks[id] = 1UL << (16 * (id & 3) + (id >> 2));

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

        (Displacements, RankTable, SlotCount) = BuildPerfectHash(rankKeys, rankPacked.Select(p => dense[p]).ToList());
        RankCountKeys = rankKeys.ToArray();
        for (int b = 0; b < RowOffsets.Length; b++) RowOffsets[b] = Displacements[b] - (b << StartBits);
        for (int id = 0; id < 52; id++)
            CardKeys[id] = ((ulong)RankHashes[id >> 2] << 32) | (1UL << (4 * (id & 3)));
    }

    /// <summary>The 32-bit hash added per card of each rank; a hand's rank hash is their sum.</summary>
    public static readonly uint[] RankHashes = new uint[13];

    /// <summary>The rank hash of a rank-count key (the base-5 digits are the counts).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static uint RankHash(uint countsKey)
    {
        uint h = 0;
        for (int r = 0; r < 13; r++, countsKey /= 5) h += (countsKey % 5) * RankHashes[r];
        return h;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>The category and up to five ranks (0 = two … 12 = ace), most significant first, in one int.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int PackRanks(HandCategory category, ReadOnlySpan<int> ranks)
    {
        int p = (int)category << 20;
        for (int i = 0; i < ranks.Length && i < 5; i++) p |= (ranks[i] + 1) << (16 - 4 * i);
        return p;
    }

    /// <summary>The best non-flush hand that these rank counts make.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RateRanks(int[] counts)
    {
        int quads = Highest(counts, 4);
        if (quads >= 0) return Pack(counts, HandCategory.FourOfAKind, 1, [quads, quads, quads, quads], quads);

        int trips = Highest(counts, 3);
        int pairWithTrips = trips >= 0 ? Highest(counts, 2, trips) : -1;
        if (pairWithTrips >= 0) return Pack(counts, HandCategory.FullHouse, 0, [trips, trips, trips, pairWithTrips, pairWithTrips]);

        int presence = 0;
        for (int r = 0; r < 13; r++) if (counts[r] > 0) presence |= 1 << r;
        int straight = StraightTop(presence);
        if (straight >= 0) return PackRanks(HandCategory.Straight, StraightRanks(straight));

        if (trips >= 0) return Pack(counts, HandCategory.ThreeOfAKind, 2, [trips, trips, trips], trips);

        int pair = Highest(counts, 2);
        if (pair >= 0)
        {
            int second = Highest(counts, 2, pair);
            if (second >= 0) return Pack(counts, HandCategory.TwoPair, 1, [pair, pair, second, second], pair, second);
            return Pack(counts, HandCategory.OnePair, 3, [pair, pair], pair);
        }
        return Pack(counts, HandCategory.HighCard, 5, []);
    }

    /// <summary>The best hand of five or more cards of one suit, given their rank bits.</summary>
    // The highest rank (12 = ace) with at least min cards, other than the excluded ones; −1 when none.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Highest(int[] counts, int min, int except1 = -1, int except2 = -1)
    {
        for (int r = 12; r >= 0; r--)
            if (counts[r] >= min && r != except1 && r != except2) return r;
        return -1;
    }

    // The leading ranks, then up to n more ranks present, highest first, other than the excluded ones.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Pack(int[] counts, HandCategory category, int n, int[] leading, int except1 = -1, int except2 = -1)
    {
        Span<int> ranks = stackalloc int[5];
        int count = 0;
        foreach (var r in leading) ranks[count++] = r;
        for (int r = 12; r >= 0 && n > 0; r--)
            if (counts[r] > 0 && r != except1 && r != except2) { ranks[count++] = r; n--; }
        return PackRanks(category, ranks[..count]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RateFlush(int bits)
    {
        int straight = StraightTop(bits);
        if (straight == 12) return PackRanks(HandCategory.RoyalFlush, StraightRanks(straight));
        if (straight >= 0) return PackRanks(HandCategory.StraightFlush, StraightRanks(straight));
        var top = Enumerable.Range(0, 13).Reverse().Where(r => (bits & (1 << r)) != 0).Take(5).ToArray();
        return PackRanks(HandCategory.Flush, top);
    }

    /// <summary>The top rank of the highest five-card run in the rank bits (3 = the five-high wheel), or −1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int[] StraightRanks(int top) =>
        top == 3 ? [3, 2, 1, 0, 12] : [top, top - 1, top - 2, top - 3, top - 4];

    /// <summary>
    /// Places every rank multiset in a slot of its own (hash and displace). Each rank has a random
    /// 32-bit hash and a multiset hashes to the sum over its cards, so a hand's hash is a plain sum of
    /// per-card keys. The hash's top 12 bits pick a bucket, the 17 bits below them a start slot; each
    /// bucket gets a displacement added to all its starts that moves its keys to free slots, largest
    /// buckets first. The table ends at the highest slot used (181,439 slots, 42 % full): with no wrap
    /// at the end and no scaling, a lookup is two shifts, an add and two reads (through the row
    /// offsets), which measured faster than a denser table that needs a multiply and a wrap. Random
    /// hands ran faster with these 4,096 buckets than with 8,192 and a table of 131,260 slots: the
    /// displacements read for every hand take half as much of the first-level cache. When two
    /// multisets share bucket and start, other rank hashes are drawn; the seed below succeeds on its
    /// first draw.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (ushort[] Displacements, ushort[] Table, int Slots) BuildPerfectHash(List<uint> countKeys, List<ushort> values)
    {
        ulong seed = FirstSeed;
        while (true)
        {
            for (int r = 0; r < 13; r++) RankHashes[r] = (uint)(SplitMix(ref seed) >> 32);
            var hashes = new List<uint>(countKeys.Count);
            foreach (var key in countKeys) hashes.Add(RankHash(key));
            if (TryBuild(hashes, values, out var displacements, out var table, out int slots)) return (displacements, table, slots);
        }
    }

    private const ulong FirstSeed = 0x344B_9ADD_B213_7479UL;

    /// <summary>The start slot of a rank hash: the 17 bits below the bucket.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Start(uint hash) => (hash >> StartShift) & StartMask;

    /// <summary>The rank-table slot of a rank hash.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Slot(uint hash) => Start(hash) + Displacements[hash >> BucketShift];

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    // The 64 slots from a slot on, one bit each (set: in use).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong UsedFrom(ulong[] used, uint slot)
    {
        int word = (int)(slot >> 6), bit = (int)(slot & 63);
        return bit == 0 ? used[word] : (used[word] >> bit) | (used[word + 1] << (64 - bit));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryBuild(List<uint> hashes, List<ushort> values, out ushort[] displacements, out ushort[] table, out int slots)
    {
        displacements = GC.AllocateArray<ushort>(1 << BucketBits, pinned: true);
        table = [];
        slots = 0;
        var buckets = new List<int>[1 << BucketBits];
        var starts = new uint[hashes.Count];
        for (int i = 0; i < hashes.Count; i++)
        {
            starts[i] = Start(hashes[i]);
            (buckets[hashes[i] >> BucketShift] ??= new List<int>()).Add(i);
        }
        // One bit per slot that any start and displacement can reach, and a word to spare at the end.
        var used = new ulong[((1 << StartBits) + ushort.MaxValue + 1) / 64 + 2];
        var slotOf = new uint[hashes.Count];
        var order = new List<int>(buckets.Length);
        for (int b = 0; b < buckets.Length; b++) if (buckets[b] != null) order.Add(b);
        order.Sort((x, y) => buckets[y].Count.CompareTo(buckets[x].Count));
        var bucketStarts = new uint[64];
        foreach (int b in order)
        {
            var members = buckets[b];
            if (members.Count > bucketStarts.Length) bucketStarts = new uint[members.Count];
            for (int x = 0; x < members.Count; x++)
            {
                bucketStarts[x] = starts[members[x]];
                for (int y = 0; y < x; y++)
                    if (bucketStarts[x] == bucketStarts[y]) return false;
            }
            // The first displacement at which every start of the bucket lands on a free slot, tried
            // 64 displacements at a time: a bit of the mask stays set while that displacement fits.
            uint d = uint.MaxValue;
            for (uint block = 0; block <= ushort.MaxValue; block += 64)
            {
                ulong fits = ~0UL;
                for (int x = 0; x < members.Count && fits != 0; x++) fits &= ~UsedFrom(used, bucketStarts[x] + block);
                if (fits == 0) continue;
                d = block + (uint)BitOperations.TrailingZeroCount(fits);
                break;
            }
            if (d > ushort.MaxValue) return false;
            foreach (int i in members)
            {
                uint slot = starts[i] + d;
                used[slot >> 6] |= 1UL << (int)(slot & 63);
                slotOf[i] = slot;
                slots = Math.Max(slots, (int)slot + 1);
            }
            displacements[b] = (ushort)d;
        }
        table = GC.AllocateArray<ushort>(slots, pinned: true);
        for (int i = 0; i < hashes.Count; i++) table[slotOf[i]] = values[i];
        return true;
    }
}
