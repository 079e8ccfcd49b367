using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>A lobby as one caller may see it: members see every entry and the join code; anyone else sees only public entries and no join code.</summary>
public sealed record LobbyResponse(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("lobbyCode")] string? LobbyCode,
    [property: JsonPropertyName("hostId")] string HostId,
    [property: JsonPropertyName("maxPlayers")] int MaxPlayers,
    [property: JsonPropertyName("availableSlots")] int AvailableSlots,
    [property: JsonPropertyName("isPrivate")] bool IsPrivate,
    [property: JsonPropertyName("created")] DateTime Created,
    [property: JsonPropertyName("lastUpdated")] DateTime LastUpdated,
    [property: JsonPropertyName("players")] List<LobbyPlayerResponse> Players,
    [property: JsonPropertyName("data")] Dictionary<string, LobbyDataEntry> Data,
    [property: JsonPropertyName("kind")] string Kind = LobbyKinds.Friends);
