using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Desktop.Scripting;

/// <summary>
/// Replays a journey script against the running game, one step at a time, through the same input
/// path as the mouse and keyboard: a click is a press and release at the centre of the named object
/// as laid out on the screen, so a control hidden behind a pop-up or disabled cannot be clicked.
/// Steps that depend on the game (click, type, expect) wait up to <see cref="StepTimeout"/> seconds
/// for the object to appear, become usable or show the text, because answers from the server take
/// real time. An <c>until</c> step plays on by itself: it presses the first usable of its buttons
/// whenever one can be pressed, until its target is shown (or, with <c>shows</c>, holds the words), and fails only when neither happens for
/// <see cref="UntilIdleSeconds"/> (or the step timeout when longer). It lives on a kept object and quits the game when the script ends or fails.
/// </summary>
public sealed class ScriptPlayer : Behaviour
{
    private int index;
    private double stepStarted = -1;
    private string? lastProblem;
    private string? pendingShot;
    private int framesSinceShot;
    private double lastPress = double.NegativeInfinity;

    /// <summary>The pause after an <c>until</c> step's press before it presses again, as a player's hand would take.</summary>
    public const double PressInterval = 0.3;

    /// <summary>Buttons an <c>until</c> step pressed, by name, for the summary line.</summary>
    private readonly Dictionary<string, int> presses = new();

    public IReadOnlyList<ScriptStep> Steps { get; set; } = Array.Empty<ScriptStep>();

    /// <summary>Asks the window to save a screenshot of the next drawn frame at the path.</summary>
    public Action<string>? RequestScreenshot { get; set; }

    /// <summary>How long a step may wait for the game before the script fails.</summary>
    public double StepTimeout { get; set; } = 15;

    /// <summary>Where progress and failures are written (standard output and error by default).</summary>
    public TextWriter Output { get; set; } = Console.Out;

    public TextWriter Errors { get; set; } = Console.Error;

    /// <summary>Null while running; 0 when every step passed, 1 when one failed.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>The failure message, when a step failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>Places a player for the script on a kept object of the runtime.</summary>
    public static ScriptPlayer Attach(Runtime runtime, IReadOnlyList<ScriptStep> steps, Action<string>? requestScreenshot)
    {
        using (runtime.Enter())
        {
            var host = new SceneObject(runtime, "ScriptPlayer");
            SceneObject.DontDestroyOnLoad(host);
            return host.AddComponent<ScriptPlayer>(p => { p.Steps = steps; p.RequestScreenshot = requestScreenshot; });
        }
    }

    protected override void LateUpdate()
    {
        if (ExitCode != null) return;
        if (index >= Steps.Count)
        {
            Finish(0, null);
            return;
        }
        var step = Steps[index];
        double now = Runtime.GameTime;
        if (stepStarted < 0)
        {
            stepStarted = now;
            lastProblem = null;
            Output.WriteLine($"script: {step}");
        }
        bool done;
        try
        {
            done = Run(step, now - stepStarted);
        }
        catch (Exception ex)
        {
            Finish(1, $"{step}: {ex.Message}");
            return;
        }
        if (done)
        {
            index++;
            stepStarted = -1;
        }
        else if (now - stepStarted > TimeoutOf(step))
        {
            Finish(1, $"{step}: {lastProblem ?? "timed out"}");
        }
    }

    /// <summary>
    /// The least an <c>until</c> step waits between presses: at a table the player's turns can be half
    /// a minute apart (a run-out, the showdown and the next deal while the computer players bet).
    /// </summary>
    public const double UntilIdleSeconds = 60;

    private double TimeoutOf(ScriptStep step) => step.Command switch
    {
        ScriptStep.Wait => double.MaxValue,
        ScriptStep.Until => Math.Max(StepTimeout, UntilIdleSeconds),
        _ => StepTimeout,
    };

