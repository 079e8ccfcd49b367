using System.Text.Json.Serialization;
using Holdem.Contracts;

namespace Holdem.Server.Relay;

/// <summary>
/// What a relay node's control API tells another instance about one of its allocations: for its
/// owner the secret and the seat key, for one member that member's own key and seat pass only.
/// </summary>
public sealed record NodeAllocationAnswer(
    [property: JsonPropertyName("allocationId")] Guid AllocationId,
    [property: JsonPropertyName("key")] string Key,
    [property: JsonPropertyName("region")] string Region,
    [property: JsonPropertyName("maxConnections")] int MaxConnections,
    [property: JsonPropertyName("joinCode")] string? JoinCode,
    [property: JsonPropertyName("ownerPlayerId")] string OwnerPlayerId,
    [property: JsonPropertyName("relay")] RelayEndpoint Relay,
    [property: JsonPropertyName("seatKey")] string? SeatKey = null,
    [property: JsonPropertyName("seatPass")] string? SeatPass = null);
