using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Joins a public lobby by its id.</summary>
public sealed record JoinLobbyRequest(
    [property: JsonPropertyName("player")] LobbyPlayerRequest? Player = null);
