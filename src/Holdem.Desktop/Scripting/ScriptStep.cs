/*
 * Turns the text of a journey script into a list of steps that a player can run one by one. Parse
 * cuts each line into a command and its arguments, checks them, and stores them in shared fields
 * whose meaning depends on the command. The first bad line throws, so a caller gets either the
 * whole list or none of it. Buttons and KeyEvents later split the stored text again, relying on
 * the checks Parse has made.
 */
using System.Globalization;

namespace Holdem.Desktop.Scripting;

/// <summary>One line of a journey script: what to do, on which object, with which text.</summary>
public sealed record ScriptStep(int Line, string Command, string Target, string Text, double Seconds)
{
    /// <summary>For an <c>until</c> step: the words its target label must come to hold; empty when its being shown is enough.</summary>
    public string Shows { get; init; } = "";

    /// <summary>
    /// These words are both the script's vocabulary and the values stored in Command. They are
    /// matched with case, so "Click" is an unknown step.
    /// </summary>
    public const string Click = "click", Type = "type", Wait = "wait", Shot = "shot", Expect = "expect", Shown = "shown", Until = "until",
        Choose = "choose", Press = "press", Scroll = "scroll";

    /// <summary>The keys a <c>press</c> step names, besides single characters (typed as they are).</summary>
    public static readonly IReadOnlyDictionary<string, Holdem.Engine.Input.Key> NamedKeys = new Dictionary<string, Holdem.Engine.Input.Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["Up"] = Holdem.Engine.Input.Key.Up,
        ["Down"] = Holdem.Engine.Input.Key.Down,
        ["Enter"] = Holdem.Engine.Input.Key.Enter,
        ["Escape"] = Holdem.Engine.Input.Key.Escape,
        ["Tab"] = Holdem.Engine.Input.Key.Tab,
        ["Backspace"] = Holdem.Engine.Input.Key.Backspace,
    };

    /// <summary>The input a <c>press</c> step sends: named keys, "Space", and single characters typed.</summary>
    public IEnumerable<Holdem.Engine.Input.InputEvent> KeyEvents() => Buttons.Select<string, Holdem.Engine.Input.InputEvent>(k =>
        NamedKeys.TryGetValue(k, out var key) ? new Holdem.Engine.Input.InputEvent.KeyPress(key)
        : new Holdem.Engine.Input.InputEvent.Character(k.Equals("Space", StringComparison.OrdinalIgnoreCase) ? ' ' : k[0]));

    /// <summary>The word of an <c>until</c> step that names the words its target must hold.</summary>
    public const string ShowsWord = "shows";

    /// <summary>The buttons an <c>until</c> step presses, in order of preference.</summary>
    public IReadOnlyList<string> Buttons => Text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Reads a script: one step a line, blank lines and lines starting with '#' skipped. Throws a
    /// <see cref="FormatException"/> naming the line for anything it cannot read, before anything runs.
    /// </summary>
    public static IReadOnlyList<ScriptStep> Parse(IEnumerable<string> lines)
    {
        var steps = new List<ScriptStep>();
        int number = 0;
        foreach (var raw in lines)
        {
            // Counted before the skip below, so blank lines and remarks count too and the number
            // matches the line in an editor, starting at 1.
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var (command, rest) = Split(line);
            switch (command)
            {
                case Click:
                    // The whole rest of the line is the name, so a space in it is rejected rather
                    // than read as a second argument.
                    Require(rest.Length > 0 && !rest.Contains(' '), number, "click NAME");
                    steps.Add(new ScriptStep(number, Click, rest, "", 0));
                    break;
                case Type:
                case Expect:
                case Choose:
                    {
                        // Only the name is required. The text keeps its inner spaces and may be
                        // empty, so "expect Label" asks for a label showing nothing.
                        var (name, text) = Split(rest);
                        Require(name.Length > 0, number, $"{command} NAME TEXT");
                        steps.Add(new ScriptStep(number, command, name, text, 0));
                        break;
                    }
                case Press:
                    // KeyEvents takes just the first character of a word that is not a named key
                    // or Space, so a longer unknown word must be stopped here or it would be typed
                    // as one letter.
                    Require(rest.Length > 0 && rest.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                        .All(k => k.Length == 1 || NamedKeys.ContainsKey(k) || k.Equals("Space", StringComparison.OrdinalIgnoreCase)),
                        number, "press KEY [KEY ...] (a character, Space, Up, Down, Enter, Escape, Tab or Backspace)");
                    steps.Add(new ScriptStep(number, Press, "", string.Join(' ', rest.Split(' ', StringSplitOptions.RemoveEmptyEntries)), 0));
                    break;
                case Scroll:
                    {
                        // scroll NAME NOTCHES: the wheel turned over the object, negative towards the user (down the list).
                        var (name, text) = Split(rest);
                        // The notch count travels in the Seconds field: "scroll List -3" gives
                        // Target "List" and Seconds -3. Zero is refused because it would turn
                        // nothing.
                        Require(name.Length > 0 && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var notches)
                            && double.IsFinite(notches) && notches != 0, number, "scroll NAME NOTCHES (such as -3)");
                        steps.Add(new ScriptStep(number, Scroll, name, "", double.Parse(text, CultureInfo.InvariantCulture)));
                        break;
                    }
                case Shown:
                    Require(rest.Length > 0 && !rest.Contains(' '), number, "shown NAME");
                    steps.Add(new ScriptStep(number, Shown, rest, "", 0));
                    break;
                case Until:
                    {
                        // until TARGET [shows WORDS] click BUTTON [BUTTON ...]
                        var (target, tail) = Split(rest);
                        string shows = "";
                        if (tail.StartsWith(ShowsWord + " ", StringComparison.Ordinal))
                        {
                            // Take "until Result shows You win click Call Check". The tail starts
                            // at "shows", the last " click " is at 13, so the words are characters
                            // 6 to 12, "You win", and the tail becomes "click Call Check".
                            // Searching from the end lets the words themselves contain "click".
                            int at = tail.LastIndexOf(" " + Click + " ", StringComparison.Ordinal);
                            // With no words, as in "shows click Call", the match is at 5, and with
                            // no click part it is -1. Both give empty words, so the check below
                            // reports the line instead of the slice throwing a range error.
                            shows = at <= ShowsWord.Length ? "" : tail[(ShowsWord.Length + 1)..at].Trim();
                            tail = at < 0 ? "" : tail[(at + 1)..];
                            Require(shows.Length > 0, number, "until NAME shows WORDS click BUTTON [BUTTON ...]");
                        }
                        var (verb, buttons) = Split(tail);
                        // Both forms meet here, since the tail has been cut down to start at its
                        // click part. At least one button is needed.
                        Require(target.Length > 0 && verb == Click && buttons.Length > 0, number, "until NAME click BUTTON [BUTTON ...]");
                        steps.Add(new ScriptStep(number, Until, target, string.Join(' ', buttons.Split(' ', StringSplitOptions.RemoveEmptyEntries)), 0) { Shows = shows });
                        break;
                    }
                case Wait:
                    // Infinity parses as a number but is refused, because the player gives wait
                    // steps no timeout and would never move on. The invariant culture makes "1.5"
                    // read the same on every machine.
                    Require(double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        && seconds >= 0 && double.IsFinite(seconds), number, "wait SECONDS (a number such as 1.5)");
                    steps.Add(new ScriptStep(number, Wait, "", "", seconds));
                    break;
                case Shot:
                    // The path is the whole rest of the line, so it may contain spaces.
                    Require(rest.Length > 0, number, "shot PATH");
                    steps.Add(new ScriptStep(number, Shot, "", rest, 0));
                    break;
                default:
                    throw new FormatException($"line {number}: unknown step '{command}' (steps are click, type, choose, press, scroll, wait, shot, expect, shown and until)");
            }
        }
        // A script of only blank lines and remarks gives an empty list, which the player treats as
        // finished and passed.
        return steps;
    }

    /// <summary>
    /// The player prints this when a step starts and puts it in front of a failure message. The
    /// last case covers type, expect and choose, which share the name and text form.
    /// </summary>
    public override string ToString() => Command switch
    {
        Click => $"line {Line}: click {Target}",
        Wait => $"line {Line}: wait {Seconds.ToString(CultureInfo.InvariantCulture)}",
        Shot => $"line {Line}: shot {Text}",
        Press => $"line {Line}: press {Text}",
        Scroll => $"line {Line}: scroll {Target} {Seconds.ToString(CultureInfo.InvariantCulture)}",
        Shown => $"line {Line}: shown {Target}",
        Until when Shows.Length > 0 => $"line {Line}: until {Target} shows {Shows} click {Text}",
        Until => $"line {Line}: until {Target} click {Text}",
        _ => $"line {Line}: {Command} {Target} {Text}",
    };

    /// <summary>
    /// Cuts at the first space and trims the tail, so "Name  some text" gives "Name" and "some
    /// text". Without a space the tail is empty, and an empty input gives two empty strings, which
    /// the callers' length checks then reject.
    /// </summary>
    private static (string Head, string Tail) Split(string s)
    {
        int space = s.IndexOf(' ');
        return space < 0 ? (s, "") : (s[..space], s[(space + 1)..].Trim());
    }

    /// <summary>
    /// Throws FormatException, the type the program's startup catches to report an unusable script.
    /// </summary>
    private static void Require(bool ok, int line, string form)
    {
        if (!ok) throw new FormatException($"line {line}: expected {form}");
    }
}
