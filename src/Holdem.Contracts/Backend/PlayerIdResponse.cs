using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Answer of <c>GET /api/Players/by-name/{username}</c>: the public part of a player's record.</summary>
public sealed record PlayerIdResponse(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("username")] string Username);
