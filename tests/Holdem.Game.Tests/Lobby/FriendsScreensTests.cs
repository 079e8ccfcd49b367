/*
 * Drives the lobby scene by object name, clicking, typing and reading texts, and checks what each
 * player sees against balances, buy-in counts and requests sent. The first four tests put devices
 * on a server: the two that read the public list start their own, so that no other lobby appears
 * in it, and the other two share the collection's server. Whatever needs a server reply is waited
 * for with Until, and PayAndEnter covers the stretch from the pop-up to the lobby. The last two
 * tests run the scene in a harness and touch its objects only inside rt.Enter().
 */
using Holdem.Engine.Logging;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer;
using Holdem.Game.Scenes;
using Holdem.Platform;
using static Holdem.Game.Tests.Lobby.FriendsScreenDevice;

namespace Holdem.Game.Tests.Lobby;

/// <summary>
/// The Play with Friends screens of the authored lobby against the real server: a seat is paid for
/// before its player enters the lobby, whether the lobby is created, joined with its code or picked
/// from the public list; the lists, the host's buttons, copying the code and the loading cover.
/// </summary>
[Collection(LobbyServerCollection.Name)]
public sealed class FriendsScreensTests(LobbyServer server)
{
    /// <summary>
    /// The screens are typed and checked with the literal "500", so Stake must stay equal to it.
    /// One seat leaves 2000 - 500 = 1500, and four seats make a pool of 2000.
    /// </summary>
    private const int Deposit = 2000, Stake = 500;

    /// <summary>
    /// Throws if the row or child is missing, so callers first wait until lobbyRow_0 is shown.
    /// </summary>
    private static string Row(FriendsScreenDevice d, int i, string child) =>
        d.In(() => d.Object("lobbyRow_" + i).FindChild(child)!.GetComponent<Text>()!.text);

    /// <summary>
    /// Call this after the click that asks for a seat. The header is the bare lobby name, and the
    /// price is checked against 500, so it suits only lobbies at that stake.
    /// </summary>
    private static async Task PayAndEnter(FriendsScreenDevice player, string header, FriendsScreenDevice[] all)
    {
        // The pop-up may come only after a look-up on the server, so it is waited for and not
        // asserted at once.
        await Until(() => player.IsShown("multiplayerConfirmBuyIn"), player.Name + "'s buy-in", all);
        Assert.Equal("Play - " + header, player.Text("multiplayerBuyInHeader"));
        Assert.Equal("500", player.Text("multiplayerBuyInPriceUI"));
        player.Click("multiplayerConfirmBuyIn");
        // The host gets the close button and a member the leave button, so either one counts. The
        // single | binds tighter than &&, so a lobby is required in both cases.
        await Until(() => player.Lobby != null && player.IsShown("leaveButton") | player.IsShown("closeLobbyButton"), player.Name + " to enter the lobby", all);
    }

