using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Joins the newest listed lobby of the kind (friends by default) with a free place that matches the filters.</summary>
public sealed record QuickJoinRequest(
    [property: JsonPropertyName("filters")] List<LobbyQueryFilter>? Filters = null,
    [property: JsonPropertyName("player")] LobbyPlayerRequest? Player = null,
    [property: JsonPropertyName("kind")] string? Kind = null);
