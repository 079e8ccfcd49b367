using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>
/// A table the server is dealing at which the signed-in player has a seat: the player may return to
/// it through its lobby (whose "StartGame" entry holds the table's join code).
/// </summary>
public sealed record RunningTableResponse(
    [property: JsonPropertyName("tableId")] string TableId,
    [property: JsonPropertyName("lobbyId")] string LobbyId);
