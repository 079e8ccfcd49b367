/*
 * Drives the lobby room screen of several headless games at once against a running lobby service,
 * checking what one player's action does to the others' screens and requests. SignedIn opens a
 * game, Host and JoinByCode put players into one lobby, and each test then acts through the
 * manager or the on-screen controls. A started call progresses while Until or For ticks the games
 * passed to it, so a player left out of that list stands still. Results are read from labels,
 * raised events, log entries and recorded requests. The server is shared between tests, so names
 * are made unique, and tests that depend on the complete set of lobbies start their own.
 */
using System.Net.Http.Json;
using Holdem.Contracts;
using Holdem.Engine.Logging;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer.Lobby;
using Holdem.Platform;
using static Holdem.Game.Tests.Lobby.LobbyClock;

namespace Holdem.Game.Tests.Lobby;

/// <summary>
/// The self-contained lobby client against the real lobby service: hosting and heartbeats, joining,
/// polling and noticing removal, quick join, the mode switch, name and character updates, and its
/// own anonymous identity beside the account's.
/// </summary>
[Collection(LobbyServerCollection.Name)]
public sealed class LobbyManagerTests(LobbyServer server)
{
    /// <summary>
    /// Appends six hex digits of a fresh Guid, so lobbies and accounts that other tests left on the
    /// shared server are not mistaken for this test's own.
    /// </summary>
    private static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..6];

    /// <summary>
    /// Building the LobbyRoomPlayer already opens the screen and starts the sign-in; this ticks the
    /// game until the manager reports it done. The caller owns the returned player and must dispose
    /// it.
    /// </summary>
    private static async Task<LobbyRoomPlayer> SignedIn(Uri origin, string name)
    {
        var player = new LobbyRoomPlayer(origin, name);
        await Until(() => player.In(() => player.Manager.IsSignedIn), name + " to sign in", 1, player);
        return player;
    }

    /// <summary>
    /// Creates a lobby for 8 players, the number behind the "2/8" labels checked below, and returns
    /// its id. CreateLobby is started without being awaited because its result arrives while Until
    /// ticks the host. LobbyId is read from joinedLobby, so a host counts as having joined its own
    /// lobby.
    /// </summary>
    private static async Task<string> Host(LobbyRoomPlayer host, string lobbyName)
    {
        host.Do(() => host.Manager.CreateLobby(lobbyName, 8, false).Forget("create"));
        await Until(() => host.LobbyId != null, "the lobby to be created", 1, host);
        return host.LobbyId!;
    }

    /// <summary>
    /// Needs a host that is already in a lobby, since the code is read from its joinedLobby. It
    /// returns once the guest knows it is in; the host learns of the guest from a later poll, so a
    /// test that relies on the host's view must wait for that separately.
    /// </summary>
    private static async Task JoinByCode(LobbyRoomPlayer guest, LobbyRoomPlayer host)
    {
        var code = host.In(() => host.Manager.joinedLobby!.LobbyCode!);
        guest.Do(() => guest.Manager.JoinLobbyByCode(code).Forget("join"));
        await Until(() => guest.LobbyId != null, "the guest to join", 1, guest, host);
    }

    [Fact]
    public async Task A_host_sends_a_heartbeat_every_15_seconds_and_a_guest_sends_none()
    {
        using var host = await SignedIn(server.Origin, "Hana");
        using var guest = await SignedIn(server.Origin, "Gus");
        var lobbyName = Unique("beat");
        await Host(host, lobbyName);
        await JoinByCode(guest, host);

        // 46 game seconds at twenty times real speed.
        await For(46, 20, host, guest);

        // Four beats have three gaps of about 15 seconds, 45 in all, so they fit into 46 seconds
        // only if the first comes almost at once after the lobby is created instead of 15 seconds
        // later. The range around 15 leaves room for frames, which last up to 0.1 game seconds.
        var beats = host.Logged("Heartbeat").Select(e => e.Time).ToList();
        Assert.Equal(4, beats.Count);
        for (int i = 1; i < beats.Count; i++) Assert.InRange(beats[i] - beats[i - 1], 14.9, 15.2);
        // The log shows that a beat was attempted; this shows that the service accepted each one.
        // Requests are recorded when their answer arrives, with its status.
        Assert.Equal(4, host.Requests.Calls.Count(c => c.Path.EndsWith("/heartbeat", StringComparison.Ordinal) && c.Status == 204));
        Assert.Empty(guest.Logged("Heartbeat"));
        Assert.Equal(0, guest.Requests.Count("POST", "/heartbeat"));
        // Both kept polling the whole time, about once every 1.1 game seconds.
        Assert.InRange(guest.Requests.Count("GET"), 35, 43);

        Assert.Single(host.Logged("Signed in! " + host.In(() => host.Manager.PlayerId)));
        Assert.Single(host.Logged("Created Lobby " + lobbyName));
    }

    [Fact]
    public async Task A_kicked_guest_notices_at_its_next_poll_raises_the_event_once_and_stops_polling()
    {
        using var host = await SignedIn(server.Origin, "Hana");
        using var guest = await SignedIn(server.Origin, "Gus");
        var lobbyId = await Host(host, Unique("kick"));
        await JoinByCode(guest, host);
        // The join is complete for the guest but the host's rows change at its next poll, and the
        // kick buttons checked next belong to those rows. Row 0 is the host and row 1 the guest.
        await Until(() => host.TextOf("playerCountText") == "2/8", "the host to see the guest", 1, host, guest);
        Assert.True(host.Shown("KickPlayer_1"));
        Assert.False(guest.Shown("KickPlayer_0"));

        host.Do(() => host.Manager.KickPlayer(guest.In(() => guest.Manager.PlayerId)).Forget("kick"));
        // A request is recorded after its response, so a count of 1 means the service has already
        // answered the kick. The time taken below is therefore a fair start for measuring how long
        // the guest needs to notice.
        await Until(() => host.Requests.Count("DELETE") == 1, "the kick to be answered", 1, host, guest);
        Assert.Equal(204, host.Requests.Calls.Single(c => c.Method == "DELETE").Status);
        double kickedAt = guest.Runtime.GameTime;

        await Until(() => guest.Kicked.Count > 0, "the guest to notice", 1, host, guest);
        // In the worst case the guest has just polled and waits a whole interval; the extra 0.3
        // covers the request's round trip and the length of a frame.
        Assert.InRange(guest.Kicked[0] - kickedAt, 0, LobbyManager.LOBBY_POLL_INTERVAL + 0.3);
        int polls = guest.Requests.Count("GET", "/" + lobbyId);

        // Three game seconds span more than two polls at about 1.1 seconds each, so a guest that
        // went on polling would raise the count taken above. The host is ticked too, as its label
        // must fall back to "1/8" by its own poll.
        await For(3, 1, guest, host);
        Assert.Single(guest.Kicked);
        Assert.Single(guest.Logged("Kicked from Lobby!"));
        Assert.Equal(polls, guest.Requests.Count("GET", "/" + lobbyId));
        Assert.Null(guest.LobbyId);
        Assert.True(guest.Shown("createLobbyPannel"));
        Assert.False(guest.Shown("lobbyPanel"));
        Assert.Equal("1/8", host.TextOf("playerCountText"));
    }

    [Fact]
    public async Task A_lobby_whose_host_leaves_ends_and_its_guest_is_out_at_the_next_poll()
    {
        using var host = await SignedIn(server.Origin, "Hana");
        using var guest = await SignedIn(server.Origin, "Gus");
        await Host(host, Unique("end"));
        await JoinByCode(guest, host);

        host.Do(() => host.Manager.LeaveLobby().Forget("leave"));
        // The same ending reaches the two sides as different events: the host that chose to go
        // raises OnLeftLobby, while the guest, finding the lobby gone, raises OnKickedFromLobby.
        await Until(() => host.Left == 1 && guest.Kicked.Count == 1, "the host to leave and the guest to notice", 1, host, guest);
        Assert.Null(host.LobbyId);
        Assert.Null(guest.LobbyId);
        Assert.True(host.Shown("createLobbyPannel"));
        // The service answers "not found" for the ended lobby; that is not an error to log every poll.
        await For(2, 1, guest);
        Assert.DoesNotContain(guest.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public async Task Leaving_the_screen_leaves_the_lobby_so_the_others_see_the_player_gone()
    {
        using var host = await SignedIn(server.Origin, "Hana");
        using var guest = await SignedIn(server.Origin, "Gus");
        await Host(host, Unique("away"));
        await JoinByCode(guest, host);
        await Until(() => host.TextOf("playerCountText") == "2/8", "the host to see the guest", 1, host, guest);

        // No leave call is made here: loading another scene has to cause it. The guest stays in
        // the wait's player list so that its request can still go out, and its recorded calls
        // outlive the room because they belong to the LobbyRoomPlayer.
        guest.Do(() => guest.Runtime.Scenes.Load(Holdem.Game.Scenes.LobbyScene.Name));
        await Until(() => host.TextOf("playerCountText") == "1/8", "the host to see the guest gone", 1, host, guest);
        Assert.Empty(host.Kicked);
        Assert.Contains(guest.Requests.Calls, c => c.Method == "DELETE" && c.Status == 204);
    }

    [Fact]
    public async Task Quick_join_finds_the_open_lobby_and_the_list_shows_it()
    {
        using var host = await SignedIn(server.Origin, "Hana");
        using var guest = await SignedIn(server.Origin, "Quinn");
        var lobbyName = Unique("open");
        var lobbyId = await Host(host, lobbyName);

        // The list asked for at sign-in may predate the lobby: ask again.
        LobbyManager.OnLobbyListChangedEventArgs? listed = null;
        // Subscribed before the refresh is pressed, so the answer cannot arrive unheard. A later
        // list replaces an earlier one in the captured variable, and the wait goes on until one
        // holds the new lobby.
        guest.Do(() => guest.Manager.OnLobbyListChanged += (_, e) => listed = e);
        guest.Do(() => guest.Get<Button>("refreshLobbyListButton").onClick.Invoke());
        await Until(() => listed?.lobbyList.Any(l => l.Id == lobbyId) == true, "the list to show the lobby", 1, guest);
        // The newest lobby comes first, so this one is at index 0 even if older lobbies are still
        // on the shared server.
        Assert.Equal(lobbyName, listed!.lobbyList[0].Name);
        Assert.Equal(lobbyName, guest.TextOf("lobbyListRow_0/LobbyName"));

        guest.Do(() => guest.Manager.QuickJoinLobby().Forget("quick join"));
        await Until(() => guest.LobbyId != null, "the quick join", 1, guest, host);
        Assert.Equal(lobbyId, guest.LobbyId);
        Assert.Equal(new[] { lobbyId }, guest.Joined);
        // The host's next poll shows the guest under the name it signed in with.
        await Until(() => host.TextOf("playerCountText") == "2/8", "the host's poll", 1, host, guest);
        Assert.Equal("Quinn", host.TextOf("lobbyPlayer_1/PlayerName"));
    }

    [Fact]
    public async Task A_play_with_friends_lobby_is_neither_listed_nor_joined_here()
    {
        using var guest = await SignedIn(server.Origin, "Quinn");
        // A lobby made by the poker game's Play with Friends screen (a free one, so nobody pays to make it).
        using var http = new HttpClient { BaseAddress = server.Origin };
        // Plain HTTP is used to avoid LobbyManager, which would make a lobby of its own kind. The
        // request below carries a name and a size of 4 and nothing else, and is sent with the
        // token of this separate anonymous player.
        var signedIn = await (await http.PostAsync("/auth/anonymous", null)).Content.ReadFromJsonAsync<SignInResponse>();
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", signedIn!.Token);
        var created = await http.PostAsJsonAsync("/lobbies", new CreateLobbyRequest(Unique("friends"), 4));
        var friends = (await created.Content.ReadFromJsonAsync<LobbyResponse>())!;

        LobbyManager.OnLobbyListChangedEventArgs? listed = null;
        guest.Do(() => guest.Manager.OnLobbyListChanged += (_, e) => listed = e);
        guest.Do(() => guest.Get<Button>("refreshLobbyListButton").onClick.Invoke());
        // Waits for any list at all, since the absence of a lobby is not something that can be
        // waited for.
        await Until(() => listed != null, "the list", 1, guest);
        Assert.DoesNotContain(listed!.lobbyList, l => l.Id == friends.Id);

        // The code is valid and belongs to an existing lobby, so the refusal is about the kind of
        // lobby and not about a mistyped code.
        guest.Do(() => guest.Get<InputField>("lobbyCodeInputField").text = friends.LobbyCode!);
        guest.Do(() => guest.Get<Button>("joinByCodeButton").onClick.Invoke());
        await Until(() => guest.TextOf("statusText") == LobbyUIManager.NotALobbyRoomLobby, "the refusal", 1, guest);
        Assert.Null(guest.LobbyId);
        // The wait above compares with the constant; this literal pins the wording, so changing
        // the constant's text fails the test.
        Assert.Equal("That lobby is not a lobby-room lobby", guest.TextOf("statusText"));
    }

    [Fact]
    public async Task Quick_join_with_no_open_lobby_logs_the_services_not_found_error_and_joins_nothing()
    {
        // A server of its own, because on the shared one a lobby left by another test could be
        // open to quick join.
        var (empty, directory) = await LobbyServer.StartAsync();
        await using var _ = empty;
        using var guest = await SignedIn(empty.BaseAddress, "Quinn");

        guest.Do(() => guest.Get<Button>("quickJoinButton").onClick.Invoke());
        await Until(() => guest.Runtime.Log.Entries.Any(e => e.Level == LogLevel.Error), "the quick join's error", 1, guest);
        // Half a second more gives a repeated error or a late join time to show before exactly one
        // error and no join are asserted.
        await For(0.5, 1, guest);

        Assert.Null(guest.LobbyId);
        Assert.Empty(guest.Joined);
        var error = Assert.Single(guest.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(LobbyErrorReason.NotFound.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
        Assert.True(guest.Shown("createLobbyPannel"));
        Assert.Equal("No open lobby to join right now.", guest.TextOf("statusText"));
        // Clean-up is best effort: an IOException leaves the directory behind without failing the
        // test.
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_host_switches_the_game_mode_both_ways_and_a_guest_cannot()
    {
        using var host = await SignedIn(server.Origin, "Hana");
        using var guest = await SignedIn(server.Origin, "Gus");
        await Host(host, Unique("mode"));
        await JoinByCode(guest, host);
        // Reads the mode as stored in the lobby's data, "CaptureTheFlag", whereas the label spells
        // it "Capture The Flag". The player must be in a lobby.
        string ModeOf(LobbyRoomPlayer p) => p.In(() => p.Manager.joinedLobby!.Data[LobbyManager.KEY_GAME_MODE].Value!);
        Assert.Equal("CaptureTheFlag", ModeOf(host));

        host.Do(() => host.Manager.ChangeGameMode());
        await Until(() => ModeOf(host) == "Conquest", "Conquest", 1, host, guest);
        // The host's own copy changes with its update, but the guest's label follows at its next
        // poll, so the two are waited for separately.
        await Until(() => guest.TextOf("gameModeText") == "Game mode: Conquest", "the guest to see Conquest", 1, host, guest);

        host.Do(() => host.Manager.ChangeGameMode());
        await Until(() => ModeOf(host) == "CaptureTheFlag", "back to CaptureTheFlag", 1, host, guest);
        await Until(() => guest.TextOf("gameModeText") == "Game mode: Capture The Flag", "the guest to see it", 1, host, guest);
        Assert.Single(host.Logged("UpdateLobbyGameMode Conquest"));
        Assert.Single(host.Logged("UpdateLobbyGameMode CaptureTheFlag"));

        // Calls the manager directly because the guest's button is hidden, which shows that the
        // manager itself holds the rule. The half second gives a wrongly sent PATCH time to be
        // recorded.
        guest.Do(() => guest.Manager.ChangeGameMode());
        await For(0.5, 1, guest);
        Assert.Equal(0, guest.Requests.Count("PATCH"));
        Assert.False(guest.Shown("changeGameModeButton"));
    }

    [Fact]
    public async Task A_name_and_a_character_chosen_in_the_lobby_reach_the_other_players()
    {
        using var host = await SignedIn(server.Origin, "Hana");
        using var guest = await SignedIn(server.Origin, "Gus");
        await Host(host, Unique("names"));
        await JoinByCode(guest, host);
        await Until(() => host.TextOf("lobbyPlayer_1/Character") == "Marine", "the guest's first character", 1, host, guest);

        // Both changes are made in one go, with no frame between them, and the wait below needs
        // both on the host's row at once, so neither update may undo the other. Setting the text
        // does not stand for finishing the edit here; onEndEdit is raised by hand for that.
        guest.Do(() =>
        {
            guest.Get<Button>("characterButtons_1").onClick.Invoke();
            guest.Get<InputField>("playerNameInputField").text = "Gustav";
            guest.Get<InputField>("playerNameInputField").onEndEdit.Invoke("Gustav");
        });
        await Until(() => host.TextOf("lobbyPlayer_1/PlayerName") == "Gustav" && host.TextOf("lobbyPlayer_1/Character") == "Ninja",
            "the host to see the new name and character", 1, host, guest);
        Assert.Equal("Gustav", guest.In(() => guest.Manager.playerName));
        // The player's own choice is marked, and only it.
        await Until(() => guest.In(() => guest.Get<Image>("characterButtons_1").OutlineWidth) > 0, "the chosen character marked", 1, guest, host);
        Assert.Equal(new[] { false, true, false },
            guest.In(() => Enumerable.Range(0, 3).Select(i => guest.Get<Image>($"characterButtons_{i}").OutlineWidth > 0).ToArray()));
    }

    [Fact]
    public async Task The_list_of_open_lobbies_scrolls_to_its_twentieth_and_the_wheel_over_it_scrolls_it()
    {
        // The row numbers below hold only if these 21 lobbies are all there are, hence a separate
        // server.
        var (own, directory) = await LobbyServer.StartAsync();
        await using var _ = own;
        var hosts = new List<LobbyRoomPlayer>();
        try
        {
            for (int i = 0; i < 21; i++)
            {
                var host = await SignedIn(own.BaseAddress, "Host" + i);
                // Added to the list before its lobby is made, so the finally block disposes this
                // player even if Host times out.
                hosts.Add(host);
                await Host(host, $"Table {i:00}");
            }
            using var viewer = await SignedIn(own.BaseAddress, "Vera");
            // A fixed screen size keeps the layout, and with it the number of rows that fit in the
            // list's window, the same on each run.
            viewer.Runtime.ScreenWidth = 1920;
            viewer.Runtime.ScreenHeight = 1080;
            viewer.Do(() => viewer.Get<Button>("refreshLobbyListButton").onClick.Invoke());
            await Until(() => viewer.Shown("lobbyListRow_20"), "the list to hold every lobby", 1, viewer);
            // A screen just opened takes no presses for a moment.
            viewer.Runtime.Advance(0.5);

            // Tells whether a press at the middle of the named button would land on that button. A
            // row scrolled out of the window still exists and is active, so Shown cannot tell the
            // difference. Layout runs first so that the hit test uses current positions after a
            // scroll.
            bool Reachable(string name) => viewer.In(() =>
            {
                var ui = viewer.Runtime.Ui;
                ui.Layout();
                var target = viewer.Find(name)!;
                return ui.HitTest(target.Transform.ScreenRect.Center).Control == target.GetComponent<Button>();
            });
            Assert.True(Reachable("JoinLobby_0"));
            Assert.False(Reachable("JoinLobby_19"), "a lobby below the list's window can be pressed");
            Assert.True(viewer.Shown("lobbyListScrollbar"));

            // The wheel over the rows (not over the bar) moves the list down to the twentieth lobby.
            var over = viewer.In(() => viewer.Find("lobbyListViewport")!.Transform.ScreenRect.Center);
            // Sends one notch per frame and stops as soon as the twentieth row can be pressed; 30
            // is a limit that keeps a list that does not move from looping forever.
            for (int notch = 0; notch < 30 && !Reachable("JoinLobby_19"); notch++)
            {
                viewer.Runtime.Ui.Enqueue(new Holdem.Engine.Input.InputEvent.Scroll(over, -1));
                viewer.Runtime.Tick();
            }
            Assert.True(Reachable("JoinLobby_19"), "the twentieth lobby never came into the list's window");
            Assert.False(Reachable("JoinLobby_0"));
            // Newest first puts "Table 20" in row 0, so row 19 holds number 20 - 19 = 1, the
            // second lobby made.
            Assert.Equal("Table 01", viewer.TextOf("lobbyListRow_19/LobbyName"));
        }
        finally
        {
            foreach (var h in hosts) h.Dispose();
            try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public async Task Creating_with_an_empty_name_logs_the_warning_and_sends_nothing(string typed)
    {
        using var host = await SignedIn(server.Origin, "Hana");

        host.Do(() =>
        {
            host.Get<InputField>("lobbyNameInputField").text = typed;
            host.Get<Button>("createLobbyButton").onClick.Invoke();
        });
        // One game second gives a request time to go out and be recorded, so its absence below
        // means something.
        await For(1, 1, host);

        Assert.Single(host.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Lobby name cannot be empty.");
        Assert.DoesNotContain(host.Requests.Calls, c => c.Method == "POST" && c.Path == "/lobbies");
        Assert.True(host.Shown("createLobbyPannel"));
        Assert.False(host.Shown("lobbyPanel"));
    }

    [Fact]
    public async Task The_lobby_client_signs_in_as_a_player_of_its_own_and_leaves_the_accounts_session_alone()
    {
        // Built directly instead of through SignedIn, so that the account's sign-up starts while
        // the room's own sign-in may still be under way on the same device.
        using var player = new LobbyRoomPlayer(server.Origin, "Hana");
        var account = player.In(() => DeviceServices.Authentication(player.Runtime));
        var user = Unique("acct");
        // The sign-in client resumes on the game's main loop, so the frames must go on meanwhile.
        var signUp = player.In(() => account.SignUpWithUsernamePasswordAsync(user, "Str0ng!pass"));
        await Until(() => signUp.IsCompleted, "the account's sign-up", 1, player);
        // IsCompleted is also true for a failed task; awaiting it here brings such a failure out.
        await signUp;
        var token = player.In(() => player.Runtime.Credentials.Get(AuthenticationClient.SessionTokenKey));

        // The screen signed in on opening; a second room (a new manager) signs in again.
        await Until(() => player.In(() => player.Manager.IsSignedIn), "the lobby sign-in", 1, player);
        var lobbyPlayer = player.In(() => player.Manager.PlayerId);

        Assert.NotEqual(account.PlayerId, lobbyPlayer);
        Assert.Equal(user, account.PlayerName);
        // The lobby's sign-in must not have overwritten the account's stored session token.
        Assert.Equal(token, player.In(() => player.Runtime.Credentials.Get(AuthenticationClient.SessionTokenKey)));
        var backend = player.In(() => DeviceServices.Backend(player.Runtime));
        // Asks the service whom the device's main connection speaks for. Unlike the sign-up, this
        // is awaited with no frames running, so it has to finish without the game's main loop.
        var me = await player.In(() => backend.GetAsync(backend.Url(Holdem.Contracts.AuthRoutes.Me)));
        Assert.Contains($"\"username\":\"{user}\"", me.Text);

        // Opening the room again is the same lobby player, not another anonymous sign-in.
        player.Do(() => player.Runtime.Scenes.Load(Holdem.Game.Scenes.LobbyRoomScene.Name));
        // Gives the new room time to replace the old one; asked at once, the old manager could
        // answer that it is signed in. The helper's Joined, Kicked and Left were attached to the
        // first manager and do not follow the second.
        await For(0.5, 1, player);
        await Until(() => player.In(() => player.Manager.IsSignedIn), "the second room's sign-in", 1, player);
        Assert.Equal(lobbyPlayer, player.In(() => player.Manager.PlayerId));
        // Looks through Calls because Count considers only paths under "/lobbies". One anonymous
        // sign-in for two rooms means that the second reused the first's identity.
        Assert.Single(player.Requests.Calls, c => c.Path == Holdem.Contracts.AuthRoutes.Anonymous);
    }
}
