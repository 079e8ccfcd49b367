namespace Holdem.Contracts;

/// <summary>The two visibilities of a lobby data entry.</summary>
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
