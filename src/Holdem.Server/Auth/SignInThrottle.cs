using System.Collections.Concurrent;
using System.Net;

namespace Holdem.Server.Auth;

/// <summary>
/// Limits password guessing: every attempt counts against the caller's address, failures count
/// against the user name as well. Counters live in memory per instance and reset every window.
/// </summary>
public sealed class SignInThrottle(AuthSettings settings, TimeProvider clock)
{
    public const string TooMany = "Too many sign-in attempts. Please wait a few minutes and try again.";

    private readonly ConcurrentDictionary<string, Window> windows = new();

    /// <summary>Counts one attempt from the address; false when the address or the name is over its limit.</summary>
    public bool TryBegin(IPAddress? address, string? username)
    {
        if (username is not null && Count("name:" + Normalize(username), add: false) >= settings.SignInLimitPerName)
            return false;
        return Count("addr:" + (address?.ToString() ?? "unknown"), add: true) <= settings.SignInLimitPerAddress;
    }

    public void RecordFailure(string username) => Count("name:" + Normalize(username), add: true);

    private int Count(string key, bool add)
    {
        var now = clock.GetUtcNow();
        var window = windows.AddOrUpdate(key,
            _ => new Window(now, add ? 1 : 0),
            (_, w) => now - w.Start >= settings.SignInWindow ? new Window(now, add ? 1 : 0) : add ? w with { Count = w.Count + 1 } : w);
        if (windows.Count > 100_000)
            Sweep(now);
        return window.Count;
    }

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, w) in windows)
            if (now - w.Start >= settings.SignInWindow)
                windows.TryRemove(key, out _);
    }

    private static string Normalize(string username) => username.Trim().ToUpperInvariant();

    private sealed record Window(DateTimeOffset Start, int Count);
}