    [Fact]
    public async Task Every_seat_is_paid_before_its_player_enters_and_the_host_starts_a_full_lobby_behind_the_loading_cover()
    {
        // A server of its own, so the public list holds only this lobby.
        var (own, directory) = await LobbyServer.StartAsync();
        // Declared before the devices, so it is disposed after them and the server outlives its
        // clients.
        await using var _ = own;
        using var host = await WithBalance(own.BaseAddress, "host", Deposit);
        using var byCode = await WithBalance(own.BaseAddress, "code", Deposit);
        using var fromList = await WithBalance(own.BaseAddress, "list", Deposit);
        using var last = await WithBalance(own.BaseAddress, "last", Deposit);
        FriendsScreenDevice[] all = [host, byCode, fromList, last];
        // All four open the friends' screens before any lobby exists, which lets the next check
        // see the empty-list notice.
        foreach (var d in all) d.Click("buttons_1");
        Assert.True(fromList.IsShown("NoLobbyFound"));

        // The host creates a public lobby; a double press of the confirm button pays once.
        host.Click("ToggleCreateLobbyUI");
        host.Type("lobbyNameInput", "Friday game");
        host.Type("stakeAmountInput", "500");
        host.Choose("lobbyVisibilityDropdown", "Public");
        host.Click("OnCreateLobbyButtonClick");
        Assert.Equal("Play - Friday game", host.Text("multiplayerBuyInHeader"));
        // Both presses run inside one Do call, with no awaited step between them, so the second
        // arrives while the first buy-in is still unanswered.
        host.Do(() =>
        {
            var confirm = host.Get<Button>("multiplayerConfirmBuyIn");
            confirm.onClick.Invoke();
            confirm.onClick.Invoke();
        });
        // The host does not use PayAndEnter because of the double press. Waiting for the code on
        // screen as well keeps the copy step below from running too early.
        await Until(() => host.Lobby != null && host.Text("joinCodeText") == host.Lobby.LobbyCode, "the lobby and its code", all);
        Assert.Equal(1, host.BuyIns);
        Assert.False(host.Lobby!.IsPrivate);
        // The stake travels as text in the lobby's data.
        Assert.Equal("500", host.Lobby.Data[MultiplayerManager.STAKE_IN].Value);
        var code = host.Lobby.LobbyCode!;

        // Copying: on the clipboard, "Copied!" for two seconds, and the button off until the next code.
        host.Click("copyButton");
        Assert.Equal(code, host.In(() => DeviceServices.Clipboard(host.Runtime).GetText()));
        Assert.Equal(Multiplayer_UI.CopiedText, host.Text("statusText"));
        // The condition is never true, so this runs the full 1.5 s, inside the two seconds. The
        // further 0.7 s below makes 2.2 s, just past them.
        host.Runtime.AdvanceUntil(() => false, 1.5);
        Assert.Equal(Multiplayer_UI.CopiedText, host.Text("statusText"));
        host.Runtime.AdvanceUntil(() => false, 0.7);
        Assert.Equal("", host.Text("statusText"));
        Assert.False(host.In(() => host.Get<Button>("copyButton").Interactable));
        host.Click("HideCopyLobbyCode");

        // By code: the lobby is looked up and its stake shown before anything is paid.
        byCode.Click("ToggleJoinCodeUI");
        // Padded with spaces and lower-cased on purpose: the player gets in only if neither
        // matters.
        byCode.Type("lobbyCodeInput", "  " + code.ToLowerInvariant() + " ");
        byCode.Click("OnJoinButtonClicked");
        await PayAndEnter(byCode, "Friday game", all);

        // From the list: the row shows the lobby's stake and what its stakes add up to.
        await Until(() => fromList.IsShown("lobbyRow_0") && Row(fromList, 0, "lobbyPlayerCountUI") == "Players: 2/4", "the list to show two players", all);
        // Two players at 500 each give the reward of 1000.
        Assert.Equal(("Friday game", "Stake-in: UGX 500", "Reward: UGX 1000"),
            (Row(fromList, 0, "lobbyNameUI"), Row(fromList, 0, "stakeAmountUI"), Row(fromList, 0, "rewardAmountUI")));
        fromList.Click("EnableBuyInLobby_0");
        await PayAndEnter(fromList, "Friday game", all);

        // Three players: no start button yet.
        await Until(() => host.Text("playerCount_UI") == "3 / 4", "the host to see three players", all);
        Assert.False(host.IsShown("startButton"));
        await Until(() => last.IsShown("lobbyRow_0") && Row(last, 0, "lobbyPlayerCountUI") == "Players: 3/4", "the list to show three players", all);
        Assert.Equal("Reward: UGX 1500", Row(last, 0, "rewardAmountUI"));
        last.Click("EnableBuyInLobby_0");
        await PayAndEnter(last, "Friday game", all);

        // Devices learn of the last player at different moments, so all must have caught up before
        // their rows are compared.
        await Until(() => all.All(d => d.Text("playerCount_UI") == "4 / 4"), "everyone to see four players", all);
        Assert.All(all, d => Assert.Equal(Deposit - Stake, d.Balance));
        Assert.All(all, d => Assert.Equal(1, d.BuyIns));
        // Four stakes of 500 make 2000; the 5% fee takes 100 and leaves 1900.
        Assert.Equal("Players in Game: 4 \n Reward Pool: 2000 \n Service Fee: 5% \n Total Winning: 1900", host.Text("RewardInfo_UI"));
        // Each device lists the players in lobby order, the host marked.
        foreach (var d in all)
        {
            // Inactive children are skipped, so only rows the player can see are compared.
            var rows = d.In(() => d.Object("scrollViewContent").Children.Where(r => r.ActiveSelf).Select(r =>
                (r.FindChild("PlayerName")!.GetComponent<Text>()!.text, r.FindChild("Host_Identifier")!.ActiveSelf)).ToList());
            Assert.Equal([(host.Name, true), (byCode.Name, false), (fromList.Name, false), (last.Name, false)], rows);
        }
        Assert.Equal((true, true, false), (host.IsShown("startButton"), host.IsShown("closeLobbyButton"), host.IsShown("leaveButton")));
        // The host is at index 0, so Skip(1) leaves the members.
        Assert.All(all.Skip(1), d => Assert.Equal((false, false, true), (d.IsShown("startButton"), d.IsShown("closeLobbyButton"), d.IsShown("leaveButton"))));

        // The start: every device's lobby is covered until its table scene replaces it.
        host.Do(() => MultiplayerManager.Instance!.StartSettleDelay = TimeSpan.FromMilliseconds(100));
        host.Click("startButton");
        var coverTexts = all.Select(_ => new HashSet<string>()).ToArray();
        // The condition is also the sampler: every poll notes the cover text of each device still
        // in the lobby, and the sets drop repeats.
        await Until(() =>
        {
            // The scene is checked first, so the lobby's cover is not looked for once the table
            // scene has replaced it.
            for (int i = 0; i < all.Length; i++)
                if (all[i].SceneName == GameScenes.Lobby && all[i].IsShown("loadingScreen")) coverTexts[i].Add(all[i].Text("loadingScreenText"));
            return all.All(d => d.SceneName == PlayWithFriendsScene.Name);
        }, "every device at the table", all);
        // The host may show other texts too, so one is only required to be among them; a member
        // must have shown exactly one.
        Assert.Contains(MultiplayerManager.CreatingSessionText, coverTexts[0]);
        Assert.All(coverTexts.Skip(1), t => Assert.Equal([LobbyScene.JoiningTableText], t));
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The member joins by code, so lobbies other tests leave on the shared server do not matter.
    /// </summary>
    [Fact]
    public async Task Leaving_before_the_start_or_closing_the_lobby_gives_the_stake_back_on_screen_and_returns_to_the_list()
    {
        using var host = await WithBalance(server.Origin, "host", Deposit);
        using var member = await WithBalance(server.Origin, "leave", Deposit);
        FriendsScreenDevice[] all = [host, member];
        foreach (var d in all) d.Click("buttons_1");
        host.Click("ToggleCreateLobbyUI");
        host.Type("lobbyNameInput", "Short game");
        host.Type("stakeAmountInput", "500");
        host.Click("OnCreateLobbyButtonClick");
        await PayAndEnter(host, "Short game", all);
        host.Click("HideCopyLobbyCode");
        member.Click("ToggleJoinCodeUI");
        member.Type("lobbyCodeInput", host.Lobby!.LobbyCode!);
        member.Click("OnJoinButtonClicked");
        await PayAndEnter(member, "Short game", all);
        await Until(() => host.Text("playerCount_UI") == "2 / 4", "the host to see the member", all);
        Assert.All(all, d => Assert.Equal(Deposit - Stake, d.Balance));

        member.Click("leaveButton");
        // Leaving the lobby is not enough: the balance must be back at 2000 too, as the refund may
        // show later than the exit.
        await Until(() => member.Lobby == null && member.Balance == Deposit, "the member's stake back", all);
        // The member is gone before the lobby closes, so the two refunds are checked separately,
        // one by leaving and one by closing.
        await Until(() => host.Text("playerCount_UI") == "1 / 4", "the host to see the member gone", all);
        host.Click("closeLobbyButton");
        await Until(() => host.Lobby == null && host.Balance == Deposit, "the host's stake back", all);
        foreach (var d in all)
        {
            // The invariant culture fixes the separator, giving "UGX 2,000" on any machine.
            Assert.Equal("UGX " + Deposit.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), d.Text("userMoneyUI"));
            Assert.Equal((true, true, false, false),
                (d.IsShown("lobbyAction_Panel"), d.IsShown("LobbyListUI"), d.IsShown("createLobby_Panel"), d.IsShown("friendList_Panel")));
        }
    }

