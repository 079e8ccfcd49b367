using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Holdem.Game.Logic.Evaluation;

/// <summary>
/// Rates every seven-card hand (all 133,784,560), each once, in increasing order of card ids. The
/// keys are added card by card, so six cards are summed once for all their seventh cards, and a
/// seventh card's value is one read: from the six cards' row (see <see cref="SixCardRows"/>) when it
/// cannot make a flush, from the flush table by the suit's rank bits when it does.
/// </summary>
public static class SevenCardEnumeration
{
    /// <summary>Any suit counter (preset to 3) of a six-card key that holds four or more cards, once one is added.</summary>
    private const ulong FourOfASuit = 0x8888;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ForEach<TSink>(ref TSink sink) where TSink : struct, IHandValueSink
    {
        var keys = HandTables.CardKeys;
        var masks = HandTables.CardMasks;
        for (int a = 0; a < 46; a++)
        {
            ulong ka = FastHandEvaluator.EmptyKey + keys[a], ma = masks[a];
            for (int b = a + 1; b < 47; b++)
            {
                ulong kb = ka + keys[b], mb = ma | masks[b];
                for (int c = b + 1; c < 48; c++)
                {
                    ulong kc = kb + keys[c], mc = mb | masks[c];
                    for (int d = c + 1; d < 49; d++)
                    {
                        ulong kd = kc + keys[d], md = mc | masks[d];
                        for (int e = d + 1; e < 50; e++)
                        {
                            ulong ke = kd + keys[e], me = md | masks[e];
                            for (int f = e + 1; f < 51; f++)
                                Seventh(ref sink, ke + keys[f], me | masks[f], f + 1);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Every seventh card from <paramref name="first"/> on, added to six cards.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Seventh<TSink>(ref TSink sink, ulong key, ulong mask, int first) where TSink : struct, IHandValueSink
    {
        ulong four = (key + 0x1111) & FourOfASuit;
        ref ushort flushes = ref MemoryMarshal.GetArrayDataReference(HandTables.FlushTable);
        if (four == 0)
        {
            // Card ids run rank by rank (four suits each), so the rank of id g is g / 4.
            ref ushort row = ref Row(key);
            for (int g = first; g < 52; g++) sink.Add(Unsafe.Add(ref row, g >> 2));
            return;
        }
        // At most one suit holds four or more of six cards.
        int suit = (BitOperations.TrailingZeroCount(four) - 3) >> 2;
        int bits = (int)(mask >> (16 * suit)) & 0x1FFF;
        if ((key & (8UL << (4 * suit))) == 0)
        {
            // Four of the suit: a seventh card of it makes a flush, any other card does not.
            ref ushort row = ref Row(key);
            for (int g = first; g < 52; g++)
                sink.Add((g & 3) == suit ? Unsafe.Add(ref flushes, bits | 1 << (g >> 2)) : Unsafe.Add(ref row, g >> 2));
            return;
        }
        // Five or six of the suit: every seven cards hold that flush, a seventh card of it may improve it.
        int held = Unsafe.Add(ref flushes, bits);
        for (int g = first; g < 52; g++)
            sink.Add((g & 3) == suit ? Unsafe.Add(ref flushes, bits | 1 << (g >> 2)) : held);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref ushort Row(ulong key) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(SixCardRows.Values),
            SixCardRows.RowOfSlot[SixCardRows.Slot((uint)(key >> 32))] * SixCardRows.RowLength);
}
