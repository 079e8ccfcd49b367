/*
 * Starts two server nodes in this process over one PostgreSQL database named for the run, kills
 * the process dealing a running table, and checks in the database and the players' balances that
 * the stakes came back. InitializeAsync fills the node list, the test drives and inspects those
 * nodes, and DisposeAsync stops them before it drops the database. HOLDEM_TEST_PG decides whether
 * any of this happens: without it no node starts and the test is skipped, except under CI, where
 * setup throws. The helpers poll stored state, because settlement happens in the background after
 * the kill.
 */
using Holdem.Server;
using Holdem.Server.Infrastructure;
using Holdem.Server.Tables;
using Holdem.Server.Tables.Storage;
using Holdem.Server.Wallet;
using Holdem.TableHost.Tests.Support;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Holdem.TableHost.Tests;

/// <summary>
/// Two nodes on one PostgreSQL database are one table cluster: both silos join the membership in
/// the database, a table started on one node is dealt wherever Orleans placed it, and a table
/// whose silo is killed is settled by the cluster once.
/// </summary>
public sealed class SharedClusterTests : IAsyncLifetime
{
    private readonly string? admin = Environment.GetEnvironmentVariable("HOLDEM_TEST_PG");
    /// <summary>
    /// The random suffix keeps runs on the same PostgreSQL server apart, and the name must stay
    /// fixed for the instance because DisposeAsync drops the database by it.
    /// </summary>
    private readonly string database = "holdem_cluster_" + Guid.NewGuid().ToString("N")[..16];
    /// <summary>
    /// Order matters: index 0 is node-a, which starts the table and serves the database reads, and
    /// index 1 is node-b, which answers the operator and health requests.
    /// </summary>
    private readonly List<HoldemServer> nodes = [];

    /// <summary>
    /// Only the database name and pool size differ from the admin string, which itself stays on
    /// another database so that this one can be dropped through it.
    /// </summary>
    private string ConnectionString => new NpgsqlConnectionStringBuilder(admin) { Database = database, MaxPoolSize = 8 }.ToString();

    public async Task InitializeAsync()
    {
        if (string.IsNullOrWhiteSpace(admin))
        {
            // A missing variable in CI would otherwise look like a harmless skip, so it fails
            // there instead.
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException("HOLDEM_TEST_PG is not set, and under CI the PostgreSQL tests must run");
            return;
        }
        foreach (var name in new[] { "node-a", "node-b" })
        {
            var options = new HoldemServerOptions { ConnectionString = ConnectionString, PasswordIterations = 1_000 };
            options.ConfigureLogging = l => l.AddProvider(new ServerLog());
            foreach (var (key, value) in DealtServer.Settings()) options.Extra[key] = value;
            // This is the one setting that differs between the nodes; the operator view later
            // reports it as the node of the table.
            options.Extra["Relay:NodeName"] = name;
            nodes.Add(await HoldemServer.StartAsync(options));
        }
    }

