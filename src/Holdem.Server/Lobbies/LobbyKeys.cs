using System.Globalization;
using System.Text;
using Holdem.Contracts;

namespace Holdem.Server.Lobbies;

/// <summary>The lobby entries the server itself reads; the game writes them.</summary>
internal static class LobbyKeys
{
    /// <summary>"0" or empty while the players wait; the relay's join code once the host starts the game.</summary>
    public const string StartGame = "StartGame";

    public const string NotStarted = "0";

    /// <summary>The lobby's stake, as the game writes it (a number in UGX).</summary>
    public const string StakeAmount = "StakeAmount";

    /// <summary>A lobby player's display name, as the game writes it; the server writes it itself for a Spin &amp; Go table's player.</summary>
    public const string PlayerName = "PlayerName";

    private static readonly string[] Read = [StartGame, StakeAmount];

    /// <summary>
    /// The first key of <paramref name="data"/> that passes for one the server reads without being
    /// it: "stakeamount" or "StakeAmount " would read as the stake to a client that ignores case or
    /// trims, while the server sees a plain entry. Null when there is none.
    /// </summary>
    public static string? FirstLookAlike(Dictionary<string, LobbyDataEntry>? data)
    {
        if (data is null) return null;
        foreach (var key in data.Keys)
        {
            if (key is null) continue;
            var plain = Plain(key);
            foreach (var known in Read)
                if (key != known && string.Equals(plain, known, StringComparison.OrdinalIgnoreCase))
                    return key;
        }
        return null;
    }

    /// <summary>The key without white space, control and invisible formatting characters, wherever they are.</summary>
    private static string Plain(string key)
    {
        var kept = new StringBuilder(key.Length);
        foreach (var ch in key)
        {
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) continue;
            if (CharUnicodeInfo.GetUnicodeCategory(ch) == UnicodeCategory.Format) continue;
            kept.Append(ch);
        }
        return kept.ToString();
    }
}
