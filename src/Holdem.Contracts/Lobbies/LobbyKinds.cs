namespace Holdem.Contracts;

/// <summary>
/// Which screen a lobby belongs to. The poker game's Play with Friends lobbies ("friends") are the
/// only ones that take a stake; the lobby room's ("room") are free and listed only there. A request
/// that names no kind is about friends' lobbies.
/// </summary>
public static class LobbyKinds
{
    public const string Friends = "friends";
    public const string Room = "room";

    /// <summary>The lobby of a dealt Spin &amp; Go table: made only by the server for the table's one
    /// player, listed nowhere and joined by no one else; no request may name this kind.</summary>
    public const string SpinAndGo = "spin-and-go";

    /// <summary>The canonical spelling (<see cref="Friends"/> when the text is empty), or null when the text names neither.</summary>
    public static string? Normalise(string? text) =>
        string.IsNullOrWhiteSpace(text) ? Friends
        : string.Equals(text.Trim(), Friends, StringComparison.OrdinalIgnoreCase) ? Friends
        : string.Equals(text.Trim(), Room, StringComparison.OrdinalIgnoreCase) ? Room
        : null;
}
