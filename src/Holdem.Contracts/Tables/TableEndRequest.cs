using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>A server-dealt table that ended without a final winner (a player left, nobody came), sent by its table host.</summary>
public sealed record TableEndRequest(
    [property: JsonPropertyName("reason")] string Reason);
