using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Joins the lobby with this code (private lobbies included); a lobby of another kind than <c>Kind</c> (friends by default) is refused with 16006.</summary>
public sealed record JoinByCodeRequest(
    [property: JsonPropertyName("lobbyCode")] string LobbyCode,
    [property: JsonPropertyName("player")] LobbyPlayerRequest? Player = null,
    [property: JsonPropertyName("kind")] string? Kind = null);
