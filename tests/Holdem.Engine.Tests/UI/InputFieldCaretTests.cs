/*
 * Checks editing at the caret in an InputField: inserting, deleting, sign rules, the length limit
 * and text set from code. FocusedField builds a field and clicks it, since keys go to the field
 * that has the focus. Typed text and key presses are queued and handled in the next Tick, so the
 * tests tick before reading text or CaretPosition.
 */
using Holdem.Engine.Input;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Engine.Tests.UI;

public class InputFieldCaretTests
{
    /// <summary>
    /// A limit of 0 leaves the length unrestricted. The listener is attached before the click, so
    /// the list holds each change from the start.
    /// </summary>
    private static (Runtime rt, InputField field, List<string> changes) FocusedField(ContentType type = ContentType.Standard, int limit = 0)
    {
        var rt = TestRuntime.Create();
        var field = rt.In(() =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = new SceneObject("Field", canvas);
            o.Transform.Place(0.5f, 0.5f, 0, 0, 600, 80);
            o.AddComponent<Image>();
            var f = o.AddComponent<InputField>();
            f.ContentType = type;
            f.CharacterLimit = limit;
            return f;
        });
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        rt.Ui.Click(field);
        rt.Tick();
        return (rt, field, changes);
    }

    /// <summary>
    /// Queues the keys in the given order and handles them all in a single frame.
    /// </summary>
    private static void Keys(Runtime rt, params Key[] keys)
    {
        foreach (var k in keys) rt.Ui.Press(k);
        rt.Tick();
    }

    [Fact]
    public void Typing_backspace_and_delete_work_where_the_caret_is()
    {
        var (rt, field, changes) = FocusedField();
        rt.Ui.Type("helo");
        rt.Tick();
        Keys(rt, Key.Left);
        rt.Ui.Type("l");
        rt.Tick();
        // Left puts the caret at 3, between "hel" and "o"; the typed "l" goes in there and moves
        // the caret to 4.
        Assert.Equal(("hello", 4), (field.text, field.CaretPosition));
        Keys(rt, Key.Home, Key.Delete);
        Assert.Equal(("ello", 0), (field.text, field.CaretPosition));
        // With the caret at 0 there is nothing in front of it to remove.
        Keys(rt, Key.Backspace);
        Assert.Equal("ello", field.text);
        // End goes to 4, Backspace removes the "o", and Right stays at 3 because that is already
        // the end.
        Keys(rt, Key.End, Key.Backspace, Key.Right);
        Assert.Equal(("ell", 3), (field.text, field.CaretPosition));
        // One entry per typed character or deletion. Caret moves and the Backspace at the start
        // report nothing.
        Assert.Equal(new[] { "h", "he", "hel", "helo", "hello", "ello", "ell" }, changes);
    }

    /// <summary>
    /// A plus or minus is accepted in front when the text has none there. A second plus is dropped,
    /// and so is a second decimal point.
    /// </summary>
    [Theory]
    [InlineData(ContentType.PhoneNumber, "256700", "+", "+256700")]
    [InlineData(ContentType.PhoneNumber, "+256", "+", "+256")]
    [InlineData(ContentType.IntegerNumber, "50", "-", "-50")]
    [InlineData(ContentType.DecimalNumber, "1.5", ".", "1.5")]
    public void Signs_typed_in_front_obey_the_field_kind(ContentType type, string first, string atStart, string expected)
    {
        var (rt, field, _) = FocusedField(type);
        rt.Ui.Type(first);
        rt.Tick();
        Keys(rt, Key.Home);
        rt.Ui.Type(atStart);
        rt.Tick();
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void Nothing_goes_in_front_of_a_sign_and_the_limit_holds_in_the_middle()
    {
        var (rt, field, _) = FocusedField(ContentType.IntegerNumber, limit: 4);
        rt.Ui.Type("-12");
        rt.Tick();
        Keys(rt, Key.Home);
        // A digit here would give "9-12", so it is refused and the text stays as it was.
        rt.Ui.Type("9");
        rt.Tick();
        Assert.Equal("-12", field.text);
        Keys(rt, Key.Right);
        // The sign counts towards the limit of 4, so "-12" has room for one more: "3" goes in
        // after the sign, "4" and "5" are dropped.
        rt.Ui.Type("345");
        rt.Tick();
        Assert.Equal("-312", field.text);
    }

    [Fact]
    public void Setting_the_text_puts_the_caret_at_its_end()
    {
        var (rt, field, _) = FocusedField();
        rt.In(() => field.text = "Kampala");
        Keys(rt, Key.Left, Key.Left);
        rt.In(() => field.SetTextWithoutNotify("Jinja"));
        Assert.Equal(5, field.CaretPosition);
    }
}
