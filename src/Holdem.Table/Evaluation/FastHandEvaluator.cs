using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Holdem.Game.Logic.Evaluation;

/// <summary>
/// The fast evaluator behind every hand ranking: a hand of up to seven cards is two 64-bit words
/// built by adding one precomputed key per card and or-ing one precomputed mask per card, and its
/// value is one or two table reads. No allocation per evaluation.
/// </summary>
/// <remarks>
/// <para>The key's high 32 bits are the sum of one random 32-bit hash per rank over the cards (a
/// hash of the hand's rank counts); its low 16 bits hold four suit counters of four bits that start
/// at 3, so the counter of a suit with five or more cards has its top bit set and one mask test
/// finds a flush. The mask has one bit per card, 16 bits per suit.</para>
/// <para>A flush hand reads the flush table by the 13 rank bits of its flush suit. Any other hand
/// reads the rank table through a hash-and-displace perfect hash: the rank hash's top 12 bits pick a
/// bucket, the 17 bits below are a start slot, and the bucket's displacement moves the start to the
/// slot of that rank multiset (all 76,155 multisets of up to seven ranks, four of each at most, have a
/// slot of their own). Sizes: rank table 181,439 × 2 bytes (354 kB, 42 % used), displacements
/// 4,096 × 2 bytes (8 kB), flush table 8,192 × 2 bytes (16 kB), card keys and masks 52 × 16 bytes:
/// 380 kB in all (<see cref="TableBytes"/>), well inside the second-level cache. The displacements
/// are also kept as 32-bit row offsets (16 kB), with which a lookup needs no mask. The tables are
/// built once, in about 0.15 s, when the class is first used, on the pinned heap, and read through
/// pointers kept in read-only fields, which the compiler turns into constants: an evaluation is then
/// a handful of instructions. A loop over many seven-card hands does better still with
/// <see cref="Seven"/>, which holds one address for the tables it reads (and reads the 16-bit
/// displacements). Enumerating every hand has
/// a faster path of its own, <see cref="SevenCardEnumeration"/>.</para>
/// <para>A value is <c>category &lt;&lt; 12 | order within the category</c>: comparing two values
/// compares the hands exactly as poker does (category, then the ranks of the best five cards), equal
/// values split a pot. Hands of fewer than five cards get the best category their cards make.</para>
/// </remarks>
public static unsafe class FastHandEvaluator
{
    /// <summary>The key of a hand with no cards (suit counters preset to 3).</summary>
    public const ulong EmptyKey = 0x3333;

    private const ulong FlushBits = 0x8888;

    private static readonly ulong[] cardKeys = HandTables.CardKeys;
    private static readonly ulong[] cardMasks = HandTables.CardMasks;
    private static readonly ushort[] flushTable = HandTables.FlushTable;
    private static readonly ushort[] rankTable = HandTables.RankTable;
    private static readonly ushort[] displacements = HandTables.Displacements;

    // The same tables by address (they are pinned, so the addresses never change).
    private static readonly ulong* keyAt = Address(cardKeys);
    private static readonly ulong* maskAt = Address(cardMasks);

    /// <summary>The card keys by address, for loops that add many cards (no bounds check per card; ids must be 0..51).</summary>
    internal static ulong* KeyAt => keyAt;

    /// <summary>The card masks by address, as <see cref="KeyAt"/>.</summary>
    internal static ulong* MaskAt => maskAt;

    /// <summary>The flush table by address: 8,192 values by the rank bits of a flush suit.</summary>
    internal static ushort* FlushAt => flushAt;
    private static readonly ushort* flushAt = Address(flushTable);
    private static readonly ushort* rankAt = Address(rankTable);
    private static readonly int* rowOffsetAt = Address(HandTables.RowOffsets);

    private static T* Address<T>(T[] pinned) where T : unmanaged => (T*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(pinned));

    /// <summary>
    /// Builds the tables now (about 0.15 s, once per process) rather than at the first evaluation,
    /// so that a table scene pays for them while it loads, not in the middle of a hand.
    /// </summary>
    public static void Prepare() => _ = rankTable.Length;

    /// <summary>Bytes held by the lookup tables read per evaluation.</summary>
    public static int TableBytes => flushTable.Length * 2 + rankTable.Length * 2 + displacements.Length * 2 + cardKeys.Length * 16;

    /// <summary>Entries of the rank table and of its row offsets (for reports).</summary>
    public static (int RankEntries, int Displacements, int FlushEntries) TableSizes => (rankTable.Length, displacements.Length, flushTable.Length);

    /// <summary>The key to add for a card id (0..51, see <see cref="Card.Id"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong CardKey(int cardId) => cardKeys[cardId];

