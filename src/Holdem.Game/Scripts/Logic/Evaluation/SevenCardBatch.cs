using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Holdem.Game.Logic.Evaluation;

/// <summary>
/// Rates eight seven-card hands at a time with AVX2: the card ids are spread into eight lanes, each
/// card's rank hash comes from two in-register table lookups (13 ranks fit in two vectors) and its
/// suit counter from a variable shift, and the displacement and rank-table reads are two gathers.
/// Lanes that hold a flush are rated again one by one. Without AVX2 the caller's scalar loop runs.
/// </summary>
internal static class SevenCardBatch
{
    private static readonly Vector256<int> RankHashesLow;
    private static readonly Vector256<int> RankHashesHigh;
    private static readonly Vector256<byte>[] FirstPicks = new Vector256<byte>[7];
    private static readonly Vector256<byte>[] SecondPicks = new Vector256<byte>[7];

    static SevenCardBatch()
    {
        var hashes = new int[16];
        for (int r = 0; r < 13; r++) hashes[r] = (int)HandTables.RankHashes[r];
        RankHashesLow = Vector256.Create(hashes.AsSpan(0, 8));
        RankHashesHigh = Vector256.Create(hashes.AsSpan(8, 8));
        // After the spread, each 128-bit half holds two hands at bytes 0..6 and 7..13 (the first
        // half) or 2..8 and 9..15 (the second). Card j of the first four hands goes to dwords 0, 1
        // of each half, card j of the next four to dwords 2, 3: lanes hold hands 0 1 4 5 2 3 6 7.
        for (int j = 0; j < 7; j++)
        {
            var first = new byte[32];
            var second = new byte[32];
            Array.Fill(first, (byte)0x80);
            Array.Fill(second, (byte)0x80);
            first[0] = (byte)j; first[4] = (byte)(7 + j); first[16] = (byte)(2 + j); first[20] = (byte)(9 + j);
            second[8] = (byte)j; second[12] = (byte)(7 + j); second[24] = (byte)(2 + j); second[28] = (byte)(9 + j);
            FirstPicks[j] = Vector256.Create(first);
            SecondPicks[j] = Vector256.Create(second);
        }
    }

    // One card of each of the eight hands, as ids in eight lanes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Ids(Vector256<byte> a, Vector256<byte> b, Vector256<byte> firstPick, Vector256<byte> secondPick) =>
        Avx2.Or(Avx2.Shuffle(a, firstPick), Avx2.Shuffle(b, secondPick)).AsInt32();

    // The rank hash of each lane's card: ranks 0..7 from the first table, 8..12 from the second.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> RankHash(Vector256<int> ids, Vector256<int> hashLow, Vector256<int> hashHigh, Vector256<int> seven)
    {
        var rank = Avx2.ShiftRightLogical(ids, 2);
        var high = Avx2.CompareGreaterThan(rank, seven);
        return Avx2.BlendVariable(Avx2.PermuteVar8x32(hashLow, rank).AsByte(), Avx2.PermuteVar8x32(hashHigh, rank).AsByte(), high.AsByte()).AsInt32();
    }

    // The suit counter of each lane's card: 1 in the four bits of its suit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> SuitCounter(Vector256<int> ids, Vector256<int> three, Vector256<int> one) =>
        Avx2.ShiftLeftLogicalVariable(one, Avx2.ShiftLeftLogical(Avx2.And(ids, three), 2).AsUInt32());

