using System.Collections.Concurrent;

namespace Holdem.Server.Lobbies;

/// <summary>
/// Fixed-window request counts per player and kind of request, on this server instance's clock.
/// Each instance counts on its own; behind a load balancer that spreads one player's requests the
/// effective limit grows with the number of instances, which only makes the game's polling safer.
/// </summary>
public sealed class PlayerRateLimiter(TimeProvider clock)
{
    private readonly ConcurrentDictionary<(string Player, string Bucket), Window> windows = new();
    private long lastSweepTicks;

    /// <summary>Counts one request; null when allowed, otherwise the time until the window opens again.</summary>
    public TimeSpan? TryAcquire(string playerId, string bucket, int limit, TimeSpan length)
    {
        var now = clock.GetUtcNow();
        SweepNow(now, length);
        var window = windows.GetOrAdd((playerId, bucket), _ => new Window(now));
        lock (window)
        {
            if (now - window.Start >= length)
            {
                window.Start = now;
                window.Count = 0;
            }
            if (window.Count >= limit) return window.Start + length - now;
            window.Count++;
            return null;
        }
    }

    /// <summary>Like <see cref="TryAcquire"/> but counts nothing: the wait while the window is used up, or null.</summary>
    public TimeSpan? Peek(string playerId, string bucket, int limit, TimeSpan length)
    {
        var now = clock.GetUtcNow();
        if (!windows.TryGetValue((playerId, bucket), out var window)) return null;
        lock (window)
        {
            if (now - window.Start >= length || window.Count < limit) return null;
            return window.Start + length - now;
        }
    }

    /// <summary>How many windows the table holds now.</summary>
    public int Count => windows.Count;

    private void SweepNow(DateTimeOffset now, TimeSpan length)
    {
        // Forget windows idle for a while, at most once a minute, so the table cannot grow without end.
        var last = Interlocked.Read(ref lastSweepTicks);
        if (now.UtcTicks - last < TimeSpan.TicksPerMinute) return;
        if (Interlocked.CompareExchange(ref lastSweepTicks, now.UtcTicks, last) != last) return;
        var horizon = now - TimeSpan.FromMinutes(2) - length;
        foreach (var (key, window) in windows)
            if (window.Start < horizon) windows.TryRemove(key, out _);
    }

    private sealed class Window(DateTimeOffset start)
    {
        public DateTimeOffset Start = start;
        public int Count;
    }
}
