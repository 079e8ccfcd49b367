/*
 * Drives the lobby's buy-in pop-up from the choice of a spin tier to the payment, the table scene
 * and the prize, against a running account server. The tests build their own LobbyFixture, press
 * buttons by invoking onClick inside lobby.Do, and wait for server answers with lobby.Until, which
 * keeps the game running meanwhile. Checks made straight after a Do see the state before the
 * server has answered. When the account has to change without the lobby noticing, SignedInClient
 * opens a second HTTP session for the same player.
 */
using System.Net.Http.Json;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Bank;
using Holdem.Game.Multiplayer;

namespace Holdem.Game.Tests.Account;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, and they share the
/// AccountServer that is passed to the constructor. Accounts made by one test are still there for
/// the next.
/// </summary>
[Collection(AccountServerCollection.Name)]
public class BuyInTests
{
    private readonly AccountServer server;

    public BuyInTests(AccountServer server) => this.server = server;

    /// <summary>
    /// Each row breaks one of the two conditions and keeps the other, so a check on only the
    /// sign-in or only the connection would fail one of them.
    /// </summary>
    [Theory]
    [InlineData(false, true)]  // signed out
    [InlineData(true, false)]  // signed in, but no connection
    public async Task A_choice_without_a_signed_in_online_player_opens_the_sign_in_panel_and_records_nothing(bool signIn, bool online)
    {
        using var lobby = new LobbyFixture(server.Origin);
        // Signing up comes before reachability is set, so the second row has a signed-in player
        // who then goes offline.
        if (signIn) await lobby.SignUpAsync();
        lobby.Network.IsReachable = online;
        lobby.Do(() => lobby.Get<Button>("spinButtons_1").onClick.Invoke());
        Assert.True(lobby.Object("logIn_Panel").ActiveInHierarchy);
        // The panel alone would not show that the choice was dropped. An empty name and a price of
        // 0 prove that nothing was left behind for a later confirm.
        Assert.Equal("", lobby.Data.GameName);
        Assert.Equal(0, lobby.Data.BuyInPrice);
        Assert.False(lobby.Object("buyInUI").ActiveInHierarchy);
    }

