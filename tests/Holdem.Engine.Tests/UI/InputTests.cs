/*
 * Checks how clicks, drags, typing and paste reach the controls on a canvas, and what stops them.
 * CanvasRuntime gives a runtime with an empty canvas, and the tests add controls to it inside
 * rt.In. Calls on rt.Ui such as Click, Type and Press only queue input; the following Tick handles
 * it in order and raises the listeners. Tests collect what the listeners hear in lists and compare
 * those. Code that needs a position before the first frame calls Layout itself.
 */
using System.Numerics;
using Holdem.Engine.Input;
using Holdem.Engine.Scenes;
using Holdem.Engine.Services;
using Holdem.Engine.UI;

namespace Holdem.Engine.Tests.UI;

public class InputTests
{
    private static (Runtime rt, SceneObject canvas) CanvasRuntime()
    {
        var rt = TestRuntime.Create();
        var canvas = rt.In(() =>
        {
            var c = new SceneObject("Canvas");
            c.AddComponent<Canvas>();
            return c;
        });
        return (rt, canvas);
    }

    /// <summary>
    /// Adds a centred button, 300 by 100, that records its name at each click. It creates objects,
    /// so the callers run it with the runtime current.
    /// </summary>
    private static Button MakeButton(SceneObject parent, string name, out List<string> presses)
    {
        // A lambda cannot capture an out parameter, so the listener writes to this local list,
        // which is then handed out as presses.
        var log = new List<string>();
        var o = new SceneObject(name, parent);
        o.Transform.Place(0.5f, 0.5f, 0, 0, 300, 100);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(() => log.Add(name));
        presses = log;
        return b;
    }

    [Fact]
    public void A_click_reaches_a_usable_button_but_not_one_behind_a_panel_or_not_usable()
    {
        var (rt, canvas) = CanvasRuntime();
        // Filled by the out argument inside the lambda below, which has run by the time In
        // returns.
        List<string> presses = null!;
        var button = rt.In(() => MakeButton(canvas, "Check", out presses));

        rt.Ui.Click(button);
        rt.Tick();
        Assert.Equal(new[] { "Check" }, presses);

        button.Interactable = false;
        rt.Ui.Click(button);
        rt.Tick();
        Assert.Single(presses);
        button.Interactable = true;

        // A panel group drawn after the button covers it: while visible it takes the press.
        var panel = rt.In(() =>
        {
            var p = new SceneObject("Popup", canvas);
            p.Transform.Stretch();
            return p.AddComponent<CanvasGroup>();
        });
        rt.Ui.Click(button);
        rt.Tick();
        // The count is still one: the button is usable again, but the panel stretched over the
        // canvas took the press.
        Assert.Single(presses);

        panel.Alpha = 0; // faded out: it neither draws nor blocks
        rt.Ui.Click(button);
        rt.Tick();
        Assert.Equal(2, presses.Count);
    }

    [Fact]
    public void A_double_click_on_a_button_that_changes_the_scene_does_not_press_what_the_new_scene_has_there()
    {
        var rt = TestRuntime.Create();
        var presses = new List<string>();
        // Builds a scene with one centred button. Both scenes therefore have a button at the same
        // point, where a stray second click would land.
        void Build(string scene, Action onPress)
        {
            var c = new SceneObject("Canvas");
            c.AddComponent<Canvas>();
            var b = MakeButton(c, scene + "Button", out var log);
            b.onClick.AddListener(onPress);
            log.Clear();
        }
        rt.Scenes.Register("Table", _ => Build("Table", () => { presses.Add("Back"); SceneManager.LoadScene("Lobby"); }));
        rt.Scenes.Register("Lobby", _ => Build("Lobby", () => presses.Add("Silver")));
        rt.Scenes.LoadNow("Table");
        // Lets the Table scene run for a while first, because a click too soon after a load is
        // ignored.
        rt.Advance(1);

        // The point is kept as plain coordinates, since TableButton goes away with its scene.
        var point = rt.In(() => { rt.Ui.Layout(); return rt.Scenes.Find("TableButton")!.Transform.ScreenRect.Center; });
        rt.Ui.ClickAt(point);
        // This one frame handles the click and, at its end, switches to the Lobby.
        rt.Tick();
        Assert.Equal("Lobby", rt.Scenes.ActiveScene.Name);
        // The second click of the double click, a frame and a moment later.
        rt.Tick();
        rt.Ui.ClickAt(point);
        // The second click arrives while the new scene is still settling. It is dropped, not kept
        // for later, so "Silver" stays out of the list.
        rt.Advance(0.2);
        Assert.Equal(new[] { "Back" }, presses);
        Assert.False(rt.Ui.IsSettled);

        // Waits the full settling time, after which the same point presses the Lobby's button.
        rt.Advance(UiSystem.SettleSeconds);
        rt.Ui.ClickAt(point);
        rt.Tick();
        Assert.Equal(new[] { "Back", "Silver" }, presses);
    }

    [Fact]
    public void A_panel_group_that_is_not_interactable_disables_the_controls_inside_it()
    {
        var (rt, canvas) = CanvasRuntime();
        List<string> presses = null!;
        CanvasGroup group = null!;
        var button = rt.In(() =>
        {
            var p = new SceneObject("Panel", canvas);
            p.Transform.Stretch();
            group = p.AddComponent<CanvasGroup>();
            return MakeButton(p, "Deposit", out presses);
        });
        group.Interactable = false;
        rt.Ui.Click(button);
        rt.Tick();
        Assert.Empty(presses);
        // The button's own Interactable was not touched; the Disabled state comes from the group
        // above it. Once the group is usable again, the button works with no further step.
        Assert.Equal(SelectionState.Disabled, rt.In(() => button.State));
        group.Interactable = true;
        rt.Ui.Click(button);
        rt.Tick();
        Assert.Single(presses);
    }