    /// <summary>Tries the step once; true when it is done.</summary>
    private bool Run(ScriptStep step, double elapsed)
    {
        switch (step.Command)
        {
            case ScriptStep.Wait:
                return elapsed >= step.Seconds;
            case ScriptStep.Click:
                {
                    var target = FindPressable(step.Target);
                    if (target == null) return false;
                    Runtime.Ui.Click(target);
                    return true;
                }
            case ScriptStep.Type:
                {
                    var found = FindPressable(step.Target);
                    if (found == null) return false;
                    var field = found.GetComponent<InputField>();
                    if (field == null)
                    {
                        lastProblem = $"'{step.Target}' is not an input field";
                        return false;
                    }
                    // Focus it with a click as a player would, then type.
                    Runtime.Ui.Click(field);
                    Runtime.Ui.Type(step.Text);
                    return true;
                }
            case ScriptStep.Choose:
                return ChooseOption(step.Target, step.Text);
            case ScriptStep.Scroll:
                {
                    var over = ObjectsNamed(step.Target).FirstOrDefault(o => o.ActiveInHierarchy);
                    if (over == null)
                    {
                        lastProblem = $"no object named '{step.Target}' is shown";
                        return false;
                    }
                    Runtime.Ui.Layout();
                    Runtime.Ui.Enqueue(new Holdem.Engine.Input.InputEvent.Scroll(over.Transform.ScreenRect.Center, (float)step.Seconds));
                    return true;
                }
            case ScriptStep.Press:
                foreach (var e in step.KeyEvents()) Runtime.Ui.Enqueue(e);
                return true;
            case ScriptStep.Expect:
                return Shows(step.Target, step.Text);
            case ScriptStep.Shot:
                return Shoot(step.Text);
            case ScriptStep.Shown:
                if (IsShown(step.Target)) return true;
                lastProblem = $"no object named '{step.Target}' is shown";
                return false;
            case ScriptStep.Until:
                return PlayUntil(step);
            default:
                throw new InvalidOperationException($"unknown step {step.Command}");
        }
    }

    /// <summary>One frame of an <c>until</c> step: done when the target is shown, else presses a usable button (which restarts the step's clock).</summary>
    private bool PlayUntil(ScriptStep step)
    {
        if (step.Shows.Length > 0 ? Holds(step.Target, step.Shows) : IsShown(step.Target))
        {
            var summary = presses.Count == 0 ? "nothing" : string.Join(", ", presses.Select(p => $"{p.Key} {p.Value}x"));
            Output.WriteLine($"script: '{step.Target}' is shown after pressing {summary}");
            presses.Clear();
            lastPress = double.NegativeInfinity;
            return true;
        }
        double now = Runtime.GameTime;
        if (now - lastPress < PressInterval) return false;
        string? problem = null;
        foreach (var name in step.Buttons)
        {
            var target = FindPressable(name);
            problem ??= lastProblem;
            if (target == null) continue;
            Runtime.Ui.Click(target);
            presses[name] = presses.GetValueOrDefault(name) + 1;
            lastPress = now;
            stepStarted = now;
            return false;
        }
        string wanted = step.Shows.Length > 0 ? $"'{step.Target}' does not show \"{step.Shows}\"" : $"'{step.Target}' is not shown";
        lastProblem = $"{wanted} and none of {step.Text} can be pressed ({problem})";
        return false;
    }

    /// <summary>
    /// One frame of a <c>choose</c> step: opens the dropdown with a press, as a player would, then
    /// presses the option's row in the open list; done once the press on the row is queued.
    /// </summary>
    private bool ChooseOption(string name, string option)
    {
        var open = ObjectsNamed(name).Select(o => o.GetComponent<Dropdown>()).FirstOrDefault(d => d is { IsExpanded: true });
        if (open != null)
        {
            int index = open.Options.IndexOf(option);
            if (index < 0)
            {
                lastProblem = $"'{name}' has no option '{option}' (it has {string.Join(", ", open.Options.Select(o => $"'{o}'"))})";
                return false;
            }
            Runtime.Ui.ClickAt(open.OptionRect(index).Center);
            return true;
        }
        var target = FindPressable(name);
        if (target == null) return false;
        if (target.GetComponent<Dropdown>() == null)
        {
            lastProblem = $"'{name}' is not a dropdown";
            return false;
        }
        Runtime.Ui.Click(target);
        return false;
    }

