using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>
/// A table the server is dealing at which the signed-in player has a seat: the player may return to
/// it through its lobby (whose "StartGame" entry holds the table's join code).
/// </summary>
public sealed record RunningTableResponse(
    [property: JsonPropertyName("tableId")] string TableId,
    [property: JsonPropertyName("lobbyId")] string LobbyId);

/// <summary>
/// The newest table the server dealt to the signed-in player: whether it still runs ("Running"), was
/// paid ("Paid") or gave every stake back ("Refunded"), why it ended, and when.
/// </summary>
public sealed record PlayerTableResponse(
    [property: JsonPropertyName("tableId")] string TableId,
    [property: JsonPropertyName("lobbyId")] string LobbyId,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("outcome")] string? Outcome,
    [property: JsonPropertyName("endedAt")] DateTime? EndedAt);
