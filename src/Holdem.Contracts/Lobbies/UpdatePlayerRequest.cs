using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>A player's change of its own entries; an entry with a null value is removed.</summary>
public sealed record UpdatePlayerRequest(
    [property: JsonPropertyName("data")] Dictionary<string, LobbyDataEntry>? Data = null);
