/*
 * Runs simulated players, each a FriendsLobbyDevice with its own MultiplayerManager and runtime,
 * against a real lobby server over HTTP. A test signs devices up, starts an action through Do or
 * inside Runtime.Enter, and then moves time with Until or For, naming the devices that are to keep
 * running. Results are read afterwards through In and from what a device has recorded: lists
 * announced, joins, leaves, log entries and requests. Tests that count public-list announcements
 * or need strict limits start a server of their own; the others share the collection's server, so
 * they look only at their own lobby.
 */
using System.Net.Http.Json;
using Holdem.Contracts;
using Holdem.Engine.Logging;
using Holdem.Game.Multiplayer;
using Holdem.Platform;
using static Holdem.Game.Tests.Lobby.FriendsClock;

namespace Holdem.Game.Tests.Lobby;

/// <summary>
/// The session manager's friends' lobby against the real lobby service: creating, joining by code
/// and from the public list, the entries each player writes, heartbeats, the poll's back-off and
/// request window, list notifications, leaving, closing and being kicked.
/// </summary>
[Collection(LobbyServerCollection.Name)]
public sealed class MultiplayerLobbyTests(LobbyServer server)
{
    /// <summary>
    /// Returns the new lobby's id once the host itself holds the lobby. The stake must be a plain
    /// whole number, since the same text is parsed for the payment and then handed to the manager.
    /// The devices in others take no part in the creation; they are passed on so that their clocks
    /// run during the wait.
    /// </summary>
    private static async Task<string> Create(FriendsLobbyDevice host, string name, bool isPrivate, string stake = "500", params FriendsLobbyDevice[] others)
    {
        // The buy-in comes before the request and is taken from the same text as the stake, so the
        // amount paid and the lobby's stake can't differ.
        await host.Pays(int.Parse(stake, System.Globalization.CultureInfo.InvariantCulture));
        host.Do(m => m.CreateLobbyForFriends(name, isPrivate, stake).Forget("create"));
        await Until(() => host.Lobby != null, "the lobby to be created", 1, [host, .. others]);
        return host.Lobby!.Id;
    }

    /// <summary>
    /// Works only for lobbies with the default stake of 500, because that is the amount paid here
    /// and a buy-in of another amount is refused.
    /// </summary>
    private static async Task JoinByCode(FriendsLobbyDevice member, FriendsLobbyDevice host, params FriendsLobbyDevice[] others)
    {
        var code = host.In(() => host.Manager.joinCode);
        await member.Pays(500);
        // The code goes in padded with spaces and in lower case, so each join by code also checks
        // that typed input is tidied before the lookup.
        member.Do(m => m.JoinLobbyByCode("  " + code.ToLowerInvariant() + " ").Forget("join"));
        await Until(() => member.Lobby != null, member.Name + " to join", 1, [member, host, .. others]);
    }

