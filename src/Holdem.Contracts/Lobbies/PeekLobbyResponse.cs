using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>What a lobby's code shows before joining: its name and its public entries (the stake among them).</summary>
public sealed record PeekLobbyResponse(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("data")] Dictionary<string, LobbyDataEntry> Data);
