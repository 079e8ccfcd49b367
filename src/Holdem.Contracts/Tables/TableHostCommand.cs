using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>
/// What the server tells its table host process, one JSON object per line on the process's standard
/// input: "start" a table for a lobby (its players in lobby order, the server's address and the
/// table's credential), or "stop" one. The credential travels only here, never on a command line.
/// <see cref="ClockRate"/> is how fast the table's clock runs against the real one: 1 in play,
/// more only where tests speed a table up. A Spin &amp; Go table carries <see cref="SpinAndGo"/>: its one
/// player is the only member, and the table host plays its two computer seats. <see cref="AbandonedSeconds"/>
/// is how long a started table plays on with no player connected before it ends and gives the stakes back
/// (real time; unset: 2 minutes).
/// </summary>
public sealed record TableHostCommand(
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("tableId")] string TableId,
    [property: JsonPropertyName("lobbyId")] string? LobbyId = null,
    [property: JsonPropertyName("server")] string? Server = null,
    [property: JsonPropertyName("credential")] string? Credential = null,
    [property: JsonPropertyName("players")] List<LobbyPlayerResponse>? Players = null,
    [property: JsonPropertyName("clockRate")] double ClockRate = 1,
    [property: JsonPropertyName("spinAndGo")] SpinAndGoTable? SpinAndGo = null,
    [property: JsonPropertyName("abandonedSeconds")] double? AbandonedSeconds = null)
{
    public const string Start = "start";
    public const string Stop = "stop";
}
