using System.Text.Json.Serialization;

namespace Holdem.Contracts;

/// <summary>
/// A player's start of the Spin &amp; Go table it has just paid for: the speed it chose ("Normal" or
/// "Fast"). The buy-in, the prize drawn at the buy-in and the player's name are the server's own.
/// </summary>
public sealed record SpinAndGoStartRequest(
    [property: JsonPropertyName("speed")] string? Speed = null);

/// <summary>
/// The answer to a Spin &amp; Go start: the table, the lobby the player's device joins it through (its
/// "StartGame" entry carries the join code once the table host has made the relay allocation), and
/// what the table is played for.
/// </summary>
public sealed record SpinAndGoStartResponse(
    [property: JsonPropertyName("tableId")] string TableId,
    [property: JsonPropertyName("lobbyId")] string LobbyId,
    [property: JsonPropertyName("buyIn")] decimal BuyIn,
    [property: JsonPropertyName("prize")] decimal Prize,
    [property: JsonPropertyName("favoredDealing")] bool FavoredDealing);

/// <summary>What the table host is told of a Spin &amp; Go table besides its one player: what it is played for and how.</summary>
public sealed record SpinAndGoTable(
    [property: JsonPropertyName("buyIn")] decimal BuyIn,
    [property: JsonPropertyName("prize")] decimal Prize,
    [property: JsonPropertyName("speed")] string Speed,
    [property: JsonPropertyName("favoredDealing")] bool FavoredDealing)
{
    public const string Normal = "Normal";
    public const string Fast = "Fast";

    /// <summary>The canonical speed: "Normal" unless the text says "Fast"; null for any other text.</summary>
    public static string? SpeedOf(string? text) =>
        string.IsNullOrWhiteSpace(text) || string.Equals(text.Trim(), Normal, StringComparison.OrdinalIgnoreCase) ? Normal
        : string.Equals(text.Trim(), Fast, StringComparison.OrdinalIgnoreCase) ? Fast
        : null;
}

/// <summary>The table host's report that the one player of a Spin &amp; Go table lost it (a computer seat won, or the player left).</summary>
public sealed record TableLostRequest(
    [property: JsonPropertyName("reason")] string? Reason);
