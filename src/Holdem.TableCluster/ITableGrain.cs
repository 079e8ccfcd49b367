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

/// <summary>
/// What a table needs to be dealt: its lobby, the server it reports to, its own credential, its
/// players (the lobby's, as JSON), for a Spin &amp; Go table what it is played for and how (as JSON), and
/// how long a friends' table plays on with no player connected before it ends (real seconds; unset: 2 minutes).
/// </summary>
[GenerateSerializer, Immutable]
public sealed record TableOrder(
    [property: Id(0)] string LobbyId,
    [property: Id(1)] string Server,
    [property: Id(2)] string Credential,
    [property: Id(3)] string PlayersJson,
    [property: Id(4)] double ClockRate,
    [property: Id(5)] string? SpinAndGoJson = null,
    [property: Id(6)] double? AbandonedSeconds = null);

public enum TableStage
{
    /// <summary>This activation deals no such table: it was never dealt, or was lost with the silo that dealt it.</summary>
    Unknown,

    /// <summary>The table is being dealt.</summary>
    Dealing,

    /// <summary>The table is over and its last calls to the server are done.</summary>
    Over,

    /// <summary>The checkpoint says the table was being dealt, but no activation holds it any more: its silo died.</summary>
    Lost,
}

/// <summary>A table's state as its activation sees it, with how late its frames have come (its turn timers' slip).</summary>
[GenerateSerializer, Immutable]
public sealed record TableReport(
    [property: Id(0)] TableStage Stage,
    [property: Id(1)] string? Outcome,
    [property: Id(2)] string Silo,
    [property: Id(3)] double WorstSlipMs,
    [property: Id(4)] long Frames,
    [property: Id(5)] long LateFrames,
    [property: Id(6)] int Hand = 0);

/// <summary>
/// A table's checkpoint, its grain state: what it was ordered to deal (never its credential), the
/// table as it stood at the end of its latest hand (its number, each seat's stack and the dealer),
/// the hands so far as the history records them, and once it is decided, its result, written
/// before the result is reported to the server.
/// </summary>
[GenerateSerializer]
public sealed class TableCheckpoint
{
    [Id(0)] public TableStage Stage { get; set; }
    [Id(1)] public string LobbyId { get; set; } = "";
    [Id(2)] public string Server { get; set; } = "";
    [Id(3)] public string PlayersJson { get; set; } = "[]";
    [Id(4)] public double ClockRate { get; set; } = 1;
    [Id(5)] public DateTime StartedAt { get; set; }
    [Id(6)] public int Hand { get; set; }
    [Id(7)] public List<SeatCheckpoint> Seats { get; set; } = [];
    [Id(8)] public List<string> Hands { get; set; } = [];
    [Id(9)] public string? Result { get; set; }
    [Id(10)] public DateTime UpdatedAt { get; set; }
}

/// <summary>One seat at a hand's end: its player's name, its stack, and whether it held the dealer button.</summary>
[GenerateSerializer, Immutable]
public sealed record SeatCheckpoint([property: Id(0)] string Name, [property: Id(1)] int Stack, [property: Id(2)] bool Dealer);
