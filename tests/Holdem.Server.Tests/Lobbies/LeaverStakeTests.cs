/*
 * Checks who gets a stake back when players leave a lobby, on SQLite and on PostgreSQL: the
 * abstract class holds the tests, and the sealed classes at the end inherit them and supply a
 * fixture. A test starts from LobbyOfFourAsync, which seats four players who have paid 200 and
 * hold 0, then removes players over HTTP and reads balances, payouts and ledger rows. The tests of
 * one class share a server and database, so they look only at players and lobbies they made
 * themselves, and compare the house balance with a reading from the same test.
 */
using System.Net;
using Holdem.Contracts;
using Holdem.Server.Infrastructure;
using Holdem.Server.Tables;
using Holdem.Server.Tests.Support;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Server.Tests.Lobbies;

/// <summary>
/// A player who leaves a lobby (or is removed) before its game starts takes their stake back; once
/// the host has written the relay's code into "StartGame", the stake stays in the pool.
/// </summary>
public abstract class LeaverStakeTests(ServerFixture fixture)
{
    /// <summary>
    /// LobbyOfFourAsync repeats this as the text "200" in the lobby's data, and the payouts 57_000
    /// and 76_000 are worked from it, so a new value has to be carried to those places too.
    /// </summary>
    private const float Stake = 200;
    /// <summary>
    /// Looked up in the running server's own services, so a payout is asked for in process while
    /// the lobby calls go over HTTP.
    /// </summary>
    private TablePayouts Payouts => fixture.Server.Services.GetRequiredService<TablePayouts>();
    /// <summary>
    /// CreateAsync writes "StartGame" as "0"; sending this update as the host replaces it with a
    /// code, and from then on leaving gives nothing back.
    /// </summary>
    private readonly UpdateLobbyRequest start = new(Data: new() { ["StartGame"] = new("RELAY42", LobbyVisibility.Public) });