    [Fact]
    public async Task A_player_who_cannot_afford_the_choice_is_told_so_instead_of_offered_to_confirm()
    {
        // A new account starts with 0, below the 500 of the first tier, so no set-up beyond the
        // sign-up is needed.
        using var lobby = new LobbyFixture(server.Origin);
        await lobby.SignUpAsync();
        lobby.Do(() => lobby.Get<Button>("spinButtons_0").onClick.Invoke());
        Assert.True(lobby.Object("buyInUI").ActiveInHierarchy);
        Assert.Equal("Play - Bronze Spin & Go", lobby.TextOf("buyInHeader"));
        Assert.Equal("0", lobby.TextOf("buyInBalanceUI"));
        Assert.Equal("500", lobby.TextOf("buyInPriceUI"));
        // ActiveSelf reads the object's own switch, so exactly one of the two alternatives must be
        // on; the pop-up itself was checked through its parents as well.
        Assert.True(lobby.Object("cannotBuyIn").ActiveSelf);
        Assert.False(lobby.Object("confirmBuyIn").ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public async Task The_buy_in_screen_says_when_computer_opponents_may_be_dealt_premium_hands(int choice, bool noticeShown)
    {
        using var lobby = new LobbyFixture(server.Origin);
        // The player has no money in either row: the notice has to appear as soon as the pop-up
        // opens, whether or not the buy-in can be afforded.
        await lobby.SignUpAsync();
        lobby.Do(() => lobby.Get<Button>($"spinButtons_{choice}").onClick.Invoke());
        Assert.Equal(noticeShown, lobby.Object("favoredDealingNotice").ActiveSelf);
        // The flag is compared with the same expected value as the notice, so the words on screen
        // cannot drift from the setting stored for the game.
        Assert.Equal(noticeShown, lobby.Data.favoredDealing);
    }

    [Fact]
    public async Task A_refused_buy_in_shows_the_backends_text_and_leaves_the_player_in_the_lobby()
    {
        using var lobby = new LobbyFixture(server.Origin);
        var name = await lobby.SignUpWithBalanceAsync(1000);
        // The money leaves the account behind the lobby's back, so the backend refuses what the screen allowed.
        using var http = await SignedInClient(name);
        // Withdrawing the full 1000 leaves 0 on the server while the lobby still holds the 1000 it
        // last heard of. With 500 or more left, the buy-in would go through.
        var drained = await http.PostAsync("/api/MoneyTransaction/withdraw", JsonContent.Create(new { PlayerId = lobby.Auth.authenticatedUserID, Amount = 1000f, PhoneNumber = "+256700000001" }));
        Assert.True(drained.IsSuccessStatusCode);

        lobby.Do(() => lobby.Get<Button>("spinButtons_0").onClick.Invoke());
        // Confirm being on offer shows that the pop-up goes by the old balance, so the refusal
        // that follows is the backend's and not the screen's.
        Assert.True(lobby.Object("confirmBuyIn").ActiveSelf);
        lobby.Do(() => lobby.Get<Button>("confirmBuyIn").onClick.Invoke());
        Assert.True(lobby.Object("processingBuyIn").ActiveSelf);
        await lobby.Until(() => lobby.TextOf("BuyIn_feedbackUI") != "", "the refusal");
        Assert.Equal("Insufficient balance", lobby.TextOf("BuyIn_feedbackUI"));
        Assert.False(lobby.Object("processingBuyIn").ActiveSelf);
        // A paid buy-in opens its table 1.5 seconds after the balance refresh. Three seconds of
        // game time is twice that, enough for a wrongly scheduled scene change to show itself.
        lobby.Runtime.Advance(3);
        Assert.Equal("Lobby", lobby.SceneName);
    }

    [Fact]
    public async Task A_paid_buy_in_refreshes_the_balance_then_opens_the_table_1_5_seconds_later_and_the_prize_is_paid_once()
    {
        using var lobby = new LobbyFixture(server.Origin);
        await lobby.SignUpWithBalanceAsync(5000);
        // Opening the screen twice and confirming once charges one buy-in.
        lobby.Do(() => lobby.Get<Button>("spinButtons_0").onClick.Invoke());
        lobby.Do(() => lobby.Screens.HideBuyInUI());
        lobby.Do(() => lobby.Get<Button>("spinButtons_0").onClick.Invoke());
        // The destination is stored when the tier is chosen, before anything is paid.
        Assert.Equal("SpinAndGo", lobby.Data.RedirectionScene);
        lobby.Do(() => lobby.Get<Button>("confirmBuyIn").onClick.Invoke());

        await lobby.Until(() => lobby.TextOf("BuyIn_feedbackUI") == MoneyTransactionsManager.BuyInSuccessful, "the buy-in");
        Assert.Equal("Lobby", lobby.SceneName);
        // 5000 less one buy-in of 500 is 4500. Had the two openings led to two charges, the header
        // would read 4,000 and this wait would fail.
        await lobby.Until(() => lobby.TextOf("userMoneyUI") == "UGX 4,500", "the balance refresh");
        // Game time, not wall-clock time, so a slow server or machine does not distort the
        // measured wait.
        double refreshed = lobby.Runtime.GameTime;
        Assert.Equal("Lobby", lobby.SceneName);
        await lobby.Until(() => lobby.SceneName == "SpinAndGo", "the table scene");
        // The lower bound is 1.47 because the refreshed text is noticed slightly after it was set,
        // which can make the measured wait a little shorter than the real one. The upper bound
        // only catches a much longer delay.
        Assert.InRange(lobby.Runtime.GameTime - refreshed, 1.5 - 0.03, 3.0);
        Assert.True(lobby.Wallet.BankAmount > 0);

        // The account, the wallet and the chosen game come along to the table.
        Assert.Equal("Bronze Spin & Go", lobby.Data.GameName);
        Assert.Equal(4500f, lobby.Auth.playerTotalBalance);

        // The backend drew the prize with the buy-in: 3 to 7 buy-ins.
        int prize = Assert.IsType<int>(lobby.Data.drawnPrize);
        Assert.InRange(prize, 1500, 3500);

        // The human wins the table: the prize is credited and the balance refreshed without another fetch; a second claim is refused.
        int id = lobby.Auth.authenticatedUserID;
        // The test starts the reward coroutine itself instead of playing the table to its end.
        lobby.Do(() => lobby.Wallet.StartCoroutine(lobby.Wallet.RewardRoutine(id, prize)));
        // Comparing floats for equality works here because whole amounts of this size are held
        // exactly.
        await lobby.Until(() => lobby.Auth.playerTotalBalance == 4500f + prize, "the balance to include the prize");

        // Clearing the log first makes sure that the error awaited below comes from the second
        // claim and not from an earlier entry.
        lobby.Runtime.Log.Clear();
        lobby.Do(() => lobby.Wallet.StartCoroutine(lobby.Wallet.RewardRoutine(id, prize)));
        await lobby.Until(() => lobby.Runtime.Log.Contains(LogLevel.Error, "TopUp Failed: ProtocolError - "), "the refusal");
        // The balance is asked of the server again: the lobby's own figure could stay the same
        // after a second payment simply because nobody had fetched it.
        var balance = lobby.In(() => lobby.Auth.FetchTotalBalanceAsync(id));
        await lobby.Until(() => balance.IsCompleted, "the balance");
        Assert.Equal(4500f + prize, await balance);
    }

    [Fact]
    public async Task Once_a_buy_in_is_paid_only_its_table_can_follow_cancel_and_other_choices_do_nothing()
    {
        using var lobby = new LobbyFixture(server.Origin);
        // 10000 would pay for further buy-ins, so a lack of money cannot be what stops the extra
        // presses below.
        await lobby.SignUpWithBalanceAsync(10000);
        lobby.Do(() => lobby.Get<Button>("spinButtons_0").onClick.Invoke());
        lobby.Do(() => lobby.Get<Button>("confirmBuyIn").onClick.Invoke());
        // A second press of the same confirm while the first is on its way.
        lobby.Do(() => lobby.Get<Button>("confirmBuyIn").onClick.Invoke());
        // Cancel is hidden while the payment runs, but the test invokes its onClick later all the
        // same. The handler itself has to refuse, since hiding the button does not stop a direct
        // call.
        Assert.False(lobby.Object("HideBuyInUI").ActiveSelf);

        await lobby.Until(() => lobby.TextOf("BuyIn_feedbackUI") == MoneyTransactionsManager.BuyInSuccessful, "the buy-in");
        // Success changes the caption but leaves the processing display up, which covers the gap
        // until the scene changes.
        Assert.Equal(Multiplayer_UI.OpeningTableText, lobby.Object("processingBuyIn").FindChild("Caption")!.GetComponent<Text>()!.text);
        Assert.True(lobby.Object("processingBuyIn").ActiveSelf);
        // Cancel, then another tier's Play and its confirm, in the moment before the table opens.
        lobby.Do(() => lobby.Get<Button>("HideBuyInUI").onClick.Invoke());
        Assert.True(lobby.Object("buyInUI").ActiveInHierarchy);
        lobby.Do(() => lobby.Get<Button>("spinButtons_1").onClick.Invoke());
        lobby.Do(() => lobby.Get<Button>("confirmBuyIn").onClick.Invoke());
        Assert.Equal("Bronze Spin & Go", lobby.Data.GameName);

        await lobby.Until(() => lobby.SceneName == "SpinAndGo", "the table scene");
        var balance = lobby.In(() => lobby.Auth.FetchTotalBalanceAsync(lobby.Auth.authenticatedUserID));
        await lobby.Until(() => balance.IsCompleted, "the balance");
        // 10000 less a single 500. A second charge for the same tier would leave 9000.
        Assert.Equal(9500f, await balance);
    }

    [Fact]
    public async Task A_refused_buy_in_gives_the_pop_up_back_and_an_open_pop_up_shows_a_balance_as_it_arrives()
    {
        using var lobby = new LobbyFixture(server.Origin);
        var name = await lobby.SignUpAsync();
        lobby.Do(() => lobby.Get<Button>("spinButtons_0").onClick.Invoke());
        Assert.Equal("0", lobby.TextOf("buyInBalanceUI"));
        Assert.True(lobby.Object("cannotBuyIn").ActiveSelf);

        // Money arrives behind the pop-up's back; the next balance answer updates the open pop-up.
        using var http = await SignedInClient(name);
        int id = lobby.Auth.authenticatedUserID;
        var deposited = await http.PostAsync("/api/MoneyTransaction/deposit", JsonContent.Create(new { PlayerId = id, Amount = 1000f, PhoneNumber = "+256700000001" }));
        Assert.True(deposited.IsSuccessStatusCode);
        // The deposit went through another client, so it is this fetch that brings the new amount
        // to the lobby and, through it, to the open pop-up. 1000 covers the 500 price, and the two
        // alternatives swap.
        var fetch = lobby.In(() => lobby.Auth.FetchTotalBalanceAsync(id));
        await lobby.Until(() => fetch.IsCompleted, "the balance");
        Assert.Equal("1,000", lobby.TextOf("buyInBalanceUI"));
        Assert.True(lobby.Object("confirmBuyIn").ActiveSelf);
        Assert.False(lobby.Object("cannotBuyIn").ActiveSelf);

        // Drained again before confirming: the refusal hands the pop-up back, Cancel included.
        var drained = await http.PostAsync("/api/MoneyTransaction/withdraw", JsonContent.Create(new { PlayerId = id, Amount = 1000f, PhoneNumber = "+256700000001" }));
        Assert.True(drained.IsSuccessStatusCode);
        lobby.Do(() => lobby.Get<Button>("confirmBuyIn").onClick.Invoke());
        // Both conditions are awaited: the text alone could show while the buy-in still counts as
        // underway, and the checks on Cancel would then come too early.
        await lobby.Until(() => lobby.TextOf("BuyIn_feedbackUI") == "Insufficient balance" && !lobby.Screens.IsBuyInUnderway, "the refusal");
        Assert.True(lobby.Object("HideBuyInUI").ActiveSelf);
        // The caption has to be back at its first wording, ready for another attempt in the same
        // pop-up.
        Assert.Equal(Multiplayer_UI.ProcessingText, lobby.Object("processingBuyIn").FindChild("Caption")!.GetComponent<Text>()!.text);
        lobby.Do(() => lobby.Get<Button>("HideBuyInUI").onClick.Invoke());
        Assert.False(lobby.Object("buyInUI").ActiveInHierarchy);
    }

    /// <summary>
    /// Signs in over plain HTTP with the lobby player's name and the fixture's password, then sends
    /// the returned token with each later request. An answer without a token property throws here.
    /// The caller owns the client and disposes it.
    /// </summary>
    private async Task<HttpClient> SignedInClient(string name)
    {
        var http = new HttpClient { BaseAddress = server.Origin };
        var signIn = await http.PostAsJsonAsync("/auth/sign-in", new { username = name, password = LobbyFixture.Password });
        var token = (await signIn.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("token").GetString();
        http.DefaultRequestHeaders.Authorization = new("Bearer", token);
        return http;
    }

    [Fact]
    public async Task A_human_winning_the_table_is_credited_the_tables_prize()
    {
        // With realTable the scene holds the SpinAndGo and PlayerCore objects that are looked up
        // below.
        using var lobby = new LobbyFixture(server.Origin, realTable: true);
        var name = await lobby.SignUpWithBalanceAsync(1000);
        lobby.Do(() => lobby.Get<Button>("spinButtons_0").onClick.Invoke());
        lobby.Do(() => lobby.Get<Button>("confirmBuyIn").onClick.Invoke());
        await lobby.Until(() => lobby.SceneName == "SpinAndGo", "the table");
        lobby.Runtime.Advance(5);

        var table = lobby.Runtime.Scenes.FindObjectOfType<Holdem.Game.Logic.SpinAndGo>()!;
        // Single throws unless exactly one player at the table is human.
        var human = lobby.Runtime.Scenes.FindObjectsOfType<Holdem.Game.Logic.PlayerCore>().Single(p => !p.isAI);
        // The reel shows the prize the backend drew with the buy-in, not one of the table's own.
        int prize = table.RewardAmount;
        Assert.Equal(lobby.Data.drawnPrize, prize);
        Assert.InRange(prize, 1500, 3500);
        Assert.Equal(name, lobby.In(() => human.GetPlayerName())); // a signed-in player sits under their own name
        // Naming the winner directly skips the hands; the text checked next is read before the
        // server's answer can be handled.
        lobby.Do(() => table.AwardSpinAndGoWinner(human));
        string amount = Holdem.Game.Bank.MoneyText.WithCurrency(prize);
        // The credit is on its way: it is not called credited before the server has said so.
        Assert.Equal($"You won {amount}. Crediting it to your balance…", lobby.TextOf("prizeWordsUI"));

        // The balance shown is the 500 left after the buy-in plus the prize, with no fetch of the test's own.
        await lobby.Until(() => lobby.Auth.playerTotalBalance == 500f + prize, "the balance to include the prize");
        Assert.Equal($"You won {amount}, credited to your balance.", lobby.TextOf("prizeWordsUI"));

        // A credit the server refuses (this buy-in's prize is already paid) is said to have failed.
        lobby.Do(() => table.AwardSpinAndGoWinner(human));
        await lobby.Until(() => lobby.TextOf("prizeWordsUI").Contains("did not confirm", StringComparison.Ordinal), "the refusal to be shown");
        Assert.Equal($"You won {amount}, but the server did not confirm the credit: it is not in your balance.", lobby.TextOf("prizeWordsUI"));
        // A refused credit must not be added locally: the balance stays at 500 plus one prize.
        Assert.Equal(500f + prize, lobby.Auth.playerTotalBalance);
    }
}
