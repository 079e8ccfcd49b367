/*
 * Checks where a dropdown places its list and how the mouse wheel drives a scroll bar. WithCanvas
 * supplies a runtime with an empty canvas, and each test adds one control to it. Input is queued
 * through rt.Ui and takes effect in the next Tick. Positions are read from ScreenRect, which needs
 * a layout pass first.
 */
using System.Numerics;
using Holdem.Engine.Input;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Engine.Tests.UI;

public class DropdownAndWheelTests
{
    private static Runtime WithCanvas(out SceneObject canvas)
    {
        var rt = TestRuntime.Create();
        canvas = rt.In(() =>
        {
            var c = new SceneObject("Canvas");
            c.AddComponent<Canvas>();
            return c;
        });
        return rt;
    }

    /// <summary>
    /// heightUp is the anchor's height as a fraction from the bottom. At 0.1 on a 1080-high screen
    /// the box's centre is at y = 972, leaving 68 below its lower edge, so the list must open
    /// upwards.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(0.1f, true)]
    public void A_dropdown_list_opens_where_it_fits_and_every_option_can_be_picked(float heightUp, bool opensAbove)
    {
        var rt = WithCanvas(out var canvas);
        var dd = rt.In(() =>
        {
            var o = new SceneObject("Stake", canvas);
            o.Transform.Place(0.5f, heightUp, 0, 0, 400, 80);
            o.AddComponent<Image>();
            var d = o.AddComponent<Dropdown>();
            d.AddOptions(new[] { "1,000", "5,000", "10,000", "50,000" });
            return d;
        });
        rt.Ui.Click(dd);
        rt.Tick();
        var box = dd.Transform.ScreenRect;
        var last = dd.OptionRect(3);
        // Screen y grows downwards, so the list is above when its last option ends at or before
        // the box's top. The 0.01 absorbs float rounding.
        Assert.Equal(opensAbove, last.Bottom <= box.Y + 0.01f);
        Assert.True(last.Bottom <= rt.ScreenHeight && dd.OptionRect(0).Y >= 0, "an option is off the screen");
        rt.Ui.ClickAt(last.Center);
        rt.Tick();
        Assert.Equal("50,000", dd.CaptionText);
    }

    /// <summary>
    /// Without steps a notch moves the value by 0.1; with 5 steps it moves by one step, 1 / (5 - 1)
    /// = 0.25, so 0.5 becomes 0.75. A positive notch lowers a TopToBottom bar (0.5 to 0.4), and -2
    /// notches raise it to 0.7.
    /// </summary>
    [Theory]
    [InlineData(ScrollDirection.LeftToRight, 0, 1f, 0.1f)]
    [InlineData(ScrollDirection.TopToBottom, 0, 1f, 0.4f)]
    [InlineData(ScrollDirection.TopToBottom, 0, -2f, 0.7f)]
    [InlineData(ScrollDirection.BottomToTop, 5, 1f, 0.75f)]
    public void The_wheel_moves_a_scroll_bar_under_the_pointer_by_steps(ScrollDirection direction, int steps, float notches, float expected)
    {
        var rt = WithCanvas(out var canvas);
        var bar = rt.In(() =>
        {
            var o = new SceneObject("Bar", canvas);
            o.Transform.Place(0.5f, 0.5f, 0, 0, 40, 400);
            o.AddComponent<Image>();
            var s = o.AddComponent<Scrollbar>();
            s.Direction = direction;
            s.NumberOfSteps = steps;
            s.SetValueWithoutNotify(direction == ScrollDirection.LeftToRight ? 0 : 0.5f);
            return s;
        });
        var heard = new List<float>();
        bar.onValueChanged.AddListener(heard.Add);
        // No frame has run yet, so the bar needs this layout before its centre can be used as the
        // pointer position.
        rt.In(() => rt.Ui.Layout());
        rt.Ui.Enqueue(new InputEvent.Scroll(bar.Transform.ScreenRect.Center, notches));
        rt.Tick();
        Assert.Equal(expected, bar.Value, 4);
        // One scroll event gives one notification, even when it carries two notches.
        Assert.Single(heard);
    }

    [Fact]
    public void The_wheel_does_nothing_to_a_bar_that_is_not_usable_or_not_under_the_pointer()
    {
        var rt = WithCanvas(out var canvas);
        var bar = rt.In(() =>
        {
            var o = new SceneObject("Bar", canvas);
            o.Transform.Place(0.5f, 0.5f, 0, 0, 400, 40);
            o.AddComponent<Image>();
            return o.AddComponent<Scrollbar>();
        });
        rt.In(() => rt.Ui.Layout());
        // The point lies near the screen's corner, far from the bar, which is centred and 400 by
        // 40.
        rt.Ui.Enqueue(new InputEvent.Scroll(new Vector2(5, 5), 3));
        bar.Interactable = false;
        rt.Ui.Enqueue(new InputEvent.Scroll(bar.Transform.ScreenRect.Center, 3));
        rt.Tick();
        Assert.Equal(0f, bar.Value);
    }
}
