using System.Collections.Concurrent;
using System.Text.Json;
using Holdem.Contracts;
using Holdem.Server.Auth;
using Holdem.Server.Infrastructure;
using Holdem.Server.Lobbies;
using Holdem.Server.Relay;
using Holdem.Server.Tables.Cluster;
using Holdem.Server.Tables.Storage;
using Holdem.TableCluster;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Holdem.Server.Tables;

/// <summary>
/// Runs this node's server-dealt tables: starts the table host program (one process for all the
/// node's tables, each table a runtime of its own inside it), hands it the tables to deal, keeps
/// their lobbies alive, and settles every table exactly once — its winner paid, or its stakes
/// refunded when it ends without one, when the table host dies, or, after a restart of this server,
/// for every table the node was dealing when it stopped.
/// </summary>
internal sealed partial class TableSupervisor(
    IOptions<TableSettings> options,
    IOptions<RelayOptions> relay,
    IDbContextFactory<TableDbContext> tables,
    IDbContextFactory<HoldemDbContext> main,
    IServiceScopeFactory scopes,
    DatabaseTarget target,
    IDbContextFactory<ClusterDbContext> clusterDb,
    ITableSiloStarter siloStarter,
    TableMetrics metrics,
    TokenService tokens,
    TablePayouts payouts,
    DatabaseOutage outage,
    IServer server,
    TimeProvider clock,
    ILogger<TableSupervisor> log) : BackgroundService
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly ConcurrentDictionary<string, Run> runs = new();
    // Tables recorded but not yet handed to their grain.
    private readonly ConcurrentDictionary<string, bool> starting = new();
    private readonly SemaphoreSlim hostGate = new(1, 1);
    private ITableSilo? silo;
    private volatile bool stopping;

    private TableSettings Settings => options.Value;

    /// <summary>Whether this node's cluster is shared with every node of its PostgreSQL database (else it is this node and its own silo).</summary>
    internal bool Shared => target.IsPostgres;

    /// <summary>This node's name, as the relay registry knows it.</summary>
    public string Node => relay.Value.NodeName;

    /// <summary>The tables this node deals now.</summary>
    public int RunningTables => runs.Count;

    /// <summary>The players seated at the tables this node deals now.</summary>
    public int SeatsInPlay => runs.Values.Sum(r => r.Seats);

    /// <summary>The table silo's process id, while one runs (tests kill it to see the refunds).</summary>
    public int? HostProcessId => silo is { HasExited: false } s ? s.ProcessId : null;

    /// <summary>The port this node's table silo takes silo-to-silo calls on, while one runs.</summary>
    internal int? SiloPort => silo is { HasExited: false } s ? s.SiloPort : null;

    /// <summary>This node's table silo, while it runs: the way into the table cluster.</summary>
    internal ITableSilo? Silo => silo is { HasExited: false } s ? s : null;

    /// <summary>The table silo's latest report of its tables and how late their frames came.</summary>
    public TableHostEvent? LastLoad { get; private set; }

    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        await WatchUntilDoneAsync(stoppingToken);
        // The table silo is started now, so the first table does not wait for a process to start.
        if (Settings.StartHostEarly)
        {
            try
            {
                if (await EnsureHostAsync(stoppingToken) is null)
                    log.LogError("No table silo is configured (Tables:HostPath) or found beside the server: friends' tables cannot be dealt");
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogError(e, "The table silo could not be started; the next table start tries again");
            }
        }
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Settings.KeepAliveInterval, stoppingToken);
                await KeepLobbiesAliveAsync(stoppingToken);
                if (Now >= nextWatch)
                {
                    nextWatch = Now + Settings.WatchInterval;
                    await WatchTablesAsync(stoppingToken);
                }
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (outage.Failed(e))
            {
                // The lobbies of running tables are held by their tables; the next keep-alive renews them.
            }
            catch (Exception e)
            {
                log.LogError(e, "Keeping the lobbies of the dealt tables alive failed; trying again shortly");
            }
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        stopping = true;
        await base.StopAsync(cancellationToken);
        // A server that stops on purpose ends its tables without winners: nobody can finish them now.
        foreach (var run in runs.Values.ToList())
            await SettleQuietlyAsync(run.TableId, "the server stopped", cancellationToken);
        if (silo is { } link) await link.DisposeAsync();
        silo = null;
    }

    /// <summary>The first look at the running tables, at start-up, waiting for the database if it is away.</summary>
    private async Task WatchUntilDoneAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await WatchTablesAsync(ct);
                return;
            }
            catch (Exception e) when (!ct.IsCancellationRequested)
            {
                if (!outage.Failed(e)) log.LogError(e, "Looking at the tables left running failed; trying again");
                await Task.Delay(TimeSpan.FromSeconds(2), ct);
            }
        }
    }

    private async Task KeepLobbiesAliveAsync(CancellationToken ct)
    {
        if (silo is { HasExited: true } && !stopping && Settings.StartHostEarly) await EnsureHostAsync(ct);
        var lobbyIds = runs.Values.Select(r => r.LobbyId).ToList();
        if (lobbyIds.Count == 0) return;
        await using var scope = scopes.CreateAsyncScope();
        await scope.ServiceProvider.GetRequiredService<LobbyService>().KeepAliveAsync(lobbyIds, ct);
    }

    /// <summary>
    /// Settles every table the database says is running but that is dealt nowhere. With SQLite this
    /// node and its silo are a cluster of their own, so a table of this node it is not dealing now
    /// (it was dealing it before a restart) went with an earlier silo. With PostgreSQL every node
    /// asks each running table's grain, whichever node started it: Orleans' membership notices a
    /// silo that died and activates the grain elsewhere, where it knows no such table; a table over
    /// without being settled (its calls to the server failed) is settled too. A table younger than
    /// <see cref="StartGrace"/> may still be on its way to its grain from another node, so it waits.
    /// </summary>
    private async Task WatchTablesAsync(CancellationToken ct)
    {
        List<ServerTableRecord> running;
        await using (var db = await tables.CreateDbContextAsync(ct))
            running = await db.Tables.AsNoTracking().Where(t => t.Status == ServerTableStatus.Running && (Shared || t.Node == Node)).ToListAsync(ct);
        running.RemoveAll(t => starting.ContainsKey(t.Id));
        if (!Shared)
        {
            var lost = running.Where(t => !runs.ContainsKey(t.Id)).ToList();
            foreach (var table in lost)
                await RefundAsync(table, "the server restarted while the table was dealt", stopHost: false, ct);
            if (lost.Count > 0)
                log.LogWarning("Refunded {Count} server-dealt tables this node was dealing when it stopped", lost.Count);
            return;
        }
        if (Silo is not { } cluster) return;
        var now = Now;
        await Parallel.ForEachAsync(running, new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = ct }, async (table, token) =>
        {
            TableReport report;
            try
            {
                report = await cluster.ReportAsync(table.Id, token);
            }
            catch (Exception e) when (!token.IsCancellationRequested)
            {
                // Its silo is going away and the cluster has not noticed yet: asked again next time.
                log.LogDebug("Server-dealt table {Table} did not answer ({Fault})", table.Id, e.GetBaseException().Message);
                return;
            }
            if (report.Stage == TableStage.Dealing) return;
            if (report.Stage == TableStage.Unknown && !runs.ContainsKey(table.Id) && now - table.StartedAt < StartGrace) return;
            // Lost: its checkpoint says it was dealt, but the activation that dealt it went with its silo.
            var why = report.Stage == TableStage.Over ? "the table ended: " + (report.Outcome ?? "no winner") : "the table was lost with its silo";
            await SettleQuietlyAsync(table.Id, why, token);
        });
    }

    private DateTime nextWatch;

    /// <summary>How long a table another node is starting may take to reach its grain.</summary>
    private static readonly TimeSpan StartGrace = TimeSpan.FromSeconds(30);

    /// <summary>One table this node deals: its lobby, its credential and the silo it was handed to.</summary>
    private sealed record Run(string TableId, string LobbyId, string Credential, ITableSilo Silo, int Seats);

    /// <summary>A player seated at a dealt table, as the table's record keeps it.</summary>
    internal sealed record SeatedPlayer(string Id, int? BackendId, string Name);
}
