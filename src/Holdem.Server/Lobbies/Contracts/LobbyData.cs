namespace Holdem.Server.Lobbies.Contracts;

/// <summary>One data entry of a lobby or a lobby player: its text and who may see it.</summary>
/// <param name="Value">The entry's text; in an update, null removes the entry.</param>
/// <param name="Visibility">"public" (anyone who can see the lobby, the public list included) or "member" (lobby members only).</param>
public sealed record LobbyDataEntry(string? Value, string Visibility = LobbyVisibility.Public);

/// <summary>The two visibilities of a data entry.</summary>
public static class LobbyVisibility
{
    public const string Public = "public";
    public const string Member = "member";

    /// <summary>The canonical spelling, or null when the text names neither.</summary>
    public static string? Normalise(string? text) =>
        string.Equals(text, Public, StringComparison.OrdinalIgnoreCase) ? Public
        : string.Equals(text, Member, StringComparison.OrdinalIgnoreCase) ? Member
        : null;
}
