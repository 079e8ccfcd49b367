/*
 * Paints one frame of the UI with Raylib from the node list the runtime lays out. Draw first has
 * the fonts take in the characters on screen, then finds the last full-window cover, draws the
 * nodes from there on through DrawNode, and finishes with the open dropdown's list. DrawNode
 * paints a node's image, then the part belonging to its control, then its label. The clipper is
 * shared state: each drawn node sets its own clip, and a method that narrows it has to put it
 * back. Sizes in UI units are multiplied by the node's PixelsPerUnit to get pixels.
 */
using System.Numerics;
using Holdem.Engine.Raylib.Art;
using Holdem.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using UiImage = Holdem.Engine.UI.Image;

namespace Holdem.Engine.Raylib.Drawing;

/// <summary>Draws a runtime's laid-out UI tree: every element in layout order, open dropdown lists last.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly TextPainter text;
    private readonly ArtCache art;
    private readonly Clipper clipper = new();
    private readonly ImagePainter images;
    private readonly ShapeAtlas shapes;
    /// <summary>
    /// Replaced at the start of each Draw, so a press acts on one frame only; DrawField reads it to
    /// place the caret.
    /// </summary>
    private Vector2? press;

    /// <summary>
    /// WindowSession creates the renderer once the window is ready. The order of construction
    /// matters: the text painter takes the fonts, the art cache takes the text painter, and the
    /// image painter takes the art cache.
    /// </summary>
    public UiRenderer(Logging.GameLog log)
    {
        shapes = new ShapeAtlas();
        fonts = new FontSet(log);
        text = new TextPainter(fonts);
        art = new ArtCache(text, log) { AfterRender = () => clipper.Reapply() };
        images = new ImagePainter(art, clipper);
    }

    public FontSet Fonts => fonts;

    public ArtCache Art => art;

    /// <param name="press">Where the pointer went down this frame: a press in the focused field places its caret.</param>
    public void Draw(Runtime runtime, double realTime, Vector2? press = null)
    {
        this.press = press;
        shapes.Use();
        var nodes = runtime.Ui.Layout();
        RequireGlyphs(nodes);
        clipper.BeginFrame(runtime.ScreenWidth, runtime.ScreenHeight);
        int first = LastCover(nodes, runtime.ScreenWidth, runtime.ScreenHeight);
        using (runtime.Enter())
        {
            // With no cover, first is -1: the loop starts at 0 and no index equals first, so
            // nothing is cleared in. With a cover at 5, nodes 0 to 4 are skipped and only node 5
            // is drawn as cleared.
            for (int i = Math.Max(0, first); i < nodes.Count; i++) DrawNode(nodes[i], realTime, cleared: i == first);
            clipper.Clear();
            // The clip is lifted before this, so the list can reach outside the dropdown's own
            // clip. The dropdown is looked up among all nodes, not just the drawn ones, so its
            // list appears even if its node lies before the cover.
            if (runtime.Ui.OpenDropdown is { IsAlive: true } open)
            {
                float alpha = nodes.FirstOrDefault(n => n.Object == open.SceneObject).Alpha;
                float ppu = nodes.FirstOrDefault(n => n.Object == open.SceneObject).PixelsPerUnit;
                if (alpha > 0) DrawOptionList(open, alpha, ppu, runtime.Ui.PointerPosition);
            }
        }
        clipper.Clear();
    }

    // Every character on screen is rasterised before the frame is drawn, so a new name never shows as "?" first.
    private void RequireGlyphs(IReadOnlyList<UiNode> nodes)
    {
        foreach (var n in nodes)
        {
            foreach (var c in n.Object.Components)
            {
                switch (c)
                {
                    case Text label:
                        fonts.Require(label.text);
                        break;
                    case InputField field:
                        fonts.Require(field.text);
                        fonts.Require(field.Placeholder);
                        break;
                    case Dropdown dd:
                        foreach (var option in dd.Options) fonts.Require(option);
                        break;
                }
            }
        }
        // Runs once, after the whole walk, and before anything is measured or drawn.
        fonts.Commit();
    }

    /// <summary>
    /// The last element that paints the whole window in one opaque colour (a scene's backdrop): nothing
    /// before it can be seen, so drawing starts there, and its colour is cleared in, not blended in. -1 when none does.
    /// </summary>
    internal static int LastCover(IReadOnlyList<UiNode> nodes, int width, int height)
    {
        // Walking backwards makes the first match the topmost cover. Each test rules out a way for
        // something behind to show through: transparency, rotation, or a clip or rectangle that
        // stops short of an edge. In a 1280×720 window, a node whose Bottom is 719 is rejected.
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            var o = n.Object;
            if (o.IsDestroyed || n.Alpha < 1 || o.Transform.Rotation != 0) continue;
            if (n.Clip.X > 0 || n.Clip.Y > 0 || n.Clip.Right < width || n.Clip.Bottom < height) continue;
            if (n.Rect.X > 0 || n.Rect.Y > 0 || n.Rect.Right < width || n.Rect.Bottom < height) continue;
            if (o.GetComponent<UiImage>() is not { IsActiveAndEnabled: true } image) continue;
            // An image without a sprite counts as the white one. Another sprite kind, a fill
            // method or a translucent colour could leave earlier nodes visible.
            if ((image.Sprite ?? Sprites.Sprite.White).Kind != Sprites.SpriteKind.Solid || image.FillMethod != FillMethod.None || image.Color.a < 1) continue;
            bool control = false;
            // An enabled control is refused because DrawNode may tint its image by state, while
            // the clearing path uses the plain colour.
            foreach (var c in o.Components) control |= c is Selectable { IsActiveAndEnabled: true };
            if (!control) return i;
        }
        return -1;
    }

    private void DrawNode(UiNode node, double realTime, bool cleared = false)
    {
        var obj = node.Object;
        if (obj.IsDestroyed || node.Alpha <= 0) return;

        if (node.Clip.Width <= 0 || node.Clip.Height <= 0) return;
        // A node of zero width is let through, since the overlap test says little about an empty
        // rectangle.
        if (!node.Clip.Overlaps(node.Rect) && node.Rect.Width > 0) return;
        clipper.Set(node.Clip);
        Selectable? control = null;
        foreach (var c in obj.Components)
            if (c is Selectable s && s.IsActiveAndEnabled) control = s;

        // LastCover has already checked that this image is enabled, opaque and not a control, and
        // that its clip spans the window, so clearing fills it all. Clearing paints no border, so
        // the outline is drawn separately.
        if (cleared && obj.GetComponent<UiImage>() is { } cover)
        {
            Rl.ClearBackground(Paint.Rgba(cover.Color));
            if (cover.OutlineColor.a > 0 && cover.OutlineWidth > 0)
                Paint.RoundedOutline(new Rectangle(node.Rect.X, node.Rect.Y, node.Rect.Width, node.Rect.Height), 0, cover.OutlineWidth * node.PixelsPerUnit, Paint.Rgba(cover.OutlineColor));
        }
        else if (obj.GetComponent<UiImage>() is { IsActiveAndEnabled: true } image)
        {
            var tint = image.Color;
            // A control's state tints its own image; a scroll bar's state tints its handle instead.
            if (control != null && control is not Scrollbar) tint *= control.CurrentTint;
            images.Draw(image, node.Rect, node.Alpha, tint, node.PixelsPerUnit);
        }
        switch (control)
        {
            case Scrollbar bar:
                DrawHandle(bar, node);
                break;
            case InputField field:
                DrawField(field, node, realTime);
                break;
            case Dropdown dd:
                DrawDropdown(dd, node);
                break;
        }
        if (obj.GetComponent<Text>() is { IsActiveAndEnabled: true } label)
        {
            float px = label.FontSize * node.PixelsPerUnit;
            text.Draw(label.text, node.Rect, px, label.Bold, label.Alignment, label.WordWrap, label.AutoShrink,
                Paint.Rgba(label.Color, node.Alpha), label.Shadow * node.PixelsPerUnit);
        }
    }

    private static void DrawHandle(Scrollbar bar, UiNode node)
    {
        var h = bar.HandleRect;
        // The margin is 12% of the thinner side: a 20×100 handle gets 2.4 pixels on each edge,
        // leaving 15.2×95.2 with a corner radius of 7.6, so its short ends are fully round.
        float inset = MathF.Min(h.Width, h.Height) * 0.12f;
        var r = new Rectangle(h.X + inset, h.Y + inset, h.Width - 2 * inset, h.Height - 2 * inset);
        var color = Paint.Rgba(bar.HandleColor * bar.CurrentTint, node.Alpha);
        Paint.RoundedBox(r, MathF.Min(r.Width, r.Height) / 2, color);
    }

    private void DrawField(InputField field, UiNode node, double realTime)
    {
        float px = field.FontSize * node.PixelsPerUnit;
        float pad = MathF.Max(px * 0.45f, 4);
        var inner = new ScreenRect(node.Rect.X + pad, node.Rect.Y, MathF.Max(0, node.Rect.Width - 2 * pad), node.Rect.Height);
        bool empty = field.text.Length == 0;
        string shown = empty ? field.Placeholder : field.DisplayText;
        // Masked text reads better as bullets where the font has them.
        if (!empty && field.ContentType == ContentType.Password && fonts.HasTrueType) shown = new string('•', shown.Length);
        var color = Paint.Rgba(empty ? field.PlaceholderColor : field.TextColor, node.Alpha * (field.IsInteractableInHierarchy ? 1 : 0.6f));
        bool focused = field.IsFocused;
        // An empty field keeps its caret at 0, in front of the placeholder. Otherwise it is capped
        // to the shown text, whose length the bullets preserve.
        int caret = empty ? 0 : Math.Min(field.CaretPosition, shown.Length);
        int start = 0;
        if (!empty && text.Measure(shown, px, false).X > inner.Width)
        {
            // Example with characters 10 pixels wide, room for 50, 12 characters and the caret at
            // 8: start rises to 3, stop falls to 8, and the caret becomes 5 within the visible
            // slice.
            if (focused)
            {
                // While typing, the part of the text around the caret stays in view.
                while (start < caret && text.Measure(shown[start..caret], px, false).X > inner.Width) start++;
                int stop = shown.Length;
                while (stop > caret && text.Measure(shown[start..stop], px, false).X > inner.Width) stop--;
                shown = shown[start..stop];
                caret -= start;
            }
            else
            {
                while (shown.Length > 1 && text.Measure(shown + "…", px, false).X > inner.Width) shown = shown[..^1];
                // The loop measured the text with the ellipsis included, and it stops at one
                // character even if that is still too wide.
                shown += "…";
            }
        }
        if (focused && !empty && press is { } p && node.Rect.Contains(p))
        {
            // The press that focused the field (or landed in it) puts the caret at the nearest gap between characters.
            caret = NearestGap(shown, p.X - inner.X, px);
            // The gap is counted within the visible slice, so start is added to get the position
            // in the whole text: gap 2 with start 3 gives 5.
            field.CaretPosition = start + caret;
        }
        var saved = clipper.Current;
        // Intersecting keeps the text inside both the field and its parent's clip. The saved clip
        // is restored at the end because DrawNode may still draw a label on this node.
        clipper.Set(saved.Intersect(node.Rect));
        text.Draw(shown, inner, px, false, TextAlign.Left, false, false, color);
        // The caret shows for the first 0.55 of each second: visible at 12.3, hidden at 12.7.
        if (focused && (realTime % 1.0) < 0.55)
        {
            float x = inner.X + (caret == 0 ? 0 : text.Measure(shown[..caret], px, false).X) + 1;
            float cy = inner.Y + inner.Height / 2;
            Rl.DrawRectangleRec(new Rectangle(x, cy - px * 0.55f, MathF.Max(1.5f, px * 0.07f), px * 1.1f), Paint.Rgba(field.TextColor, node.Alpha));
        }
        clipper.Set(saved);
    }

    /// <summary>
    /// Measures the text up to each gap and keeps the closest. With 10-pixel characters, x = 26
    /// gives gap 3; x = 25 is a tie and stays at gap 2, because only a strictly smaller distance
    /// replaces the best. An x left of the text gives 0.
    /// </summary>
    private int NearestGap(string shown, float x, float px)
    {
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = 1; i <= shown.Length; i++)
        {
            float d = MathF.Abs(text.Measure(shown[..i], px, false).X - x);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    private void DrawDropdown(Dropdown dd, UiNode node)
    {
        float px = dd.FontSize * node.PixelsPerUnit;
        float pad = MathF.Max(px * 0.5f, 4);
        var r = node.Rect;
        float arrowW = MathF.Min(r.Height * 0.34f, px * 0.8f);
        // Three pads are taken off: left of the caption, between caption and arrow, and right of
        // the arrow. For a 200×40 box with 20-pixel text, the pad is 10, the arrow 13.6 and the
        // caption 156.4 wide.
        var captionRect = new ScreenRect(r.X + pad, r.Y, MathF.Max(0, r.Width - 3 * pad - arrowW), r.Height);
        var color = Paint.Rgba(dd.TextColor, node.Alpha * (dd.IsInteractableInHierarchy ? 1 : 0.6f));
        text.Draw(dd.CaptionText, captionRect, px, false, TextAlign.Left, false, true, color);
        var c = new Vector2(r.Right - pad - arrowW / 2, r.Y + r.Height / 2);
        float hh = arrowW * 0.3f;
        if (dd.IsExpanded)
            Paint.Tri(new Vector2(c.X - arrowW / 2, c.Y + hh), new Vector2(c.X + arrowW / 2, c.Y + hh), new Vector2(c.X, c.Y - hh), color);
        else
            Paint.Tri(new Vector2(c.X - arrowW / 2, c.Y - hh), new Vector2(c.X + arrowW / 2, c.Y - hh), new Vector2(c.X, c.Y + hh), color);
    }

    private void DrawOptionList(Dropdown dd, float alpha, float ppu, Vector2 pointer)
    {
        // Without this, OptionRect would be asked for rows 0 and -1.
        if (dd.Options.Count == 0) return;
        var first = dd.OptionRect(0);
        var last = dd.OptionRect(dd.Options.Count - 1);
        // Spans from the first row's top to the last row's bottom, which relies on the rows being
        // stacked in index order.
        var all = new Rectangle(first.X, first.Y, first.Width, last.Bottom - first.Y);
        float radius = 8 * ppu;
        var baseColor = dd.GetComponent<UiImage>()?.Color ?? UI.Color.white;
        // A soft shadow under the list lifts it above the screen.
        Paint.RoundedBox(new Rectangle(all.X + 4 * ppu, all.Y + 6 * ppu, all.Width, all.Height), radius, Paint.WithAlpha(Paint.Hex(0x000000), 0.35f * alpha));
        Paint.RoundedBox(all, radius, Paint.Rgba(baseColor, alpha));
        float px = dd.FontSize * ppu;
        float pad = MathF.Max(px * 0.5f, 4);
        var ink = Paint.Rgba(dd.TextColor, alpha);
        for (int i = 0; i < dd.Options.Count; i++)
        {
            var o = dd.OptionRect(i);
            var row = new Rectangle(o.X + 2, o.Y + 2, o.Width - 4, o.Height - 4);
            // The pointer is tested against the full row, not the inset highlight, so the 2-pixel
            // margins still count as hovering. Hovering wins over the selected row's shading,
            // though that row keeps its tick and bold text.
            if (o.Contains(pointer)) Paint.RoundedBox(row, radius * 0.7f, Paint.WithAlpha(Paint.Hex(0xD9A829), 0.35f * alpha));
            else if (i == dd.Value) Paint.RoundedBox(row, radius * 0.7f, Paint.WithAlpha(Paint.Hex(0x000000), 0.08f * alpha));
            var label = (i == dd.Value ? "✓ " : "") + dd.Options[i];
            text.Draw(label, new ScreenRect(o.X + pad, o.Y, o.Width - 2 * pad, o.Height), px, i == dd.Value, TextAlign.Left, false, true, ink);
        }
        // Drawn last so the row highlights cannot cover the border, which is at least one pixel
        // wide at small scales.
        Paint.RoundedOutline(all, radius, MathF.Max(1, 2 * ppu), Paint.WithAlpha(Paint.Hex(0xD9A829), alpha));
    }

    /// <summary>
    /// Must run while the window is still open, as Raylib's graphics resources need its context;
    /// WindowSession calls it before CloseWindow.
    /// </summary>
    public void Dispose()
    {
        shapes.Dispose();
        art.Dispose();
        fonts.Dispose();
    }
}
