/*
 * Drives a headless lobby's deposit, withdrawal and house-balance code against a test server and
 * checks what the player would see: texts, buttons, input fields and the stored balance. Each test
 * builds its own LobbyFixture, acts through lobby.Do or lobby.In, then waits with lobby.Until on a
 * flag, a text or a task, because answers arrive while the test is waiting. The Withdraw helper
 * fills in the form and waits for one whole withdrawal. FreePort supplies an address with no
 * listener for the tests where the request must fail.
 */
using System.Globalization;
using System.Net.Http.Json;
using Holdem.Engine.UI;
using Holdem.Game.Bank;
using Holdem.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Game.Tests.Account;

/// <summary>
/// The collection hands every test here the same server, and xUnit runs tests of one collection one
/// after another. Accounts and rows outlive a test, so those that move money sign up their own
/// player.
/// </summary>
[Collection(AccountServerCollection.Name)]
public class WalletTests
{
    private readonly AccountServer server;

    public WalletTests(AccountServer server) => this.server = server;

    [Fact]
    public async Task A_deposit_shows_the_backends_message_and_the_new_balance_everywhere()
    {
        using var lobby = new LobbyFixture(server.Origin);
        await lobby.SignUpAsync();
        lobby.Do(() => lobby.Wallet.ToggleDepositUI(true));
        // A new account reads 0, so the 12,500 checked later can only have come from this deposit.
        await lobby.Until(() => lobby.TextOf("Deposit_BalanceUI") == "0", "the form's balance");

        lobby.Do(() =>
        {
            // Replace removes only the space before the 7, giving "  +256700000001 ": the number
            // is joined up but its outer spaces stay, as the amount's do, so the deposit must cope
            // with padded input.
            lobby.Get<InputField>("Deposit_PhoneNumber_InputField").SetTextWithoutNotify("  +256 700000001 ".Replace(" 7", "7"));
            lobby.Get<InputField>("Deposit_Amount_InputField").text = " 12500 ";
            lobby.Get<Button>("DepositBtn").onClick.Invoke();
        });
        // Busy: the submit button is hidden and the indicator shown until the answer is handled.
        Assert.False(lobby.Object("DepositBtn").ActiveSelf);
        // Nothing is awaited between the press and these checks, so the press itself has to switch
        // the form to busy, not the later answer.
        Assert.True(lobby.Object("DepositLoading").ActiveSelf);
        float angle = lobby.Object("DepositLoading").FindChild("LoadingImage")!.Transform.Rotation;
        lobby.Runtime.Tick();
        // One frame has to lower the angle, so an indicator that is shown but stands still fails.
        Assert.True(lobby.Object("DepositLoading").FindChild("LoadingImage")!.Transform.Rotation < angle);

        await lobby.Until(() => !lobby.Wallet.isDepositLoading, "the deposit");
        Assert.True(lobby.Object("DepositBtn").ActiveSelf);
        Assert.False(lobby.Object("DepositLoading").ActiveSelf);
        // Only checked for being non-empty, since the wording belongs to the backend.
        Assert.NotEqual("", lobby.TextOf("Deposit_ResponseUI"));
        Assert.Equal("12,500", lobby.TextOf("Deposit_BalanceUI"));
        Assert.Equal("UGX 12,500", lobby.TextOf("userMoneyUI"));
        // Success empties both inputs, unlike a refused withdrawal, which keeps them.
        Assert.Equal("", lobby.Get<InputField>("Deposit_Amount_InputField").text);
        Assert.Equal("", lobby.Get<InputField>("Deposit_PhoneNumber_InputField").text);

        // The withdraw form writes the balance the same way.
        lobby.Do(() => lobby.Wallet.ToggleWithdrawUI(true));
        await lobby.Until(() => lobby.TextOf("Withdraw_BalanceUI") == "12,500", "the withdraw form's balance");
    }

    [Fact]
    public async Task A_withdrawal_says_withdraw_successful_and_a_refused_one_shows_the_backends_text()
    {
        using var lobby = new LobbyFixture(server.Origin);
        await lobby.SignUpWithBalanceAsync(5000);
        lobby.Do(() => lobby.Wallet.ToggleWithdrawUI(true));

        await Withdraw(lobby, "2000");
        // 5000 - 2000 leaves 3000, which is why 9000 is then refused. Success shows the client's
        // own constant, while the refusal shows the server's text.
        Assert.Equal(MoneyTransactionsManager.WithdrawSuccessful, lobby.TextOf("Withdraw_ResponseUI"));
        Assert.Equal("3,000", lobby.TextOf("Withdraw_BalanceUI"));
        Assert.Equal("UGX 3,000", lobby.TextOf("userMoneyUI"));

        await Withdraw(lobby, "9000");
        Assert.Equal("Insufficient balance", lobby.TextOf("Withdraw_ResponseUI"));
        Assert.True(lobby.Object("WithdrawBtn").ActiveSelf);
        Assert.False(lobby.Object("WithdrawLoading").ActiveSelf);
        // What the player typed stays for a corrected second try.
        Assert.Equal("9000", lobby.Get<InputField>("Withdraw_Amount_InputField").text);
        // The padding is still there, so whatever tidying the request needs must not be written
        // back into the field.
        Assert.Equal("  +256700000002  ", lobby.Get<InputField>("Withdraw_PhoneNumber_InputField").text);
        Assert.Equal("UGX 3,000", lobby.TextOf("userMoneyUI"));
    }

