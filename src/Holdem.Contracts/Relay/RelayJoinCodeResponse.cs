using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>The join code of an allocation, the same on every request.</summary>
public sealed record RelayJoinCodeResponse(
    [property: JsonPropertyName("allocationId")] Guid AllocationId,
    [property: JsonPropertyName("joinCode")] string JoinCode);
