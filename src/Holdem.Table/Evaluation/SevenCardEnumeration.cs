using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdem.Game.Logic.Evaluation;

/// <summary>
/// Rates every seven-card hand (all 133,784,560), each once, in increasing order of card ids. The
/// keys are added card by card, so five cards are summed once for all their sixth and seventh
/// cards. Five cards find their entry of six-card rows by one hash, each sixth card its row by one
/// read from that entry, and a seventh card's value is one read: from the six cards' row (see
/// <see cref="SixCardRows"/>) when it cannot make a flush, from the flush table by the suit's rank
/// bits when it does.
/// </summary>
public static unsafe class SevenCardEnumeration
{
    /// <summary>Any suit counter (preset to 3) of a six-card key that holds four or more cards, once one is added.</summary>
    private const ulong FourOfASuit = 0x8888;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ForEach<TSink>(ref TSink sink) where TSink : struct, IHandValueSink
    {
        ulong* keys = FastHandEvaluator.KeyAt, masks = FastHandEvaluator.MaskAt;
        ushort* rowOfSlot = SixCardRows.RowOfSlotAt, rowsOfFive = SixCardRows.RowsOfFiveAt, values = SixCardRows.ValuesAt;
        for (uint a = 0; a < 46; a++)
        {
            ulong ka = FastHandEvaluator.EmptyKey + keys[a], ma = masks[a];
            for (uint b = a + 1; b < 47; b++)
            {
                ulong kb = ka + keys[b], mb = ma | masks[b];
                for (uint c = b + 1; c < 48; c++)
                {
                    ulong kc = kb + keys[c], mc = mb | masks[c];
                    for (uint d = c + 1; d < 49; d++)
                    {
                        ulong kd = kc + keys[d], md = mc | masks[d];
                        for (uint e = d + 1; e < 50; e++)
                        {
                            ulong ke = kd + keys[e], me = md | masks[e];
                            ushort* sixth = rowsOfFive + rowOfSlot[SixCardRows.Slot((uint)(ke >> 32))] * 13u;
                            for (uint f = e + 1; f < 51; f++)
                                Seventh(ref sink, ke + keys[f], me | masks[f], f + 1, values + sixth[f >> 2] * (uint)SixCardRows.RowLength);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Every seventh card from <paramref name="first"/> on, added to six cards whose row is <paramref name="row"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Seventh<TSink>(ref TSink sink, ulong key, ulong mask, uint first, ushort* row) where TSink : struct, IHandValueSink
    {
        ulong four = (key + 0x1111) & FourOfASuit;
        if (four == 0)
        {
            // Card ids run rank by rank (four suits each), so the rank of id g is g / 4. (Reading each
            // rank's value once for its four cards measured slower than this plain loop.)
            for (uint g = first; g < 52; g++) sink.Add(row[g >> 2]);
            return;
        }
        ushort* flushes = FastHandEvaluator.FlushAt;
        // At most one suit holds four or more of six cards.
        int suit = (BitOperations.TrailingZeroCount(four) - 3) >> 2;
        int bits = (int)(mask >> (16 * suit)) & 0x1FFF;
        if ((key & (8UL << (4 * suit))) == 0)
        {
            // Four of the suit: a seventh card of it makes a flush, any other card does not.
            for (uint g = first; g < 52; g++)
                sink.Add((g & 3) == suit ? flushes[bits | 1 << (int)(g >> 2)] : row[g >> 2]);
            return;
        }
        // Five or six of the suit: every seven cards hold that flush, a seventh card of it may improve it.
        int held = flushes[bits];
        for (uint g = first; g < 52; g++)
            sink.Add((g & 3) == suit ? flushes[bits | 1 << (int)(g >> 2)] : held);
    }
}
