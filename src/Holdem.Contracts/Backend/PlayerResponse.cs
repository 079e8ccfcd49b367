using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>The backend's record of a player; <c>id</c> is the integer id every wallet call uses.</summary>
public sealed record PlayerResponse(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("username")] string Username,
    [property: JsonPropertyName("email")] string Email,
    [property: JsonPropertyName("lastSeen")] string LastSeen,
    [property: JsonPropertyName("totalBalance")] decimal TotalBalance,
    [property: JsonPropertyName("totalWinnings")] decimal TotalWinnings,
    [property: JsonPropertyName("totalLosses")] decimal TotalLosses,
    [property: JsonPropertyName("gameSessions")] IReadOnlyList<GameSession> GameSessions);
