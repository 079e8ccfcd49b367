using Holdem.Server.Tables.Cluster;
using Holdem.Server.Tables.Storage;
using Holdem.TableCluster;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Tables;

internal sealed partial class TableSupervisor
{
    /// <summary>The cluster in brief, for the health probe: which kind, whether this node's silo runs, how many silos are active, this node's tables.</summary>
    public async Task<ClusterHealth> HealthAsync(CancellationToken ct)
    {
        int? active = null;
        if (Silo is { } local)
        {
            try
            {
                active = (await local.SilosAsync(ct)).Count(s => s.Status == "Active");
            }
            catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
            {
                // The cluster did not answer in time: reported as not known.
            }
        }
        return new ClusterHealth(Shared ? "shared" : "this machine", Shared ? Settings.ClusterId : null, Silo is not null, active, runs.Count);
    }

    /// <summary>
    /// The cluster for its operator: every silo with its status, and every table the database says
    /// is running with where it is dealt, its state, how late its frames came, and its last checkpoint.
    /// </summary>
    public async Task<ClusterView> ViewAsync(CancellationToken ct)
    {
        List<ServerTableRecord> running;
        await using (var db = await tables.CreateDbContextAsync(ct))
            running = await db.Tables.AsNoTracking().Where(t => t.Status == ServerTableStatus.Running && (Shared || t.Node == Node))
                .OrderBy(t => t.StartedAt).ToListAsync(ct);
        // A table's grain state is kept under "table/" and its grain id, "table/" and the table's id.
        var keys = running.Select(t => "table/table/" + t.Id).ToList();
        var checkpoints = new Dictionary<string, TableCheckpointRecord>();
        await using (var db = await clusterDb.CreateDbContextAsync(ct))
            foreach (var chunk in keys.Chunk(200))
                foreach (var row in await db.Checkpoints.AsNoTracking().Where(c => chunk.Contains(c.Id)).ToListAsync(ct))
                    checkpoints[row.Id[(row.Id.LastIndexOf('/') + 1)..]] = row;
        var local = Silo;
        IReadOnlyList<(string Silo, string Status)> silos = [];
        if (local is not null)
        {
            try
            {
                silos = await local.SilosAsync(ct);
            }
            catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
            {
                log.LogWarning("The cluster did not say which silos it has: {Fault}", e.GetBaseException().Message);
            }
        }
        var views = new List<ClusterTableView>();
        foreach (var table in running)
        {
            TableReport? report = null;
            if (local is not null)
            {
                try
                {
                    report = await local.ReportAsync(table.Id, ct);
                }
                catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
                {
                    // Its silo is going away: shown without a report.
                }
            }
            var checkpoint = checkpoints.GetValueOrDefault(table.Id) is { } row ? Checkpoint(row) : null;
            views.Add(new ClusterTableView(table.Id, table.LobbyId, table.Node, table.StartedAt, report?.Silo, report?.Stage.ToString(), report?.WorstSlipMs,
                checkpoint?.Hand, checkpoint is null ? null : checkpoints[table.Id].UpdatedAt, checkpoint?.Seats.Select(s => new ClusterSeatView(s.Name, s.Stack, s.Dealer)).ToList()));
        }
        return new ClusterView(Shared ? "shared" : "this machine", Shared ? Settings.ClusterId : null, Node, local?.ProcessId,
            silos.Select(s => new ClusterSiloView(s.Silo, s.Status, views.Count(v => v.Silo == s.Silo))).ToList(), views);
    }

    private static TableCheckpoint? Checkpoint(TableCheckpointRecord row)
    {
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<TableCheckpoint>(row.Data, Json);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}

/// <summary>The cluster in the health probe's answer.</summary>
public sealed record ClusterHealth(string Kind, string? ClusterId, bool LocalSiloRunning, int? ActiveSilos, int TablesOfThisNode);

/// <summary>The operator's view of the table cluster.</summary>
public sealed record ClusterView(string Kind, string? ClusterId, string Node, int? LocalSiloProcess, List<ClusterSiloView> Silos, List<ClusterTableView> Tables);

public sealed record ClusterSiloView(string Address, string Status, int Tables);

public sealed record ClusterTableView(string Id, string LobbyId, string Node, DateTime StartedAt, string? Silo, string? Stage, double? WorstSlipMs,
    int? CheckpointHand, DateTime? CheckpointAt, List<ClusterSeatView>? Seats);

public sealed record ClusterSeatView(string Name, int Stack, bool Dealer);
