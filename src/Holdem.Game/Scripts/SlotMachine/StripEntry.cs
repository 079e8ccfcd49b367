using Holdem.Engine.Sprites;

namespace Holdem.Game.SlotMachines;

/// <summary>One cell of the prize reel: a digit, the thousands sign or the blank cell.</summary>
public sealed class StripEntry
{
    public enum EntryCategory
    {
        Number = 0,
        Thousand = 1,
        Blank = 2,
    }

    public EntryCategory entryCategory;

    public Sprite? sprite;

    public StripEntry() { }

    public StripEntry(EntryCategory category, Sprite? sprite)
    {
        entryCategory = category;
        this.sprite = sprite;
    }
}
