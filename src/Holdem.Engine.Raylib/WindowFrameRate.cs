using ConfigFlags = Raylib_cs.ConfigFlags;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib;

/// <summary>
/// The window's frame-rate target and vertical sync. Values set before the window opens are kept
/// and applied when it does; later ones take effect at once.
/// </summary>
public sealed class WindowFrameRate
{
    private int target = 60;
    private bool vsync;

    /// <summary>Frames per second the loop aims at; 0 leaves the pace to vertical sync.</summary>
    public int TargetFrameRate
    {
        get => target;
        set
        {
            target = Math.Max(0, value);
            if (Rl.IsWindowReady()) Apply();
        }
    }

    public bool VSync
    {
        get => vsync;
        set
        {
            vsync = value;
            if (Rl.IsWindowReady()) Apply();
        }
    }

    // The window paces its frames itself (so it can slow down while idle); only vertical sync is Raylib's.
    internal void Apply()
    {
        if (vsync) Rl.SetWindowState(ConfigFlags.VSyncHint);
        else Rl.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