    /// <summary>The part of a card key that depends on its rank alone (0 = two … 12 = ace).</summary>
    public static ulong RankKey(int rank) => cardKeys[rank * 4] & ~0xFFFFUL;

    /// <summary>The mask bit to or in for a card id.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong CardMask(int cardId) => cardMasks[cardId];

    /// <summary>The value of a hand given as its summed key and or-ed mask.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Evaluate(ulong key, ulong mask)
    {
        ulong flush = key & FlushBits;
        if (flush != 0)
        {
            int shift = (BitOperations.TrailingZeroCount(flush) - 3) << 2;
            return flushAt[(int)(mask >> shift) & 0x1FFF];
        }
        return RankValue(key);
    }

    /// <summary>
    /// The value of seven cards given by id; ids must be distinct and in 0..51. The card mask is only
    /// built for the few hands that hold a flush.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Evaluate7(int c0, int c1, int c2, int c3, int c4, int c5, int c6)
    {
        // Ids index as unsigned: a byte id then needs no sign extension.
        ulong* k = keyAt;
        ulong key = EmptyKey + k[(uint)c0] + k[(uint)c1] + k[(uint)c2] + k[(uint)c3] + k[(uint)c4] + k[(uint)c5] + k[(uint)c6];
        if ((key & FlushBits) == 0) return RankValue(key);
        return FlushValue7(key, c0, c1, c2, c3, c4, c5, c6);
    }

    /// <summary>
    /// The values of many seven-card hands at once: <paramref name="hands"/> holds seven distinct card
    /// ids (0..51) per hand, <paramref name="values"/> receives one value per hand. Ids are not checked.
    /// The hands are rated one after another: the processor overlaps the independent hands by itself,
    /// and an eight-lane AVX2 version (gathers for the two table reads) measured slower than this loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Evaluate7Batch(ReadOnlySpan<byte> hands, Span<int> values)
    {
        int count = hands.Length / 7;
        if (hands.Length != count * 7) throw new ArgumentException("Hands must be seven card ids each", nameof(hands));
        if (values.Length < count) throw new ArgumentException("One value per hand is needed", nameof(values));
        fixed (byte* first = hands)
        fixed (int* target = values)
        {
            byte* p = first;
            var seven = Seven;
            for (int i = 0; i < count; i++, p += 7) target[i] = seven.Evaluate(p);
        }
    }

    /// <summary>The value of a flush of five or more cards given the rank bits of its suit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int FlushValue(int rankBits) => flushAt[(uint)rankBits];

