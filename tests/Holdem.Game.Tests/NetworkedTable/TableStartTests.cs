using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Networking;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>How the host turns connections into seats: who plays, which record each client gets, and which loads start the table.</summary>
public sealed class TableStartTests
{
    private static List<LobbyPlayerRecord> Records(params string[] names) =>
        names.Select((n, i) => LobbyPlayerRecord.Seat(n, BaseGameMode.StartingChips, i)).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_host_plays_or_only_runs_the_table_and_the_session_starts_on_the_last_counted_load(bool hostIsPlayer)
    {
        // Four devices: with the host playing, four lobby players; without it, the three members are the lobby.
        string[] names = hostIsPlayer ? ["Ann", "Bob", "Cy", "Di"] : ["Bob", "Cy", "Di"];
        using var t = new NetworkedTableFixture(4, seed: 11, start: false);
        Assert.NotNull(TableStart.Host(t.Host, t.Transports[0], names.Length, "Ann", Records(names), hostIsPlayer));
        var start = t.In(0, () => TableStart.Of(t.Host)!);
        Assert.Equal(hostIsPlayer, start.HostIsPlayer);

        for (int i = 1; i < 4; i++)
        {
            // Before the last member has loaded, no seat exists: with the host not playing, its own load
            // would otherwise make the third load look like the last one.
            Assert.False(start.TableStarted);
            Assert.Equal(0, t.In(0, () => NetworkedGameMode.Instance?.AllPlayers.Count ?? 0));
            Assert.NotNull(TableStart.Join(t.Runtimes[i], t.Transports[i]));
            Assert.True(t.Until(() => NetworkManager.Of(t.Runtimes[i]).IsConnectedClient, 10));
            if (i < 3) t.Advance(1);
        }
        int seats = names.Length;
        Assert.True(t.Until(() => Enumerable.Range(1, 3).All(d => t.In(d, () =>
            NetworkedGameMode.Instance is { } e && e.AllPlayers.Count == seats && e.AllPlayers.All(p => p.GetPlayerName().Length > 0))), 30));
        Assert.True(start.TableStarted);

        // The lobby's player at position i sits for client i, or for client i + 1 when the host does not play.
        var byOwner = t.In(0, () => t.Engine(0).AllPlayers.ToDictionary(p => p.GetComponent<NetworkObject>()!.OwnerClientId, p => p.GetPlayerName()));
        ulong first = hostIsPlayer ? 0UL : 1UL;
        Assert.Equal(names, Enumerable.Range(0, seats).Select(i => byOwner[first + (ulong)i]));
        Assert.Equal(hostIsPlayer, byOwner.ContainsKey(NetworkManager.ServerClientId));
        Assert.Equal(hostIsPlayer, t.In(0, () => t.Engine(0).OwnSeat() != null));

        // The table runs either way: a turn comes to a device that owns a seat, its own cards on show there.
        int owner = t.AwaitTurn();
        Assert.True(owner >= (hostIsPlayer ? 0 : 1), $"the turn went to device {owner}");
        for (int d = 1; d < 4; d++) Assert.Equal(2, t.In(d, () => t.OwnSeat(d).hand.Count));
    }
}
