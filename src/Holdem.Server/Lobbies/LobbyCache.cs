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

    public LobbyState? Get(string id)
    {
        if (!entries.TryGetValue(id, out var entry)) return null;
        if (clock.GetElapsedTime(entry.LoadedAt) <= options.Value.CacheLifetime) return entry.State;
        entries.TryRemove(new KeyValuePair<string, (LobbyState, long)>(id, entry));
        return null;
    }

    public void Put(LobbyState state) => entries[state.Record.Id] = (state, clock.GetTimestamp());

    public void Remove(string id) => entries.TryRemove(id, out _);
}
