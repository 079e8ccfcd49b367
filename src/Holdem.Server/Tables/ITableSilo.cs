using Holdem.Contracts;
using Holdem.TableCluster;

namespace Holdem.Server.Tables;

/// <summary>This node's table silo as the supervisor uses it: a child process that deals tables it is handed, and reports on them.</summary>
internal interface ITableSilo : IAsyncDisposable
{
    int ProcessId { get; }

    bool HasExited { get; }

    /// <summary>The port it takes silo-to-silo calls on.</summary>
    int SiloPort { get; }

    /// <summary>Hands a table to its grain; false when that table was dealt already.</summary>
    Task<bool> DealAsync(string tableId, TableOrder order, CancellationToken ct);

    /// <summary>Tells a table to end at its next frame.</summary>
    Task StopAsync(string tableId, string reason);

    Task<TableReport> ReportAsync(string tableId, CancellationToken ct);

    /// <summary>The silos of the cluster as its membership sees them: each one's address and status (Active, Joining, Dead, ...).</summary>
    Task<IReadOnlyList<(string Silo, string Status)>> SilosAsync(CancellationToken ct);
}

/// <summary>Starts this node's table silo (tests put a stand-in program in its place).</summary>
internal interface ITableSiloStarter
{
    /// <summary>Starts the program at <paramref name="path"/> for <paramref name="plan"/> and waits until it takes tables.</summary>
    Task<ITableSilo> StartAsync(string path, TableSiloPlan plan, ILogger log, Action<TableHostEvent> onEvent, Action<ITableSilo> onExited,
        CancellationToken ct);
}
