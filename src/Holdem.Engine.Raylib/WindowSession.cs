using System.Numerics;
using Holdem.Engine.Raylib.Drawing;
using Holdem.Engine.Raylib.Input;
using Holdem.Engine.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib;

/// <summary>
/// An open window driving one runtime, a frame per <see cref="Step"/>: the runtime's screen is sized
/// to the window, the mouse and keyboard are fed in, the frame runs on the real clock, and the UI
/// tree is drawn. Only one window can be open in a process at a time.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private static readonly Color Background = new(14, 23, 38, 255);

    /// <summary>The longest frame the game is told about, so a stall does not jump timers ahead.</summary>
    private const float MaxFrame = 0.1f;

    private readonly Runtime runtime;
    private readonly WindowOptions options;
    private readonly UiRenderer renderer;
    private readonly InputPump input = new();
    private double elapsed;
    private long frames;
    private bool first = true;
    private bool closed;

    private WindowSession(Runtime runtime, WindowOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        renderer = new UiRenderer(runtime.Log);
    }

    /// <summary>0 while running and after a normal close; 1 when the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The window's top-left corner on the desktop, in pixels.</summary>
    public Vector2 Position => Rl.GetWindowPosition();

    public long Frames => frames;

    /// <summary>Opens the window; null (with an error logged) when no window can be opened.</summary>
    public static WindowSession? Open(Runtime runtime, WindowOptions options)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            runtime.Log.Error($"The window could not be opened: {problem}.");
            return null;
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.TargetFps <= 0) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), options.Title);
        if (!Rl.IsWindowReady())
        {
            runtime.Log.Error("The window could not be opened (is there a display?).");
            return null;
        }
        // A hidden window asked for earlier in this process (an off-screen test) must not hide this one.
        if (Rl.IsWindowState(ConfigFlags.HiddenWindow)) Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape belongs to the game (it leaves a text field), not to closing the window.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(640, 360);
        if (options.Fullscreen)
        {
            int monitor = Rl.GetCurrentMonitor();
            Rl.SetWindowSize(Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
            Rl.ToggleFullscreen();
        }
        if (options.FrameRate != null) options.FrameRate.Apply();
        else if (options.TargetFps > 0) Rl.SetTargetFPS(options.TargetFps);
        runtime.Services.Set<IClipboard>(new RaylibClipboard());
        var session = new WindowSession(runtime, options);
        session.SetIcon();
        return session;
    }

    /// <summary>Runs and draws one frame; false once the window should close.</summary>
    public bool Step()
    {
        if (closed) return false;
        if (Rl.WindowShouldClose() || runtime.QuitRequested)
        {
            closed = true;
            return false;
        }
        // The first frame's measured time is the time spent opening the window; the game is told one ordinary frame instead.
        float dt = first ? 1f / (options.TargetFps > 0 ? options.TargetFps : 60) : Math.Clamp(Rl.GetFrameTime(), 1e-4f, MaxFrame);
        first = false;
        runtime.ScreenWidth = Math.Max(1, Rl.GetScreenWidth());
        runtime.ScreenHeight = Math.Max(1, Rl.GetScreenHeight());
        input.Pump(runtime);
        runtime.Tick(dt);
        elapsed += dt;
        frames++;

        Rl.BeginDrawing();
        Rl.ClearBackground(Background);
        renderer.Draw(runtime, Rl.GetTime(), input.Press);
        // Pictures asked for while running are taken from this frame; the window stays open.
        while (options.Screenshots?.TryTake(out var requested) == true) Screenshot(requested);
        if (options.ScreenshotPath is { } path && elapsed >= options.ScreenshotAfter)
        {
            ExitCode = Screenshot(path);
            Rl.EndDrawing();
            runtime.Log.Info($"{frames} frames in {elapsed:0.00} s of game time.");
            closed = true;
            return false;
        }
        Rl.EndDrawing();
        return true;
    }

    // Reads the frame just drawn, before it is shown, so the picture is exactly this frame.
    private int Screenshot(string path)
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
                runtime.Log.Error($"The screenshot could not be written to {full}.");
                return 1;
            }
            runtime.Log.Info($"Screenshot saved to {full} ({image.Width}×{image.Height}).");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Error($"The screenshot could not be written to {path}: {ex.Message}");
            return 1;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    // The window's icon is the ace of spades, painted like every other card.
    private void SetIcon()
    {
        var texture = renderer.Art.Painted(Sprites.Sprite.CardFace(14, 's'), 32);
        var image = Rl.LoadImageFromTexture(texture);
        Rl.ImageFlipVertical(ref image);
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Rl.SetWindowIcon(image);
        Rl.UnloadImage(image);
    }

    public void Dispose()
    {
        renderer.Dispose();
        Rl.CloseWindow();
    }
}
