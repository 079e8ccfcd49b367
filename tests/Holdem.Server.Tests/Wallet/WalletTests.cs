/*
 * Exercises the wallet's HTTP calls on two databases: the abstract class holds the tests, and the
 * two sealed classes at the end run them, each against its own server fixture. A test skips itself
 * when the fixture is unavailable, signs up a new player, moves money through the API and compares
 * status codes, answer texts and balances. Each test then has the ledger audit check the books.
 * The house balance outlives a single test because the fixture is shared, so the tests compare it
 * with a value read beforehand and not with a fixed sum.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Holdem.Contracts;
using Holdem.Server.Infrastructure;
using Holdem.Server.Tests.Support;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Server.Tests.Wallet;

/// <summary>The wallet root as the game calls it, money checked against the ledger, on each database.</summary>
public abstract class WalletTests(ServerFixture fixture)
{
    /// <summary>
    /// Follows one balance down: 5000 paid in, less 1999.5 paid out, leaves 3000.5. The last
    /// withdrawal asks for 0.01 more than that and must be refused with the balance untouched.
    /// </summary>
    [SkippableFact]
    public async Task Deposit_and_withdraw_answer_the_exact_members_and_move_the_balance()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();

        // Spaces around and inside the number are accepted. The answer masks it: of the twelve
        // digits in 256700123456 the first nine become stars and the last three stay, with the
        // plus sign kept.
        var deposit = await api.DepositAsync(me.PlayerId, 5000, "  +256 700 123456 ");
        Assert.Equal(HttpStatusCode.OK, deposit.StatusCode);
        using (var doc = JsonDocument.Parse(await deposit.Content.ReadAsStringAsync()))
        {
            var root = doc.RootElement;
            Assert.Equal(5000m, root.GetProperty("totalBalance").GetDecimal());
            Assert.Contains("5,000", root.GetProperty("message").GetString());
            var tx = root.GetProperty("transaction");
            // Compares the names as an ordered list, so a member that is added, renamed or moved
            // fails the test.
            Assert.Equal(["playerId", "type", "amount", "paymentMethod", "phoneNumber", "bankAccount", "network"],
                tx.EnumerateObject().Select(p => p.Name).ToArray());
            Assert.Equal("deposit", tx.GetProperty("type").GetString());
            Assert.Equal("+*********456", tx.GetProperty("phoneNumber").GetString());
        }

        var withdraw = await api.WithdrawAsync(me.PlayerId, 1999.5, "0700123456");
        Assert.Equal(HttpStatusCode.OK, withdraw.StatusCode);
        using (var doc = JsonDocument.Parse(await withdraw.Content.ReadAsStringAsync()))
        {
            Assert.Equal(3000.5m, doc.RootElement.GetProperty("totalBalance").GetDecimal());
            Assert.Equal("Withdrawal of 1,999.5 UGX successful. Your balance is 3,000.5 UGX.", doc.RootElement.GetProperty("message").GetString());
        }

        var tooMuch = await api.WithdrawAsync(me.PlayerId, 3000.51);
        Assert.Equal(HttpStatusCode.BadRequest, tooMuch.StatusCode);
        Assert.Equal("Insufficient balance", await tooMuch.Content.ReadAsStringAsync());
        Assert.Equal(3000.5m, await api.BalanceAsync(me.PlayerId));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    /// <summary>
    /// Each body must be refused with status 400 and its exact plain text, and none may change the
    /// balance of a new account.
    /// </summary>
    [SkippableFact]
    public async Task Bad_amounts_phone_numbers_and_bodies_are_refused_with_a_readable_text()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        var id = me.PlayerId;
        // The bodies are raw text so they can hold what a typed client could not send: 1e400 is
        // beyond the range of a double, an amount arrives as a string, and one body is not JSON.
        // 0.001 is above zero but below the smallest money unit, and 10000000.5 is just over the
        // maximum. The phone numbers fail with 8 digits, with 16 digits and with hyphens. The
        // buy-in of 500 is well formed and fails only because the account is empty.
        var cases = new (string Path, string Body, string Expected)[]
        {
            ("deposit", $"{{\"PlayerId\":{id},\"Amount\":0,\"PhoneNumber\":\"+256700123456\"}}", "Amount must be a positive number"),
            ("deposit", $"{{\"PlayerId\":{id},\"Amount\":-5,\"PhoneNumber\":\"+256700123456\"}}", "Amount must be a positive number"),
            ("deposit", $"{{\"PlayerId\":{id},\"Amount\":0.001,\"PhoneNumber\":\"+256700123456\"}}", "Amount must be a positive number"),
            ("deposit", $"{{\"PlayerId\":{id},\"Amount\":1e400,\"PhoneNumber\":\"+256700123456\"}}", "Amount must be a positive number"),
            ("deposit", $"{{\"PlayerId\":{id},\"Amount\":10000000.5,\"PhoneNumber\":\"+256700123456\"}}", "Amount must not be more than 10,000,000"),
            ("deposit", $"{{\"PlayerId\":{id},\"Amount\":1000,\"PhoneNumber\":\"12345678\"}}", "Invalid phone number. Use 9 to 15 digits, optionally starting with +"),
            ("withdraw", $"{{\"PlayerId\":{id},\"Amount\":1000,\"PhoneNumber\":\"+2567001234567890\"}}", "Invalid phone number. Use 9 to 15 digits, optionally starting with +"),
            ("withdraw", $"{{\"PlayerId\":{id},\"Amount\":1000,\"PhoneNumber\":\"256-700-123456\"}}", "Invalid phone number. Use 9 to 15 digits, optionally starting with +"),
            ("buyin", $"{{\"playerId\":{id}, \"amount\":\"500\"}}", "Invalid request"),
            ("buyin", "not json", "Invalid request"),
            ("buyin", $"{{\"playerId\":{id}, \"amount\":500}}", "Insufficient balance"),
            ("reward", $"{{\"playerId\":{id}, \"amount\":0}}", "Amount must be a positive number"),
        };
        foreach (var (path, body, expected) in cases)
        {
            var answer = await api.PostTextAsync("/api/MoneyTransaction/" + path, body);
            // Asserted through a message, so that a failure names the path and body of the case
            // and not just two status codes.
            Assert.True(answer.StatusCode == HttpStatusCode.BadRequest, $"{path} {body}: {answer.StatusCode}");
            Assert.Equal(expected, await answer.Content.ReadAsStringAsync());
        }
        Assert.Equal(0m, await api.BalanceAsync(id));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    /// <summary>
    /// Uses three clients: the owner, another signed-up player, and a stranger who never signs up
    /// and so sends no token.
    /// </summary>
    [SkippableFact]
    public async Task Every_wallet_call_needs_a_token_and_touches_only_the_token_player()
    {
        fixture.SkipIfUnavailable();
        using var owner = fixture.NewClient();
        using var other = fixture.NewClient();
        using var stranger = fixture.NewClient();
        var me = await owner.SignUpAsync();
        await other.SignUpAsync();
        // The 1000 covers every amount tried below, so a refusal cannot come from a lack of money.
        await owner.DepositAsync(me.PlayerId, 1000);

        // Kept as functions of the client, so the same request, always naming the owner's id, can
        // be sent by whichever client is under test.
        var calls = new Func<ApiClient, Task<HttpResponseMessage>>[]
        {
            c => c.Http.GetAsync($"/api/Players/{me.PlayerId}/balance"),
            c => c.DepositAsync(me.PlayerId, 100),
            c => c.WithdrawAsync(me.PlayerId, 100),
            c => c.BuyInAsync(me.PlayerId, 100),
            c => c.RewardAsync(me.PlayerId, 100),
        };
        foreach (var call in calls)
        {
            // No token gives 401, while a valid token of a different player gives 403 with a text.
            Assert.Equal(HttpStatusCode.Unauthorized, (await call(stranger)).StatusCode);
            var forbidden = await call(other);
            Assert.Equal(HttpStatusCode.Forbidden, forbidden.StatusCode);
            Assert.Equal("You can only use your own account", await forbidden.Content.ReadAsStringAsync());
        }
        foreach (var path in new[] { "/api/MoneyTransaction/check-wallet-balance", "/api/Players/by-name/" + me.Username, "/auth/me" })
            Assert.Equal(HttpStatusCode.Unauthorized, (await stranger.Http.GetAsync(path)).StatusCode);
        // A bearer header that is present but holds no valid token must be answered like a missing
        // one.
        stranger.Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", "forged-token");
        Assert.Equal(HttpStatusCode.Unauthorized, (await stranger.Http.GetAsync($"/api/Players/{me.PlayerId}/balance")).StatusCode);

        // Had one of the refused calls gone through, the owner's balance would differ from the
        // 1000 deposited.
        Assert.Equal(1000m, await owner.BalanceAsync(me.PlayerId));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    /// <summary>
    /// The player goes from 2000 to 1500 and the house gains the same 500.
    /// </summary>
    [SkippableFact]
    public async Task A_buy_in_with_the_game_body_moves_money_to_the_house()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 2000);
        var houseBefore = await api.HouseBalanceAsync();

        var body = StakeRequest.Format(me.PlayerId, 500);
        // Pins the body character by character, including the space after the comma, before that
        // very text is posted.
        Assert.Equal($"{{\"playerId\":{me.PlayerId}, \"amount\":500}}", body);
        var answer = await api.PostTextAsync("/api/MoneyTransaction/buyin", body);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);

        Assert.Equal(1500m, await api.BalanceAsync(me.PlayerId));
        Assert.Equal(houseBefore + 500m, await api.HouseBalanceAsync());
        var house = await api.Http.GetStringAsync("/api/MoneyTransaction/check-wallet-balance");
        // The house balance is a bare number: an optional minus, digits, and at most two decimals,
        // with no quotes, currency or thousands separators.
        Assert.Matches(@"^-?\d+(\.\d{1,2})?$", house);
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    /// <summary>
    /// 120 requests of 1 compete for a balance of 50, so 50 must succeed and 70 must be refused.
    /// How the 50 divide between buy-ins and withdrawals may differ from run to run, so only the
    /// total is fixed.
    /// </summary>
    [SkippableFact]
    public async Task Hundred_concurrent_buy_ins_of_one_against_fifty_accept_exactly_fifty()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 50);
        var houseBefore = await api.HouseBalanceAsync();

        // Withdrawals race the buy-ins for the same money; whatever is refused must leave nothing behind.
        var buyIns = Enumerable.Range(0, 100).Select(_ => api.BuyInAsync(me.PlayerId, 1)).ToList();
        // ToList starts the requests at once and keeps their tasks; a lazy query would send them
        // again each time it was enumerated.
        var withdrawals = Enumerable.Range(0, 20).Select(_ => api.WithdrawAsync(me.PlayerId, 1)).ToList();
        // WhenAll returns the answers in the order of the tasks, so the buy-ins come first and can
        // be separated by their count below.
        var answers = await Task.WhenAll(buyIns.Concat(withdrawals));

        // Any status other than 200 or 400 means a request broke instead of being decided, and the
        // message then carries the server's error.
        var odd = answers.Where(a => a.StatusCode is not (HttpStatusCode.OK or HttpStatusCode.BadRequest)).ToList();
        Assert.True(odd.Count == 0, odd.Count == 0 ? "" : $"{odd[0].StatusCode}: {fixture.FirstError}");
        Assert.Equal(50, answers.Count(a => a.StatusCode == HttpStatusCode.OK));
        Assert.Equal(70, answers.Count(a => a.StatusCode == HttpStatusCode.BadRequest));
        var boughtIn = answers.Take(buyIns.Count).Count(a => a.StatusCode == HttpStatusCode.OK);
        var paidOut = answers.Skip(buyIns.Count).Count(a => a.StatusCode == HttpStatusCode.OK);
        Assert.Equal(0m, await api.BalanceAsync(me.PlayerId));
        // Only the accepted buy-ins raise the house balance; the withdrawals leave it alone.
        Assert.Equal(houseBefore + boughtIn, await api.HouseBalanceAsync());
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
        // A refused buy-in opened no stake, and a refused withdrawal no payment.
        await using var db = await fixture.Server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>().CreateDbContextAsync();
        Assert.Equal(boughtIn, await db.Stakes.CountAsync(s => s.PlayerId == me.PlayerId));
        Assert.Equal(paidOut, await db.Payments.CountAsync(p => p.PlayerId == me.PlayerId && p.Kind == PaymentKind.Payout));
    }

    /// <summary>A buy-in or a prize whose house sub-account is not there fails whole: no balance, stake or
    /// ledger row changes, so nothing is taken from or paid to the player that the house does not book.</summary>
    [SkippableFact]
    public async Task A_missing_house_sub_account_fails_a_buy_in_and_a_prize_without_moving_money()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 5000);
        // Made while the house account still exists, this gives the player an open stake and a
        // prize to claim later.
        var buyIn = await api.BuyInAsync(me.PlayerId, 500, StakeTables.SpinAndGo);
        Assert.Equal(HttpStatusCode.OK, buyIn.StatusCode);
        var prize = ApiClient.PrizeOf(buyIn);

        var factory = fixture.Server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        // The player's id and the configured number of accounts select one house row, and only
        // that row is removed.
        var account = HouseWallet.AccountOf(me.PlayerId, fixture.Server.Services.GetRequiredService<WalletSettings>().HouseAccounts);
        await using var db = await factory.CreateDbContextAsync();
        // An untracked copy, kept so the finally block can insert the row again with the same
        // values. The delete below runs directly in the database, outside the context's change
        // tracking.
        var house = await db.HouseWallet.AsNoTracking().SingleAsync(h => h.Id == account);
        var ledgerRows = await db.Ledger.CountAsync();
        await db.HouseWallet.Where(h => h.Id == account).ExecuteDeleteAsync();
        try
        {
            Assert.Equal(HttpStatusCode.InternalServerError, (await api.BuyInAsync(me.PlayerId, 500, StakeTables.Friends)).StatusCode);
            Assert.Equal(HttpStatusCode.InternalServerError, (await api.RewardAsync(me.PlayerId, (float)prize)).StatusCode);
            // 5000 less the first buy-in of 500; the failed buy-in took nothing and the failed
            // prize added nothing.
            Assert.Equal(4500m, await api.BalanceAsync(me.PlayerId));
            Assert.Equal(ledgerRows, await db.Ledger.CountAsync());
            // A single open stake shows both halves: the failed buy-in added none, and the failed
            // prize did not close the existing one.
            Assert.Equal([StakeStatus.Open], await db.Stakes.Where(s => s.PlayerId == me.PlayerId).Select(s => s.Status).ToListAsync());
        }
        finally
        {
            // Put back even when an assertion fails, because later tests on the same server may
            // sign up players who belong to this house account.
            db.HouseWallet.Add(house);
            await db.SaveChangesAsync();
        }
        // The same prize is now paid, which proves that the failed attempt did not use up the
        // stake.
        Assert.Equal(HttpStatusCode.OK, (await api.RewardAsync(me.PlayerId, (float)prize)).StatusCode);
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }
}

/// <summary>
/// xUnit creates one server for the class and shares it among the inherited tests.
/// </summary>
public sealed class SqliteWalletTests(SqliteServer fixture) : WalletTests(fixture), IClassFixture<SqliteServer>;

/// <summary>
/// Runs the same tests on a second database; they are skipped when its server is unavailable.
/// </summary>
public sealed class PostgresWalletTests(PostgresServer fixture) : WalletTests(fixture), IClassFixture<PostgresServer>;
