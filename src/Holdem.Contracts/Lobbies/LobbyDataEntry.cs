using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>One data entry of a lobby or a lobby player: its text and who may see it.</summary>
/// <param name="Value">The entry's text; in an update, null removes the entry.</param>
/// <param name="Visibility">"public" (anyone who can see the lobby, the public list included) or "member" (lobby members only).</param>
public sealed record LobbyDataEntry(
    [property: JsonPropertyName("value")] string? Value,
    [property: JsonPropertyName("visibility")] string Visibility = LobbyVisibility.Public);
