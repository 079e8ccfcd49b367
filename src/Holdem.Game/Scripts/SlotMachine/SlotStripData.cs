using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;

namespace Holdem.Game.SlotMachines;

/// <summary>
/// The reel's picture table, in cell order: the digits 0 to 9 at positions 0 to 9, the thousands
/// sign at 10 and the blank cell at 11.
/// </summary>
public sealed class SlotStripData : Component
{
    public List<StripEntry> entries = new();

    /// <summary>The sprite of the first blank entry, or null.</summary>
    public Sprite? GetBlankSprite() => First(StripEntry.EntryCategory.Blank);

    /// <summary>The sprite of the first thousands-sign entry, or null.</summary>
    public Sprite? GetThousandSprite() => First(StripEntry.EntryCategory.Thousand);

    private Sprite? First(StripEntry.EntryCategory category) =>
        entries.FirstOrDefault(e => e.entryCategory == category)?.sprite;

    /// <summary>The standard cells: the ten digits, the thousands sign and the blank.</summary>
    public static List<StripEntry> StandardEntries()
    {
        var list = new List<StripEntry>();
        for (int d = 0; d <= 9; d++) list.Add(new StripEntry(StripEntry.EntryCategory.Number, Sprite.ReelDigit(d)));
        list.Add(new StripEntry(StripEntry.EntryCategory.Thousand, Sprite.ReelThousands));
        list.Add(new StripEntry(StripEntry.EntryCategory.Blank, Sprite.ReelBlank));
        return list;
    }
}
