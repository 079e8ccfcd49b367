using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Joins a public lobby by its id; a lobby of another kind than <c>Kind</c> (friends by default) is refused with 16006.</summary>
public sealed record JoinLobbyRequest(
    [property: JsonPropertyName("player")] LobbyPlayerRequest? Player = null,
    [property: JsonPropertyName("kind")] string? Kind = null);
