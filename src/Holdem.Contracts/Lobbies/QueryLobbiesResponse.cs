using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>The lobbies a list query found.</summary>
public sealed record QueryLobbiesResponse(
    [property: JsonPropertyName("results")] List<LobbyResponse> Results);
