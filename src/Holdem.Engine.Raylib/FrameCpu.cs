using System.Diagnostics;
using System.Globalization;

namespace Holdem.Engine.Raylib;

/// <summary>
/// The process's CPU time per drawn frame, counted from the first frame drawn after a warm-up (the
/// window opening, fonts and first pictures are not a frame's cost). The software renderer draws on
/// threads of its own, so the whole process is counted, not just the game's thread.
/// </summary>
internal sealed class FrameCpu
{
    /// <summary>Game seconds before counting starts.</summary>
    public const double WarmUpSeconds = 3;

    private readonly Process process = Process.GetCurrentProcess();
    private readonly Stopwatch wall = new();
    private TimeSpan cpuAtStart, cpuAtLast;
    private double secondsAtLast;
    private long frames;

    /// <summary>Called as each frame starts to draw: the time up to here is that of the frames before it.</summary>
    public void Drawn(double gameSeconds)
    {
        if (gameSeconds < WarmUpSeconds) return;
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        if (!wall.IsRunning)
        {
            cpuAtStart = cpu;
            wall.Start();
            return;
        }
        frames++;
        cpuAtLast = cpu;
        secondsAtLast = wall.Elapsed.TotalSeconds;
    }

    /// <summary>The closing figure, or null when too few frames were counted.</summary>
    public string? Summary()
    {
        if (frames < 10) return null;
        double cpuMs = (cpuAtLast - cpuAtStart).TotalMilliseconds;
        double seconds = secondsAtLast;
        return string.Create(CultureInfo.InvariantCulture,
            $"Window: {frames} frames drawn in {seconds:0.0} s after the warm-up; CPU per drawn frame {cpuMs / frames:0.00} ms ({cpuMs / 1000 / seconds:0.00} cores).");
    }
}
