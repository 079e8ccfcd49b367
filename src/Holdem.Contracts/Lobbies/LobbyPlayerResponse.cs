using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>A lobby player as the caller may see it.</summary>
public sealed record LobbyPlayerResponse(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("joined")] DateTime Joined,
    [property: JsonPropertyName("data")] Dictionary<string, LobbyDataEntry> Data);