    /// <summary>The first active object of that name whose control a press at its centre reaches.</summary>
    private SceneObject? FindPressable(string name)
    {
        var candidates = ObjectsNamed(name).ToList();
        if (candidates.Count == 0)
        {
            lastProblem = $"no object named '{name}' is shown";
            return null;
        }
        if (!Runtime.Ui.IsSettled)
        {
            lastProblem = "the screen has just changed and takes no presses yet";
            return null;
        }
        Runtime.Ui.Layout();
        foreach (var o in candidates)
        {
            var own = o.GetComponent<Selectable>();
            if (own == null)
            {
                lastProblem = $"'{name}' is not a control";
                continue;
            }
            var (hit, control) = Runtime.Ui.HitTest(o.Transform.ScreenRect.Center);
            if (control == own) return o;
            lastProblem = !own.IsInteractableInHierarchy
                ? $"'{name}' is shown but cannot be used"
                : $"'{name}' is covered by '{hit?.Name ?? "nothing"}'";
        }
        return null;
    }

    private bool Shows(string name, string expected)
    {
        var seen = new List<string>();
        foreach (var o in ObjectsNamed(name))
        {
            string? shown = o.GetComponent<Text>()?.text ?? o.GetComponent<InputField>()?.text;
            if (shown == null) continue;
            if (shown == expected) return true;
            seen.Add($"\"{shown}\"");
        }
        lastProblem = seen.Count == 0
            ? $"no label named '{name}' is shown"
            : $"'{name}' shows {string.Join(", ", seen)}, not \"{expected}\"";
        return false;
    }

    private bool Shoot(string path)
    {
        if (RequestScreenshot == null) throw new InvalidOperationException("screenshots need the window");
        var full = Path.GetFullPath(path);
        if (pendingShot == null)
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(full)) File.Delete(full);
            pendingShot = full;
            framesSinceShot = 0;
            RequestScreenshot(full);
            return false;
        }
        framesSinceShot++;
        if (File.Exists(full) && framesSinceShot > 1)
        {
            pendingShot = null;
            Output.WriteLine($"script: saved {full}");
            return true;
        }
        lastProblem = "the screenshot was not saved";
        return false;
    }

    /// <summary>Whether a shown label of that name holds the words.</summary>
    private bool Holds(string name, string words) =>
        ObjectsNamed(name).Any(o => !FadedOut(o) && o.GetComponent<Text>()?.text.Contains(words, StringComparison.Ordinal) == true);

    /// <summary>Whether an object of that name is active and not faded out with its panel group.</summary>
    private bool IsShown(string name) => ObjectsNamed(name).Any(o => !FadedOut(o));

    private static bool FadedOut(SceneObject o)
    {
        for (var at = o; at != null; at = at.Parent)
            if (at.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Alpha: <= 0f }) return true;
        return false;
    }

    private IEnumerable<SceneObject> ObjectsNamed(string name)
    {
        foreach (var root in Runtime.Scenes.AllRoots())
            foreach (var o in Walk(root))
                if (o.Name == name) yield return o;

        static IEnumerable<SceneObject> Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy) yield break;
            yield return o;
            foreach (var c in o.Children.ToArray())
                foreach (var d in Walk(c))
                    yield return d;
        }
    }

    private void Finish(int code, string? failure)
    {
        ExitCode = code;
        Failure = failure;
        if (failure != null) Errors.WriteLine($"script failed: {failure}");
        else Output.WriteLine("script: done");
        Runtime.Quit();
    }
}
