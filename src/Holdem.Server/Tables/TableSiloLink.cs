using Holdem.Contracts;
using Holdem.TableCluster;

namespace Holdem.Server.Tables;

/// <summary>
/// This node's table silo, a child process, and the node's Orleans client of its cluster: with
/// SQLite the cluster the two make on this machine (loopback ports and a cluster id of their own, so
/// two servers on one machine never share tables; a silo started again after a crash is a new
/// cluster with a new client), with PostgreSQL the cluster of every node and silo of that database.
/// </summary>
internal sealed class TableSiloLink : ITableSilo
{
    private readonly TableSiloProcess process;

    private TableSiloLink(TableSiloProcess process, TableClusterClient cluster, TableSiloPlan plan)
    {
        this.process = process;
        Cluster = cluster;
        Plan = plan;
    }

    public TableSiloPlan Plan { get; }

    public TableClusterClient Cluster { get; }

    public int ProcessId => process.Id;

    public bool HasExited => process.HasExited;

    public int SiloPort => Plan.SiloPort;

    public Task<bool> DealAsync(string tableId, TableOrder order, CancellationToken ct) => Cluster.Table(tableId).DealAsync(order).WaitAsync(ct);

    public Task StopAsync(string tableId, string reason) => Cluster.Table(tableId).StopAsync(reason);

    public Task<TableReport> ReportAsync(string tableId, CancellationToken ct) =>
        Cluster.Table(tableId).ReportAsync().WaitAsync(TimeSpan.FromSeconds(10), ct);

    public async Task<IReadOnlyList<(string Silo, string Status)>> SilosAsync(CancellationToken ct)
    {
        var hosts = await Cluster.Client.GetGrain<Orleans.Runtime.IManagementGrain>(0).GetHosts(onlyActive: false).WaitAsync(TimeSpan.FromSeconds(10), ct);
        return hosts.Select(h => (h.Key.ToString(), h.Value.ToString())).OrderBy(h => h.Item1, StringComparer.Ordinal).ToList();
    }

    /// <summary>Starts the silo program at <paramref name="path"/>, waits until it takes tables and connects to it.</summary>
    public static async Task<TableSiloLink> StartAsync(string path, TableSiloPlan plan, ILogger log, ILoggerFactory logs,
        Action<TableHostEvent> onEvent, Action<ITableSilo> onExited, CancellationToken ct)
    {
        var process = TableSiloProcess.Start(path, log, plan.ToLine());
        TableClusterClient? cluster = null;
        try
        {
            process.EventReceived += onEvent;
            await process.WhenReady(TimeSpan.FromSeconds(60)).WaitAsync(ct);
            cluster = await TableClusterClient.ConnectAsync(plan, logs, ct);
        }
        catch
        {
            process.Dispose();
            throw;
        }
        var link = new TableSiloLink(process, cluster, plan);
        process.Exited += _ => onExited(link);
        if (process.HasExited) onExited(link);
        return link;
    }

    public async ValueTask DisposeAsync()
    {
        await Cluster.DisposeAsync();
        process.Dispose();
    }
}

/// <summary>Starts the real table silo and connects this node to its cluster as an Orleans client.</summary>
internal sealed class OrleansTableSiloStarter(ILoggerFactory logs) : ITableSiloStarter
{
    public async Task<ITableSilo> StartAsync(string path, TableSiloPlan plan, ILogger log, Action<TableHostEvent> onEvent, Action<ITableSilo> onExited,
        CancellationToken ct) => await TableSiloLink.StartAsync(path, plan, log, logs, onEvent, onExited, ct);
}
