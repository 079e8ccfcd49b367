using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Answer of every sign-in: the sign-in service's player id (a string), the user name
/// (empty for an anonymous player) and the bearer token for all later calls.</summary>
public sealed record SignInResponse(
    [property: JsonPropertyName("playerId")] string PlayerId,
    [property: JsonPropertyName("username")] string Username,
    [property: JsonPropertyName("token")] string Token);
