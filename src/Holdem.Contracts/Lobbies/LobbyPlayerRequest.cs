using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>A player's record as the game sends it: the id (optional; the signed-in player's is used) and its entries.</summary>
public sealed record LobbyPlayerRequest(
    [property: JsonPropertyName("id")] string? Id = null,
    [property: JsonPropertyName("data")] Dictionary<string, LobbyDataEntry>? Data = null);
