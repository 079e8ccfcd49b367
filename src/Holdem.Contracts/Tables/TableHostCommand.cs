using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>
/// What the server tells its table host process, one JSON object per line on the process's standard
/// input: "start" a table for a lobby (its players in lobby order, the server's address and the
/// table's credential), or "stop" one. The credential travels only here, never on a command line.
/// </summary>
public sealed record TableHostCommand(
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("tableId")] string TableId,
    [property: JsonPropertyName("lobbyId")] string? LobbyId = null,
    [property: JsonPropertyName("server")] string? Server = null,
    [property: JsonPropertyName("credential")] string? Credential = null,
    [property: JsonPropertyName("players")] List<LobbyPlayerResponse>? Players = null)
{
    public const string Start = "start";
    public const string Stop = "stop";
}
