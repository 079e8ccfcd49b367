using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>
/// The answer to a lobby host's start: the server deals the table (<see cref="ServerDealt"/> true,
/// every player then joins from the lobby's "StartGame" entry), or the operator lets players host
/// money tables and the host's own device starts it as before.
/// </summary>
public sealed record StartTableResponse(
    [property: JsonPropertyName("tableId")] string? TableId,
    [property: JsonPropertyName("serverDealt")] bool ServerDealt);
