namespace Holdem.Platform;

/// <summary>A frame-rate stand-in for headless runtimes: it only keeps the values it was given.</summary>
public sealed class RecordingFrameRateControl : IFrameRateControl
{
    public int TargetFrameRate { get; set; } = -1;

    public bool VSync { get; set; } = true;
}
