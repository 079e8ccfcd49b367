using System.Diagnostics;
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
    private Audio.RaylibSound? sound;
    private readonly InputPump input = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double elapsed;
    private long frames;
    private long drawn;
    private double workSeconds;
    private double drawnWorkSeconds;
    private double stepStarted = double.NaN;
    private double lastChange;
    private double lastDraw = double.NegativeInfinity;
    private long lastSignature;
    private readonly FrameCpu frameCpu = new();
    private bool first = true;
    private bool closed;

    /// <summary>How long the screen must stay the same, with no input, before the window draws at the idle rate.</summary>
    public const double IdleAfterSeconds = 0.5;

    /// <summary>While idle the game still runs (timers, network answers) this often, and input is read as often.</summary>
    public const double IdleStepSeconds = 1.0 / 30;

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

    /// <summary>Frames actually drawn (fewer than <see cref="Frames"/> while idle).</summary>
    public long DrawnFrames => drawn;

    /// <summary>Whether the latest frames were drawn at the idle rate.</summary>
    public bool IsIdle { get; private set; }

    /// <summary>Mean time a drawn frame took to run and draw, in seconds (not counting the wait for the next frame).</summary>
    public double MeanDrawnFrameSeconds => drawn == 0 ? 0 : drawnWorkSeconds / drawn;

    /// <summary>Opens the window; null (with an error logged) when no window can be opened.</summary>
    public static WindowSession? Open(Runtime runtime, WindowOptions options)
    {
        if (DisplayProbe.Reach(out var held) is { } problem)
        {
            runtime.Log.Error($"The window could not be opened: {problem}.");
            return null;
        }
        // The probe's connection is closed only once the window has its own: a display whose last
        // client leaves resets, and a window opened meanwhile would be turned away.
        using (held) InitWindow(options);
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
        // Frames are paced here, not by Raylib, so the window can slow down while idle.
        Rl.SetTargetFPS(0);
        options.FrameRate?.Apply();
        runtime.Services.Set<IClipboard>(new RaylibClipboard());
        var session = new WindowSession(runtime, options);
        session.SetIcon();
        session.sound = new Audio.RaylibSound(runtime.Log, options.Verbose);
        runtime.Services.Set<ISoundPlayer>(session.sound);
        return session;
    }

    private static void InitWindow(WindowOptions options)
    {
        Rl.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // No multisampling: the software renderer pays for it on every pixel of every frame, and the
        // edges are smooth without it (shapes come from the shape atlas, text and pictures from textures).
        var flags = ConfigFlags.ResizableWindow;
        if (options.TargetFps <= 0) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), options.Title);
    }

    private int TargetFps => options.FrameRate?.TargetFrameRate ?? options.TargetFps;

    /// <summary>Runs one frame and draws it (while idle, only now and then); false once the window should close.</summary>
    public bool Step()
    {
        if (closed) return false;
        if (Rl.WindowShouldClose() || runtime.QuitRequested)
        {
            closed = true;
            return false;
        }
        double now = clock.Elapsed.TotalSeconds;
        // The first frame's measured time is the time spent opening the window; the game is told one ordinary frame instead.
        float dt = first ? 1f / (TargetFps > 0 ? TargetFps : 60) : Math.Clamp((float)(now - stepStarted), 1e-4f, MaxFrame);
        stepStarted = now;
        runtime.ScreenWidth = Math.Max(1, Rl.GetScreenWidth());
        runtime.ScreenHeight = Math.Max(1, Rl.GetScreenHeight());
        bool hadInput = input.Pump(runtime);
        runtime.Tick(dt);
        elapsed += dt;
        frames++;

        bool shotDue = options.ScreenshotPath != null && elapsed >= options.ScreenshotAfter || options.Screenshots?.HasPending == true;
        long signature = FrameSignature.Of(runtime, runtime.Ui.Layout());
        // A focused field's caret blinks, so typing stays at the full rate.
        if (first || hadInput || shotDue || signature != lastSignature || runtime.Ui.FocusedField != null) lastChange = now;
        lastSignature = signature;
        first = false;
        IsIdle = options.IdleFps > 0 && now - lastChange >= IdleAfterSeconds;
        bool draw = !IsIdle || now - lastDraw >= 1.0 / options.IdleFps;
        if (draw)
        {
            lastDraw = now;
            drawn++;
            frameCpu.Drawn(elapsed);
            if (!DrawFrame()) return false;
        }
        else
        {
            Rl.PollInputEvents();
        }
        double work = clock.Elapsed.TotalSeconds - now;
        workSeconds += work;
        if (draw) drawnWorkSeconds += work;
        Pace(now);
        return true;
    }

    private bool DrawFrame()
    {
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

    // Waits out the rest of the frame: the target rate, or the idle step while idle; vertical sync paces itself.
    private void Pace(double started)
    {
        double length = IsIdle ? IdleStepSeconds : TargetFps > 0 ? 1.0 / TargetFps : 0;
        double left = started + length - clock.Elapsed.TotalSeconds;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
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
        if (frames > 0)
        {
            runtime.Log.Info($"Window: {frames} frames run, {drawn} drawn; a drawn frame took {MeanDrawnFrameSeconds * 1000:0.00} ms on average, all frames {workSeconds * 1000 / frames:0.00} ms.");
            if (frameCpu.Summary() is { } cpu) runtime.Log.Info(cpu);
        }
        renderer.Dispose();
        sound?.Dispose();
        Rl.CloseWindow();
    }
}
