/*
 * Starts the game from the command line and turns the result into an exit code. Options are parsed
 * first, then a runtime is built, the script is read, the backend is started, and a table or scene
 * is opened before the window loop runs. The one runtime is passed to each of these stages, and
 * the screenshot queue links the script player to the window. Code 2 means unusable options or
 * script, 1 a backend or script failure; otherwise the window's own code is returned.
 */
using Holdem.Desktop;
using Holdem.Desktop.Backend;
using Holdem.Desktop.Scripting;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Raylib;
using Holdem.Game.Scenes;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (OptionException ex)
{
    Console.Error.WriteLine($"Holdem: {ex.Message}");
    Console.Error.WriteLine("Try --help for the options.");
    return 2;
}
if (options.Help)
{
    Console.Out.Write(DesktopOptions.Usage());
    return 0;
}

var runtime = new Runtime(new RuntimeOptions
{
    DataDirectory = RuntimeOptions.DefaultDataDirectory,
    ScreenWidth = options.Width,
    ScreenHeight = options.Height,
    RandomSeed = options.Seed is { } seed ? (ulong)seed : null,
});
// Log entries go to standard error, which keeps them apart from the help text and join code on
// standard output. The sink is set before the backend starts, so messages logged during startup
// reach it too.
runtime.Log.Sink = entry => Console.Error.WriteLine($"{LevelTag(entry.Level)} {entry.Message}");

// A journey script is read whole before anything starts, so a mistake in it costs no waiting.
IReadOnlyList<ScriptStep>? script = null;
if (options.ScriptPath is { } scriptPath)
{
    try
    {
        script = ScriptStep.Parse(File.ReadAllLines(scriptPath));
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
    {
        Console.Error.WriteLine($"Holdem: cannot use the script {scriptPath}: {ex.Message}");
        return 2;
    }
}

DesktopBackend backend;
try
{
    backend = await DesktopBackend.StartAsync(runtime, options.Backend, Console.Out);
}
catch (Exception ex)
{
    Console.Error.WriteLine($"Holdem: the local server could not start: {ex.Message}");
    Console.Error.WriteLine("Give the address of a running server with --backend URL.");
    return 1;
}
// Holds the backend until the program returns, so it outlives the window loop and is disposed on
// each exit path below.
await using var _ = backend;

// The game's frame-rate component drives the window, unless --fps fixed the rate on the command line.
WindowFrameRate? frameRate = null;
// One WindowFrameRate object is shared by the service and the window options, which is how a rate
// set by the game reaches the window. With --fps it stays null and only TargetFps applies.
if (!options.FpsGiven)
{
    frameRate = new WindowFrameRate { TargetFrameRate = options.Fps };
    runtime.Services.Set<Holdem.Platform.IFrameRateControl>(new WindowFrameRateControl(frameRate));
}
// Scenes are registered before one is opened. The first matching option below wins, so a table
// name overrides hosting, joining and a scene name.
GameScenes.RegisterAll(runtime);
if (options.TableName != null)
    SpinAndGoScene.OpenPracticeTable(runtime, options.TableName, options.BuyIn ?? 500, options.FavoredDealing, options.Level);
else if (options.HostTable)
    HostTableAsync(runtime, options.Seats ?? 2, options.PlayerName ?? "Host");
else if (options.JoinCode is { } joinCode)
    JoinTableAsync(runtime, joinCode);
else if (options.SceneName != null)
    GameScenes.Open(runtime, options.SceneName);
else
    runtime.Scenes.LoadNow(options.Gallery ? GameScenes.Gallery : GameScenes.NetworkCheck);
// The player puts requests into this queue and the window gets the same instance; with separate
// queues a shot step would wait until it timed out.
var screenshots = new ScreenshotQueue();
var player = script == null ? null : ScriptPlayer.Attach(runtime, script, screenshots.Request);
if (player != null && options.ScriptTimeout is { } stepTimeout) player.StepTimeout = stepTimeout;

int windowCode = GameWindow.Run(runtime, new WindowOptions
{
    Screenshots = screenshots,
    Width = options.Width,
    Height = options.Height,
    Fullscreen = options.Fullscreen,
    Verbose = options.Verbose,
    TargetFps = options.Fps,
    IdleFps = options.IdleFps,
    FrameRate = frameRate,
    ScreenshotPath = options.ScreenshotPath,
    ScreenshotAfter = options.ScreenshotAfter ?? 3,
});
if (player == null) return windowCode;
// The window closed before the script finished: that is a failed journey too.
if (player.ExitCode == null) Console.Error.WriteLine("script failed: the window closed before the script ended");
// A window error outranks the script's result. With window code 0, a passed script gives 0, and a
// failed or unfinished one gives 1.
return windowCode != 0 ? windowCode : player.ExitCode ?? 1;

// A development table through the relay: the host prints the join code its members start with.
static async void HostTableAsync(Runtime runtime, int seats, string name)
{
    // Nothing awaits this async void method, so an exception must be caught here to be reported;
    // the caller has already gone on to the window.
    try
    {
        var code = await Holdem.Game.Multiplayer.TableLaunch.HostThroughRelayAsync(runtime, seats, name);
        if (code == null)
        {
            Console.Error.WriteLine("Holdem: the relay did not give this table a join code.");
            runtime.Quit();
            return;
        }
        Console.Out.WriteLine($"Join code: {code} (start the other players with --join-table {code})");
    }
    catch (Exception ex)
    {
        Console.Error.WriteLine($"Holdem: the table could not be hosted: {ex.Message}");
        runtime.Quit();
    }
}

static async void JoinTableAsync(Runtime runtime, string code)
{
    try
    {
        await Holdem.Game.Multiplayer.TableLaunch.JoinThroughRelayAsync(runtime, code);
    }
    catch (Exception ex)
    {
        Console.Error.WriteLine($"Holdem: the table {code} could not be joined: {ex.Message}");
        runtime.Quit();
    }
}

static string LevelTag(LogLevel level) => level switch
{
    LogLevel.Warning => "warn:",
    LogLevel.Error => "error:",
    _ => "info:",
};
