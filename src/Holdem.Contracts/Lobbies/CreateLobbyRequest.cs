using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Creates a lobby with the caller as host and first player; <c>Kind</c> is "friends" (the default) or "room" (<see cref="LobbyKinds"/>).</summary>
public sealed record CreateLobbyRequest(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("maxPlayers")] int MaxPlayers,
    [property: JsonPropertyName("isPrivate")] bool IsPrivate = false,
    [property: JsonPropertyName("player")] LobbyPlayerRequest? Player = null,
    [property: JsonPropertyName("data")] Dictionary<string, LobbyDataEntry>? Data = null,
    [property: JsonPropertyName("kind")] string? Kind = null);
