/*
 * Checks the script player against a small scene built in code, with no window. Start registers
 * and loads the scene and returns handles to its objects; Play parses the lines, attaches a player
 * and advances the runtime until the player has an exit code. The tests then compare the exit
 * code, the failure text and what happened to the scene. Durations are measured in the runtime's
 * game time, not by a real clock.
 */
using Holdem.Desktop.Scripting;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Desktop.Tests.Scripting;

/// <summary>
/// The script player on a headless runtime: steps go through the real hit test, wait for the game,
/// and fail with a message naming the line and what was wrong.
/// </summary>
public class ScriptPlayerTests
{
    /// <summary>
    /// Handles to the scene's objects, filled in by the builder that Start registers, so they are
    /// null until the scene has loaded. Presses counts the clicks that really reached the Go
    /// button.
    /// </summary>
    private sealed class Screen
    {
        public int Presses;
        public InputField Field = null!;
        public Text Label = null!;
        public SceneObject Shade = null!;
        public SceneObject Done = null!;
        public Dropdown Mode = null!;
    }

    /// <summary>
    /// Go, Name and Mode stand 200 units apart with heights of 80, 80 and 60, so they do not
    /// overlap and each can be hit. Status has only a Text, which makes it the example of something
    /// shown that is not a control.
    /// </summary>
    private static (Runtime, Screen) Start()
    {
        var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        var screen = new Screen();
        rt.Scenes.Register("Test", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = new SceneObject("Go", canvas);
            go.Transform.Place(0.5f, 0.5f, 0, 200, 300, 80);
            go.AddComponent<Image>();
            go.AddComponent<Button>().onClick.AddListener(() =>
            {
                // Gives until steps two kinds of target: the label reads "pressed 2" after the
                // second press, and Done appears with the third.
                screen.Presses++;
                screen.Label.text = "pressed " + screen.Presses;
                if (screen.Presses == 3) screen.Done.SetActive(true);
            });
            var field = new SceneObject("Name", canvas);
            field.Transform.Place(0.5f, 0.5f, 0, 0, 400, 80);
            field.AddComponent<Image>();
            screen.Field = field.AddComponent<InputField>();
            screen.Label = new SceneObject("Status", canvas).AddComponent<Text>();
            var mode = new SceneObject("Mode", canvas);
            mode.Transform.Place(0.5f, 0.5f, 0, -200, 300, 60);
            mode.AddComponent<Image>();
            screen.Mode = mode.AddComponent<Dropdown>(d => d.AddOptions(["Private", "Public", "Friends"]));
            // Added after the controls and stretched over the canvas, so it lies in front of them
            // once active, and blocks clicks although it is half transparent. It starts hidden to
            // leave the other tests unaffected.
            screen.Shade = new SceneObject("Shade", canvas);
            screen.Shade.Transform.Stretch();
            screen.Shade.AddComponent<Image>(i => i.Color = Color.black.WithAlpha(0.5f));
            screen.Shade.SetActive(false);
            screen.Done = new SceneObject("Done", canvas);
            screen.Done.SetActive(false);
            // Inside is active, but its parent group has alpha 0, so the player must not count it
            // as shown.
            var faded = new SceneObject("Faded", canvas);
            faded.AddComponent<CanvasGroup>(g => g.Alpha = 0);
            new SceneObject("Inside", faded);
        });
        rt.Scenes.LoadNow("Test");
        return (rt, screen);
    }

    private static ScriptPlayer Play(Runtime rt, params string[] lines)
    {
        // The saver writes a single byte instead of a picture, which is enough for a shot step to
        // find its file.
        var player = ScriptPlayer.Attach(rt, ScriptStep.Parse(lines), path => File.WriteAllBytes(path, [1]));
        player.Output = TextWriter.Null;
        player.Errors = TextWriter.Null;
        // One second of game time per step keeps the failing cases short; the time ranges checked
        // below depend on it.
        player.StepTimeout = 1;
        rt.AdvanceUntil(() => player.ExitCode != null, 100);
        return player;
    }

    [Fact]
    public void Clicks_types_and_expects_through_the_screen_and_quits_with_0()
    {
        var (rt, screen) = Start();
        // Everything after the object's name is the text, spaces included, so "Ada Lovelace" is
        // typed and compared whole.
        var player = Play(rt, "click Go", "type Name Ada Lovelace", "expect Status pressed 1", "expect Name Ada Lovelace", "wait 0.5");

        Assert.Equal(0, player.ExitCode);
        Assert.Null(player.Failure);
        Assert.Equal(1, screen.Presses);
        Assert.Equal("Ada Lovelace", screen.Field.text);
        Assert.True(rt.QuitRequested);
    }

    [Fact]
    public void Chooses_a_dropdown_option_by_opening_the_list_and_pressing_its_row()
    {
        var (rt, screen) = Start();
        // The second choice has to open the list again after the first has closed it, and the last
        // choice must win.
        var player = Play(rt, "choose Mode Friends", "choose Mode Public", "click Go");

        Assert.Equal(0, player.ExitCode);
        Assert.Equal("Public", screen.Mode.CaptionText);
        Assert.False(screen.Mode.IsExpanded);
        // The list closed after the choice, so the press on the button behind it got through.
        Assert.Equal(1, screen.Presses);
    }

    /// <summary>
    /// A failure text is the line number, the step as written and then the reason. Go is not
    /// pressed in the "expect Status ready" case, so the label is still empty and the message shows
    /// "".
    /// </summary>
    [Theory]
    [InlineData("click Nowhere", "line 1: click Nowhere: no object named 'Nowhere' is shown")]
    [InlineData("choose Mode Sideways", "line 1: choose Mode Sideways: 'Mode' has no option 'Sideways' (it has 'Private', 'Public', 'Friends')")]
    [InlineData("choose Go Public", "line 1: choose Go Public: 'Go' is not a dropdown")]
    [InlineData("click Status", "line 1: click Status: 'Status' is not a control")]
    [InlineData("expect Status ready", "line 1: expect Status ready: 'Status' shows \"\", not \"ready\"")]
    [InlineData("type Go text", "line 1: type Go text: 'Go' is not an input field")]
    public void A_step_that_cannot_be_done_fails_with_exit_1_and_says_why(string line, string failure)
    {
        var (rt, _) = Start();
        var player = Play(rt, line);

        Assert.Equal(1, player.ExitCode);
        Assert.Equal(failure, player.Failure);
    }

    /// <summary>
    /// Nowhere does not exist, so it is passed over and Go is pressed. Done appears at the third
    /// press and "pressed 2" at the second, which gives the counts; the expect step that follows
    /// shows that no extra press came after the target was met.
    /// </summary>
    [Theory]
    [InlineData("until Done click Nowhere Go", 3)]
    [InlineData("until Status shows pressed 2 click Nowhere Go", 2)]
    public void Until_presses_the_first_usable_button_with_a_pause_between_presses_until_its_target_is_shown(string line, int presses)
    {
        var (rt, screen) = Start();
        var player = Play(rt, line, $"expect Status pressed {presses}");

        Assert.Equal(0, player.ExitCode);
        Assert.Equal(presses, screen.Presses);
        // Three presses with the pause between them take at least two pauses of game time.
        Assert.True(rt.GameTime >= 2 * ScriptPlayer.PressInterval);
    }

    /// <summary>
    /// Status is not a control, so the until rows can press nothing and give up after
    /// UntilIdleSeconds. The shown rows end at the step timeout, so their game time must lie
    /// between 1 and 2 seconds. Done is inactive, while Inside is active but fully faded; both
    /// count as not shown.
    /// </summary>
    [Theory]
    [InlineData("until Done click Status", ScriptPlayer.UntilIdleSeconds, "line 1: until Done click Status: 'Done' is not shown and none of Status can be pressed ('Status' is not a control)")]
    [InlineData("until Status shows pressed 9 click Status", ScriptPlayer.UntilIdleSeconds, "line 1: until Status shows pressed 9 click Status: 'Status' does not show \"pressed 9\" and none of Status can be pressed ('Status' is not a control)")]
    [InlineData("shown Done", 1.0, "line 1: shown Done: no object named 'Done' is shown")]
    [InlineData("shown Inside", 1.0, "line 1: shown Inside: no object named 'Inside' is shown")]
    public void Until_and_shown_fail_when_the_target_never_appears(string line, double waitedAtLeast, string failure)
    {
        var (rt, screen) = Start();
        var player = Play(rt, line);

        Assert.Equal(1, player.ExitCode);
        Assert.Equal(failure, player.Failure);
        Assert.Equal(0, screen.Presses);
        // An until step outwaits the step timeout (1 s here): a player's turns can be far apart.
        Assert.InRange(rt.GameTime, waitedAtLeast, waitedAtLeast + 1);
    }

    [Fact]
    public void A_control_behind_a_pop_up_cannot_be_clicked()
    {
        var (rt, screen) = Start();
        // This change is made from the test and not from the game's own code, so the runtime has
        // to be entered first.
        using (rt.Enter()) screen.Shade.SetActive(true);
        var player = Play(rt, "click Go");

        Assert.Equal(1, player.ExitCode);
        Assert.Equal("line 1: click Go: 'Go' is covered by 'Shade'", player.Failure);
        Assert.Equal(0, screen.Presses);
    }

    [Fact]
    public void A_shot_waits_for_the_window_to_save_the_picture()
    {
        var (rt, _) = Start();
        // The random name means no such file exists beforehand, so finding it proves that the
        // saver ran.
        var path = Path.Combine(Path.GetTempPath(), $"holdem-shot-{Guid.NewGuid():N}.png");
        try
        {
            var player = Play(rt, $"shot {path}");
            Assert.Equal(0, player.ExitCode);
            Assert.True(File.Exists(path));
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so a failed shot still reports
            // its own assertion.
            File.Delete(path);
        }
    }
}
