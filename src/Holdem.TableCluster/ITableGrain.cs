namespace Holdem.TableCluster;

/// <summary>
/// One server-dealt table, keyed by the table's id: a single activation in the whole cluster deals
/// it on the silo Orleans placed it on. The HTTP node that started the table hands it its order
/// and reads its report; money never moves through these calls (the table's own credentialed calls
/// to the server do that).
/// </summary>
public interface ITableGrain : IGrainWithStringKey
{
    /// <summary>Starts dealing the table; false when this table has been dealt already (the same order again deals nothing).</summary>
    Task<bool> DealAsync(TableOrder order);

    /// <summary>Asks the table to end at its next frame.</summary>
    Task StopAsync(string reason);

    /// <summary>What the table is doing, and on which silo.</summary>
    Task<TableReport> ReportAsync();
}

/// <summary>What a table needs to be dealt: its lobby, the server it reports to, its own credential and its players (the lobby's, as JSON).</summary>
[GenerateSerializer, Immutable]
public sealed record TableOrder(
    [property: Id(0)] string LobbyId,
    [property: Id(1)] string Server,
    [property: Id(2)] string Credential,
    [property: Id(3)] string PlayersJson,
    [property: Id(4)] double ClockRate);

public enum TableStage
{
    /// <summary>This activation deals no such table: it was never dealt, or was lost with the silo that dealt it.</summary>
    Unknown,

    /// <summary>The table is being dealt.</summary>
    Dealing,

    /// <summary>The table is over and its last calls to the server are done.</summary>
    Over,
}

/// <summary>A table's state as its activation sees it, with how late its frames have come (its turn timers' slip).</summary>
[GenerateSerializer, Immutable]
public sealed record TableReport(
    [property: Id(0)] TableStage Stage,
    [property: Id(1)] string? Outcome,
    [property: Id(2)] string Silo,
    [property: Id(3)] double WorstSlipMs,
    [property: Id(4)] long Frames,
    [property: Id(5)] long LateFrames);
