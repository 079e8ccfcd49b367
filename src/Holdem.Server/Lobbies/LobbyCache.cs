using System.Collections.Concurrent;
using Microsoft.Extensions.Options;

namespace Holdem.Server.Lobbies;

/// <summary>
/// Recently read lobbies of this instance, so that polling does not reach the database on every
/// request. Changes made here replace the entry at once; changes made by another instance on the
/// same database show once the entry is older than <see cref="LobbyOptions.CacheLifetime"/>.
/// </summary>
internal sealed class LobbyCache(IOptions<LobbyOptions> options, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, (LobbyState State, long LoadedAt)> entries = new();
    private long lastSweep;

    public LobbyState? Get(string id)
    {
        if (!entries.TryGetValue(id, out var entry)) return null;
        if (clock.GetElapsedTime(entry.LoadedAt) <= options.Value.CacheLifetime) return entry.State;
        entries.TryRemove(new KeyValuePair<string, (LobbyState, long)>(id, entry));
        return null;
    }

    public void Put(LobbyState state)
    {
        var now = clock.GetTimestamp();
        // A read that started before a change must not put the older copy back over the newer one.
        entries.AddOrUpdate(state.Record.Id, (state, now),
            (_, cached) => state.Record.Version >= cached.State.Record.Version ? (state, now) : cached);
        ForgetOld(now);
    }

    public void Remove(string id) => entries.TryRemove(id, out _);

    // Lobbies nobody asks for again (ended elsewhere, or left) would otherwise stay for good.
    private void ForgetOld(long now)
    {
        var last = Interlocked.Read(ref lastSweep);
        if (clock.GetElapsedTime(last, now) < TimeSpan.FromSeconds(30)) return;
        if (Interlocked.CompareExchange(ref lastSweep, now, last) != last) return;
        foreach (var (id, entry) in entries)
            if (clock.GetElapsedTime(entry.LoadedAt, now) > options.Value.CacheLifetime)
                entries.TryRemove(new KeyValuePair<string, (LobbyState, long)>(id, entry));
    }
}
