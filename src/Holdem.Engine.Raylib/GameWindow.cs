using Holdem.Engine.Raylib.Drawing;
using Holdem.Engine.Raylib.Input;
using Holdem.Engine.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib;

/// <summary>
/// The desktop window of one runtime: each frame it sizes the runtime's screen to the window, feeds
/// the mouse and keyboard in, runs the frame on the real clock and draws the UI tree.
/// </summary>
public static class GameWindow
{
    private static readonly Color Background = new(14, 23, 38, 255);

    /// <summary>The longest frame the game is told about, so a stall does not jump timers ahead.</summary>
    private const float MaxFrame = 0.1f;

    /// <summary>Opens the window and runs until it is closed, the game quits, or the screenshot is taken. Returns the exit code.</summary>
    public static int Run(Runtime runtime, WindowOptions options)
    {
        var log = runtime.Log;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.TargetFps <= 0) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), options.Title);
        if (!Rl.IsWindowReady())
        {
            log.Error("The window could not be opened (is there a display?).");
            return 1;
        }
        try
        {
            Rl.SetExitKey(KeyboardKey.Null);
            Rl.SetWindowMinSize(640, 360);
            if (options.Fullscreen)
            {
                int monitor = Rl.GetCurrentMonitor();
                Rl.SetWindowSize(Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
                Rl.ToggleFullscreen();
            }
            if (options.TargetFps > 0) Rl.SetTargetFPS(options.TargetFps);
            runtime.Services.Set<IClipboard>(new RaylibClipboard());
            using var renderer = new UiRenderer(log);
            return Loop(runtime, options, renderer);
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    private static int Loop(Runtime runtime, WindowOptions options, UiRenderer renderer)
    {
        var input = new InputPump();
        double elapsed = 0;
        bool first = true;
        while (!Rl.WindowShouldClose() && !runtime.QuitRequested)
        {
            float dt = first ? 0f : Math.Min(Rl.GetFrameTime(), MaxFrame);
            first = false;
            runtime.ScreenWidth = Math.Max(1, Rl.GetScreenWidth());
            runtime.ScreenHeight = Math.Max(1, Rl.GetScreenHeight());
            input.Pump(runtime);
            if (dt > 0) runtime.Tick(dt);
            else runtime.Tick(1f / 1000);
            elapsed += dt;

            Rl.BeginDrawing();
            Rl.ClearBackground(Background);
            renderer.Draw(runtime, Rl.GetTime());
            while (options.Screenshots?.TryTake(out var requested) == true) Screenshot(requested, runtime.Log);
            if (options.ScreenshotPath is { } path && elapsed >= options.ScreenshotAfter)
            {
                int code = Screenshot(path, runtime.Log);
                Rl.EndDrawing();
                return code;
            }
            Rl.EndDrawing();
        }
        return 0;
    }

    // Reads the frame just drawn, before it is shown, so the picture is exactly this frame.
    private static int Screenshot(string path, Logging.GameLog log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Rl.ExportImage(image, full))
            {
                log.Error($"The screenshot could not be written to {full}.");
                return 1;
            }
            log.Info($"Screenshot saved to {full} ({image.Width}×{image.Height}).");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The screenshot could not be written to {path}: {ex.Message}");
            return 1;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
