using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Holdem.Game.Logic.Evaluation;

/// <summary>
/// The enumeration tables: for every multiset of six ranks, a row of 16 values, the value of those
/// six cards plus one more card of each rank (flushes left out, a rank already held four times left
/// at 0). Reading a seventh card is then one read from a row that stays in the cache while the six
/// cards stay. For every multiset of five ranks, the numbers of its 13 six-card rows (one per rank
/// added), so that the sixth card finds its row by one read instead of a hash. Built on first use
/// only (18,395 rows, 589 kB; 6,175 × 13 row numbers, 161 kB; and a 354 kB index from the rank
/// table's slot to the row or to the five-card entry), since play never needs them.
/// </summary>
internal static unsafe class SixCardRows
{
    public const int RowLength = 16;

    /// <summary>
    /// By rank-table slot: for a six-card multiset its row number (a row starts at row × 16), for a
    /// five-card multiset its entry in <see cref="RowsOfFive"/> (which starts at entry × 13).
    /// </summary>
    public static readonly ushort[] RowOfSlot = GC.AllocateArray<ushort>(HandTables.SlotCount, pinned: true);

    public static readonly ushort[] Values;

    /// <summary>For each five-card multiset, the row of each rank added to it (0 where the rank is held four times).</summary>
    public static readonly ushort[] RowsOfFive;

    /// <summary>The same tables by address (they are pinned).</summary>
    public static readonly ushort* ValuesAt;

    public static readonly ushort* RowsOfFiveAt;

    public static readonly ushort* RowOfSlotAt;

    static SixCardRows()
    {
        var keys = HandTables.RankCountKeys;
        var six = new List<uint>(18_400);
        var five = new List<uint>(6_200);
        foreach (uint key in keys)
        {
            int cards = 0;
            for (uint k = key; k != 0; k /= 5) cards += (int)(k % 5);
            if (cards == 6) six.Add(key);
            else if (cards == 5) five.Add(key);
        }
        Values = GC.AllocateArray<ushort>(six.Count * RowLength, pinned: true);
        for (int row = 0; row < six.Count; row++)
        {
            uint hash = HandTables.RankHash(six[row]);
            RowOfSlot[Slot(hash)] = (ushort)row;
            uint k = six[row];
            for (int rank = 0; rank < 13; rank++, k /= 5)
                if (k % 5 < 4) Values[row * RowLength + rank] = HandTables.RankTable[Slot(hash + HandTables.RankHashes[rank])];
        }
        RowsOfFive = GC.AllocateArray<ushort>(five.Count * 13, pinned: true);
        for (int entry = 0; entry < five.Count; entry++)
        {
            uint hash = HandTables.RankHash(five[entry]);
            RowOfSlot[Slot(hash)] = (ushort)entry;
            uint k = five[entry];
            for (int rank = 0; rank < 13; rank++, k /= 5)
                if (k % 5 < 4) RowsOfFive[entry * 13 + rank] = RowOfSlot[Slot(hash + HandTables.RankHashes[rank])];
        }
        ValuesAt = Address(Values);
        RowsOfFiveAt = Address(RowsOfFive);
        RowOfSlotAt = Address(RowOfSlot);
    }

    private static ushort* Address(ushort[] pinned) => (ushort*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(pinned));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Slot(uint hash) => HandTables.Slot(hash);
}
