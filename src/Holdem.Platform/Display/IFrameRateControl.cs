namespace Holdem.Platform;

/// <summary>The frame-rate target and the vertical-sync switch; the window implements it.</summary>
public interface IFrameRateControl
{
    /// <summary>Frames per second the main loop aims for.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Whether frames wait for the display's refresh.</summary>
    bool VSync { get; set; }
}