    [SkippableFact]
    public async Task A_table_whose_silo_is_killed_is_settled_by_the_cluster_and_refunded_once()
    {
        // Must come before any use of the node list, which is empty when the variable is not set.
        Skip.If(string.IsNullOrWhiteSpace(admin), "HOLDEM_TEST_PG is not set: PostgreSQL tests skipped");
        // Membership fills in after the servers have started, and the later counts of two active
        // silos depend on both having joined.
        await WaitForAsync(async () => await ActiveSilosAsync() == 2, "both silos active in the database's membership", 60);

        var starter = nodes[0];
        using var table = await SeatedTable.StartAsync(starter.BaseAddress, "cluster", seed: 23);
        var record = await TableOfAsync(table.LobbyId);
        Assert.Equal(ServerTableStatus.Running, record!.Status);
        // The starter is asked, but the silo named in the report may be the other node's, since
        // placement is the cluster's choice.
        var report = await Supervisor(starter).Silo!.ReportAsync(record.Id, CancellationToken.None);
        Assert.Equal(Holdem.TableCluster.TableStage.Dealing, report.Stage);

        // The operator sees both silos and where the table is dealt; the health probe tells the cluster's state.
        using (var http = new HttpClient { BaseAddress = nodes[1].BaseAddress })
        {
            Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await http.GetAsync("/operator/cluster")).StatusCode);
            http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", DealtServer.OperatorKey);
            var view = await System.Net.Http.Json.HttpClientJsonExtensions.GetFromJsonAsync<ClusterView>(http, "/operator/cluster");
            Assert.Equal(2, view!.Silos.Count(s => s.Status == "Active"));
            var shown = Assert.Single(view.Tables, t => t.Id == record.Id);
            // Silo is where the table is dealt and Node is who started it, so node-a is expected
            // even when node-b's silo deals.
            Assert.Equal((report.Silo, "Dealing", "node-a"), (shown.Silo, shown.Stage, shown.Node));
            Assert.Equal(1, view.Silos.Single(s => s.Address == report.Silo).Tables);
            http.DefaultRequestHeaders.Authorization = null;
            http.DefaultRequestHeaders.Accept.ParseAdd("application/json");
            var health = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync("/health")).RootElement;
            Assert.Equal("Healthy", health.GetProperty("status").GetString());
            Assert.Equal("shared", health.GetProperty("cluster").GetProperty("kind").GetString());
            Assert.Equal(2, health.GetProperty("cluster").GetProperty("activeSilos").GetInt32());
        }

        // Kill the silo that deals it, whichever node's child that is.
        var dealer = nodes.Single(n => report.Silo.Contains(":" + Supervisor(n).SiloPort + ":", StringComparison.Ordinal));
        // Only the child host process dies; its server node stays up. The port was matched with a
        // colon on each side so that 3000 could not match 13000 or 30001.
        System.Diagnostics.Process.GetProcessById(Supervisor(dealer).HostProcessId!.Value).Kill();

        // The condition is synchronous, so the query is blocked on while the pump keeps the
        // devices running between checks.
        await table.Pump.UntilAsync(() => TableOfAsync(table.LobbyId).GetAwaiter().GetResult()?.Status != ServerTableStatus.Running,
            "the table settled by the cluster", 120, table.All);
        var settled = (await TableOfAsync(table.LobbyId))!;
        Assert.Equal(ServerTableStatus.Refunded, settled.Status);
        Assert.Equal("the table was lost with its silo", settled.Outcome);
        // Each player deposited 5000 and staked 1000: a missing refund would leave 4000 and a
        // second one would give 6000.
        foreach (var m in table.Members)
            Assert.Equal(SeatedTable.Deposit, await m.BalanceAsync());
        await using var db = await starter.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>().CreateDbContextAsync();
        // The ids are cast to nullable so that they compare with the ledger's nullable StakeId in
        // the next query.
        var stakes = await db.Stakes.Where(s => s.LobbyId == table.LobbyId).Select(s => (long?)s.Id).ToListAsync();
        // Four players mean exactly four refund entries, so a repeated settlement shows here as a
        // higher count.
        Assert.Equal(SeatedTable.Players, await db.Ledger.CountAsync(e => e.PlayerId != null && e.Kind == LedgerKind.Refund && stakes.Contains(e.StakeId)));
        await LedgerAudit.AssertBalancedAsync(db);
    }

    private static TableSupervisor Supervisor(HoldemServer node) => node.Services.GetRequiredService<TableSupervisor>();

    /// <summary>
    /// Opens a fresh, untracked context on each call, so every poll sees the row as it is now; null
    /// means no table is recorded for the lobby.
    /// </summary>
    private async Task<ServerTableRecord?> TableOfAsync(string lobbyId)
    {
        await using var db = await nodes[0].Services.GetRequiredService<IDbContextFactory<TableDbContext>>().CreateDbContextAsync();
        return await db.Tables.AsNoTracking().FirstOrDefaultAsync(t => t.LobbyId == lobbyId);
    }

    private async Task<long> ActiveSilosAsync()
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var count = new NpgsqlCommand("SELECT count(*) FROM orleansmembershiptable WHERE status = 3", connection);
        // PostgreSQL's count is a bigint and arrives boxed as a long, so unboxing it as an int
        // would throw.
        return (long)(await count.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// Tests the condition before the deadline, so one that holds on the first check passes without
    /// a delay; an exception from the condition ends the wait at once.
    /// </summary>
    private static async Task WaitForAsync(Func<Task<bool>> condition, string what, double seconds)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            await Task.Delay(250);
        }
    }

    public async Task DisposeAsync()
    {
        foreach (var node in nodes) await node.DisposeAsync();
        if (string.IsNullOrWhiteSpace(admin)) return;
        // Idle pooled connections outlive the nodes and would still hold sessions on the database.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        // FORCE ends sessions still open on the database, and IF EXISTS lets cleanup pass when it
        // was never created.
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
