using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Answer of the backend login: a message and the player's record.</summary>
public sealed record PlayerApiResponse(
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("player")] PlayerResponse Player);
