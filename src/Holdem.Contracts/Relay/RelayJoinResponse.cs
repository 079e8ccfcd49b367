using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>
/// A member's view of an allocation joined by code: the same relay, id and key as the host's, and
/// the joining player's id with its seat pass (base64), which the member shows the host so that the
/// host seats it as the player the service checked.
/// </summary>
public sealed record RelayJoinResponse(
    [property: JsonPropertyName("allocationId")] Guid AllocationId,
    [property: JsonPropertyName("key")] string Key,
    [property: JsonPropertyName("connectionType")] string ConnectionType,
    [property: JsonPropertyName("region")] string Region,
    [property: JsonPropertyName("joinCode")] string JoinCode,
    [property: JsonPropertyName("relay")] RelayEndpoint Relay,
    [property: JsonPropertyName("playerId")] string? PlayerId = null,
    [property: JsonPropertyName("seatPass")] string? SeatPass = null);
