using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>
/// An allocation for its host: the relay to connect to, the id and the key (base64, 32 bytes), and
/// the seat key (base64, 32 bytes) that checks the seat passes of the players who join it.
/// </summary>
public sealed record RelayAllocationResponse(
    [property: JsonPropertyName("allocationId")] Guid AllocationId,
    [property: JsonPropertyName("key")] string Key,
    [property: JsonPropertyName("connectionType")] string ConnectionType,
    [property: JsonPropertyName("region")] string Region,
    [property: JsonPropertyName("maxConnections")] int MaxConnections,
    [property: JsonPropertyName("relay")] RelayEndpoint Relay,
    [property: JsonPropertyName("seatKey")] string? SeatKey = null);