    [Fact]
    public async Task Players_meet_by_code_and_from_the_public_list_and_each_writes_its_entries_with_the_right_visibility()
    {
        // A server of its own, so no other test's lobby comes or goes in the public list meanwhile.
        var (own, directory) = await LobbyServer.StartAsync();
        // Declared ahead of the devices, so it is disposed after them: the clients stop before the
        // server they talk to.
        await using var _ = own;
        using var host = await FriendsLobbyDevice.SignedUp(own.BaseAddress, "host");
        using var byCode = await FriendsLobbyDevice.SignedUp(own.BaseAddress, "code");
        using var fromList = await FriendsLobbyDevice.SignedUp(own.BaseAddress, "list");
        // The order is that of joining: creator, then by code, then from the list. The Zip with
        // the lobby's players further down depends on it.
        var all = new[] { host, byCode, fromList };

        var lobbyId = await Create(host, "Friday game", isPrivate: false, "500", byCode, fromList);
        Assert.True(host.In(() => host.Manager.IsLobbyHost()));
        Assert.Equal(6, host.Lobby!.LobbyCode!.Length);
        Assert.Equal(4, host.Lobby.MaxPlayers);
        Assert.Equal("0", host.Lobby.Data[MultiplayerManager.START_GAME].Value);
        Assert.Equal("500", host.Lobby.Data[MultiplayerManager.STAKE_IN].Value);

        // The list on screen: the first refresh comes on the first frame, then one every 5 seconds.
        await Until(() => fromList.Lists.Count > 0, "the public list", 4, all);
        var listed = Assert.Single(fromList.In(() => MultiplayerManager.CurrentLobbyList!.lobbyList));
        Assert.Equal(lobbyId, listed.Id);
        // The creator's name is public, so the list can say whose lobby it is; nothing else of its record shows.
        Assert.Equal(host.Name, listed.Players.Single().Data[MultiplayerManager.PLAYER_NAME].Value);
        // Seen from outside the lobby, the record carries only PLAYER_HAND and PLAYER_NAME; the
        // member-only entries, such as the money, are held back. The keys are sorted because their
        // order in a dictionary means nothing.
        Assert.Equal([MultiplayerManager.PLAYER_HAND, MultiplayerManager.PLAYER_NAME], listed.Players.Single().Data.Keys.Order());

        await JoinByCode(byCode, host, fromList);
        await Until(() => fromList.Lists.Count > 1, "the list to show one place fewer", 4, all);
        await fromList.Pays(500);
        // Takes the newest announcement, and Single holds because this server has just one public
        // lobby. The wait above makes sure that this list already counts the second player.
        fromList.Do(m => m.JoinLobbyById(fromList.Lists[^1].Single().Id).Forget("join from the list"));
        // Those already inside learn of the third player only through their own polls, so the wait
        // covers all three views. A device without a lobby compares null with 3, which is false,
        // and the wait goes on.
        await Until(() => all.All(d => d.Lobby?.Players.Count == 3), "everyone to see three players", 4, all);

        // Single also proves that the polls since then have not announced the same join again.
        Assert.All(all, d => Assert.Equal(lobbyId, Assert.Single(d.Joined)));
        Assert.False(byCode.In(() => byCode.Manager.IsLobbyHost()));
        var players = byCode.Lobby!.Players;
        Assert.Equal([host.PlayerId, byCode.PlayerId, fromList.PlayerId], players.Select(p => p.Id));
        foreach (var (device, player) in all.Zip(players))
        {
            // These records are read through the second player's copy of the lobby, so entries
            // with Member visibility can be checked for the other two as well.
            var data = player.Data;
            Assert.Equal(device.Name, data[MultiplayerManager.PLAYER_NAME].Value);
            Assert.Equal(device == host ? LobbyVisibility.Public : LobbyVisibility.Member, data[MultiplayerManager.PLAYER_NAME].Visibility);
            Assert.Equal(("300", LobbyVisibility.Member), (data[MultiplayerManager.PLAYER_MONEY].Value, data[MultiplayerManager.PLAYER_MONEY].Visibility));
            // Whatever its name suggests, the LOBBY_ID entry holds the player's own id.
            Assert.Equal(device.PlayerId, data[MultiplayerManager.LOBBY_ID].Value);
            // Four pictures exist at first, with ids 0 to 3, so three are left in the list after
            // one is drawn.
            Assert.InRange(int.Parse(data[MultiplayerManager.AVATAR_ID].Value!, System.Globalization.CultureInfo.InvariantCulture), 0, 3);
            // The picture drawn is taken out of the device's own list.
            Assert.Equal(3, device.In(() => device.Manager.playerSprites!.Count));
        }
        Assert.All(all, d => Assert.Equal(3, d.In(() => d.Manager.playersInLobby)));
        Assert.Equal(host.Lobby!.LobbyCode, byCode.In(() => byCode.Manager.joinCode));

        // Only the host keeps the lobby alive.
        Assert.InRange(host.Requests.Count("POST", "/heartbeat"), 1, 2);
        Assert.Equal(0, byCode.Requests.Count("POST", "/heartbeat") + fromList.Requests.Count("POST", "/heartbeat"));
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_list_is_announced_only_when_its_lobbies_or_their_free_places_change_and_a_full_lobby_is_never_listed()
    {
        // The watcher's announcements are compared exactly, and a lobby opened by another test on
        // a shared server would add to them.
        var (own, directory) = await LobbyServer.StartAsync();
        await using var _ = own;
        using var watcher = await FriendsLobbyDevice.SignedUp(own.BaseAddress, "watch");
        using var host = await FriendsLobbyDevice.SignedUp(own.BaseAddress, "host");
        await Create(host, "Quiet", isPrivate: false, others: watcher);
        // A lobby of the lobby room on the same service is not one of Play with Friends: never listed here.
        using (var room = new HttpClient { BaseAddress = own.BaseAddress })
        {
            var signedIn = await (await room.PostAsync("/auth/anonymous", null)).Content.ReadFromJsonAsync<SignInResponse>();
            room.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", signedIn!.Token);
            // Posted directly because CreateLobbyForFriends takes a name, a privacy flag and a
            // stake, but no kind.
            var made = await room.PostAsJsonAsync("/lobbies", new CreateLobbyRequest("Capture night", 8, Kind: LobbyKinds.Room));
            Assert.True(made.IsSuccessStatusCode);
        }

        // 31 game seconds: seven queries of an unchanged list, one notification.
        await For(31, 10, watcher, host);
        // One query at the start and one every 5 seconds gives 0, 5, up to 30, which is seven. The
        // eighth is allowed for because the watcher's clock already ran while the host was
        // creating its lobby.
        Assert.InRange(watcher.Requests.Count("POST", "/query"), 7, 8);
        var first = Assert.Single(watcher.Lists);
        Assert.Equal((host.Lobby!.Id, 3), Assert.Single(first));

        // Three players join one by one: each change of free places is announced; the full lobby leaves the list.
        var guests = new List<FriendsLobbyDevice>();
        // The host's flags after each join. The first turns on with the fourth player (start), the
        // second is set for members only (leave), and the third for the host only.
        var hostButtons = new List<(bool, bool, bool)>();
        for (int i = 0; i < 3; i++)
        {
            var guest = await FriendsLobbyDevice.SignedUp(own.BaseAddress, "g" + i);
            guests.Add(guest);
            // SkipLast drops the guest just added to the list, since JoinByCode already runs it as
            // the member.
            await JoinByCode(guest, host, [watcher, .. guests.SkipLast(1)]);
            // Six seconds outlast the 5-second refresh, so the watcher queries at least once
            // between two joins. With a shorter wait two joins could melt into one announcement
            // and the exact sequence below would fail.
            await For(6, 10, [watcher, host, .. guests]);
            // The host and i + 1 guests are inside: for i = 0 the text is "2 / 4".
            Assert.Equal($"{i + 2} / 4", host.PlayerCountShown);
            hostButtons.Add(host.Buttons);
        }
        // The host may start only with four players; a member may only leave.
        Assert.Equal([(false, false, true), (false, false, true), (true, false, true)], hostButtons);
        Assert.All(guests, g => Assert.Equal((false, true, false), g.Buttons));
        // Free places are 4 minus the players: 3, 2, 1. With the fourth player the lobby drops
        // out, and the empty list is announced as a change too.
        Assert.Equal([[(host.Lobby!.Id, 3)], [(host.Lobby.Id, 2)], [(host.Lobby.Id, 1)], []], watcher.Lists);
        Assert.Empty(watcher.In(() => MultiplayerManager.CurrentLobbyList!.lobbyList));
        foreach (var g in guests) g.Dispose();
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The fee is 5% of the pool. The 333 case makes it fractional: 3 × 333 = 999, less 49.95,
    /// leaves 949.05, while whole results such as 1425 must print without decimals.
    /// </summary>
    [Theory]
    [InlineData(4, 500, "Players in Game: 4 \n Reward Pool: 2000 \n Service Fee: 5% \n Total Winning: 1900")]
    [InlineData(3, 333, "Players in Game: 3 \n Reward Pool: 999 \n Service Fee: 5% \n Total Winning: 949.05")]
    [InlineData(3, 500, "Players in Game: 3 \n Reward Pool: 1500 \n Service Fee: 5% \n Total Winning: 1425")]
    public void The_reward_info_shows_the_pool_and_what_the_winner_takes_after_the_fee(int players, int buyIn, string expected) =>
        Assert.Equal(expected, Multiplayer_UI.RewardInfoText(players, buyIn));

    [Fact]
    public async Task A_refused_poll_backs_the_interval_off_and_waits_as_long_as_the_service_asks()
    {
        // One lobby read per player per long window: every poll after the first is refused with 16429,
        // and the answer says to come back once the window is over (Retry-After, in seconds).
        var (strict, directory) = await LobbyServer.StartAsync(o =>
        {
            // StartAsync runs this callback after setting its own raised limits, so these stricter
            // values win.
            o.Extra["Lobbies:GetsPerWindow"] = "1";
            o.Extra["Lobbies:RateWindow"] = "00:10:00";
        });
        await using var _ = strict;
        using var host = await FriendsLobbyDevice.SignedUp(strict.BaseAddress, "host");
        await Create(host, "Busy", isPrivate: true);

        await Until(() => host.LoggedStarting(LogLevel.Warning, "Rate limited").Count == 1, "a rate-limit answer", 20, host);
        // One refusal lifts the interval from the standard 2 seconds to 4.
        Assert.Equal(4f, host.In(() => host.Manager.currentPollInterval));
        // The timer counts down to the next poll. It holds the rest of the 600-second window as
        // given by the service, not the 4-second interval, and is a little below 600 because part
        // of the window had already passed.
        Assert.InRange(host.In(() => host.Manager.lobbyPollTimer), 500f, 600f);
        // Half a minute on, no poll has gone out to be refused again.
        host.Runtime.Advance(30);
        // Polling every 4 seconds would have brought about seven more refusals in that time.
        Assert.Single(host.LoggedStarting(LogLevel.Warning, "Rate limited"));
        // Refused polls leave the player in its lobby.
        Assert.NotNull(host.Lobby);
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_successful_poll_takes_a_backed_off_interval_back_to_2_seconds()
    {
        using var host = await FriendsLobbyDevice.SignedUp(server.Origin, "host");
        await Create(host, "Calm", isPrivate: true);
        await For(0.5, 1, host);
        host.Do(m =>
        {
            // Puts the manager into a backed-off state by hand, with no refusal needed. The zero
            // timer makes the next poll due at once.
            m.currentPollInterval = 8f;
            m.lobbyPollTimer = 0f;
        });
        int before = host.Requests.Count("GET");
        await Until(() => host.Requests.Count("GET") > before, "the next poll", 1, host);
        // Until returns as soon as the request is counted, which need not mean that its answer has
        // been handled; the interval is reset only by a successful answer.
        await Settle(host);
        Assert.Equal(MultiplayerManager.STANDARD_POLL_INTERVAL, host.In(() => host.Manager.currentPollInterval));
    }

    [Fact]
    public async Task However_short_the_interval_a_10_second_window_carries_at_most_10_polls()
    {
        using var host = await FriendsLobbyDevice.SignedUp(server.Origin, "host");
        // Set before the lobby exists, so the first window already runs at four polls a second.
        host.Do(m => m.currentPollInterval = 0.25f);
        await Create(host, "Eager", isPrivate: true);

        // Three windows: 10 polls each where 40 would have gone out.
        await For(25, 10, host);
        await Settle(host);
        // At 0.25 seconds apart, ten polls use up a window's allowance in about 2.5 seconds.
        // Windows beginning near 0, 10 and 20 seconds are therefore all full by second 25, giving
        // 3 × 10.
        Assert.Equal(30, host.Requests.Count("GET"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_kicked_member_notices_at_its_next_poll_and_is_out_of_the_lobby(bool isPrivate)
    {
        using var host = await FriendsLobbyDevice.SignedUp(server.Origin, "host");
        using var member = await FriendsLobbyDevice.SignedUp(server.Origin, "kick");
        await Create(host, "Strict", isPrivate, others: member);
        await JoinByCode(member, host);

        host.Do(m => m.KickPlayer(member.PlayerId));
        await Until(() => member.Lobby == null, "the member to notice", 1, host, member);
        await Until(() => host.Lobby!.Players.Count == 1, "the host to see it gone", 1, host, member);

        Assert.Equal(1, member.Left);
        // A public lobby still answers the removed player, who reads it is no longer in it; a private one no longer shows itself.
        Assert.Equal(isPrivate ? 0 : 1, member.Logged(MultiplayerManager.KickedText));
        // From here the count must stand still: six seconds at the standard interval would hold
        // about three more polls if the member were still polling.
        int polls = member.Requests.Count("GET");
        await For(6, 4, host, member);
        Assert.Equal(polls, member.Requests.Count("GET"));
    }

    [Fact]
    public async Task A_leaving_member_is_out_before_the_update_and_a_closed_lobby_is_noticed_at_the_next_poll()
    {
        using var host = await FriendsLobbyDevice.SignedUp(server.Origin, "host");
        using var leaver = await FriendsLobbyDevice.SignedUp(server.Origin, "leave");
        using var stayer = await FriendsLobbyDevice.SignedUp(server.Origin, "stay");
        await Create(host, "Short", isPrivate: false, others: [leaver, stayer]);
        await JoinByCode(leaver, host, stayer);
        await JoinByCode(stayer, host, leaver);

        Task leave;
        // Started inside the device's runtime and kept as a task, because the test has to wait for
        // the leave itself to finish. Do with Forget would give nothing to wait on.
        using (leaver.Runtime.Enter()) leave = leaver.Manager.LeaveLobbyAsync();
        await Until(() => leave.IsCompleted, "the leave", 1, host, leaver, stayer);
        Assert.Null(leaver.Lobby);
        // The last update the screen receives carries no lobby, so listeners are told that the
        // player is outside.
        Assert.Null(leaver.UpdatedWith[^1]);
        Assert.Equal(1, leaver.Left);
        await Until(() => host.Lobby!.Players.Count == 2, "the host to see one player fewer", 1, host, stayer);

        Task close;
        using (host.Runtime.Enter()) close = host.Manager.CloseLobbyAsync();
        await Until(() => close.IsCompleted, "the close", 1, host, stayer);
        Assert.Null(host.Lobby);
        Assert.Equal(1, host.Logged(MultiplayerManager.HostLeftText));
        await Until(() => stayer.Lobby == null, "the member to find the lobby gone", 1, host, stayer);
        // To a member, a lobby that has vanished is an ordinary ending and must not be logged as
        // an error.
        Assert.DoesNotContain(stayer.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public async Task A_wrong_code_is_refused_on_the_screen_and_leaves_the_player_outside()
    {
        using var host = await FriendsLobbyDevice.SignedUp(server.Origin, "host");
        using var member = await FriendsLobbyDevice.SignedUp(server.Origin, "wrong");
        await Create(host, "Closed", isPrivate: true, others: member);

        member.Do(m => m.JoinLobbyByCode("ZZZZZZ").Forget("join"));
        await Until(() => member.Feedback.Length > 0, "the refusal", 1, member);
        Assert.Equal(MultiplayerManager.JoinFailedText, member.Feedback);
        // A refused code is both shown to the player and logged once as an error, with a different
        // text for each.
        Assert.Single(member.LoggedStarting(LogLevel.Error, MultiplayerManager.JoinFailedLogText));
        Assert.Null(member.Lobby);
        Assert.Empty(member.Joined);
    }
}
