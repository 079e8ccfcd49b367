using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>The host's change of a lobby; absent fields stay as they are, a data entry with a null value is removed.</summary>
public sealed record UpdateLobbyRequest(
    [property: JsonPropertyName("name")] string? Name = null,
    [property: JsonPropertyName("maxPlayers")] int? MaxPlayers = null,
    [property: JsonPropertyName("isPrivate")] bool? IsPrivate = null,
    [property: JsonPropertyName("data")] Dictionary<string, LobbyDataEntry>? Data = null);