    [Fact]
    public void A_release_away_from_the_button_is_not_a_click()
    {
        var (rt, canvas) = CanvasRuntime();
        List<string> presses = null!;
        var button = rt.In(() => MakeButton(canvas, "Fold", out presses));
        rt.Ui.Layout();
        var c = button.Transform.ScreenRect.Center;
        // Click would queue both halves at one point, so press and release are queued separately
        // here, with the release near the screen's corner.
        rt.Ui.Enqueue(new InputEvent.PointerDown(c));
        rt.Ui.Enqueue(new InputEvent.PointerUp(new Vector2(5, 5)));
        rt.Tick();
        Assert.Empty(presses);
    }

    [Fact]
    public void A_scroll_bar_notifies_only_when_its_value_changes()
    {
        var (rt, canvas) = CanvasRuntime();
        var bar = rt.In(() =>
        {
            var o = new SceneObject("BetSlider", canvas);
            o.Transform.Place(0.5f, 0.5f, 0, 0, 600, 40);
            o.AddComponent<Image>();
            return o.AddComponent<Scrollbar>();
        });
        var heard = new List<float>();
        bar.onValueChanged.AddListener(heard.Add);
        bar.Value = 0.25f;
        bar.Value = 0.25f;
        bar.Value = bar.Value;
        bar.SetValueWithoutNotify(0.75f);
        bar.Value = 2f; // clamped to 1
        // Only two of the five assignments are heard. 0.25 is new; the two repeats change nothing;
        // 0.75 is set silently; 2 becomes 1, which differs from 0.75.
        Assert.Equal(new[] { 0.25f, 1f }, heard);

        // Pressing at the left end of the track drags the value to 0.
        rt.Ui.Layout();
        var r = bar.Transform.ScreenRect;
        // One unit inside the left edge of a track 600 wide still gives exactly 0, not 1/600. The
        // value was 1 before, so this change is heard as well.
        rt.Ui.ClickAt(new Vector2(r.X + 1, r.Center.Y));
        rt.Tick();
        Assert.Equal(0f, bar.Value);
        Assert.Equal(0f, heard[^1]);
    }

    [Fact]
    public void Typing_goes_to_the_focused_field_with_masking_filters_and_paste()
    {
        var (rt, canvas) = CanvasRuntime();
        InputField name = null!, password = null!, amount = null!;
        rt.In(() =>
        {
            // The content type is set in the AddComponent callback. The fields are 60 high and 100
            // apart, so a click on one cannot hit another.
            InputField Field(string n, float y, ContentType type)
            {
                var o = new SceneObject(n, canvas);
                o.Transform.Place(0.5f, 0.5f, 0, y, 500, 60);
                o.AddComponent<Image>();
                return o.AddComponent<InputField>(f => f.ContentType = type);
            }
            name = Field("LogIn_Username", 200, ContentType.Standard);
            password = Field("LogIn_Password", 100, ContentType.Password);
            amount = Field("Deposit_Amount_InputField", 0, ContentType.DecimalNumber);
        });
        var changes = new List<string>();
        name.onValueChanged.AddListener(changes.Add);

        // Click, typing and Backspace share one frame. They are handled in order, so the field
        // already has the focus when the letters arrive.
        rt.Ui.Click(name);
        rt.Ui.Type("ann");
        rt.Ui.Press(Key.Backspace);
        rt.Tick();
        Assert.Equal("an", name.text);
        Assert.Equal(new[] { "a", "an", "ann", "an" }, changes);

        // Moves the focus from the name to the password field, so the typing queued after it lands
        // there with no click.
        rt.Ui.Press(Key.Tab);
        rt.Ui.Type("s3cret");
        rt.Tick();
        Assert.True(password.IsFocused);
        Assert.Equal("s3cret", password.text);
        // One asterisk per character is shown, while text keeps the real value.
        Assert.Equal("******", password.DisplayText);
        rt.Ui.Press(Key.Copy);
        rt.Tick();
        Assert.NotEqual("s3cret", rt.Services.Get<IClipboard>().GetText()); // passwords never reach the clipboard

        rt.Services.Get<IClipboard>().SetText("12a.5.0");
        rt.Ui.Click(amount);
        rt.Ui.Press(Key.Paste);
        rt.Tick();
        // Paste goes through the same kind of filter as typing: from "12a.5.0" the letter and the
        // second point are dropped, which leaves "12.50".
        Assert.Equal("12.50", amount.text);
    }

    [Fact]
    public void A_dropdown_opens_on_click_and_selects_the_option_pressed()
    {
        var (rt, canvas) = CanvasRuntime();
        var dd = rt.In(() =>
        {
            var o = new SceneObject("Visibility", canvas);
            o.Transform.Place(0.5f, 0.5f, 0, 200, 400, 60);
            o.AddComponent<Image>();
            var d = o.AddComponent<Dropdown>();
            d.AddOptions(new[] { "Public", "Private" });
            return d;
        });
        var picked = new List<int>();
        dd.onValueChanged.AddListener(picked.Add);
        rt.Ui.Click(dd);
        // The list has to be open before an option can be pressed, so the opening click gets a
        // frame of its own.
        rt.Tick();
        Assert.True(dd.IsExpanded);
        rt.Ui.ClickAt(dd.OptionRect(1).Center);
        rt.Tick();
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.Value);
        Assert.Equal("Private", dd.CaptionText);
        // Opening the list notifies nobody; only the choice is reported, by its index counted from
        // 0.
        Assert.Equal(new[] { 1 }, picked);
    }
}
