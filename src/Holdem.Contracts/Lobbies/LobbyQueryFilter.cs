using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>One condition of a query: <paramref name="Field"/> ("AvailableSlots", "MaxPlayers", "Name") compared by <paramref name="Op"/> ("EQ", "NE", "GT", "GE", "LT", "LE") with <paramref name="Value"/>.</summary>
public sealed record LobbyQueryFilter(
    [property: JsonPropertyName("field")] string Field,
    [property: JsonPropertyName("op")] string Op,
    [property: JsonPropertyName("value")] string Value);
