using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Joins the lobby with this code (private lobbies included).</summary>
public sealed record JoinByCodeRequest(
    [property: JsonPropertyName("lobbyCode")] string LobbyCode,
    [property: JsonPropertyName("player")] LobbyPlayerRequest? Player = null);
