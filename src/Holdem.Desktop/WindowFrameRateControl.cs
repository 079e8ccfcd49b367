using Holdem.Engine.Raylib;
using Holdem.Platform;

namespace Holdem.Desktop;

/// <summary>The game's frame-rate target and vertical-sync switch, applied to the window.</summary>
internal sealed class WindowFrameRateControl : IFrameRateControl
{
    private readonly WindowFrameRate window;

    public WindowFrameRateControl(WindowFrameRate window) => this.window = window;

    public int TargetFrameRate
    {
        get => window.TargetFrameRate;
        set => window.TargetFrameRate = value;
    }

    public bool VSync
    {
        get => window.VSync;
        set => window.VSync = value;
    }
}
