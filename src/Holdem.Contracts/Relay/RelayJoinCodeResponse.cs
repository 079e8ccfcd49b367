using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>The join code of an allocation (the same on every request), with the allocation's relay, id and key again.</summary>
public sealed record RelayJoinCodeResponse(
    [property: JsonPropertyName("allocationId")] Guid AllocationId,
    [property: JsonPropertyName("joinCode")] string JoinCode,
    [property: JsonPropertyName("key")] string Key,
    [property: JsonPropertyName("connectionType")] string ConnectionType,
    [property: JsonPropertyName("relay")] RelayEndpoint Relay);
