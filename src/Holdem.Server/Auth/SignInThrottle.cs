using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Holdem.Server.Auth;

/// <summary>
/// Limits password guessing and account creation. Every attempt counts against the caller's
/// address (an IPv6 address by its /64 network, which one subscriber usually holds whole); a failed
/// password counts against the name from that address only, so a stranger guessing a name locks
/// out their own address and never the player's. Anonymous sign-ins have a lower limit of their own.
///
/// Counters live in memory per instance and reset every window. The table is bounded: it holds
/// at most <see cref="AuthSettings.ThrottleMaxEntries"/> counters (names longer than any account's
/// are never counted), it is swept of ended windows at most every few seconds rather than on every
/// request, and while it is full, addresses not in it share one counter, so a flood of addresses
/// can slow sign-ins down but cannot grow the server's memory.
/// </summary>
public sealed class SignInThrottle(AuthSettings settings, TimeProvider clock)
{
    public const string TooMany = "Too many sign-in attempts. Please wait a few minutes and try again.";

    /// <summary>While the table is full, new addresses share one counter with this many times the per-address limit.</summary>
    public const int OverflowFactor = 10;

    private const string OverflowKey = "addr:*";

    private readonly ConcurrentDictionary<string, Window> windows = new();
    private long lastSweepTicks;

    /// <summary>How many counters the table holds now.</summary>
    public int Count => windows.Count;

    /// <summary>
    /// Counts one attempt from the address; false when the address is over its limit, or when
    /// <paramref name="username"/> has used up its failures from this address.
    /// </summary>
    public bool TryBegin(IPAddress? address, string? username)
    {
        var now = clock.GetUtcNow();
        SweepNow(now);
        var addressKey = AddressKey(address);
        if (username is not null && Peek(NameKey(username, addressKey), now) >= settings.SignInLimitPerName)
            return false;
        return CountAddress(addressKey, now, settings.SignInLimitPerAddress);
    }

    /// <summary>An anonymous sign-in: one attempt from the address, and one of its few anonymous accounts.</summary>
    public bool TryBeginAnonymous(IPAddress? address)
    {
        var now = clock.GetUtcNow();
        SweepNow(now);
        var addressKey = AddressKey(address);
        if (Peek("anon:" + addressKey, now) >= settings.AnonymousLimitPerAddress)
            return false;
        if (!CountAddress(addressKey, now, settings.SignInLimitPerAddress))
            return false;
        Add("anon:" + addressKey, now);
        return true;
    }

    /// <summary>A wrong password for a name that an account could have, from this address.</summary>
    public void RecordFailure(IPAddress? address, string username)
    {
        if (!CredentialRules.IsValidUsername(username.Trim()))
            return;
        Add(NameKey(username, AddressKey(address)), clock.GetUtcNow());
    }

    private bool CountAddress(string key, DateTimeOffset now, int limit)
    {
        if (!windows.ContainsKey(key) && windows.Count >= settings.ThrottleMaxEntries)
            return Add(OverflowKey, now, force: true) <= limit * OverflowFactor;
        return Add(key, now) <= limit;
    }

    /// <summary>The count of a live window, without making one.</summary>
    private int Peek(string key, DateTimeOffset now) =>
        windows.TryGetValue(key, out var w) && now - w.Start < settings.SignInWindow ? w.Count : 0;

    private int Add(string key, DateTimeOffset now, bool force = false)
    {
        if (!force && !windows.ContainsKey(key) && windows.Count >= settings.ThrottleMaxEntries)
            return 0;
        var window = windows.AddOrUpdate(key,
            _ => new Window(now, 1),
            (_, w) => now - w.Start >= settings.SignInWindow ? new Window(now, 1) : w with { Count = w.Count + 1 });
        return window.Count;
    }

    private void SweepNow(DateTimeOffset now)
    {
        // A full pass over the table costs milliseconds, so it runs at most every few seconds, not per request.
        var every = TimeSpan.FromTicks(Math.Min(settings.SignInWindow.Ticks, TimeSpan.TicksPerSecond * 5));
        var last = Interlocked.Read(ref lastSweepTicks);
        if (now.UtcTicks - last < every.Ticks)
            return;
        if (Interlocked.CompareExchange(ref lastSweepTicks, now.UtcTicks, last) != last)
            return;
        foreach (var (key, w) in windows)
            if (now - w.Start >= settings.SignInWindow)
                windows.TryRemove(key, out _);
    }

    private static string NameKey(string username, string addressKey) => "name:" + username.Trim().ToUpperInvariant() + "@" + addressKey;

    internal static string AddressKey(IPAddress? address)
    {
        if (address is null)
            return "addr:local";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return "addr:" + address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return "addr:" + new IPAddress(bytes) + "/64";
    }

    private sealed record Window(DateTimeOffset Start, int Count);
}
