using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Joins the newest public lobby with a free place that matches the filters.</summary>
public sealed record QuickJoinRequest(
    [property: JsonPropertyName("filters")] List<LobbyQueryFilter>? Filters = null,
    [property: JsonPropertyName("player")] LobbyPlayerRequest? Player = null);
