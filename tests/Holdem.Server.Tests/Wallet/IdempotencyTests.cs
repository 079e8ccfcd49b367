/*
 * Sends money calls under chosen idempotency keys and checks the answers, the balances and the
 * ledger after repeats, reuse, concurrent copies and refusals. The abstract class holds the tests,
 * and two sealed subclasses run them on SQLite and on PostgreSQL. The tests of a subclass share
 * one server through its fixture, so each signs up new players and compares the house balance with
 * an earlier reading instead of a fixed figure.
 */
using System.Net;
using Holdem.Contracts;
using Holdem.Server.Tests.Support;
using Holdem.Server.Wallet;

namespace Holdem.Server.Tests.Wallet;

/// <summary>Money calls marked with an Idempotency-Key: a repeat gets the first answer and moves
/// nothing; the key reused for another request is refused.</summary>
public abstract class IdempotencyTests(ServerFixture fixture)
{
    public static TheoryData<string> Endpoints => new() { "deposit", "withdraw", "buyin", "reward" };

    [SkippableTheory]
    [MemberData(nameof(Endpoints))]
    public async Task A_repeat_gets_the_first_answer_and_another_request_under_the_key_is_refused(string endpoint)
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 5000);
        // A reward needs an open Spin & Go stake to be paid from. A buy-in of 1000 draws at least
        // 3000, so both the 1000 and the 1001 claimed below are within the prize.
        if (endpoint == "reward")
            await api.BuyInAsync(me.PlayerId, 1000, StakeTables.SpinAndGo);
        var key = Guid.NewGuid().ToString();

        var first = await SendAsync(api, endpoint, me.PlayerId, 1000, key);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        var firstBody = await first.Content.ReadAsStringAsync();
        // Read after the first call, so the repeat and the refused request must both leave these
        // two figures as they are.
        var balance = await api.BalanceAsync(me.PlayerId);
        var house = await api.HouseBalanceAsync();

        var repeat = await SendAsync(api, endpoint, me.PlayerId, 1000, key);
        Assert.Equal(HttpStatusCode.OK, repeat.StatusCode);
        Assert.Equal(firstBody, await repeat.Content.ReadAsStringAsync());
        Assert.Equal("true", repeat.Headers.GetValues(WalletHeaders.Replayed).Single());
        // The prize is drawn at random, so the repeat must return the stored one; a new draw could
        // differ.
        if (endpoint == "buyin")
            Assert.Equal(ApiClient.PrizeOf(first), ApiClient.PrizeOf(repeat));

        // Only the amount differs, 1001 against 1000, and that is enough to make it another
        // request under the same key.
        var other = await SendAsync(api, endpoint, me.PlayerId, 1001, key);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, other.StatusCode);
        Assert.Equal(WalletService.KeyReused, await other.Content.ReadAsStringAsync());

        Assert.Equal(balance, await api.BalanceAsync(me.PlayerId));
        Assert.Equal(house, await api.HouseBalanceAsync());
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    [SkippableFact]
    public async Task The_same_request_sent_many_times_at_once_is_applied_once()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        var deposit = Guid.NewGuid().ToString();
        var buyIn = Guid.NewGuid().ToString();

        // These are awaited before the buy-ins start, so the 700 is there for them to spend.
        var deposits = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => api.DepositAsync(me.PlayerId, 700, key: deposit)));
        var buyIns = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => api.BuyInAsync(me.PlayerId, 100, key: buyIn)));

        // Each copy either repeats the first answer or is told the first is still being worked on.
        foreach (var answer in deposits.Concat(buyIns))
            Assert.True(answer.StatusCode is HttpStatusCode.OK or HttpStatusCode.Conflict, $"{answer.StatusCode}: {await answer.Content.ReadAsStringAsync()}");
        Assert.Contains(deposits, a => a.StatusCode == HttpStatusCode.OK);
        Assert.Contains(buyIns, a => a.StatusCode == HttpStatusCode.OK);
        // 700 - 100 = 600. A deposit applied twice would leave 1300, a buy-in applied twice 500.
        Assert.Equal(600m, await api.BalanceAsync(me.PlayerId));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    /// <summary>A money call refused for want of balance claims its key with the refusal alone: nothing
    /// of the change it was refused is kept, and a repeat once the money is there is refused alike.</summary>
    [SkippableTheory]
    [InlineData("buyin")]
    [InlineData("withdraw")]
    public async Task A_refusal_is_the_keys_answer_too(string endpoint)
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        var key = Guid.NewGuid().ToString();
        // The new player has nothing, so 500 is refused. The deposit that follows would cover it,
        // so the second refusal can only come from the key.
        Assert.Equal(HttpStatusCode.BadRequest, (await SendAsync(api, endpoint, me.PlayerId, 500, key)).StatusCode);
        await api.DepositAsync(me.PlayerId, 1000);

        var repeat = await SendAsync(api, endpoint, me.PlayerId, 500, key);

        Assert.Equal(HttpStatusCode.BadRequest, repeat.StatusCode);
        Assert.Equal("Insufficient balance", await repeat.Content.ReadAsStringAsync());
        Assert.Equal(1000m, await api.BalanceAsync(me.PlayerId));
    }

    [SkippableFact]
    public async Task Keys_belong_to_their_player_and_a_malformed_key_is_refused()
    {
        fixture.SkipIfUnavailable();
        using var alice = fixture.NewClient();
        using var bob = fixture.NewClient();
        var a = await alice.SignUpAsync();
        var b = await bob.SignUpAsync();
        var key = Guid.NewGuid().ToString();

        Assert.Equal(HttpStatusCode.OK, (await alice.DepositAsync(a.PlayerId, 1000, key: key)).StatusCode);
        // The same key from another player is a new request: both deposits are applied, each to
        // its own balance.
        Assert.Equal(HttpStatusCode.OK, (await bob.DepositAsync(b.PlayerId, 2000, key: key)).StatusCode);
        Assert.Equal(1000m, await alice.BalanceAsync(a.PlayerId));
        Assert.Equal(2000m, await bob.BalanceAsync(b.PlayerId));

        // One key of 101 characters, one with a space and one with a tab. The balance check after
        // the loop shows that no refused deposit was booked.
        foreach (var bad in new[] { new string('k', 101), "two words", "tab\tkey" })
        {
            var refused = await alice.DepositAsync(a.PlayerId, 1000, key: bad);
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
            Assert.Equal(WalletEndpoints.BadKey, await refused.Content.ReadAsStringAsync());
        }
        Assert.Equal(1000m, await alice.BalanceAsync(a.PlayerId));
    }

    /// <summary>
    /// The buy-in names the Spin &amp; Go table so that its answer carries a prize to compare. The
    /// last arm takes "reward", the one remaining name in Endpoints.
    /// </summary>
    private static Task<HttpResponseMessage> SendAsync(ApiClient api, string endpoint, int playerId, float amount, string key) =>
        endpoint switch
        {
            "deposit" => api.DepositAsync(playerId, amount, key: key),
            "withdraw" => api.WithdrawAsync(playerId, amount, key: key),
            "buyin" => api.BuyInAsync(playerId, amount, StakeTables.SpinAndGo, key),
            _ => api.RewardAsync(playerId, amount, key),
        };
}

/// <summary>
/// xUnit runs the inherited tests in the concrete classes only, and IClassFixture gives each class
/// one server for all its tests.
/// </summary>
public sealed class SqliteIdempotencyTests(SqliteServer fixture) : IdempotencyTests(fixture), IClassFixture<SqliteServer>;

public sealed class PostgresIdempotencyTests(PostgresServer fixture) : IdempotencyTests(fixture), IClassFixture<PostgresServer>;
