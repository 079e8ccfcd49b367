using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>Answer of <c>GET /auth/me</c>. <c>backendPlayerId</c> is null while the player has no backend record.</summary>
public sealed record WhoAmIResponse(
    [property: JsonPropertyName("playerId")] string PlayerId,
    [property: JsonPropertyName("username")] string Username,
    [property: JsonPropertyName("anonymous")] bool Anonymous,
    [property: JsonPropertyName("backendPlayerId")] int? BackendPlayerId);
