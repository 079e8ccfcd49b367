using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.SlotMachines;

namespace Holdem.Game.Scenes;

/// <summary>
/// Builds the prize reel: a framed row of strips, each a masked window over a column of cells.
/// The cells are <see cref="CellHeight"/> tall and <see cref="Spacing"/> apart, so a step of
/// −(height + spacing) per cell brings cell k into the window.
/// </summary>
public static class PrizeReelBuilder
{
    public const int DefaultStrips = 6;
    public const float CellWidth = 66f;
    public const float CellHeight = 92f;
    public const int Spacing = 8;

    /// <summary>Subtracted from the spacing to give the scroll step: 8 − 108 = −100 per cell.</summary>
    public const int SkippingFactor = 2 * Spacing + (int)CellHeight;

    public const float Gap = 10f;
    public const float Frame = 14f;

    public static float Width(int strips) => strips * CellWidth + (strips - 1) * Gap + 2 * Frame;

    public static float Height => CellHeight + 2 * Frame;

    /// <summary>The template of one reel cell: an image filling the cell.</summary>
    public static readonly Template CellTemplate = new("ReelCell", root =>
    {
        root.Transform.SizeDelta = new Vector2(CellWidth, CellHeight);
        root.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = false; });
    });

    /// <summary>Builds the reel under <paramref name="parent"/> and returns its machine.</summary>
    public static SlotMachine Build(SceneObject parent, string name = "slotMachine", int strips = DefaultStrips)
    {
        var root = new SceneObject(name, parent);
        root.Transform.SizeDelta = new Vector2(Width(strips), Height);
        root.AddComponent<Image>(i =>
        {
            i.Sprite = Engine.Sprites.Sprite.RoundedRect;
            i.CornerRadius = 18;
            i.Color = new Color(0.10f, 0.07f, 0.05f, 0.95f);
            i.OutlineColor = new Color(0.85f, 0.68f, 0.25f);
            i.OutlineWidth = 4;
            i.RaycastTarget = false;
        });
        var data = root.AddComponent<SlotStripData>(d => d.entries = SlotStripData.StandardEntries());
        var machine = root.AddComponent<SlotMachine>(m => m.slotStripData = data);
        for (int i = 0; i < strips; i++)
        {
            var window = new SceneObject($"slotStrips_{i}", root);
            float x = Frame + i * (CellWidth + Gap) + CellWidth / 2 - Width(strips) / 2;
            window.Transform.Place(0.5f, 0.5f, x, 0, CellWidth, CellHeight);
            window.AddComponent<Image>(im =>
            {
                im.Sprite = Engine.Sprites.Sprite.RoundedRect;
                im.CornerRadius = 8;
                im.Color = new Color(0.96f, 0.94f, 0.88f);
                im.RaycastTarget = false;
            });
            window.AddComponent<RectMask>();
            var wheelObject = new SceneObject("stripWheel", window);
            // The column hangs from the window's top edge; its height only bounds the layout.
            wheelObject.Transform.AnchorMin = new Vector2(0, 1);
            wheelObject.Transform.AnchorMax = new Vector2(1, 1);
            wheelObject.Transform.Pivot = new Vector2(0.5f, 1);
            wheelObject.Transform.SizeDelta = new Vector2(0, 12 * (CellHeight + Spacing));
            var wheel = wheelObject.AddComponent<VerticalLayoutGroup>(g =>
            {
                g.ChildAlignment = TextAlign.Top;
                g.ChildForceExpandCross = true;
            });
            var strip = window.AddComponent<SlotStrip>(s =>
            {
                s.stripEntryTemplate = CellTemplate;
                s.stripWheel = wheel;
                s.stripEntrySpacing = Spacing;
                s.skippingFactor = SkippingFactor;
            });
            machine.slotStrips.Add(strip);
        }
        return machine;
    }
}
