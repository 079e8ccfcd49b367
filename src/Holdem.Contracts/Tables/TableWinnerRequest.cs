using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>The final winner of a server-dealt table, by the lobby service's player id, sent by its table host.</summary>
public sealed record TableWinnerRequest(
    [property: JsonPropertyName("playerId")] string PlayerId);
