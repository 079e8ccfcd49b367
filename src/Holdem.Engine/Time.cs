namespace Holdem.Engine;

/// <summary>The current runtime's game clock, as components read it.</summary>
public static class Time
{
    /// <summary>Length of the frame being run, in seconds.</summary>
    public static float deltaTime => Runtime.Required.DeltaTime;

    /// <summary>Game seconds since the runtime started.</summary>
    public static float time => (float)Runtime.Required.GameTime;

    /// <summary>Number of frames run so far.</summary>
    public static long frameCount => Runtime.Required.FrameCount;
}
