namespace Holdem.Engine.Raylib;

/// <summary>How the game window opens and when it closes by itself.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Holdem";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>Whether the graphics and sound libraries' own messages are printed (otherwise only their errors, and none of the sound system's).</summary>
    public bool Verbose { get; init; }

    /// <summary>Frames per second the loop aims at; 0 leaves it to vertical sync.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Frames per second drawn while nothing on screen changes and no input arrives; 0 draws every
    /// frame. Any input or change goes back to the full rate at once.
    /// </summary>
    public int IdleFps { get; init; } = 2;

    /// <summary>When set, the game's own frame-rate settings drive the window instead of <see cref="TargetFps"/>.</summary>
    public WindowFrameRate? FrameRate { get; init; }

    /// <summary>When set, a PNG of the window is saved here after <see cref="ScreenshotAfter"/> seconds and the window closes.</summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfter { get; init; } = 3;

    /// <summary>Screenshots asked for while running; each is saved from the next drawn frame and the window stays open.</summary>
    public ScreenshotQueue? Screenshots { get; init; }
}
