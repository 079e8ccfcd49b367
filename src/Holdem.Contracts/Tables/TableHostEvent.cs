using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>
/// What a table host process tells the server, one JSON object per line on its standard output:
/// "ready" once it takes commands, "started" when a table's join code is published, "ended" when a
/// table is over (<see cref="Detail"/> says how), and every few seconds "load": how many tables it
/// deals and how late their frames came in that time (<see cref="Tables"/>, <see cref="WorstSlipMs"/>).
/// Money never moves on these lines; the table's credentialed calls do that.
/// </summary>
public sealed record TableHostEvent(
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("tableId")] string? TableId = null,
    [property: JsonPropertyName("detail")] string? Detail = null,
    [property: JsonPropertyName("tables")] int Tables = 0,
    [property: JsonPropertyName("worstSlipMs")] double WorstSlipMs = 0)
{
    public const string Load = "load";
    public const string Ready = "ready";
    public const string Started = "started";
    public const string Ended = "ended";
}
