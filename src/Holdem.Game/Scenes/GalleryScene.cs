/*
 * Builds one fixed screen on a canvas laid out as 1920 × 1080, with UI controls in a left column
 * and sprites in a right one. Build makes the canvas and the status label, then hands the canvas
 * to BuildElements and BuildPictures; BuildElements also gets the label, which its handlers write
 * to. Both builders walk down their column with a running y, opening each titled panel through
 * Section and placing its contents with TopLeft. The class keeps no state of its own between
 * calls.
 */
using System.Globalization;
using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;

namespace Holdem.Game.Scenes;

/// <summary>
/// Every UI element and every picture the window draws, on one screen: a place to check the look
/// of the toolkit and the art at any window size.
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// The right column's start and width are worked out from this margin and LeftWidth, so a
    /// change to either moves or resizes both columns.
    /// </summary>
    private const float Margin = 28;
    private const float LeftWidth = 830;

    /// <summary>
    /// The status label has to exist before BuildElements runs, because the handlers made there
    /// capture it.
    /// </summary>
    public static void Build()
    {
        var canvas = UiKit.Canvas();
        UiKit.Backdrop(canvas);
        var title = UiKit.Title(canvas, "Title", "Gallery", 56);
        TopLeft(title.Transform, Margin, 14, 600, 70);
        title.Alignment = TextAlign.Left;
        var hint = UiKit.Label(canvas, "Hint", "Every element and picture the window draws", UiKit.SmallSize, TextAlign.Right, UiKit.TextMuted);
        TopLeft(hint.Transform, 700, 30, 1920 - 700 - Margin, 40);
        // The top, 896, is written by hand and must stay in step with BuildElements: its panels
        // start at 96 and take 178, 176, 200 and 190 with gaps of 14, ending at 882, and one more
        // gap gives 896. The height, 1080 − 896 − 28 = 156, reaches down to the bottom margin.
        var events = Section(canvas, "What happened", Margin, 896, LeftWidth, 1080 - 896 - Margin);
        var status = UiKit.Label(events, "Status", "Press a button, type in a field, pick a stake or drag a scroll bar.", UiKit.BodySize, TextAlign.Left, UiKit.TextLight);
        TopLeft(status.Transform, 24, 56, LeftWidth - 48, 80);

        BuildElements(canvas, status);
        BuildPictures(canvas);
    }

    // ---- UI elements, left column ----

    private static void BuildElements(SceneObject canvas, Text status)
    {
        // y is the top of the next panel. A panel's height is written twice, in its Section call
        // and in the step after it, so both have to change together.
        float x = Margin, y = 96;

        var text = Section(canvas, "Text", x, y, LeftWidth, 178);
        float tx = 24;
        foreach (var size in new[] { UiKit.SmallSize, UiKit.BodySize, UiKit.HeadingSize, 60f })
        {
            var l = UiKit.Label(text, $"Size{size}", $"Aa {size:0}", size, TextAlign.BottomLeft, UiKit.TextLight, bold: size >= 44);
            TopLeft(l.Transform, tx, 52, 200, 70);
            // The step is estimated from the font size, not measured: the sample of 60 moves on by
            // 60 × 3.1 + 20 = 206.
            tx += size * 3.1f + 20;
        }
        var wrapBox = UiKit.Box(text, "WrapBox", Sprite.RoundedRect, UiKit.NavyRaised, 10);
        TopLeft(wrapBox.Transform, 590, 44, 216, 76);
        var wrapped = UiKit.Label(wrapBox.SceneObject, "Wrapped", "Long text wraps onto the next line", UiKit.SmallSize * 0.85f, TextAlign.TopLeft, UiKit.TextLight);
        // Shrinking is switched off so the words keep their size and have to break over lines,
        // which is what this sample shows.
        wrapped.AutoShrink = false;
        wrapped.Transform.Stretch(10, 6, 10, 6);
        var strip = UiKit.Box(text, "Alignments", Sprite.RoundedRect, UiKit.NavyRaised, 10);
        TopLeft(strip.Transform, 24, 126, LeftWidth - 48, 40);
        // The three labels fill the same strip with the same side insets, so only their alignment
        // keeps their words apart.
        var left = UiKit.Label(strip.SceneObject, "Left", "Left", UiKit.SmallSize, TextAlign.Left);
        left.Transform.Stretch(12, 0, 12, 0);
        var centre = UiKit.Label(strip.SceneObject, "Centre", "Centre, with shadow", UiKit.SmallSize, TextAlign.Center, UiKit.Gold, bold: true);
        centre.Shadow = 2;
        centre.Transform.Stretch(12, 0, 12, 0);
        var right = UiKit.Label(strip.SceneObject, "Right", "Right", UiKit.SmallSize, TextAlign.Right);
        right.Transform.Stretch(12, 0, 12, 0);
        y += 178 + 14;

        var buttons = Section(canvas, "Buttons", x, y, LeftWidth, 176);
        // Four buttons of 186 and three gaps of 12 take 780 of the row's 782, so a fifth style
        // would need narrower buttons or another row.
        var row1 = Row(buttons, "Styles", 24, 52, LeftWidth - 48, 56, 12);
        foreach (var style in new[] { ButtonStyle.Primary, ButtonStyle.Secondary, ButtonStyle.Confirm, ButtonStyle.Danger })
        {
            // Declared inside the loop, so each button's handler keeps the name of its own style.
            var name = style.ToString();
            UiKit.Button(row1, name, name, () => status.text = $"Pressed: {name}", style, 186, 56);
        }
        var row2 = Row(buttons, "States", 24, 114, LeftWidth - 48, 56, 12);
        UiKit.Button(row2, "Normal", "Normal", () => status.text = "Pressed: Normal", ButtonStyle.Primary, 186, 56);
        // The pointer decides which button looks highlighted or pressed; these two show those looks still.
        var hover = UiKit.Button(row2, "Highlighted", "Highlighted", () => status.text = "Pressed: Highlighted", ButtonStyle.Primary, 186, 56);
        hover.NormalTint = hover.HighlightedTint;
        var held = UiKit.Button(row2, "Pressed", "Pressed", () => status.text = "Pressed: Pressed", ButtonStyle.Primary, 186, 56);
        // The highlighted tint is overwritten as well, so moving the pointer over this button does
        // not change its look.
        held.NormalTint = held.HighlightedTint = held.PressedTint;
        var off = UiKit.Button(row2, "NotUsable", "Not usable", () => status.text = "This should never show", ButtonStyle.Primary, 186, 56);
        // The button still has a handler, so a click that got through would show up in the status
        // line.
        off.Interactable = false;
        y += 176 + 14;

        var inputs = Section(canvas, "Input", x, y, LeftWidth, 200);
        var name1 = UiKit.InputField(inputs, "Name", "Your name", ContentType.Standard, 340, 60);
        TopLeft(name1.Transform, 24, 52, 340, 60);
        name1.onValueChanged.AddListener(v => status.text = $"Name: {v}");
        var pass = UiKit.InputField(inputs, "Password", "Password", ContentType.Password, 340, 60);
        TopLeft(pass.Transform, 384, 52, 340, 60);
        // Filled in so the field has characters to show at once. No change handler is added, so
        // text typed here is not repeated in the status line.
        pass.SetTextWithoutNotify("secret");
        var drop = UiKit.Dropdown(inputs, "Stake", new[] { "UGX 1,000", "UGX 5,000", "UGX 10,000", "UGX 50,000" }, 340, 60);
        TopLeft(drop.Transform, 24, 126, 340, 60);
        // The handler receives the index of the chosen option and looks its text up in the
        // drop-down's own list.
        drop.onValueChanged.AddListener(i => status.text = $"Stake: {drop.Options[i]}");
        var bar = UiKit.Scrollbar(inputs, "Horizontal", vertical: false, 340, 26);
        TopLeft(bar.Transform, 384, 143, 340, 26);
        // Set without notifying and before the handler is added, so the starting position does not
        // replace the opening hint in the status line.
        bar.SetValueWithoutNotify(0.35f);
        // The invariant culture keeps the decimal separator a dot whatever the system's language,
        // as in "Scroll: 0.35".
        bar.onValueChanged.AddListener(v => status.text = $"Scroll: {v.ToString("0.00", CultureInfo.InvariantCulture)}");
        var vbar = UiKit.Scrollbar(inputs, "Vertical", vertical: true, 134, 26);
        // Width and height swap places against the call above, which takes the bar's length first.
        // The left edge comes to 830 − 24 − 26 − 20 = 760, clear of the fields that end at 724.
        TopLeft(vbar.Transform, LeftWidth - 24 - 26 - 20, 52, 26, 134);
        vbar.SetValueWithoutNotify(0.6f);
        vbar.onValueChanged.AddListener(v => status.text = $"Scroll: {v.ToString("0.00", CultureInfo.InvariantCulture)}");
        y += 200 + 14;

        var fills = Section(canvas, "Fill amounts", x, y, 400, 190);
        var h = UiKit.Box(fills, "Horizontal", Sprite.RoundedRect, UiKit.Felt, 10);
        TopLeft(h.Transform, 24, 60, 150, 34);
        h.FillMethod = FillMethod.Horizontal;
        h.FillAmount = 0.65f;
        // A clear box with an outline over the same rectangle as the filled one, so the full 150
        // units stay visible beside the 97.5 that are filled.
        var hTrack = UiKit.Box(fills, "HorizontalTrack", Sprite.RoundedRect, Color.clear, 10);
        hTrack.OutlineColor = UiKit.NavyLine;
        hTrack.OutlineWidth = 2;
        TopLeft(hTrack.Transform, 24, 60, 150, 34);
        var v = UiKit.Box(fills, "Vertical", Sprite.White, UiKit.Gold);
        TopLeft(v.Transform, 24, 108, 150, 64);
        v.FillMethod = FillMethod.Vertical;
        v.FillAmount = 0.4f;
        var radial = UiKit.Box(fills, "Radial", Sprite.Circle, UiKit.Gold);
        TopLeft(radial.Transform, 196, 60, 112, 112);
        radial.FillMethod = FillMethod.Radial;
        radial.FillAmount = 0.7f;
        var chipFill = UiKit.Picture(fills, "RadialChip", Sprite.Chip(25), 64, 64);
        TopLeft(chipFill.Transform, 318, 84, 64, 64);
        chipFill.FillMethod = FillMethod.Radial;
        chipFill.FillAmount = 0.6f;

        // Shares its y with the panel to its left: that one's 400 plus a gap of 14 make the 414,
        // which leaves 416 for this one.
        var groups = Section(canvas, "Layout groups", x + 414, y, LeftWidth - 414, 190);
        var hrow = Row(groups, "Row", 24, 56, 230, 40, 10);
        // The cells get a size but no position, since the row's layout group sets them side by
        // side; four of 48 with three gaps of 10 take 222 of its 230.
        for (int i = 0; i < 4; i++) UiKit.Box(hrow, $"Cell{i + 1}", Sprite.RoundedRect, i % 2 == 0 ? UiKit.Gold : UiKit.Felt, 8).Transform.SizeDelta = new Vector2(48, 40);
        var col = new SceneObject("Column", groups);
        TopLeft(col.Transform, 270, 52, 130, 126);
        // Three lines of 34 with two gaps of 8 come to 118, within the column's 126.
        col.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 8; g.ChildForceExpandCross = true; });
        for (int i = 0; i < 3; i++)
        {
            var cell = UiKit.Box(col, $"Line{i + 1}", Sprite.RoundedRect, UiKit.NavyRaised, 8);
            cell.Transform.SizeDelta = new Vector2(130, 34);
            var t = UiKit.Label(cell.SceneObject, "Words", $"Row {i + 1}", UiKit.SmallSize);
            t.Transform.Stretch();
        }
        var faded = UiKit.Panel(groups, "FadedGroup", 230, 70, UiKit.Felt, 14);
        TopLeft(faded.Transform, 24, 110, 230, 68);
        // Set on the group rather than on each colour, so the panel and its words fade together.
        faded.SceneObject.AddComponent<CanvasGroup>(g => { g.Alpha = 0.45f; g.Interactable = false; });
        var fadedText = UiKit.Label(faded.SceneObject, "Words", "Panel at 45 %", UiKit.SmallSize, TextAlign.Center, UiKit.TextLight, bold: true);
        fadedText.Transform.Stretch();
    }

    // ---- pictures, right column ----

    private static void BuildPictures(SceneObject canvas)
    {
        // x comes to 28 + 830 + 22 = 880 and w to 1012, which ends the column at the right margin.
        float x = Margin + LeftWidth + 22, w = 1920 - x - Margin, y = 96;
        const float cardW = 68, cardH = 95.2f;
        // Four rows of 95.2 + 8, with 36 above and 8 below, make a panel 456.8 high; the step
        // after the loops repeats this sum.
        var cards = Section(canvas, "Cards", x, y, w, 36 + 4 * (cardH + 8) + 8);
        char[] suits = { 's', 'h', 'd', 'c' };
        for (int s = 0; s < 4; s++)
            for (int r = 2; r <= 14; r++)
            {
                var card = UiKit.Picture(cards, $"Card{r}{suits[s]}", Sprite.CardFace(r, suits[s]), cardW, cardH);
                // Ranks run from 2 to 14, so r − 2 is the column, starting at 0. The ace, rank 14,
                // starts at 20 + 12 × 74 = 908 and ends at 976 of the panel's 1012.
                TopLeft(card.Transform, 20 + (r - 2) * (cardW + 6), 48 + s * (cardH + 8), cardW, cardH);
            }
        y += 36 + 4 * (cardH + 8) + 8 + 14;

        var people = Section(canvas, "Avatars", x, y, w, 118);
        for (int i = 0; i < Sprite.AvatarCount; i++)
        {
            var a = UiKit.Picture(people, $"Avatar{i}", Sprite.Avatar(i), 64, 64);
            // The row does not wrap: twelve avatars end at 20 + 11 × 80 + 64 = 964, and a
            // thirteenth would pass the panel's edge at 1012.
            TopLeft(a.Transform, 20 + i * 80, 44, 64, 64);
        }
        y += 118 + 14;

        var money = Section(canvas, "Chips and prize reel", x, y, w, 124);
        int[] values = { 1, 5, 25, 100, 500, 1000 };
        for (int i = 0; i < values.Length; i++)
        {
            var c = UiKit.Picture(money, $"Chip{values[i]}", Sprite.Chip(values[i]), 68, 68);
            TopLeft(c.Transform, 20 + i * 80, 46, 68, 68);
        }
        // The reel starts after the chips, at 20 + 6 × 80 + 16 = 516. Its twelve cells end at 516
        // + 11 × 41 + 38 = 1005, so another chip or cell would run out of the panel.
        float rx = 20 + values.Length * 80 + 16;
        var reel = new List<Sprite>();
        for (int d = 0; d <= 9; d++) reel.Add(Sprite.ReelDigit(d));
        reel.Add(Sprite.ReelBlank);
        reel.Add(Sprite.ReelThousands);
        for (int i = 0; i < reel.Count; i++)
        {
            var cell = UiKit.Picture(money, $"Reel{i}", reel[i], 38, 54);
            TopLeft(cell.Transform, rx + i * 41, 52, 38, 54);
        }
        y += 124 + 14;

        // The last panel takes the height that is left: y has reached 836.8, which gives 215.2,
        // and the felt needs 204 of it. Making a panel above taller cuts into this one.
        var table = Section(canvas, "Table", x, y, w, 1080 - y - Margin);
        var felt = UiKit.Picture(table, "Felt", Sprite.Procedural("felt"), 320, 160);
        TopLeft(felt.Transform, 20, 44, 320, 160);
        var dealer = UiKit.Picture(table, "DealerButton", Sprite.Procedural("dealer button"), 64, 64);
        TopLeft(dealer.Transform, 370, 92, 64, 64);
        var back = UiKit.Picture(table, "CardBack", Sprite.CardBack, 100, 140);
        TopLeft(back.Transform, 466, 50, 100, 140);
        var ace = UiKit.Picture(table, "BigAce", Sprite.CardFace(14, 'h'), 100, 140);
        TopLeft(ace.Transform, 582, 50, 100, 140);
        var king = UiKit.Picture(table, "BigKing", Sprite.CardFace(13, 's'), 100, 140);
        TopLeft(king.Transform, 698, 50, 100, 140);
        // An empty parent, so the four shapes can be placed as a two by two grid from its corner
        // instead of the panel's.
        var shapes = new SceneObject("Shapes", table);
        TopLeft(shapes.Transform, 822, 56, 120, 130);
        var sq = UiKit.Box(shapes, "Plain", Sprite.White, UiKit.TextMuted);
        TopLeft(sq.Transform, 0, 0, 54, 54);
        var rr = UiKit.Box(shapes, "Rounded", Sprite.RoundedRect, UiKit.Gold, 14);
        TopLeft(rr.Transform, 64, 0, 54, 54);
        var dot = UiKit.Box(shapes, "Circle", Sprite.Circle, UiKit.Felt);
        TopLeft(dot.Transform, 0, 68, 54, 54);
        dot.OutlineColor = UiKit.Gold;
        dot.OutlineWidth = 3;
        // The path starts from the program's own folder, so it does not depend on the directory
        // the game is started from.
        var tex = UiKit.Picture(shapes, "Texture", Sprite.Texture(Path.Combine(AppContext.BaseDirectory, "Assets", "Textures", "star-badge.png")), 54, 54);
        TopLeft(tex.Transform, 64, 68, 54, 54);
    }

    // ---- helpers ----

    /// <summary>A titled panel placed from the canvas's top-left corner; returns the panel's object.</summary>
    private static SceneObject Section(SceneObject parent, string title, float x, float y, float w, float h)
    {
        // The object's name is the title without its spaces, so "Fill amounts" becomes
        // "Fillamounts".
        var panel = UiKit.Panel(parent, title.Replace(" ", ""), w, h, UiKit.NavyPanel, 20);
        TopLeft(panel.Transform, x, y, w, h);
        var t = UiKit.Label(panel.SceneObject, "Heading", title, UiKit.SmallSize, TextAlign.Left, UiKit.Gold, bold: true);
        // The heading ends at 8 + 36 = 44, so callers place their contents at 44 or lower.
        TopLeft(t.Transform, 20, 8, w - 40, 36);
        return panel.SceneObject;
    }

    /// <summary>
    /// Makes an empty object whose layout group positions the children, so callers add them with a
    /// size only.
    /// </summary>
    private static SceneObject Row(SceneObject parent, string name, float x, float y, float w, float h, float spacing)
    {
        var row = new SceneObject(name, parent);
        TopLeft(row.Transform, x, y, w, h);
        row.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = spacing; g.ChildAlignment = TextAlign.Left; });
        return row;
    }

    /// <summary>Places a rectangle by its top-left corner, measured from the parent's top-left, y downwards.</summary>
    private static void TopLeft(RectTransform t, float x, float y, float w, float h)
    {
        // Both anchors sit on the parent's top-left corner, so SizeDelta is the rectangle's actual
        // size and does not follow the parent's.
        t.AnchorMin = t.AnchorMax = new Vector2(0, 1);
        t.Pivot = new Vector2(0, 1);
        // Canvas y grows upwards, so the downward distance is negated: a y of 96 is stored as −96.
        t.AnchoredPosition = new Vector2(x, -y);
        t.SizeDelta = new Vector2(w, h);
    }
}