    [Fact]
    public async Task Each_confirmed_withdrawal_goes_out_under_its_own_idempotency_key()
    {
        using var lobby = new LobbyFixture(server.Origin);
        await lobby.SignUpWithBalanceAsync(5000);
        lobby.Do(() => lobby.Wallet.ToggleWithdrawUI(true));

        // The same amount twice is two actions: both are paid, neither taken for a repeat of the other.
        await Withdraw(lobby, "1000");
        // Withdraw returns only once the first one has ended, so this is a second action and not a
        // double press. 5000 - 1000 - 1000 gives 3,000; a second one taken for a repeat would
        // leave 4,000.
        await Withdraw(lobby, "1000");
        Assert.Equal("UGX 3,000", lobby.TextOf("userMoneyUI"));

        var factory = server.Server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        // Keys never reach the screen, so they are read from the server's database, narrowed to
        // this player's withdrawals because other tests' rows are there too.
        var keys = await db.IdempotencyKeys.Where(k => k.PlayerId == lobby.Auth.authenticatedUserID && k.Endpoint == "withdraw")
            .Select(k => k.Key).ToListAsync();
        Assert.Equal(2, keys.Distinct().Count());
    }

    [Fact]
    public async Task A_balance_fetched_before_a_withdrawal_but_answered_after_it_is_dropped()
    {
        var answers = new HeldBalanceAnswers();
        using var lobby = new LobbyFixture(server.Origin, http: answers);
        await lobby.SignUpWithBalanceAsync(5000);
        await lobby.Until(() => lobby.TextOf("userMoneyUI") == "UGX 5,000", "the deposit's balance");

        lobby.Do(() => lobby.Wallet.ToggleWithdrawUI(true));
        // The form's first balance has to be in before the answers are held, so that it is not
        // mistaken for the refresh below.
        await lobby.Until(() => lobby.TextOf("Withdraw_BalanceUI") == "5,000", "the form's balance");

        // A refresh of the forms' balances: the server answers 5000, but the answer is held back.
        answers.Close();
        var refresh = lobby.In(() => lobby.Wallet.InitializeUserData());
        // The server must have answered with 5000 before the withdrawal starts. Otherwise the
        // refresh could read 3000 and the test would prove nothing.
        await lobby.Until(() => answers.Held == 1, "the refresh to be answered by the server");

        await Withdraw(lobby, "2000");
        Assert.Equal("UGX 3,000", lobby.TextOf("userMoneyUI"));

        answers.Open();
        // Without waiting for the refresh to finish, the checks below could pass merely because
        // the old 5000 had not arrived yet.
        await lobby.Until(() => refresh.IsCompleted, "the late refresh");
        Assert.Equal("UGX 3,000", lobby.TextOf("userMoneyUI"));
        Assert.Equal(3000f, lobby.Auth.playerTotalBalance);
        Assert.Equal("3,000", lobby.TextOf("Withdraw_BalanceUI"));

        // A fetch sent after the withdrawal is newer, and is shown.
        var fetch = lobby.In(() => lobby.Auth.FetchTotalBalanceAsync(lobby.Auth.authenticatedUserID));
        await lobby.Until(() => fetch.IsCompleted, "a fresh fetch");
        Assert.Equal(3000f, await fetch);
        Assert.Equal("UGX 3,000", lobby.TextOf("userMoneyUI"));
    }

    [Fact]
    public async Task An_amount_of_letters_is_sent_as_0_and_the_backend_refuses_it()
    {
        using var lobby = new LobbyFixture(server.Origin);
        await lobby.SignUpAsync();
        lobby.Do(() =>
        {
            lobby.Wallet.ToggleDepositUI(true);
            lobby.Get<InputField>("Deposit_PhoneNumber_InputField").text = "+256700000001";
            lobby.Get<InputField>("Deposit_Amount_InputField").text = "lots";
            lobby.Wallet.Deposit();
        });
        await lobby.Until(() => !lobby.Wallet.isDepositLoading, "the refusal");
        // The text comes from the server's check on the amount, which shows that the request was
        // sent and not stopped in the form.
        Assert.Equal("Amount must be a positive number", lobby.TextOf("Deposit_ResponseUI"));
        Assert.True(lobby.Object("DepositBtn").ActiveSelf);
    }

