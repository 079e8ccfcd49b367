using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>A list query: at most 25 lobbies of one kind (friends by default), public ones only, newest first unless an order says otherwise.</summary>
public sealed record QueryLobbiesRequest(
    [property: JsonPropertyName("count")] int Count = 25,
    [property: JsonPropertyName("skip")] int Skip = 0,
    [property: JsonPropertyName("filters")] List<LobbyQueryFilter>? Filters = null,
    [property: JsonPropertyName("order")] List<LobbyQueryOrder>? Order = null,
    [property: JsonPropertyName("kind")] string? Kind = null);