    /// <summary>
    /// The first three are stopped before the buy-in pop-up opens; the last gets as far as the
    /// wallet.
    /// </summary>
    public enum Refusal { CodeOfSpaces, UnknownCode, NoName, StakeTheWalletRefuses }

    [Theory]
    [InlineData(Refusal.CodeOfSpaces)]
    [InlineData(Refusal.UnknownCode)]
    [InlineData(Refusal.NoName)]
    [InlineData(Refusal.StakeTheWalletRefuses)]
    public async Task A_refused_seat_leaves_the_player_outside_with_the_money_where_it_was(Refusal refusal)
    {
        using var player = await WithBalance(server.Origin, "no", Deposit);
        player.Click("buttons_1");
        if (refusal is Refusal.CodeOfSpaces or Refusal.UnknownCode)
        {
            player.Click("ToggleJoinCodeUI");
            player.Type("lobbyCodeInput", refusal == Refusal.CodeOfSpaces ? "   " : "ZZZZZZ");
            player.Click("OnJoinButtonClicked");
            // Blank codes never start a look-up, so this can pass at once; an unknown code has to
            // wait for the server's answer.
            await Until(() => player.Text("lobbyFeedback") != Multiplayer_UI.LookingUpLobbyText, "the look-up", player);
        }
        else
        {
            player.Click("ToggleCreateLobbyUI");
            // For NoName the name field is left untouched while the stake is valid, so the name is
            // the only reason to refuse.
            if (refusal == Refusal.StakeTheWalletRefuses) player.Type("lobbyNameInput", "Nothing");
            player.Type("stakeAmountInput", refusal == Refusal.StakeTheWalletRefuses ? "0" : "500");
            player.Click("OnCreateLobbyButtonClick");
        }

        switch (refusal)
        {
            case Refusal.CodeOfSpaces:
                Assert.Equal(1, player.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == Multiplayer_UI.EmptyCodeText));
                // Blank input is caught on the device, so no look-up request goes out.
                Assert.Equal(0, player.Requests.Count("POST", "/peek-by-code"));
                break;
            case Refusal.UnknownCode:
                Assert.Equal(MultiplayerManager.JoinFailedText, player.Text("lobbyFeedback"));
                break;
            case Refusal.NoName:
                Assert.Equal(Multiplayer_UI.NameTheLobbyText, player.Text("lobbyFeedback"));
                break;
            case Refusal.StakeTheWalletRefuses:
                // The wallet refuses a stake of nothing: its text stays on the pop-up, and no lobby is made.
                player.Click("multiplayerConfirmBuyIn");
                // Both parts are needed: the buy-in must have finished and its refusal must be on
                // screen.
                await Until(() => !player.In(() => Multiplayer_UI.Instance!.IsMultiplayerBuyInUnderway) && player.Text("multiplayerBuyIn_feedbackUI").Length > 0,
                    "the refusal", player);
                Assert.True(player.IsShown("multiplayerBuyInUI"));
                Assert.True(player.IsShown(Multiplayer_UI.CancelMultiplayerBuyInName));
                // The count is 1 although nothing was paid, so it counts attempts, not successful
                // payments.
                Assert.Equal(1, player.BuyIns);
                Assert.Equal(0, player.Requests.Count("POST", "/lobbies"));
                break;
        }
        if (refusal != Refusal.StakeTheWalletRefuses) Assert.False(player.IsShown("multiplayerBuyInUI"));
        Assert.Null(player.Lobby);
        Assert.Equal(Deposit, player.Balance);
    }

    [Fact]
    public async Task A_listed_lobby_without_a_stake_is_shown_at_1000()
    {
        var (own, directory) = await LobbyServer.StartAsync();
        await using var _ = own;
        using var watcher = await WithBalance(own.BaseAddress, "watch", Deposit);
        using var other = await WithBalance(own.BaseAddress, "bare", Deposit);
        // A lobby made by another client, with no "StakeAmount" entry at all.
        Task create;
        // Only starting the call needs the device's context; the wait happens outside it.
        using (other.Runtime.Enter())
            create = new LobbyServiceClient(DeviceServices.Backend(other.Runtime)).CreateLobbyAsync(new Holdem.Contracts.CreateLobbyRequest(
                "Bare", 4, false, new Holdem.Contracts.LobbyPlayerRequest(other.PlayerId, new()), new()));
        await Until(() => create.IsCompleted, "the bare lobby", other);
        // Until only sees that the task ended; awaiting it makes a failed creation fail the test
        // here.
        await create;

        watcher.Click("buttons_1");
        await Until(() => watcher.IsShown("lobbyRow_0"), "the list", watcher);
        // With no stake entry the row falls back to 1000, and one player at 1000 gives a reward of
        // 1000.
        Assert.Equal(("Bare", "Players: 1/4", "Stake-in: UGX 1000", "Reward: UGX 1000"),
            (Row(watcher, 0, "lobbyNameUI"), Row(watcher, 0, "lobbyPlayerCountUI"), Row(watcher, 0, "stakeAmountUI"), Row(watcher, 0, "rewardAmountUI")));
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_long_public_list_scrolls_inside_its_panel_so_the_last_row_can_be_pressed()
    {
        using var rt = Holdem.Game.Tests.Scenes.SceneHarness.Start(LobbyScene.Name);
        Button FirstJoin() => rt.Scenes.FindIncludingInactive("EnableBuyInLobby_0")!.GetComponent<Button>()!;
        Button LastJoin() => rt.Scenes.FindIncludingInactive("EnableBuyInLobby_9")!.GetComponent<Button>()!;
        // Lays out first so the button's rectangle is current, then asks which control a press at
        // its centre would hit. A clipped or covered button gives false.
        bool Reaches(Button b)
        {
            rt.Ui.Layout();
            return rt.Ui.HitTest(b.Transform.ScreenRect.Center).Control == b;
        }
        Scrollbar bar;
        using (rt.Enter())
        {
            rt.Scenes.FindIncludingInactive("buttons_1")!.GetComponent<Button>()!.onClick.Invoke();
            var screens = Multiplayer_UI.Instance!;
            for (int i = 0; i < 10; i++)
            {
                // Rows are cloned straight from the template, without a server, and each join
                // button gets its index so that rows 0 and 9 can be found by name.
                var row = screens.LobbyTemplate!.Instantiate(screens.lobbyListScrollViewContent!);
                row.FindChild("EnableBuyInLobby")!.Name = "EnableBuyInLobby_" + i;
            }
            bar = rt.Scenes.FindIncludingInactive("LobbyListScrollbar")!.GetComponent<Scrollbar>()!;
        }
        rt.Advance(0.2);
        // A screen that has just changed takes no presses until it has settled.
        rt.AdvanceUntil(() => rt.Ui.IsSettled, 2);
        using (rt.Enter())
        {
            Assert.True(bar.SceneObject.ActiveInHierarchy);
            Assert.True(Reaches(FirstJoin()));
            // Below the panel's edge the rows are cut off, and so are presses on them.
            Assert.False(Reaches(LastJoin()));
            // Value 1 is the bottom end of the list, where the last row is in view and the first
            // is cut off.
            bar.Value = 1f;
        }
        // Scrolling moves the rows, so the screen must settle again before presses are tested.
        rt.Advance(0.2);
        rt.AdvanceUntil(() => rt.Ui.IsSettled, 2);
        using (rt.Enter())
        {
            Assert.True(Reaches(LastJoin()));
            Assert.False(Reaches(FirstJoin()));
        }
    }

    [Fact]
    public void A_reset_makes_the_next_lobby_private_and_the_dropdown_says_so()
    {
        using var rt = Holdem.Game.Tests.Scenes.SceneHarness.Start(LobbyScene.Name);
        using (rt.Enter())
        {
            var screens = Multiplayer_UI.Instance!;
            var dropdown = screens.lobbyVisibilityDropdown!;
            // The order matters: index 0 is private and index 1 public, which the next line relies
            // on.
            Assert.Equal(["Private", "Public"], dropdown.Options);
            dropdown.Value = 1;
            Assert.False(screens.isLobbyPrivate);
            // Run after switching to public, so the reset has something to undo in both the flag
            // and the caption.
            screens.InitializePlayWithFriendsUI();
            Assert.True(screens.isLobbyPrivate);
            Assert.Equal("Private", dropdown.CaptionText);
        }
    }
}
