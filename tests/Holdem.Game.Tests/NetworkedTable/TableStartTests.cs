using Holdem.Engine.Logging;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Networking;
using Holdem.Relay;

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
        // Every device reads the loads the host counted: one per player.
        Assert.True(t.Until(() => Enumerable.Range(0, 4).All(d => t.In(d, () => TableSession.Instance!.playersLoaded.Value) == seats), 5));

        // The table runs either way: a turn comes to a device that owns a seat, its own cards on show there.
        int owner = t.AwaitTurn();
        Assert.True(owner >= (hostIsPlayer ? 0 : 1), $"the turn went to device {owner}");
        for (int d = 1; d < 4; d++) Assert.Equal(2, t.In(d, () => t.OwnSeat(d).hand.Count));
    }

    private static readonly Guid Allocation = Guid.NewGuid();
    private static readonly byte[] SeatKey = RelayKeys.NewSeatKey();
    private static readonly string[] Names = ["Ann", "Bob", "Cy", "Di"];

    private static string PassFor(string playerId) => Convert.ToBase64String(RelayKeys.SeatPass(SeatKey, Allocation, playerId));

    /// <summary>The four lobby players, with the lobby service's ids p0 … p3.</summary>
    private static List<LobbyPlayerRecord> LobbyWithIds() =>
        Names.Select((n, i) => LobbyPlayerRecord.Seat(n, BaseGameMode.StartingChips, i, "p" + i)).ToList();

    /// <summary>Hosts a relay table for the four lobby players, its members seated by their seat passes.</summary>
    private static TableStart HostByPass(NetworkedTableFixture t)
    {
        Assert.NotNull(TableStart.Host(t.Host, t.Transports[0], 4, "Ann", LobbyWithIds()));
        var start = t.In(0, () => TableStart.Of(t.Host)!);
        start.UseSeatKey(Allocation, SeatKey);
        Assert.True(start.SeatsByPass);
        return start;
    }

    private static void JoinWithPass(NetworkedTableFixture t, int device, string playerId, string pass)
    {
        Assert.NotNull(TableStart.Join(t.Runtimes[device], t.Transports[device]));
        t.In(device, () => TableStart.Of(t.Runtimes[device])!).UseSeatPass(playerId, pass);
        Assert.True(t.Until(() => NetworkManager.Of(t.Runtimes[device]).IsConnectedClient, 10), $"device {device} did not connect");
        t.Advance(0.5);
    }

    private static void AssertEachDeviceHoldsItsOwnSeatInLobbyOrder(NetworkedTableFixture t)
    {
        Assert.True(t.Until(() => Enumerable.Range(0, 4).All(d => t.In(d, () =>
            NetworkedGameMode.Instance is { } e && e.AllPlayers.Count == 4 && e.AllPlayers.All(p => p.GetPlayerName().Length > 0))), 30), "the seats were not set up");
        for (int d = 0; d < 4; d++) Assert.Equal(Names[d], t.OwnSeat(d).GetPlayerName());
        // The seats fill the anchors in lobby order, not in the order the connections came.
        var anchors = t.In(0, () => GameManager.Instance!.spawnPositions.Take(4)
            .Select(a => a.Children.Select(c => c.GetComponent<PlayerCore>()).FirstOrDefault(p => p != null)?.GetPlayerName()).ToList());
        Assert.Equal(Names, anchors);
    }

    [Fact]
    public void Members_connecting_in_reverse_lobby_order_each_get_their_own_seat()
    {
        using var t = new NetworkedTableFixture(4, seed: 13, start: false);
        var start = HostByPass(t);
        // The player last in the lobby connects first and so gets client id 1.
        for (int d = 3; d >= 1; d--) JoinWithPass(t, d, "p" + d, PassFor("p" + d));
        AssertEachDeviceHoldsItsOwnSeatInLobbyOrder(t);
        Assert.Equal(1UL, t.In(3, () => NetworkManager.Of(t.Runtimes[3]).LocalClientId));
        Assert.Equal(3, start.LobbyPositionOf(1));
    }

    public static TheoryData<string, string, string, string> Impostors => new()
    {
        // A member showing another player's id with its own pass.
        { "a pass made for another player", "p2", PassFor("p1"), "its seat pass is not the relay's" },
        { "no pass at all", "p2", "", "its seat pass is not the relay's" },
        { "a pass the relay did not make", "p2", Convert.ToBase64String(new byte[32]), "its seat pass is not the relay's" },
        // A genuine pass of someone the relay let in who is not at this lobby.
        { "a player who is not in the lobby", "p9", PassFor("p9"), "its player is not in the lobby" },
        // The pass of a player already seated, shown again on a second connection.
        { "the pass of a seated player", "p1", PassFor("p1"), "its player already has a seat" },
    };

    [Theory]
    [MemberData(nameof(Impostors))]
    public void A_connection_whose_seat_pass_does_not_hold_gets_no_seat_and_the_lobby_players_still_get_theirs(string situation, string claimed, string pass, string reason)
    {
        using var t = new NetworkedTableFixture(5, seed: 19, start: false);
        var start = HostByPass(t);
        JoinWithPass(t, 1, "p1", PassFor("p1"));
        // Device 4 holds the relay's key (as every member does) and shows the host something else.
        Assert.NotNull(TableStart.Join(t.Runtimes[4], t.Transports[4]));
        t.In(4, () => TableStart.Of(t.Runtimes[4])!).UseSeatPass(claimed, pass);
        Assert.True(t.Until(() => t.Host.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("gets no seat")), 10), situation);
        Assert.Contains(t.Host.Log.Entries, e => e.Message == $"Client 2 gets no seat: {reason}.");
        // The refused connection is dropped and the table waits for the real players.
        Assert.True(t.Until(() => !NetworkManager.Of(t.Runtimes[4]).IsListening, 10), "the refused connection stayed");
        Assert.False(start.TableStarted);
        JoinWithPass(t, 2, "p2", PassFor("p2"));
        JoinWithPass(t, 3, "p3", PassFor("p3"));
        AssertEachDeviceHoldsItsOwnSeatInLobbyOrder(t);
    }
}