    [SkippableFact]
    public async Task Players_who_go_before_the_start_are_refunded_and_the_winner_is_paid_without_their_stakes()
    {
        fixture.SkipIfUnavailable();
        var (lobby, host, members) = await LobbyOfFourAsync();
        var (leaver, removed, winner) = (members[0], members[1], members[2]);

        // Both ways out use one endpoint: a player names their own id, or the host names someone
        // else's. Each has to give the 200 back.
        Assert.Equal(HttpStatusCode.NoContent, (await leaver.RemoveAsync(lobby, leaver.PlayerId)).Status);
        Assert.Equal(HttpStatusCode.NoContent, (await host.RemoveAsync(lobby, removed.PlayerId)).Status);
        Assert.Equal((decimal)Stake, await leaver.BalanceAsync());
        Assert.Equal((decimal)Stake, await removed.BalanceAsync());
        // Leaving again finds nobody to remove and refunds nothing more.
        Assert.Equal(LobbyErrorReason.NotFound, (await leaver.RemoveAsync(lobby, leaver.PlayerId)).Reason);
        Assert.Equal((decimal)Stake, await leaver.BalanceAsync());

        // The leaver buys in again and comes back: only that new stake is on the table.
        await leaver.BuyInAsync(Stake);
        // Reading Ok is itself a check, since it throws when the join was refused; the discarded
        // value is not needed.
        _ = (await leaver.JoinByIdAsync(lobby)).Ok;
        Assert.Equal(0m, await leaver.BalanceAsync());
        _ = (await host.UpdateLobbyAsync(lobby, start)).Ok;

        // The table's settlement: the removed player, refunded, is no longer one of its players.
        var refusedLeaver = await Assert.ThrowsAsync<WalletRefusal>(() => Payouts.PayWinnerAsync("table", lobby, removed.BackendId!.Value, default));
        Assert.Equal(403, refusedLeaver.StatusCode);
        // Three stakes are left: 3 × 200 = 600, 95 % of that is 570, and the method returns it in
        // hundredths as 57_000. The winner held 0 after buying in, so the balance below is exactly
        // 570.
        var paid = await Payouts.PayWinnerAsync("table", lobby, winner.BackendId!.Value, default);
        Assert.Equal(57_000, paid); // 95 % of host, leaver's new stake, winner

        Assert.Equal(570m, await winner.BalanceAsync());
        Assert.Equal((decimal)Stake, await removed.BalanceAsync());
        Assert.Equal(0m, await leaver.BalanceAsync()); // the second buy-in was lost at the table
        // Two buy-ins but one refund: the first stake came back on leaving, the second was still
        // in the lobby when the game started.
        Assert.Equal(1, await RefundsOfAsync(leaver));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    [SkippableFact]
    public async Task A_player_who_goes_after_the_start_leaves_the_stake_in_the_pool()
    {
        fixture.SkipIfUnavailable();
        var (lobby, host, members) = await LobbyOfFourAsync();
        // The start has to come before the removals; the same removals made earlier would return
        // 200 to each player.
        _ = (await host.UpdateLobbyAsync(lobby, start)).Ok;

        Assert.Equal(HttpStatusCode.NoContent, (await members[0].RemoveAsync(lobby, members[0].PlayerId)).Status);
        Assert.Equal(HttpStatusCode.NoContent, (await host.RemoveAsync(lobby, members[1].PlayerId)).Status);
        Assert.Equal(0m, await members[0].BalanceAsync());
        Assert.Equal(0m, await members[1].BalanceAsync());

        // The pool still counts the two who went: 4 × 200 = 800, and 95 % is 760, returned as
        // 76_000.
        Assert.Equal(76_000, await Payouts.PayWinnerAsync("table", lobby, members[2].BackendId!.Value, default));
        // A host who leaves ends the lobby, which refunds stakes before a start. Here the game has
        // started and been paid out, so the host's balance must stay 0.
        Assert.Equal(HttpStatusCode.NoContent, (await host.RemoveAsync(lobby, host.PlayerId)).Status);

        Assert.Equal(760m, await members[2].BalanceAsync());
        Assert.Equal(0m, await members[0].BalanceAsync());
        Assert.Equal(0m, await host.BalanceAsync());
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    [SkippableTheory]
    [InlineData("0")]
    [InlineData("")]
    public async Task A_start_entry_of_zero_or_empty_means_the_game_has_not_started(string value)
    {
        fixture.SkipIfUnavailable();
        var (lobby, host, members) = await LobbyOfFourAsync();
        // The lobby was created with "0", so that case writes the same value again, while the
        // empty case replaces it. Neither may turn refunds off.
        _ = (await host.UpdateLobbyAsync(lobby, new UpdateLobbyRequest(Data: new() { ["StartGame"] = new(value, LobbyVisibility.Public) }))).Ok;

        Assert.Equal(HttpStatusCode.NoContent, (await members[0].RemoveAsync(lobby, members[0].PlayerId)).Status);

        Assert.Equal((decimal)Stake, await members[0].BalanceAsync());
    }

    [SkippableFact]
    public async Task Concurrent_leaves_and_the_host_ending_the_lobby_refund_each_stake_once()
    {
        fixture.SkipIfUnavailable();
        var (lobby, host, members) = await LobbyOfFourAsync();
        // Read once the four buy-ins are done, so the fall checked at the end comes from refunds
        // alone: 4 × 200 = 800.
        var houseBefore = await host.Api.HouseBalanceAsync();

        // Six copies of one leave race each other: one finds the player and answers 204, the other
        // five must answer NotFound.
        var leaves = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => members[0].RemoveAsync(lobby, members[0].PlayerId)));
        Assert.Single(leaves, a => a.Status == HttpStatusCode.NoContent);
        Assert.All(leaves.Where(a => a.Status != HttpStatusCode.NoContent), a => Assert.Equal(LobbyErrorReason.NotFound, a.Reason));
        // The wallet side too: the same refund asked for at once goes through once.
        var ledger = fixture.Server.Services.GetRequiredService<IStakeLedger>();
        // Calls the ledger directly, because the lobby would stop a repeat with NotFound before
        // the wallet was asked. The leave has already returned the 200, so these four calls
        // together return 0.
        var again = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => ledger.RefundPlayerAsync(members[0].BackendId!.Value, lobby, default)));
        Assert.Equal(0, again.Sum());

        // A member leaving while the host leaves: the lobby's end and the leave share one refund.
        await Task.WhenAll(members[1].RemoveAsync(lobby, members[1].PlayerId), host.RemoveAsync(lobby, host.PlayerId));

        foreach (var player in members.Append(host))
        {
            // The third member never asks to leave; that refund comes from the lobby ending when
            // the host goes.
            Assert.Equal((decimal)Stake, await player.BalanceAsync());
            Assert.Equal(1, await RefundsOfAsync(player));
        }
        Assert.Equal(houseBefore - 4 * (decimal)Stake, await host.Api.HouseBalanceAsync());
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    /// <summary>A host and three members, each of whom paid the stake before creating or joining.</summary>
    private async Task<(string Lobby, LobbyClient Host, List<LobbyClient> Members)> LobbyOfFourAsync()
    {
        var players = new List<LobbyClient>();
        for (var i = 0; i < 4; i++)
        {
            var player = await LobbyClient.SignUpAsync(fixture);
            var deposit = await player.Api.DepositAsync(player.BackendId!.Value, Stake);
            Assert.True(deposit.IsSuccessStatusCode, await deposit.Content.ReadAsStringAsync());
            // Spends the whole deposit, so players start at 0 and a later balance can only be a
            // refund or winnings. PaysStake stays unset, otherwise creating and joining would pay
            // a second time.
            await player.BuyInAsync(Stake);
            players.Add(player);
        }
        var lobby = (await players[0].CreateAsync("Stakes " + Guid.NewGuid().ToString("N")[..6], stake: "200")).Ok.Id;
        foreach (var member in players.Skip(1))
            _ = (await member.JoinByIdAsync(lobby)).Ok;
        return (lobby, players[0], players.Skip(1).ToList());
    }

    private async Task<int> RefundsOfAsync(LobbyClient player)
    {
        // Counts the player's refund rows across all lobbies, which is exact here because each
        // test signs up new players.
        var factory = fixture.Server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        return await db.Ledger.CountAsync(e => e.PlayerId == player.BackendId && e.Kind == LedgerKind.Refund);
    }
}

public sealed class SqliteLeaverStakeTests(SqliteServer fixture) : LeaverStakeTests(fixture), IClassFixture<SqliteServer>;

public sealed class PostgresLeaverStakeTests(PostgresServer fixture) : LeaverStakeTests(fixture), IClassFixture<PostgresServer>;
