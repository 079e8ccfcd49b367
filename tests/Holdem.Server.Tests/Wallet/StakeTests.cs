/*
 * Follows buy-in money to each of its ends: a Spin & Go reward claimed by a call, a lobby's pool
 * paid to its winner, or a refund. Players act through HTTP clients, while lobby steps are called
 * directly on services taken from the running server, so both work on the same data. A stake has
 * to be bought before a lobby can attach it, and a lobby is paid out or refunded only after that.
 * The server is shared by the tests of a subclass, so house balances are checked as differences
 * from an earlier reading.
 */
using System.Net;
using Holdem.Contracts;
using Holdem.Server.Infrastructure;
using Holdem.Server.Tables;
using Holdem.Server.Tests.Support;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Server.Tests.Wallet;

/// <summary>Stakes: a Spin &amp; Go prize paid once, a lobby's pool paid once to its winner by its table (never by a reward call) or refunded.</summary>
public abstract class StakeTests(ServerFixture fixture)
{
    private IStakeLedger Stakes => fixture.Server.Services.GetRequiredService<IStakeLedger>();
    private TablePayouts Payouts => fixture.Server.Services.GetRequiredService<TablePayouts>();

    [SkippableFact]
    public async Task A_spin_and_go_reward_is_paid_once_and_at_most_the_prize_drawn_at_the_buy_in()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 1000);
        // No table is named here, yet a prize is drawn: 300 to 700 for a buy-in of 100.
        var buyIn = await api.BuyInAsync(me.PlayerId, 100);
        Assert.Equal(HttpStatusCode.OK, buyIn.StatusCode);
        Assert.Equal("Buy-in successful", await buyIn.Content.ReadAsStringAsync());
        var prize = ApiClient.PrizeOf(buyIn);
        Assert.InRange(prize, 300m, 700m);
        // Read after the buy-in, so the difference checked below is the reward alone.
        var houseBefore = await api.HouseBalanceAsync();

        // A client claiming more than the server drew (such as 7 times the buy-in) is refused.
        var tooMuch = await api.RewardAsync(me.PlayerId, (float)(prize + 0.5m));
        // The refusal must leave the stake open, because the next claim is paid from it.
        Assert.Equal(HttpStatusCode.BadRequest, tooMuch.StatusCode);
        Assert.Equal("The reward is more than this table can pay", await tooMuch.Content.ReadAsStringAsync());

        // A claim below the prize and with cents in it. A draw of 500 gives 449.05, which goes out
        // as a float, must come back as exactly that text, and brings the balance to 900 + 449.05
        // = 1349.05.
        var claim = prize - 50.95m;
        var paid = await api.RewardAsync(me.PlayerId, (float)claim);
        Assert.Equal(HttpStatusCode.OK, paid.StatusCode);
        Assert.Equal(claim.ToString(System.Globalization.CultureInfo.InvariantCulture), await paid.Content.ReadAsStringAsync());
        Assert.Equal(900m + claim, await api.BalanceAsync(me.PlayerId));
        Assert.Equal(houseBefore - claim, await api.HouseBalanceAsync());

        // The first reward closed the stake although it was 50.95 short of the prize, so the rest
        // can't be claimed later.
        var again = await api.RewardAsync(me.PlayerId, (float)claim);
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Equal("There is no open buy-in to pay this reward from", await again.Content.ReadAsStringAsync());
        Assert.Equal(900m + claim, await api.BalanceAsync(me.PlayerId));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    [SkippableFact]
    public async Task A_friends_buy_in_draws_no_prize()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 1000);
        var friends = await api.BuyInAsync(me.PlayerId, 100, StakeTables.Friends);
        Assert.Equal(HttpStatusCode.OK, friends.StatusCode);
        Assert.False(friends.Headers.Contains(WalletHeaders.Prize));
        var spin = await api.BuyInAsync(me.PlayerId, 100, StakeTables.SpinAndGo);
        Assert.InRange(ApiClient.PrizeOf(spin), 300m, 700m);
    }

    [SkippableFact]
    public async Task A_player_at_two_tables_is_paid_each_tables_own_prize()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 1000);
        // Both stakes are open at once, and each claim has to find a stake that covers it. With
        // draws of 300 and 700, paying the 300 from the 700 stake would leave only 300 for the
        // second claim, which would then be refused.
        var older = ApiClient.PrizeOf(await api.BuyInAsync(me.PlayerId, 100, StakeTables.SpinAndGo));
        var newer = ApiClient.PrizeOf(await api.BuyInAsync(me.PlayerId, 100, StakeTables.SpinAndGo));

        Assert.Equal(HttpStatusCode.OK, (await api.RewardAsync(me.PlayerId, (float)older)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await api.RewardAsync(me.PlayerId, (float)newer)).StatusCode);

        // 1000 less two buy-ins of 100 is 800, plus both prizes.
        Assert.Equal(800m + older + newer, await api.BalanceAsync(me.PlayerId));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    [SkippableFact]
    public async Task Concurrent_rewards_of_one_stake_pay_exactly_once()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 100);
        await api.BuyInAsync(me.PlayerId, 100);

        // 300 is the lowest prize a buy-in of 100 can draw, so no copy is refused for its amount.
        // One takes the stake, and the other 19 find none open.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => api.RewardAsync(me.PlayerId, 300)));

        Assert.Single(answers, a => a.StatusCode == HttpStatusCode.OK);
        Assert.Equal(19, answers.Count(a => a.StatusCode == HttpStatusCode.Conflict));
        Assert.Equal(300m, await api.BalanceAsync(me.PlayerId));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    [SkippableFact]
    public async Task A_friends_stake_cannot_be_claimed_as_a_spin_and_go_prize()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 100);
        await api.BuyInAsync(me.PlayerId, 100, StakeTables.Friends);

        var claim = await api.RewardAsync(me.PlayerId, 100);
        Assert.Equal(HttpStatusCode.Conflict, claim.StatusCode);

        // ... but the lobby it joins next takes it.
        await Stakes.AttachOpenStakeAsync(me.PlayerId, "lobby-" + me.PlayerId, isHost: true, default);
        // The refund reaches the player only if the refused claim left the stake open for the
        // lobby to attach. The balance goes from 0 back to 100.
        await Stakes.RefundLobbyAsync("lobby-" + me.PlayerId, default);
        Assert.Equal(100m, await api.BalanceAsync(me.PlayerId));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    [SkippableFact]
    public async Task Friends_buy_ins_no_lobby_took_go_back_once_and_nothing_else_does()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 1000);
        await api.BuyInAsync(me.PlayerId, 100, StakeTables.Friends);
        // Attached while it is the player's only open stake, so it is certain which one the lobby
        // takes. The refund of unattached stakes must then pass it over.
        await Stakes.AttachOpenStakeAsync(me.PlayerId, "lobby-" + me.PlayerId, isHost: true, default);
        // Two payments for lobbies that were never entered, then a Spin & Go table and a buy-in
        // that has not said its table: those two may still be claimed by a reward.
        await api.BuyInAsync(me.PlayerId, 110, StakeTables.Friends);
        await api.BuyInAsync(me.PlayerId, 120, StakeTables.Friends);
        await api.BuyInAsync(me.PlayerId, 130, StakeTables.SpinAndGo);
        await api.BuyInAsync(me.PlayerId, 140);

        // Within the set time nothing is given back: the player may still be on the way into a lobby.
        await Stakes.RefundUnattachedAsync(TimeSpan.FromMinutes(5), default);
        // 1000 - (100 + 110 + 120 + 130 + 140) = 400, so nothing has come back yet.
        Assert.Equal(400m, await api.BalanceAsync(me.PlayerId));

        // A zero age limit makes the stakes just bought old enough. Two passes at once and a third
        // afterwards must still give each stake back only once.
        await Task.WhenAll(Stakes.RefundUnattachedAsync(TimeSpan.Zero, default), Stakes.RefundUnattachedAsync(TimeSpan.Zero, default));
        await Stakes.RefundUnattachedAsync(TimeSpan.Zero, default);

        // 400 + 110 + 120 = 630: only the two Friends stakes without a lobby return.
        Assert.Equal(630m, await api.BalanceAsync(me.PlayerId));
        var factory = fixture.Server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        var stakes = await db.Stakes.Where(s => s.PlayerId == me.PlayerId).OrderBy(s => s.Id).ToListAsync();
        // Ordered by Id, which is the order of the buy-ins: 100 attached, 110 and 120 refunded,
        // 130 and 140 open.
        Assert.Equal([StakeStatus.Attached, StakeStatus.Refunded, StakeStatus.Refunded, StakeStatus.Open, StakeStatus.Open], stakes.Select(s => s.Status));
        // Cast to a nullable long to match the ledger's StakeId, which Contains compares with.
        var ids = stakes.Select(s => (long?)s.Id).ToList();
        var refunds = await db.Ledger.Where(e => e.Kind == LedgerKind.Refund && ids.Contains(e.StakeId)).ToListAsync();
        // One row for the player and one for the house per stake, and the house paid back what it took.
        Assert.Equal(2, refunds.Count(e => e.PlayerId == me.PlayerId));
        // The house's side of the two refunds, in cents: -(110 + 120) * 100 = -23,000.
        Assert.Equal(-23000, refunds.Where(e => e.HouseAccount != null).Sum(e => e.AmountCents));
        await LedgerAudit.AssertBalancedAsync(db);

        // The Spin & Go prize is still there to claim.
        Assert.Equal(HttpStatusCode.OK, (await api.RewardAsync(me.PlayerId, 130)).StatusCode);
    }

    [SkippableFact]
    public async Task No_reward_call_pays_from_a_lobby_and_its_table_pays_its_winner_95_percent_once()
    {
        fixture.SkipIfUnavailable();
        var (lobby, players) = await FourPlayerLobbyAsync(stake: 250);
        // The helper attaches the first player as host, so index 0 is the lobby's creator and
        // index 2 an ordinary member.
        var (host, winner) = (players[0], players[2]);
        var houseBefore = await host.Api.HouseBalanceAsync();

        // The lobby's creator names a winner, or itself, and a member claims: each is refused, and nothing moves.
        var outsider = await NewPlayerAsync();
        // A reward for another player's id is answered 403, whether or not that player sits in the
        // lobby. One for the caller's own id gets 409, since a stake attached to a lobby does not
        // count as an open buy-in.
        Assert.Equal(HttpStatusCode.Forbidden, (await host.Api.RewardAsync(outsider.Me.PlayerId, 100)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await host.Api.RewardAsync(winner.Me.PlayerId, 950)).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await host.Api.RewardAsync(host.Me.PlayerId, 950)).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await players[1].Api.RewardAsync(players[1].Me.PlayerId, 950)).StatusCode);
        foreach (var p in players)
            Assert.Equal(0m, await p.Api.BalanceAsync(p.Me.PlayerId));
        Assert.Equal(houseBefore, await host.Api.HouseBalanceAsync());

        // The table's own settlement pays the winner once; the closed stakes are not given back.
        Assert.Equal(95_000, await Payouts.PayWinnerAsync("table", lobby, winner.Me.PlayerId, default));
        // Null says there was nothing left to pay. The lobby refund after it must likewise find
        // only closed stakes, or the host would no longer be at 0.
        Assert.Null(await Payouts.PayWinnerAsync("table", lobby, winner.Me.PlayerId, default));
        await Stakes.RefundLobbyAsync(lobby, default);
        Assert.Equal(950m, await winner.Api.BalanceAsync(winner.Me.PlayerId));
        Assert.Equal(0m, await host.Api.BalanceAsync(host.Me.PlayerId));
        Assert.Equal(houseBefore - 950m, await host.Api.HouseBalanceAsync());
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    [SkippableFact]
    public async Task A_lobby_that_ends_without_a_winner_refunds_every_stake_once()
    {
        fixture.SkipIfUnavailable();
        var (lobby, players) = await FourPlayerLobbyAsync(stake: 300);
        var houseBefore = await players[0].Api.HouseBalanceAsync();

        // Two refunds race for the same four stakes. Each player must end at 300 and not 600, and
        // the house must give up 4 * 300 = 1200 once.
        await Task.WhenAll(Stakes.RefundLobbyAsync(lobby, default), Stakes.RefundLobbyAsync(lobby, default));

        foreach (var p in players)
            Assert.Equal(300m, await p.Api.BalanceAsync(p.Me.PlayerId));
        Assert.Equal(houseBefore - 1200m, await players[0].Api.HouseBalanceAsync());
        // The host claims for another member after the refund. Only the lack of success matters
        // here, so no particular status is required.
        var late = await players[0].Api.RewardAsync(players[1].Me.PlayerId, 100);
        Assert.NotEqual(HttpStatusCode.OK, late.StatusCode);
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    [SkippableFact]
    public async Task A_host_who_then_wins_a_spin_and_go_is_paid_from_that_buy_in_and_the_lobby_stays_open()
    {
        fixture.SkipIfUnavailable();
        var (lobby, players) = await FourPlayerLobbyAsync(stake: 200);
        var host = players[0];
        // The host now has two stakes, 200 attached to the lobby and 100 open for Spin & Go. The
        // reward has to come from the second.
        await host.Api.DepositAsync(host.Me.PlayerId, 100);
        var buyIn = await host.Api.BuyInAsync(host.Me.PlayerId, 100, StakeTables.SpinAndGo);
        Assert.Equal(HttpStatusCode.OK, buyIn.StatusCode);
        var drawn = ApiClient.PrizeOf(buyIn);

        var prize = await host.Api.RewardAsync(host.Me.PlayerId, (float)drawn);
        Assert.Equal(drawn.ToString(System.Globalization.CultureInfo.InvariantCulture), await prize.Content.ReadAsStringAsync());

        await Stakes.RefundLobbyAsync(lobby, default);
        // The deposited 100 went into the buy-in, so the host has the prize plus the 200 the lobby
        // returned. If the reward had closed the lobby's stake, that 200 would be missing.
        Assert.Equal(200m + drawn, await host.Api.BalanceAsync(host.Me.PlayerId));
        Assert.Equal(200m, await players[3].Api.BalanceAsync(players[3].Me.PlayerId));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    [SkippableFact]
    public async Task A_prize_above_the_largest_single_amount_is_still_paid()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 10_000_000);
        var buyIn = await api.BuyInAsync(me.PlayerId, 10_000_000);
        Assert.Equal(HttpStatusCode.OK, buyIn.StatusCode);
        // 10,000,000 was accepted above and one more is refused, so that is the limit for a single
        // deposit. The prize, at least three times as much, must not be held to it.
        Assert.Equal(HttpStatusCode.BadRequest, (await api.DepositAsync(me.PlayerId, 10_000_001)).StatusCode);
        var drawn = ApiClient.PrizeOf(buyIn);
        Assert.True(drawn >= 30_000_000m);

        var prize = await api.RewardAsync(me.PlayerId, (float)drawn);

        // The game's 32-bit amount keeps seven digits: the claim, rounded either way, is paid up to the draw.
        var claimed = Math.Min(drawn, decimal.Parse(((float)drawn).ToString("G7", System.Globalization.CultureInfo.InvariantCulture),
            System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture));
        // A draw of 41,234,567 becomes 41,234,568 as a float and 41,234,570 in seven digits, so
        // the draw itself is the lower and is paid. A draw of 41,234,561 becomes 41,234,560, and
        // that smaller claim is paid.
        Assert.Equal(claimed.ToString(System.Globalization.CultureInfo.InvariantCulture), await prize.Content.ReadAsStringAsync());
        Assert.Equal(claimed, await api.BalanceAsync(me.PlayerId));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    /// <summary>Four players who each paid the stake; the first created the lobby, the others joined it.</summary>
    private async Task<(string Lobby, List<(ApiClient Api, SignedIn Me)> Players)> FourPlayerLobbyAsync(decimal stake)
    {
        // A random name keeps lobbies apart on the server the tests share.
        var lobby = "lobby-" + Guid.NewGuid().ToString("N")[..8];
        var players = new List<(ApiClient, SignedIn)>();
        for (var i = 0; i < 4; i++)
        {
            var p = await NewPlayerAsync();
            // Deposits exactly the stake, so each player is at 0 after the buy-in and any later
            // balance comes from a payout or a refund.
            await p.Api.DepositAsync(p.Me.PlayerId, (double)stake);
            Assert.Equal(HttpStatusCode.OK, (await p.Api.BuyInAsync(p.Me.PlayerId, (float)stake)).StatusCode);
            // Attached straight after this player's buy-in, when it is the only open stake there
            // is to take. The buy-in named no table, and a lobby can still take it.
            await Stakes.AttachOpenStakeAsync(p.Me.PlayerId, lobby, isHost: i == 0, default);
            players.Add(p);
        }
        return (lobby, players);
    }

    private async Task<(ApiClient Api, SignedIn Me)> NewPlayerAsync()
    {
        var api = fixture.NewClient();
        return (api, await api.SignUpAsync());
    }
}

/// <summary>
/// Runs the inherited tests against one SQLite server; the class below does the same on PostgreSQL,
/// where SkipIfUnavailable can skip them.
/// </summary>
public sealed class SqliteStakeTests(SqliteServer fixture) : StakeTests(fixture), IClassFixture<SqliteServer>;

public sealed class PostgresStakeTests(PostgresServer fixture) : StakeTests(fixture), IClassFixture<PostgresServer>;
