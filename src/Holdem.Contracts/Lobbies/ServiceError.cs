using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>The error body of the lobby and relay services: the HTTP status, a numeric reason the game branches on (16001 not found, 16429 rate limited, …) and a message a player can read.</summary>
public sealed record ServiceError(
    [property: JsonPropertyName("status")] int Status,
    [property: JsonPropertyName("reason")] int Reason,
    [property: JsonPropertyName("message")] string Message);
