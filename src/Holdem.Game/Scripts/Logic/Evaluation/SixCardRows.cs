using System.Runtime.CompilerServices;

namespace Holdem.Game.Logic.Evaluation;

/// <summary>
/// The enumeration tables: for every multiset of six ranks, a row of 16 values, the value of those
/// six cards plus one more card of each rank (flushes left out, a rank already held four times left
/// at 0). Reading a seventh card is then one read from a row that stays in the cache while the six
/// cards stay. Built on first use only (18,395 rows, 589 kB, and a 256 kB index from the rank
/// table's slot to the row), since play never needs them.
/// </summary>
internal static class SixCardRows
{
    public const int RowLength = 16;

    /// <summary>Row number by rank-table slot, for the slots of six-card multisets; a row starts at row × 16.</summary>
    public static readonly ushort[] RowOfSlot = new ushort[HandTables.SlotCount];

    public static readonly ushort[] Values;

    static SixCardRows()
    {
        var keys = HandTables.RankCountKeys;
        var six = new List<uint>(18_400);
        foreach (uint key in keys)
        {
            int cards = 0;
            for (uint k = key; k != 0; k /= 5) cards += (int)(k % 5);
            if (cards == 6) six.Add(key);
        }
        Values = new ushort[six.Count * RowLength];
        for (int row = 0; row < six.Count; row++)
        {
            uint hash = HandTables.RankHash(six[row]);
            RowOfSlot[Slot(hash)] = (ushort)row;
            uint k = six[row];
            for (int rank = 0; rank < 13; rank++, k /= 5)
                if (k % 5 < 4) Values[row * RowLength + rank] = HandTables.RankTable[Slot(hash + HandTables.RankHashes[rank])];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Slot(uint hash) => HandTables.Slot(hash);
}
