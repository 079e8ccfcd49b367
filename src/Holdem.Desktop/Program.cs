using Holdem.Desktop;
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
});
runtime.Log.Sink = entry => Console.Error.WriteLine($"{LevelTag(entry.Level)} {entry.Message}");
GameScenes.RegisterAll(runtime);
if (options.TableName != null)
    SpinAndGoScene.OpenPracticeTable(runtime, options.TableName, options.BuyIn ?? 500, options.FavoredDealing);
else
    runtime.Scenes.LoadNow(options.Gallery ? GameScenes.Gallery : GameScenes.NetworkCheck);

return GameWindow.Run(runtime, new WindowOptions
{
    Width = options.Width,
    Height = options.Height,
    Fullscreen = options.Fullscreen,
    TargetFps = options.Fps,
    ScreenshotPath = options.ScreenshotPath,
    ScreenshotAfter = options.ScreenshotAfter ?? 3,
});

static string LevelTag(LogLevel level) => level switch
{
    LogLevel.Warning => "warn:",
    LogLevel.Error => "error:",
    _ => "info:",
};
