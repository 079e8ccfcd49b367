using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Joins an allocation by its code (letter case does not matter).</summary>
public sealed record RelayJoinRequest(
    [property: JsonPropertyName("joinCode")] string JoinCode);
