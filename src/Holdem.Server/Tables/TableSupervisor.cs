using System.Collections.Concurrent;
using System.Text.Json;
using Holdem.Contracts;
using Holdem.Server.Auth;
using Holdem.Server.Infrastructure;
using Holdem.Server.Lobbies;
using Holdem.Server.Relay;
using Holdem.Server.Tables.Storage;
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
    TokenService tokens,
    TablePayouts payouts,
    DatabaseOutage outage,
    IServer server,
    TimeProvider clock,
    ILogger<TableSupervisor> log) : BackgroundService
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly ConcurrentDictionary<string, Run> runs = new();
    private readonly SemaphoreSlim hostGate = new(1, 1);
    private TableHostProcess? host;
    private volatile bool stopping;

    private TableSettings Settings => options.Value;

    /// <summary>This node's name, as the relay registry knows it.</summary>
    public string Node => relay.Value.NodeName;

    /// <summary>The tables this node deals now.</summary>
    public int RunningTables => runs.Count;

    /// <summary>The table host's process id, while one runs (tests kill it to see the refunds).</summary>
    public int? HostProcessId => host is { HasExited: false } h ? h.Id : null;

    /// <summary>The table host's latest report of its tables and how late their frames came.</summary>
    public TableHostEvent? LastLoad { get; private set; }

    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        await SettleOrphansAsync(stoppingToken);
        // The table host is started now, so the first table does not wait for a process to start.
        if (Settings.StartHostEarly)
        {
            try
            {
                if (await EnsureHostAsync(stoppingToken) is null)
                    log.LogError("No table host is configured (Tables:HostPath) or found beside the server: friends' tables cannot be dealt");
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogError(e, "The table host could not be started; the next table start tries again");
            }
        }
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Settings.KeepAliveInterval, stoppingToken);
                await KeepLobbiesAliveAsync(stoppingToken);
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
        host?.Dispose();
        host = null;
    }

    /// <summary>
    /// At start-up: every table this node was dealing when it stopped (a crash, a kill) has lost its
    /// runtime with the old table host, so its stakes go back. Waits for the database if it is away.
    /// </summary>
    private async Task SettleOrphansAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                List<ServerTableRecord> orphans;
                await using (var db = await tables.CreateDbContextAsync(ct))
                    orphans = await db.Tables.AsNoTracking().Where(t => t.Node == Node && t.Status == ServerTableStatus.Running).ToListAsync(ct);
                foreach (var orphan in orphans.Where(o => !runs.ContainsKey(o.Id)))
                    await RefundAsync(orphan, "the server restarted while the table was dealt", stopHost: false, ct);
                if (orphans.Count > 0)
                    log.LogWarning("Refunded {Count} server-dealt tables this node was dealing when it stopped", orphans.Count);
                return;
            }
            catch (Exception e) when (!ct.IsCancellationRequested)
            {
                if (!outage.Failed(e)) log.LogError(e, "Settling the tables left from before the restart failed; trying again");
                await Task.Delay(TimeSpan.FromSeconds(2), ct);
            }
        }
    }

    private DateTime nextNodeCheck;

    private async Task KeepLobbiesAliveAsync(CancellationToken ct)
    {
        if (Now >= nextNodeCheck)
        {
            nextNodeCheck = Now + TimeSpan.FromMinutes(1);
            await SettleTablesOfDeadNodesAsync(ct);
        }
        if (host is { HasExited: true } && !stopping && Settings.StartHostEarly) await EnsureHostAsync(ct);
        var lobbyIds = runs.Values.Select(r => r.LobbyId).ToList();
        if (lobbyIds.Count == 0) return;
        await using var scope = scopes.CreateAsyncScope();
        await scope.ServiceProvider.GetRequiredService<LobbyService>().KeepAliveAsync(lobbyIds, ct);
    }

    /// <summary>
    /// Tables of another node that has stopped renewing its entry in the node registry: that node's
    /// table host went with it. Their lobbies, no longer kept alive, end and refund by themselves; this
    /// closes the tables' records too, so that none stays dealt for nobody.
    /// </summary>
    private async Task SettleTablesOfDeadNodesAsync(CancellationToken ct)
    {
        var cutoff = Now - relay.Value.Lease * 2;
        List<string> dead;
        await using (var scope = scopes.CreateAsyncScope())
        await using (var lobbyDb = await scope.ServiceProvider.GetRequiredService<IDbContextFactory<Lobbies.Storage.LobbyDbContext>>().CreateDbContextAsync(ct))
            dead = await lobbyDb.RelayNodes.AsNoTracking().Where(n => n.LastSeenAt < cutoff && n.Name != Node).Select(n => n.Name).ToListAsync(ct);
        if (dead.Count == 0) return;
        List<ServerTableRecord> orphans;
        await using (var db = await tables.CreateDbContextAsync(ct))
            orphans = await db.Tables.AsNoTracking().Where(t => dead.Contains(t.Node) && t.Status == ServerTableStatus.Running).ToListAsync(ct);
        foreach (var orphan in orphans)
            await RefundAsync(orphan, $"its node {orphan.Node} stopped", stopHost: false, ct);
    }

    /// <summary>One table this node deals: its lobby, its credential and the process dealing it.</summary>
    private sealed record Run(string TableId, string LobbyId, string Credential, TableHostProcess Host);

    /// <summary>A player seated at a dealt table, as the table's record keeps it.</summary>
    internal sealed record SeatedPlayer(string Id, int? BackendId, string Name);
}
