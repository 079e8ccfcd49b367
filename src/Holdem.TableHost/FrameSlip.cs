namespace Holdem.TableHost;

/// <summary>
/// How late a table's frames start against their schedule. A turn timer can end no earlier than the
/// frame after its time is up, so a frame's lateness is how far that table's timers slip.
/// </summary>
public sealed class FrameSlip
{
    private readonly Lock gate = new();
    private TimeSpan worst;
    private TimeSpan recentWorst;
    private long frames;
    private long lateFrames;

    /// <summary>Frames that started more than this late count as late.</summary>
    public static readonly TimeSpan LateAfter = TimeSpan.FromMilliseconds(100);

    public void Add(TimeSpan lateness)
    {
        if (lateness < TimeSpan.Zero) lateness = TimeSpan.Zero;
        lock (gate)
        {
            frames++;
            if (lateness > LateAfter) lateFrames++;
            if (lateness > worst) worst = lateness;
            if (lateness > recentWorst) recentWorst = lateness;
        }
    }

    /// <summary>The worst lateness since the table started.</summary>
    public TimeSpan Worst
    {
        get { lock (gate) return worst; }
    }

    public long Frames
    {
        get { lock (gate) return frames; }
    }

    public long LateFrames
    {
        get { lock (gate) return lateFrames; }
    }

    /// <summary>The worst lateness since the last call, and starts a new window.</summary>
    public TimeSpan TakeRecentWorst()
    {
        lock (gate)
        {
            var value = recentWorst;
            recentWorst = TimeSpan.Zero;
            return value;
        }
    }
}
