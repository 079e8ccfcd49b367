/*
 * Checks how canvas units become screen rectangles, and how colour text is parsed. The layout
 * tests build objects on a canvas, call rt.Ui.Layout without running a frame, and then read
 * ScreenRect. Canvas offsets count from the anchor with y upwards, while ScreenRect has its origin
 * at the top left with y downwards, so the expected numbers flip the sign of y. The reference size
 * is 1920 by 1080, which is also the default screen.
 */
using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is the screen size over the reference size: 1280 / 1920 = 0.667. The three screens
    /// have the same proportions, so width and height give the same factor.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.0f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(3840, 2160, 2.0f)]
    public void The_canvas_scales_its_reference_size_to_the_screen(int w, int h, float scale)
    {
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = w, ScreenHeight = h });
        SceneObject card = null!;
        rt.In(() =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            // A board card at x = -242 from the centre, 100 units wide.
            card = new SceneObject("CommunityCard", canvas);
            card.Transform.Place(0.5f, 0.5f, -242, 35, 100, 140);
        });
        rt.Ui.Layout();
        var r = card.Transform.ScreenRect;
        Assert.Equal(100 * scale, r.Width, 2);
        // Place gives the centre, so half the width comes off to reach the left edge. At 1280
        // wide: 640 + (-292) * 0.667 = 445.3.
        Assert.Equal(w / 2f + (-242 - 50) * scale, r.X, 1);
        Assert.Equal(h / 2f - (35 + 70) * scale, r.Y, 1); // y points up on the canvas, down on the screen
    }

    [Fact]
    public void Scale_applies_around_the_pivot_and_to_children()
    {
        var rt = new Runtime();
        SceneObject seat = null!, child = null!;
        rt.In(() =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            seat = new SceneObject("Seat", canvas);
            seat.Transform.Place(0.5f, 0.5f, 0, 0, 200, 200);
            seat.Transform.Scale = 0.5f;
            child = new SceneObject("Card", seat);
            // The anchor (1, 1) with no offset puts the card's centre on the seat's top-right
            // corner.
            child.Transform.Place(1f, 1f, 0, 0, 100, 100);
        });
        rt.Ui.Layout();
        // Half of 200 is 100, kept around the centre of the screen (960, 540), so the top-left
        // corner is 960 - 50 and 540 - 50.
        Assert.Equal(new ScreenRect(910, 490, 100, 100), seat.Transform.ScreenRect);
        // The child's centre sits on the seat's top-right corner, at half size.
        Assert.Equal(50, child.Transform.ScreenRect.Width, 3);
        Assert.Equal(new Vector2(1010, 490), child.Transform.ScreenRect.Center);
    }

    [Fact]
    public void Layout_groups_stack_active_children_with_padding_and_spacing()
    {
        var rt = new Runtime();
        var rows = new List<SceneObject>();
        rt.In(() =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var list = new SceneObject("List", canvas);
            list.Transform.Place(0.5f, 0.5f, 0, 0, 400, 600);
            list.AddComponent<VerticalLayoutGroup>(g => { g.Padding = new RectOffset(10, 10, 20, 0); g.Spacing = 5; });
            for (int i = 0; i < 3; i++)
            {
                var row = new SceneObject($"Row{i}", list);
                // Only the size is set; the position comes from the layout group.
                row.Transform.SizeDelta = new Vector2(380, 50);
                rows.Add(row);
            }
            rows[1].SetActive(false);
        });
        rt.Ui.Layout();
        // The list's top edge is at 540 - 300 = 240 on the screen.
        Assert.Equal(260, rows[0].Transform.ScreenRect.Y, 3);
        // The list's left edge is 960 - 200 = 760, plus 10 of left padding.
        Assert.Equal(770, rows[0].Transform.ScreenRect.X, 3);
        // 260 + 50 for the first row + 5 spacing = 315. Counting the inactive row would give 370.
        Assert.Equal(315, rows[2].Transform.ScreenRect.Y, 3); // the inactive row takes no space
    }

    /// <summary>
    /// Six digits mean full opacity, eight carry the alpha last, and three are doubled, so "f"
    /// becomes FF.
    /// </summary>
    [Theory]
    [InlineData("#5E5E5E", 0x5E, 0x5E, 0x5E, 0xFF)]
    [InlineData("#FF000080", 0xFF, 0, 0, 0x80)]
    [InlineData("#0f0", 0, 0xFF, 0, 0xFF)]
    public void Colours_parse_from_hexadecimal_text(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out var c));
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), c);
    }

    /// <summary>
    /// Refused in turn for the missing hash sign, a length of five digits, digits that are not
    /// hexadecimal, and no text at all.
    /// </summary>
    [Theory]
    [InlineData("5E5E5E")]
    [InlineData("#5E5E5")]
    [InlineData("#GGGGGG")]
    [InlineData("")]
    public void Malformed_colours_are_refused(string text) =>
        Assert.False(ColorUtility.TryParseHtmlString(text, out _));
}
