using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>One ordering of a query: <paramref name="Field"/> ("Created", "LastUpdated", "Name", "AvailableSlots", "MaxPlayers").</summary>
public sealed record LobbyQueryOrder(
    [property: JsonPropertyName("field")] string Field,
    [property: JsonPropertyName("asc")] bool Asc = false);
