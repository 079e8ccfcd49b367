using Holdem.Contracts;
using Holdem.Engine.Logging;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Game.Scenes;
using Holdem.Networking;
using Holdem.Platform;
using static Holdem.Game.Tests.Lobby.FriendsClock;

namespace Holdem.Game.Tests.Lobby;

/// <summary>
/// A friends' lobby becoming a table through the real relay: the host publishes its join code in
/// "StartGame", members join from their poll (a failed join is tried again by the next one), and
/// the table session seats the players in lobby order. The lobbies are free: a device hosts only a table that moves no money.
/// </summary>
[Collection(LobbyServerCollection.Name)]
public sealed class GameStartTests(LobbyServer server)
{
    private static bool AtTable(FriendsLobbyDevice d, int players) => d.In(() =>
        NetworkedGameMode.Instance is { } e && e.AllPlayers.Count == players && e.AllPlayers.All(p => p.GetPlayerName().Length > 0));

    [Fact]
    public async Task Members_join_from_their_poll_retrying_a_failed_relay_join_and_the_seats_follow_the_lobby_order()
    {
        using var host = await FriendsLobbyDevice.SignedUp(server.Origin, "host");
        using var first = await FriendsLobbyDevice.SignedUp(server.Origin, "m1");
        using var second = await FriendsLobbyDevice.SignedUp(server.Origin, "m2");
        var all = new[] { host, first, second };
        host.Do(m => m.CreateLobbyForFriends("Start", false, "0").Forget("create"));
        await Until(() => host.Lobby != null, "the lobby", 1, all);
        foreach (var member in new[] { first, second })
        {
            var code = host.In(() => host.Manager.joinCode);
            member.Do(m => m.JoinLobbyByCode(code).Forget("join"));
            await Until(() => member.Lobby != null, "the join", 1, all);
        }
        // Nobody joins a game while "StartGame" is "0".
        await For(5, 4, all);
        Assert.All(all, d => Assert.False(d.In(() => NetworkManager.Of(d.Runtime).IsListening)));

        // A code no allocation has: the members' relay joins fail, and each poll tries again.
        var lobbyId = host.Lobby!.Id;
        Task bogus;
        using (host.Runtime.Enter())
            bogus = new LobbyServiceClient(DeviceServices.Backend(host.Runtime)).UpdateLobbyAsync(lobbyId,
                new UpdateLobbyRequest(Data: new() { [MultiplayerManager.START_GAME] = new("NOSUCH", LobbyVisibility.Public) }));
        await Until(() => bogus.IsCompleted, "the bogus code", 1, all);
        await bogus;
        await Until(() => first.LoggedStarting(LogLevel.Error, MultiplayerManager.RelayJoinFailedText).Count >= 2, "two failed joins", 2, all);
        Assert.False(first.In(() => first.Manager.isJoiningRelay));

        host.Do(m =>
        {
            m.StartSettleDelay = TimeSpan.FromMilliseconds(100);
            m.StartGameRoutine();
            // A second press while the start is under way starts nothing more.
            m.StartGameRoutine();
        });
        await Until(() => all.All(d => AtTable(d, 3)), "every device at the table", 1, all);

        var code2 = host.In(() => TableStart.Of(host.Runtime)!.JoinCode);
        Assert.Equal(code2, host.Lobby!.Data[MultiplayerManager.START_GAME].Value);
        Assert.Equal(lobbyId, host.In(() => TableSession.Instance!.lobbyId));
        // Each device holds its own player's seat, whichever member's relay connection came first,
        // and the seats fill the anchors in lobby order.
        Assert.All(all, d => Assert.Equal(d.Name, d.In(() => NetworkedGameMode.Instance!.OwnSeat()!.GetPlayerName())));
        var anchors = host.In(() => GameManager.Instance!.spawnPositions.Take(3)
            .Select(a => a.Children.Select(c => c.GetComponent<PlayerCore>()).FirstOrDefault(p => p != null)?.GetPlayerName()).ToList());
        Assert.Equal([host.Name, first.Name, second.Name], anchors);
        Assert.True(host.In(() => TableStart.Of(host.Runtime)!.SeatsByPass));
        Assert.All(all, d => Assert.Equal(PlayWithFriendsScene.Name, d.In(() => d.Runtime.Scenes.ActiveScene!.Name)));
        Assert.Empty(host.LoggedStarting(LogLevel.Error, "Failed to start the game"));
        // One start, one allocation: a second would have shut the first host down.
        Assert.Equal(0, host.Logged("Shutting down existing instance before starting a new host..."));
        Assert.True(host.In(() => host.Manager.isStartingGame));
    }

    [Fact]
    public async Task A_player_outside_the_lobby_holding_its_relay_join_code_is_refused_by_the_relay()
    {
        using var host = await FriendsLobbyDevice.SignedUp(server.Origin, "oh");
        using var member = await FriendsLobbyDevice.SignedUp(server.Origin, "om");
        using var outsider = await FriendsLobbyDevice.SignedUp(server.Origin, "ox");
        var all = new[] { host, member, outsider };
        host.Do(m => m.CreateLobbyForFriends("Closed", true, "0").Forget("create"));
        await Until(() => host.Lobby != null, "the lobby", 1, all);
        var code = host.In(() => host.Manager.joinCode);
        member.Do(m => m.JoinLobbyByCode(code).Forget("join"));
        await Until(() => member.Lobby != null, "the join", 1, all);
        host.Do(m =>
        {
            m.StartSettleDelay = TimeSpan.FromMilliseconds(100);
            m.StartGameRoutine();
        });
        // The host starts before its poll has seen the member join; the table still seats both.
        await Until(() => AtTable(host, 2) && AtTable(member, 2), "the table", 1, all);

        // The lobby as anyone may see it carries the join code; the outsider tries it as a member would.
        var started = host.Lobby!;
        Assert.NotNull(MultiplayerManager.StartedJoinCode(started));
        outsider.Do(m => m.CheckAndJoinRelay(started).Forget("outsider's join"));
        await Until(() => outsider.LoggedStarting(LogLevel.Error, MultiplayerManager.RelayJoinFailedText).Count > 0, "the refusal", 1, all);
        Assert.Equal(MultiplayerManager.RelayJoinFailedText + "Only the players of the host's lobby can join this relay.",
            outsider.LoggedStarting(LogLevel.Error, MultiplayerManager.RelayJoinFailedText).Single());
        Assert.False(outsider.In(() => NetworkManager.Of(outsider.Runtime).IsListening || outsider.Manager.isJoiningRelay));
        await For(1, 1, all);
        Assert.True(AtTable(host, 2));

        // The started lobby was closed at its two players: nobody else can join a table that has no seat for them.
        Assert.Equal((2, 0), (host.Lobby!.MaxPlayers, host.Lobby.AvailableSlots));
        outsider.Do(m => m.JoinLobbyByCode(code).Forget("late join"));
        await Until(() => outsider.Feedback.Length > 0, "the late join's refusal", 1, all);
        Assert.Equal(MultiplayerManager.JoinFailedText, outsider.Feedback);
        Assert.Null(outsider.Lobby);
    }
}