    [Fact]
    public async Task Without_a_connection_the_busy_state_still_ends()
    {
        // No sign-up is possible here, as nothing listens on this port.
        using var lobby = new LobbyFixture(new Uri($"http://127.0.0.1:{FreePort()}"));
        lobby.Do(() =>
        {
            lobby.Get<InputField>("Deposit_Amount_InputField").text = "1000";
            lobby.Wallet.Deposit();
        });
        await lobby.Until(() => !lobby.Wallet.isDepositLoading, "the failure");
        Assert.True(lobby.Object("DepositBtn").ActiveSelf);
        Assert.False(lobby.Object("DepositLoading").ActiveSelf);
        Assert.Equal("", lobby.TextOf("Deposit_ResponseUI"));
    }

    /// <summary>
    /// With a balance of 5000, the rows 999 and 5001 lie just outside the limits and 1000 and 5000
    /// exactly on them. 1000.5 is within range but not whole.
    /// </summary>
    [Theory]
    [InlineData("+256700000001", "999", false)]
    [InlineData("+256700000001", "1000", true)]
    [InlineData("+256700000001", "5000", true)]
    [InlineData("+256700000001", "5001", false)]
    [InlineData("+256700000001", "1000.5", false)]
    [InlineData("+256700000001", "abc", false)]
    [InlineData("   ", "1000", false)]
    [InlineData("+256700000001", " ", false)]
    public void The_withdraw_button_needs_a_phone_and_a_whole_amount_from_1000_up_to_the_balance(string phone, string amount, bool usable)
    {
        using var lobby = new LobbyFixture(server.Origin);
        lobby.Do(() => lobby.Wallet.ToggleWithdrawUI(true));
        lobby.Runtime.Tick();
        var button = lobby.Get<Button>("WithdrawBtn");
        Assert.False(button.Interactable);
        lobby.Do(() =>
        {
            // The balance is set directly, with no deposit, and before the fields, so a check run
            // by either edit already sees 5000.
            lobby.Auth.playerTotalBalance = 5000;
            lobby.Get<InputField>("Withdraw_PhoneNumber_InputField").text = phone;
            lobby.Get<InputField>("Withdraw_Amount_InputField").text = amount;
        });
        Assert.Equal(usable, button.Interactable);
    }

    [Fact]
    public async Task The_house_wallet_balance_is_read_into_BankAmount()
    {
        using var lobby = new LobbyFixture(server.Origin);
        var name = await lobby.SignUpAsync();
        using var http = new HttpClient { BaseAddress = server.Origin };
        var signIn = await http.PostAsJsonAsync("/auth/sign-in", new { username = name, password = LobbyFixture.Password });
        var token = (await signIn.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("token").GetString();
        http.DefaultRequestHeaders.Authorization = new("Bearer", token);
        var text = await http.GetStringAsync("/api/MoneyTransaction/check-wallet-balance");
        // The expected value is read by a separate HTTP client with its own token, and parsed with
        // the invariant culture so that the machine's decimal separator does not matter.
        float expected = float.Parse(text, CultureInfo.InvariantCulture);

        var fetch = lobby.In(() => lobby.Wallet.FetchWalletBalanceAsync());
        await lobby.Until(() => fetch.IsCompleted, "the fetch");
        Assert.Equal(expected, lobby.Wallet.BankAmount);
        Assert.True(lobby.Wallet.GetBankBalance() > 0);
    }

    [Fact]
    public async Task A_failed_house_wallet_request_sets_BankAmount_to_0()
    {
        using var lobby = new LobbyFixture(new Uri($"http://127.0.0.1:{FreePort()}"));
        // Starting from 123 shows that the failure writes 0 and does not just leave a default in
        // place.
        lobby.Do(() => lobby.Wallet.BankAmount = 123);
        var fetch = lobby.In(() => lobby.Wallet.FetchWalletBalanceAsync());
        await lobby.Until(() => fetch.IsCompleted, "the fetch");
        Assert.Equal(0f, lobby.Wallet.BankAmount);
    }

    private static async Task Withdraw(LobbyFixture lobby, string amount)
    {
        lobby.Do(() =>
        {
            lobby.Get<InputField>("Withdraw_PhoneNumber_InputField").text = "  +256700000002  ";
            lobby.Get<InputField>("Withdraw_Amount_InputField").text = amount;
            lobby.Wallet.Withdraw();
        });
        // Also guards the wait below: had no withdrawal started, the loading flag would already be
        // false and the wait would end at once.
        Assert.False(lobby.Object("WithdrawBtn").ActiveSelf);
        await lobby.Until(() => !lobby.Wallet.isWithdrawLoading, "the withdrawal");
    }

    internal static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener is stopped before returning, so
        // connections to that port are refused unless something else takes it.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
