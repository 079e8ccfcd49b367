using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>
/// The answer to a lobby host's start: the server deals the table (<see cref="ServerDealt"/> true,
/// every player then joins from the lobby's "StartGame" entry), or the lobby is free and the host's
/// own device deals it, moving no money.
/// </summary>
public sealed record StartTableResponse(
    [property: JsonPropertyName("tableId")] string? TableId,
    [property: JsonPropertyName("serverDealt")] bool ServerDealt);