    /// <summary>
    /// Rates as many whole groups of eight hands as can be read in 32-byte loads without passing the
    /// end of <paramref name="hands"/>; returns how many hands were rated.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe int Rate(ReadOnlySpan<byte> hands, Span<int> values)
    {
        if (!Avx2.IsSupported) return 0;
        int groups = hands.Length < 60 ? 0 : (hands.Length - 60) / 56 + 1;
        var spread = Vector256.Create(0, 1, 2, 3, 3, 4, 5, 6);
        var order = Vector256.Create(0, 1, 4, 5, 2, 3, 6, 7);
        var seven = Vector256.Create(7);
        var three = Vector256.Create(3);
        var one = Vector256.Create(1);
        var startMask = Vector256.Create((int)HandTables.StartMask);
        var emptySuits = Vector256.Create(0x3333);
        var flushBits = Vector256.Create(0x8888);
        var low16 = Vector256.Create(0xFFFF);
        var hashLow = RankHashesLow;
        var hashHigh = RankHashesHigh;
        fixed (byte* source = hands)
        fixed (int* target = values)
        fixed (ushort* displacements = HandTables.Displacements)
        fixed (ushort* table = HandTables.RankTable)
        fixed (Vector256<byte>* firstPicks = FirstPicks)
        fixed (Vector256<byte>* secondPicks = SecondPicks)
        {
            for (int g = 0; g < groups; g++)
            {
                byte* p = source + 56 * g;
                var a = Avx2.PermuteVar8x32(Avx.LoadVector256(p).AsInt32(), spread).AsByte();
                var b = Avx2.PermuteVar8x32(Avx.LoadVector256(p + 28).AsInt32(), spread).AsByte();
                var i0 = Ids(a, b, firstPicks[0], secondPicks[0]);
                var i1 = Ids(a, b, firstPicks[1], secondPicks[1]);
                var i2 = Ids(a, b, firstPicks[2], secondPicks[2]);
                var i3 = Ids(a, b, firstPicks[3], secondPicks[3]);
                var i4 = Ids(a, b, firstPicks[4], secondPicks[4]);
                var i5 = Ids(a, b, firstPicks[5], secondPicks[5]);
                var i6 = Ids(a, b, firstPicks[6], secondPicks[6]);
                var hash = Avx2.Add(Avx2.Add(Avx2.Add(RankHash(i0, hashLow, hashHigh, seven), RankHash(i1, hashLow, hashHigh, seven)),
                        Avx2.Add(RankHash(i2, hashLow, hashHigh, seven), RankHash(i3, hashLow, hashHigh, seven))),
                    Avx2.Add(Avx2.Add(RankHash(i4, hashLow, hashHigh, seven), RankHash(i5, hashLow, hashHigh, seven)), RankHash(i6, hashLow, hashHigh, seven)));
                var suits = Avx2.Add(Avx2.Add(Avx2.Add(SuitCounter(i0, three, one), SuitCounter(i1, three, one)),
                        Avx2.Add(SuitCounter(i2, three, one), SuitCounter(i3, three, one))),
                    Avx2.Add(Avx2.Add(SuitCounter(i4, three, one), SuitCounter(i5, three, one)), Avx2.Add(SuitCounter(i6, three, one), emptySuits)));
                var bucket = Avx2.ShiftRightLogical(hash, HandTables.BucketShift);
                var d = Avx2.And(Avx2.GatherVector256((int*)displacements, bucket, 2), low16);
                var slot = Avx2.Add(Avx2.And(Avx2.ShiftRightLogical(hash, HandTables.StartShift), startMask), d);
                var value = Avx2.And(Avx2.GatherVector256((int*)table, slot, 2), low16);
                Avx.Store(target + 8 * g, Avx2.PermuteVar8x32(value, order));
                var flush = Avx2.PermuteVar8x32(Avx2.CompareEqual(Avx2.And(suits, flushBits), Vector256<int>.Zero), order);
                int flushes = ~Avx.MoveMask(flush.AsSingle()) & 0xFF;
                while (flushes != 0)
                {
                    int lane = System.Numerics.BitOperations.TrailingZeroCount(flushes);
                    flushes &= flushes - 1;
                    byte* hand = p + 7 * lane;
                    target[8 * g + lane] = FastHandEvaluator.Evaluate7(hand[0], hand[1], hand[2], hand[3], hand[4], hand[5], hand[6]);
                }
            }
        }
        return groups * 8;
    }
}
