using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Asks for an allocation of at most <paramref name="MaxConnections"/> members besides the host.</summary>
public sealed record RelayAllocateRequest(
    [property: JsonPropertyName("maxConnections")] int MaxConnections,
    [property: JsonPropertyName("region")] string? Region = null);
