namespace Holdem.Game.Multiplayer;

/// <summary>
/// One player of a lobby as this device knows it: the lobby service's player id (none on a member
/// whose table was rebuilt from the host's player map) and its data entries, each text with a flag
/// saying whether only the lobby's members may see it.
/// </summary>
public sealed class LobbyPlayerRecord
{
    public const string PlayerNameKey = LobbyEntryKeys.PlayerName;
    public const string PlayerAvatarKey = LobbyEntryKeys.PlayerAvatar;
    public const string PlayerMoneyKey = LobbyEntryKeys.PlayerMoney;
    public const string PlayerIdKey = LobbyEntryKeys.PlayerId;
    public const string PlayerHandKey = LobbyEntryKeys.PlayerHand;

    public string? Id;

    public Dictionary<string, (string Value, bool MembersOnly)> Data = new(StringComparer.Ordinal);

    /// <summary>The entry's text, or null when the player has no such entry.</summary>
    public string? Get(string key) => Data.TryGetValue(key, out var entry) ? entry.Value : null;

    /// <summary>A record with the three entries a seat is set up from, visible to the lobby's members only.</summary>
    public static LobbyPlayerRecord Seat(string name, int money, int avatar, string? id = null)
    {
        var record = new LobbyPlayerRecord { Id = id };
        record.Data[PlayerNameKey] = (name, true);
        record.Data[PlayerMoneyKey] = (money.ToString(System.Globalization.CultureInfo.InvariantCulture), true);
        record.Data[PlayerAvatarKey] = (avatar.ToString(System.Globalization.CultureInfo.InvariantCulture), true);
        return record;
    }
}
