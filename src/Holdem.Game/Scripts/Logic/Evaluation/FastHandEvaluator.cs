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
/// reads the rank table through a hash-and-displace perfect hash: the rank hash's top 13 bits pick a
/// bucket, the bits below scale to a start slot, and the bucket's displacement moves the start to the
/// slot of that rank multiset (all 76,155 multisets of up to seven ranks, four of each at most, have a
/// slot of their own). Sizes: rank table 90,112 × 2 bytes (176 kB, 85 % used), displacements
/// 8,192 × 2 bytes (16 kB), flush table 8,192 × 2 bytes (16 kB), card keys and masks 52 × 16 bytes:
/// 209 kB in all (<see cref="TableBytes"/>). They are built once, in about 0.15 s, when the class is
/// first used. Enumerating every hand has a faster path of its own, <see cref="SevenCardEnumeration"/>.</para>
/// <para>A value is <c>category &lt;&lt; 12 | order within the category</c>: comparing two values
/// compares the hands exactly as poker does (category, then the ranks of the best five cards), equal
/// values split a pot. Hands of fewer than five cards get the best category their cards make.</para>
/// </remarks>
public static class FastHandEvaluator
{
    /// <summary>The key of a hand with no cards (suit counters preset to 3).</summary>
    public const ulong EmptyKey = 0x3333;

    private const ulong FlushBits = 0x8888;

    private static readonly ulong[] cardKeys = HandTables.CardKeys;
    private static readonly ulong[] cardMasks = HandTables.CardMasks;
    private static readonly ushort[] flushTable = HandTables.FlushTable;
    private static readonly ushort[] rankTable = HandTables.RankTable;
    private static readonly ushort[] displacements = HandTables.Displacements;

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
            return Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(flushTable), (int)(mask >> shift) & 0x1FFF);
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
        ref ulong k = ref MemoryMarshal.GetArrayDataReference(cardKeys);
        ulong key = EmptyKey + Unsafe.Add(ref k, c0) + Unsafe.Add(ref k, c1) + Unsafe.Add(ref k, c2) + Unsafe.Add(ref k, c3)
            + Unsafe.Add(ref k, c4) + Unsafe.Add(ref k, c5) + Unsafe.Add(ref k, c6);
        if ((key & FlushBits) == 0) return RankValue(key);
        return FlushValue7(key, c0, c1, c2, c3, c4, c5, c6);
    }

    /// <summary>
    /// The values of many seven-card hands at once: <paramref name="hands"/> holds seven distinct card
    /// ids (0..51) per hand, <paramref name="values"/> receives one value per hand. Ids are not checked.
    /// Eight hands at a time with AVX2 where the processor has it, one at a time otherwise.
    /// </summary>
    public static void Evaluate7Batch(ReadOnlySpan<byte> hands, Span<int> values)
    {
        int count = hands.Length / 7;
        if (hands.Length != count * 7) throw new ArgumentException("Hands must be seven card ids each", nameof(hands));
        if (values.Length < count) throw new ArgumentException("One value per hand is needed", nameof(values));
        int i = SevenCardBatch.Rate(hands, values);
        ref byte p = ref Unsafe.Add(ref MemoryMarshal.GetReference(hands), 7 * i);
        ref int v = ref MemoryMarshal.GetReference(values);
        for (; i < count; i++, p = ref Unsafe.Add(ref p, 7))
            Unsafe.Add(ref v, i) = Evaluate7(p, Unsafe.Add(ref p, 1), Unsafe.Add(ref p, 2), Unsafe.Add(ref p, 3),
                Unsafe.Add(ref p, 4), Unsafe.Add(ref p, 5), Unsafe.Add(ref p, 6));
    }

    /// <summary>The value of a flush of five or more cards given the rank bits of its suit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int FlushValue(int rankBits) => flushTable[rankBits];

    /// <summary>The value of a hand's ranks alone, as if it held no flush.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int RankValue(ulong key)
    {
        uint h = (uint)(key >> 32);
        uint d = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(displacements), (nint)(h >> HandTables.BucketShift));
        uint slot = HandTables.Wrap(HandTables.Start(h) + d);
        return Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(rankTable), (nint)slot);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FlushValue7(ulong key, int c0, int c1, int c2, int c3, int c4, int c5, int c6)
    {
        ref ulong m = ref MemoryMarshal.GetArrayDataReference(cardMasks);
        ulong mask = Unsafe.Add(ref m, c0) | Unsafe.Add(ref m, c1) | Unsafe.Add(ref m, c2) | Unsafe.Add(ref m, c3)
            | Unsafe.Add(ref m, c4) | Unsafe.Add(ref m, c5) | Unsafe.Add(ref m, c6);
        int shift = (BitOperations.TrailingZeroCount(key & FlushBits) - 3) << 2;
        return flushTable[(int)(mask >> shift) & 0x1FFF];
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
}
