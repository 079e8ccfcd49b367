/*
 * Seats a dealt table on a server backed by PostgreSQL, sends every member to the lobby and pumps
 * the games until the stored status is no longer Running. The result is then checked in the table
 * record, the players' balances and the ledger.
 */
using Holdem.Server.Tables.Storage;
using Holdem.Server.Wallet;
using Holdem.TableHost.Tests.Support;
using Microsoft.EntityFrameworkCore;

namespace Holdem.TableHost.Tests;

/// <summary>A dealt table on PostgreSQL: the table tables migrate there, and a table every player has left settles once.</summary>
public sealed class PostgresDealtTableTests(PostgresDealtServer server) : IClassFixture<PostgresDealtServer>
{
    [SkippableFact]
    public async Task A_dealt_table_on_postgres_is_recorded_and_refunded_once_when_every_player_has_left()
    {
        // Comes before the table is started, so a fixture that reports a reason gives a skipped
        // test and not a failed one.
        Skip.If(server.SkipReason is not null, server.SkipReason);
        using var table = await SeatedTable.StartAsync(server.Origin, "pg", seed: 91);
        Assert.Equal(ServerTableStatus.Running, (await server.TableOfAsync(table.LobbyId))!.Status);
        foreach (var m in table.Members)
            m.In(() =>
            {
                Holdem.Game.Logic.NetworkedGameMode.Instance!.GoToLobby();
                return true;
            });
        // A missing record ends this wait too, since null differs from Running; the assertion
        // after it is what insists on Refunded.
        await table.Pump.UntilAsync(() => server.TableOfAsync(table.LobbyId).GetAwaiter().GetResult()?.Status != ServerTableStatus.Running,
            "the table settled", 60, table.All);
        Assert.Equal(ServerTableStatus.Refunded, (await server.TableOfAsync(table.LobbyId))!.Status);
        foreach (var m in table.Members)
            Assert.Equal(SeatedTable.Deposit, await m.BalanceAsync());
        await using var db = await server.MainDbAsync();
        var stakes = await db.Stakes.Where(s => s.LobbyId == table.LobbyId).Select(s => (long?)s.Id).ToListAsync();
        Assert.Equal(SeatedTable.Players, await db.Ledger.CountAsync(e => e.PlayerId != null && e.Kind == LedgerKind.Refund && stakes.Contains(e.StakeId)));
        await LedgerAudit.AssertBalancedAsync(db);
    }
}
