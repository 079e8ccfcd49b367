using System.Collections.Concurrent;

namespace Holdem.Server.Auth;

/// <summary>
/// Rolling limits on what one address may make (accounts, public lobbies): at most so many in any
/// minute and in any hour, counted from the moments of the ones it was allowed. A refused attempt
/// costs nothing, so flooding faster gets no more than asking once in a while; an attempt that fails
/// for another reason gives its place back (<see cref="Return"/>).
///
/// Like the sign-in throttle it lives in memory per instance and is bounded: at most
/// <c>maxEntries</c> addresses are tracked, each with no more stamps than its hourly limit, and
/// while the table is full, addresses not in it share one entry with ten times the limits.
/// </summary>
public sealed class AddressLimiter(TimeProvider clock, int maxEntries)
{
    private const string OverflowKey = "*";
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    private readonly ConcurrentDictionary<string, Queue<long>> entries = new();
    private long lastSweepTicks;

    /// <summary>How many addresses are tracked now.</summary>
    public int Count => entries.Count;

    /// <summary>
    /// Takes one place for <paramref name="key"/>: the moment taken (to give back with
    /// <see cref="Return"/>) when allowed, otherwise null and <paramref name="wait"/> the time until
    /// a place opens. A limit of 0 or less is no limit.
    /// </summary>
    public DateTimeOffset? TryTake(string key, int perMinute, int perHour, out TimeSpan wait)
    {
        wait = TimeSpan.Zero;
        if (perMinute <= 0 && perHour <= 0) return clock.GetUtcNow();
        var now = clock.GetUtcNow();
        Sweep(now);
        if (!entries.ContainsKey(key) && entries.Count >= maxEntries)
        {
            key = OverflowKey;
            perMinute *= SignInThrottle.OverflowFactor;
            perHour *= SignInThrottle.OverflowFactor;
        }
        while (true)
        {
            var stamps = entries.GetOrAdd(key, _ => new Queue<long>());
            lock (stamps)
            {
                // The sweep may have dropped this queue meanwhile: a stamp put into it would be lost.
                if (!entries.TryGetValue(key, out var current) || !ReferenceEquals(current, stamps)) continue;
                return Take(stamps, now, perMinute, perHour, out wait);
            }
        }
    }

    private static DateTimeOffset? Take(Queue<long> stamps, DateTimeOffset now, int perMinute, int perHour, out TimeSpan wait)
    {
        wait = TimeSpan.Zero;
        while (stamps.Count > 0 && now.UtcTicks - stamps.Peek() >= Hour.Ticks) stamps.Dequeue();
        if (perHour > 0 && stamps.Count >= perHour)
        {
            wait = TimeSpan.FromTicks(stamps.Peek() + Hour.Ticks - now.UtcTicks);
            return null;
        }
        if (perMinute > 0)
        {
            var inMinute = 0;
            long oldestInMinute = 0;
            foreach (var stamp in stamps)
            {
                if (now.UtcTicks - stamp >= Minute.Ticks) continue;
                if (inMinute++ == 0) oldestInMinute = stamp;
            }
            if (inMinute >= perMinute)
            {
                wait = TimeSpan.FromTicks(oldestInMinute + Minute.Ticks - now.UtcTicks);
                return null;
            }
        }
        stamps.Enqueue(now.UtcTicks);
        return now;
    }

    /// <summary>Gives back a place taken at <paramref name="taken"/> whose attempt failed for another reason.</summary>
    public void Return(string key, DateTimeOffset taken)
    {
        if (!entries.TryGetValue(key, out var stamps) && !entries.TryGetValue(OverflowKey, out stamps)) return;
        lock (stamps)
        {
            var kept = stamps.ToList();
            if (!kept.Remove(taken.UtcTicks)) return;
            stamps.Clear();
            foreach (var stamp in kept) stamps.Enqueue(stamp);
        }
    }

    private void Sweep(DateTimeOffset now)
    {
        // Addresses with nothing left in the hour go, at most every ten seconds, not on every request.
        var last = Interlocked.Read(ref lastSweepTicks);
        if (now.UtcTicks - last < TimeSpan.TicksPerSecond * 10) return;
        if (Interlocked.CompareExchange(ref lastSweepTicks, now.UtcTicks, last) != last) return;
        foreach (var (key, stamps) in entries)
        {
            lock (stamps)
            {
                if (stamps.Count == 0 || now.UtcTicks - stamps.Last() >= Hour.Ticks)
                    entries.TryRemove(new KeyValuePair<string, Queue<long>>(key, stamps));
            }
        }
    }
}
