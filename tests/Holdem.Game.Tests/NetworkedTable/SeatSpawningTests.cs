using Holdem.Engine.Logging;
using Holdem.Game.Multiplayer;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>The host's bookkeeping of the seats it creates: each client's seat is made once, from its lobby record.</summary>
public sealed class SeatSpawningTests
{
    [Fact]
    public void Every_seat_is_made_once_and_a_client_without_a_lobby_record_gets_none()
    {
        using var t = new NetworkedTableFixture(players: 3);
        Assert.True(t.Until(() => t.Seated(3), 30));
        var session = t.In(0, () => TableSession.Instance!);

        Assert.Equal(new[] { true, true, true }, new ulong[] { 0, 1, 2 }.Select(c => t.In(0, () => session.pendingPlayers[c])));
        Assert.Empty(t.In(0, () => session.activeSpawns));
        // A table started without a lobby has no player ids.
        Assert.All(t.In(0, () => session.clientIDToLobbyIDMap.Values.ToList()), id => Assert.Equal(TableSession.NoPlayerId, id));

        // A second spawn of everyone makes no seat: each is already there.
        t.In(0, session.SpawnAllPlayersServerRpc);
        Assert.Equal(3, t.In(0, () => session.clientToSeatObjectMap.Count));
        Assert.Equal(3, t.Host.Log.Entries.Count(e => e.Message.EndsWith("already pending/spawned. Skipping.", StringComparison.Ordinal)));

        t.In(0, () => session.HandlePlayerSpawning(9));
        Assert.True(t.Host.Log.Contains(LogLevel.Error, "Client ID 9 not found in client-to-lobby mapping."));
        Assert.True(t.Host.Log.Contains(LogLevel.Warning, "Player data not found for client ID: 9"));
        Assert.Equal(3, t.In(0, () => session.clientToSeatObjectMap.Count));
    }
}
