/*
 * Turns the desktop game's arguments into one checked options object. Each entry of the option
 * table pairs a name and help line with a lambda that converts the value and stores it in a
 * property. Parsing has two passes: the table applies the arguments one by one, then the
 * combination rules run over the finished object, so the order of options on the command line does
 * not matter to them. Nullable properties keep "not given" apart from any real value, which those
 * rules rely on. The usage text is built from the same table.
 */
namespace Holdem.Desktop;

/// <summary>
/// The desktop's command-line options. To add one: a property here and one entry in <see cref="Table"/>.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// The range 320 to 16384 is enforced only by the --width entry in the table; code that sets
    /// the property directly gets no check. The same holds for the height, from 240.
    /// </summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }

    public bool Verbose { get; set; }
    /// <summary>
    /// 0 means follow the display. The default of 60 cannot be told from an explicit "--fps 60",
    /// which is why a separate flag records that the option was given.
    /// </summary>
    public int Fps { get; set; } = 60;
    /// <summary>True when --fps was given: the command line then wins over the game's own frame-rate setting.</summary>
    public bool FpsGiven { get; set; }
    /// <summary>Frames drawn per second while nothing on screen changes; 0 draws every frame.</summary>
    public int IdleFps { get; set; } = 2;
    public string? ScreenshotPath { get; set; }
    /// <summary>
    /// Null when --after is absent. The 3 seconds named in the help text are not filled in here, so
    /// the reader of this property has to supply them.
    /// </summary>
    public double? ScreenshotAfter { get; set; }
    public bool Gallery { get; set; }
    public bool Help { get; set; }
    public string? TableName { get; set; }
    /// <summary>
    /// Null when --buy-in is absent; the 500 of the help text is likewise left to the reader of the
    /// property.
    /// </summary>
    public int? BuyIn { get; set; }
    public bool FavoredDealing { get; set; }

    /// <summary>With --table: the computer seats' level.</summary>
    public Holdem.Game.Logic.PlayerCore.AIDifficulty Level { get; set; } = Holdem.Game.Logic.PlayerCore.AIDifficulty.Expert;

    /// <summary>
    /// Level is never null and starts as Expert, so "--level Expert" would look the same as no
    /// option at all. This flag lets Parse refuse --level without --table even then.
    /// </summary>
    private bool levelGiven;

    /// <summary>
    /// Accepts level names in any letter case, so "hard" gives Hard. Enum.TryParse also reads
    /// numbers, so the int.TryParse test is what refuses a text such as "2"; without it a bare
    /// number could select a level.
    /// </summary>
    private static Holdem.Game.Logic.PlayerCore.AIDifficulty ParseLevel(string text) =>
        Enum.TryParse<Holdem.Game.Logic.PlayerCore.AIDifficulty>(text, ignoreCase: true, out var level) && Enum.IsDefined(level) && !int.TryParse(text, out int _)
            ? level
            : throw new OptionException($"--level must be one of {string.Join(", ", Enum.GetNames<Holdem.Game.Logic.PlayerCore.AIDifficulty>())}, not '{text}'");
    /// <summary>
    /// Null makes DesktopBackend.StartAsync, when handed it, look for a stored address and
    /// otherwise start the embedded server.
    /// </summary>
    public Uri? Backend { get; set; }
    public string? ScriptPath { get; set; }
    public double? ScriptTimeout { get; set; }
    /// <summary>With --script: the seed of the game's random generator, so a journey replays the same cards.</summary>
    public int? Seed { get; set; }
    public string? SceneName { get; set; }
    public bool HostTable { get; set; }
    /// <summary>
    /// Null when --seats is absent, which is how Parse knows whether --host-table is required; the
    /// default of 2 is not applied here.
    /// </summary>
    public int? Seats { get; set; }
    public string? JoinCode { get; set; }
    public string? PlayerName { get; set; }

    /// <summary>
    /// Each brace entry calls an Add overload: four arguments make an option with a value, three a
    /// switch. "--fps=30" and "--fps 30" both reach the lambda as "30", setting Fps to 30 and
    /// FpsGiven to true. A repeated option is applied again, so its last value stays. Entries
    /// appear in the help in this order.
    /// </summary>
    public static readonly CommandLine<DesktopOptions> Table = new()
    {
        { "--width", "N", "window width in pixels (default 1280)", (o, v) => o.Width = OptionValues.Int("--width", v, 320, 16384) },
        { "--height", "N", "window height in pixels (default 720)", (o, v) => o.Height = OptionValues.Int("--height", v, 240, 16384) },
        { "--fullscreen", "open full screen on the current monitor", o => o.Fullscreen = true },
        { "--verbose", "also print the graphics and sound libraries' own messages", o => o.Verbose = true },
        { "--fps", "N", "target frame rate (default 60; 0 follows the display)", (o, v) => { o.Fps = OptionValues.Int("--fps", v, 0, 1000); o.FpsGiven = true; } },
        { "--idle-fps", "N", "frames drawn per second while nothing on screen changes (default 2; 0 draws every frame)", (o, v) => o.IdleFps = OptionValues.Int("--idle-fps", v, 0, 1000) },
        { "--screenshot", "PATH", "save a PNG of the window to PATH, then exit", (o, v) => o.ScreenshotPath = OptionValues.NonEmpty("--screenshot", v) },
        { "--after", "SECONDS", "with --screenshot: seconds of play before the picture (default 3)", (o, v) => o.ScreenshotAfter = OptionValues.Seconds("--after", v) },
        { "--gallery", "open the gallery of every UI element and picture instead of the game", o => o.Gallery = true },
        { "--table", "NAME", "open a practice Spin & Go table (no money moves), e.g. \"Classic Spin & Go\"", (o, v) => o.TableName = OptionValues.NonEmpty("--table", v) },
        { "--buy-in", "N", "with --table: the buy-in the prize is drawn from (default 500)", (o, v) => o.BuyIn = OptionValues.Int("--buy-in", v, 1, 1_000_000) },
        { "--level", "LEVEL", "with --table: the computer seats' level, Easy, Medium, Hard, Pro or Expert (default Expert, as at paid tables)", (o, v) => { o.Level = ParseLevel(v); o.levelGiven = true; } },
        { "--favored-dealing", "with --table: computer opponents may be dealt premium hands (the table says so)", o => o.FavoredDealing = true },
        { "--scene", "NAME", "open the scene NAME instead of the start-up screen (" + string.Join(", ", Holdem.Game.Scenes.GameScenes.Names) + ")", (o, v) => o.SceneName = OptionValues.NonEmpty("--scene", v) },
        { "--backend", "URL", "use the server at URL instead of starting one inside the game", (o, v) => o.Backend = OptionValues.WebAddress("--backend", v) },
        { "--script", "FILE", "replay the journey in FILE (click, type, wait, shot, expect, shown, until), then exit", (o, v) => o.ScriptPath = OptionValues.NonEmpty("--script", v) },
        { "--script-timeout", "SECONDS", "with --script: how long a step may wait for the game (default 15)", (o, v) => o.ScriptTimeout = OptionValues.Seconds("--script-timeout", v) },
        { "--seed", "N", "with --script and the server inside the game: deal from a fixed seed so the journey replays the same cards", (o, v) => o.Seed = OptionValues.Int("--seed", v, 0, int.MaxValue) },
        { "--host-table", "host a networked practice table (no money moves); it starts when --seats N players are in and prints its join code", o => o.HostTable = true },
        { "--seats", "N", "with --host-table: players at the table, this window's included (2 to 6, default 2)", (o, v) => o.Seats = OptionValues.Int("--seats", v, 2, 6) },
        { "--join-table", "CODE", "join the networked practice table with this join code", (o, v) => o.JoinCode = OptionValues.NonEmpty("--join-table", v).Trim() },
        { "--name", "NAME", "with --host-table: the host's name at the table (default Host; members are Guest 1, Guest 2 …)", (o, v) => o.PlayerName = OptionValues.NonEmpty("--name", v).Trim() },
        { "--help", "show this help and exit", o => o.Help = true },
    };

    /// <summary>Reads the command line; throws <see cref="OptionException"/> with a readable message when it is wrong.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        // Unknown names, missing values and values given to switches are refused in this call,
        // before any rule below runs. The rules then stop at the first one broken, so the user
        // sees one message at a time.
        var o = Table.Parse(args);
        if (o.ScreenshotAfter != null && o.ScreenshotPath == null) throw new OptionException("--after needs --screenshot PATH");
        if (o.ScriptTimeout != null && o.ScriptPath == null) throw new OptionException("--script-timeout needs --script FILE");
        if (o.Seed != null && o.ScriptPath == null) throw new OptionException("--seed needs --script FILE");
        // Cards dealt from a known seed are predictable: never at a table whose money lives on another server.
        if (o.Seed != null && o.Backend != null) throw new OptionException("--seed cannot be used with --backend");
        if ((o.BuyIn != null || o.FavoredDealing) && o.TableName == null) throw new OptionException("--buy-in and --favored-dealing need --table NAME");
        if (o.levelGiven && o.TableName == null) throw new OptionException("--level needs --table NAME");
        if (o.TableName != null && !Holdem.Game.Scenes.SpinAndGoScene.IsSpinAndGoName(o.TableName))
            throw new OptionException($"--table must name a Spin & Go table (a name ending with \"Spin & Go\"), not '{o.TableName}'");
        // Checked before the combination rule below, so an unknown scene name is reported first.
        if (o.SceneName != null && !Holdem.Game.Scenes.GameScenes.Names.Contains(o.SceneName))
            throw new OptionException($"--scene must name one of the game's scenes ({string.Join(", ", Holdem.Game.Scenes.GameScenes.Names)}), not '{o.SceneName}'");
        // --buy-in, --level, --seats and --name need no mention: each requires --table or
        // --host-table, which are refused here. "--scene X --seats 3" passes this line and fails
        // at the --seats rule.
        if (o.SceneName != null && (o.TableName != null || o.Gallery || o.HostTable || o.JoinCode != null))
            throw new OptionException("--scene cannot be combined with --table, --gallery or a networked table");
        if (o.HostTable && o.JoinCode != null) throw new OptionException("--host-table and --join-table cannot be used together");
        if (o.Seats != null && !o.HostTable) throw new OptionException("--seats needs --host-table");
        if (o.PlayerName != null && !o.HostTable) throw new OptionException("--name needs --host-table");
        // Together with the two rules above, this leaves at most one of --scene, --host-table and
        // --join-table, and none of them beside --table or --gallery.
        if ((o.HostTable || o.JoinCode != null) && (o.TableName != null || o.Gallery))
            throw new OptionException("a networked table cannot be opened together with --table or --gallery");
        return o;
    }

    public static string Usage() => Table.Usage("Holdem.Desktop", "Texas Hold'em for the desktop.");
}
