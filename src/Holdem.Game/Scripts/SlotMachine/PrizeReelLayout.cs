using System.Numerics;
using Holdem.Engine.Scenes;

namespace Holdem.Game.SlotMachines;

/// <summary>
/// How the prize reel stands on the table: only the strips that hold a digit of the prize are shown,
/// side by side in the middle of a frame cut to fit them, with the captions at its ends; and at a
/// practice table, where no prize is played for, the reel is not shown at all.
/// </summary>
public sealed class PrizeReelLayout : Behaviour
{
    public SlotMachine? Machine { get; set; }

    /// <summary>The frame the strips stand in, sized to the shown strips.</summary>
    public SceneObject? Frame { get; set; }

    /// <summary>The words at the frame's left and right ends ("PRIZE", "UGX").</summary>
    public SceneObject? LeftCaption { get; set; }
    public SceneObject? RightCaption { get; set; }

    public float CellWidth { get; set; }
    public float Gap { get; set; }
    public float Border { get; set; }
    public float CaptionGap { get; set; } = 12;

    private int laidOut = -1;

    protected override void LateUpdate()
    {
        if (DataManager.Instance is { practice: true })
        {
            // Folded away rather than switched off: the reel still runs its draw, unseen.
            if (SceneObject.Transform.LocalScale != Vector3.Zero) SceneObject.Transform.LocalScale = Vector3.Zero;
            return;
        }
        if (Machine == null) return;
        var strips = Machine.slotStrips;
        var shown = strips.Where(s => !s.ShowsBlank).ToList();
        int n = Math.Max(1, shown.Count);
        int key = shown.Aggregate(n, (k, s) => k * 31 + strips.IndexOf(s));
        if (key == laidOut) return;
        laidOut = key;
        float width = n * CellWidth + (n - 1) * Gap + 2 * Border;
        foreach (var strip in strips)
        {
            int at = shown.IndexOf(strip);
            // A blank strip is folded away rather than switched off, so its scroll keeps running.
            strip.Transform.LocalScale = at < 0 ? Vector3.Zero : Vector3.One;
            if (at >= 0) strip.Transform.AnchoredPosition = new Vector2((at - (n - 1) / 2f) * (CellWidth + Gap), 0);
        }
        if (Frame != null) Frame.Transform.SizeDelta = new Vector2(width, Frame.Transform.SizeDelta.Y);
        Place(LeftCaption, -1, width);
        Place(RightCaption, +1, width);
    }

    private void Place(SceneObject? caption, int side, float width)
    {
        if (caption == null) return;
        float half = caption.Transform.SizeDelta.X / 2;
        caption.Transform.AnchoredPosition = new Vector2(side * (width / 2 + CaptionGap + half), caption.Transform.AnchoredPosition.Y);
    }
}
