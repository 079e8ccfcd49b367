/*
 * Runs the server as a separate process on a SQLite file, seats a table, kills the process and
 * starts a second one on the same file. That file is what carries the state across: the test reads
 * it directly through two contexts, one for the table records and one for players, stakes and
 * ledger. It waits for the table to leave Running, kills the second server, and then checks the
 * money.
 */
using Holdem.Server.Infrastructure;
using Holdem.Server.Tables.Storage;
using Holdem.Server.Wallet;
using Holdem.TableHost.Tests.Support;
using Microsoft.EntityFrameworkCore;

namespace Holdem.TableHost.Tests;

/// <summary>The server killed (SIGKILL, its table host with it) in the middle of a dealt table, then started again on the same database.</summary>
public sealed class RestartRefundTests : IAsyncLifetime
{
    /// <summary>
    /// The Guid gives each test instance its own directory, so no run can open a database left by
    /// another.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "holdem-restart-tests-" + Guid.NewGuid().ToString("N"));
    private string Database => Path.Combine(directory, "holdem.db");

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(directory);
        return Task.CompletedTask;
    }

    [Fact]
    public async Task After_a_kill_mid_table_the_restarted_server_refunds_every_stake_of_the_table_once()
    {
        await using var server = await ServerProcess.StartAsync(Database, DealtServer.Settings());
        string lobbyId;
        List<(int BackendId, TableMember Member)> players;
        using (var table = await SeatedTable.StartAsync(server.BaseAddress, "kill", seed: 71))
        {
            // The first hand is dealt; nobody acts, so the table cannot end before the kill.
            var seatedAt = table.Host.Runtime.GameTime;
            // Lets game time move 2 past the seating, so the kill lands while the hand is under
            // way.
            await table.Pump.UntilAsync(() => table.Host.Runtime.GameTime > seatedAt + 2, "a moment of the first hand", 30, table.All);
            lobbyId = table.LobbyId;
            players = table.Members.Select(m => (m.BackendId, m)).ToList();
            server.Kill();

            // With no server running, the file must still say Running; otherwise the refund seen
            // later could not be credited to the restart.
            await using (var db = Tables())
                Assert.Equal(ServerTableStatus.Running, (await db.Tables.SingleAsync(t => t.LobbyId == lobbyId)).Status);

            await using var restarted = await ServerProcess.StartAsync(Database, DealtServer.Settings());
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (true)
            {
                // A fresh context on each pass is needed: one that already tracked this row would
                // hand back its old status and the loop would run to its deadline.
                await using var db = Tables();
                if ((await db.Tables.SingleAsync(t => t.LobbyId == lobbyId)).Status != ServerTableStatus.Running) break;
                Assert.True(DateTime.UtcNow < deadline, "the restarted server did not settle the table:\n" + restarted.Output);
                await Task.Delay(200);
            }
            await using (var db = Tables())
                Assert.Equal(ServerTableStatus.Refunded, (await db.Tables.SingleAsync(t => t.LobbyId == lobbyId)).Status);

            // Stopped before the money is read, so the checks below see rows that no server is
            // still changing.
            restarted.Kill();
        }

        await using var main = Main();
        var ids = players.Select(p => p.BackendId).ToList();
        var balances = await main.Players.Where(p => ids.Contains(p.Id)).Select(p => p.BalanceCents).ToListAsync();
        // Balances are stored in cents, hence the factor of 100. A stake refunded twice would
        // leave the deposit plus one stake.
        Assert.All(balances, b => Assert.Equal(SeatedTable.Deposit * 100L, b));
        var stakes = await main.Stakes.Where(s => s.LobbyId == lobbyId).ToListAsync();
        Assert.Equal(SeatedTable.Players, stakes.Count);
        Assert.All(stakes, s => Assert.Equal(StakeStatus.Refunded, s.Status));
        var stakeIds = stakes.Select(s => (long?)s.Id).ToList();
        var refunds = await main.Ledger.Where(e => e.PlayerId != null && e.Kind == LedgerKind.Refund && stakeIds.Contains(e.StakeId)).ToListAsync();
        // Comparing the sorted ids demands one refund per stake: stakes 1, 2, 3, 4 against refunds
        // 1, 2, 2, 4 have equal counts but fail here.
        Assert.Equal(stakes.Select(s => s.Id).Order(), refunds.Select(r => r.StakeId!.Value).Order());
        await LedgerAudit.AssertBalancedAsync(main);
    }

    private TableDbContext Tables() =>
        new SqliteTableDbContext(new DbContextOptionsBuilder<SqliteTableDbContext>().UseSqlite("Data Source=" + Database).Options);

    private HoldemDbContext Main() =>
        new SqliteHoldemDbContext(new DbContextOptionsBuilder<SqliteHoldemDbContext>().UseSqlite("Data Source=" + Database).Options);

    public Task DisposeAsync()
    {
        // Pooled connections can keep the database file open after their contexts are disposed,
        // which can stop the directory from being deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
        return Task.CompletedTask;
    }
}