    /// <summary>The value of a hand's ranks alone, as if it held no flush.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int RankValue(ulong key)
    {
        // The rank hash is the key's high 32 bits: its bucket the top 13, its start the 17 below. The
        // bucket's row offset is its displacement less the bucket bits above the start, so the hash's
        // top 30 bits plus the offset are the slot, with no mask.
        return rankAt[(nint)(key >> (32 + HandTables.StartShift)) + rowOffsetAt[key >> (32 + HandTables.BucketShift)]];
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FlushValue7(ulong key, int c0, int c1, int c2, int c3, int c4, int c5, int c6)
    {
        ulong* m = maskAt;
        ulong mask = m[(uint)c0] | m[(uint)c1] | m[(uint)c2] | m[(uint)c3] | m[(uint)c4] | m[(uint)c5] | m[(uint)c6];
        int shift = (BitOperations.TrailingZeroCount(key & FlushBits) - 3) << 2;
        return flushAt[(int)(mask >> shift) & 0x1FFF];
    }

    /// <summary>The value of up to seven distinct card ids (checked).</summary>
    public static int Evaluate(ReadOnlySpan<byte> cardIds)
    {
        if (cardIds.Length > 7) throw new ArgumentException("A hand has at most 7 cards", nameof(cardIds));
        ulong key = EmptyKey, mask = 0;
        foreach (var id in cardIds)
        {
            if (id >= 52) throw new ArgumentOutOfRangeException(nameof(cardIds), "A card id is 0..51");
            if ((mask & cardMasks[id]) != 0) throw new ArgumentException("A hand cannot hold the same card twice", nameof(cardIds));
            key += cardKeys[id];
            mask |= cardMasks[id];
        }
        return Evaluate(key, mask);
    }

    /// <summary>The category of a value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static HandCategory CategoryOf(int value) => (HandCategory)(value >> 12);

    /// <summary>
    /// The ranks of the best five cards of a value, most significant first (the order in which ties
    /// are broken; a wheel reads 5, 4, 3, 2, A). Fewer than five when the hand had fewer cards.
    /// </summary>
    public static Rank[] BestRanks(int value)
    {
        int packed = HandTables.Decode[value];
        var ranks = new List<Rank>(5);
        for (int shift = 16; shift >= 0; shift -= 4)
        {
            int r = (packed >> shift) & 0xF;
            if (r != 0) ranks.Add((Rank)(r + 1));
        }
        return ranks.ToArray();
    }

    /// <summary>The tables of the seven-card path by address, for a loop that rates many hands (see <see cref="SevenCards"/>).</summary>
    public static SevenCards Seven => new(sevenAt);

    // The seven-card path's tables in one pinned block, addressed from the start of its copy of the
    // rank table: the 16-bit displacements lie just before it, the card keys before those and, before
    // them, the keys of the first card, which carry the empty hand's key as well. A loop holds one
    // address for all four, and a hand's key is seven plain additions. The displacements take 8 kB
    // of the first-level cache where the 32-bit row offsets take 16 kB; random hands measured faster
    // with them and the mask of the start they need.
    private const int OffsetsBack = (1 << HandTables.BucketBits) * sizeof(ushort);
    private const int KeysBack = OffsetsBack + 512;
    private const int FirstKeysBack = KeysBack + 512;
    private static readonly byte[] sevenBlock = GC.AllocateArray<byte>(FirstKeysBack + HandTables.RankTable.Length * sizeof(ushort) + 128, pinned: true);
    // Not read-only on purpose: the runtime would fold a read-only address into each instruction that
    // uses it, as a constant loaded again for every read, where a loaded address stays in a register.
#pragma warning disable IDE0044
    private static byte* sevenAt = FillSevenBlock();
#pragma warning restore IDE0044

    private static byte* FillSevenBlock()
    {
        byte* start = (byte*)Address(sevenBlock);
        // The keys start on a cache line.
        byte* at = (byte*)(((nuint)start + FirstKeysBack + 63) & ~(nuint)63);
        for (int id = 0; id < 52; id++) ((ulong*)(at - KeysBack))[id] = HandTables.CardKeys[id];
        // The first card's keys carry the empty hand's key as well.
        for (int id = 0; id < 52; id++) ((ulong*)(at - FirstKeysBack))[id] = EmptyKey + HandTables.CardKeys[id];
        for (int b = 0; b < HandTables.Displacements.Length; b++) ((ushort*)(at - OffsetsBack))[b] = HandTables.Displacements[b];
        for (int slot = 0; slot < HandTables.RankTable.Length; slot++) ((ushort*)at)[slot] = HandTables.RankTable[slot];
        return at;
    }

    /// <summary>
    /// The seven-card path with its table addresses held as fields: a loop that takes one of these
    /// into a local keeps the addresses in registers, where the static addresses would each be
    /// loaded again as a constant for every hand.
    /// </summary>
    public readonly struct SevenCards
    {
        // One address, so that a local copy lives in a register even in a loop that keeps several
        // others; the flush path, rarely taken, reads the static addresses.
        private readonly byte* at;

        internal SevenCards(byte* at) => this.at = at;

        /// <summary>The value of the seven distinct card ids (0..51, not checked) that <paramref name="hand"/> points at.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Evaluate(byte* hand)
        {
            // Each key read straight from the one address, so that the read needs no other register.
            byte* b = at;
            ulong key = *(ulong*)(b - FirstKeysBack + 8 * (nuint)hand[0]) + *(ulong*)(b - KeysBack + 8 * (nuint)hand[1])
                + *(ulong*)(b - KeysBack + 8 * (nuint)hand[2]) + *(ulong*)(b - KeysBack + 8 * (nuint)hand[3])
                + *(ulong*)(b - KeysBack + 8 * (nuint)hand[4]) + *(ulong*)(b - KeysBack + 8 * (nuint)hand[5])
                + *(ulong*)(b - KeysBack + 8 * (nuint)hand[6]);
            if ((key & FlushBits) == 0)
                return ((ushort*)at)[(nint)((uint)(key >> (32 + HandTables.StartShift)) & HandTables.StartMask) + ((ushort*)(at - OffsetsBack))[key >> (32 + HandTables.BucketShift)]];
            return Flush(key, hand);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static int Flush(ulong key, byte* hand)
        {
            ulong* m = maskAt;
            ulong mask = m[hand[0]] | m[hand[1]] | m[hand[2]] | m[hand[3]] | m[hand[4]] | m[hand[5]] | m[hand[6]];
            int shift = (BitOperations.TrailingZeroCount(key & FlushBits) - 3) << 2;
            return flushAt[(int)(mask >> shift) & 0x1FFF];
        }
    }
}
