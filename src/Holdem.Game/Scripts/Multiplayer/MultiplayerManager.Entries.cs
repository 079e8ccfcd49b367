using System.Globalization;
using Holdem.Contracts;
using Holdem.Engine.Logging;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The lobby's data entries, defined once for the whole game: what the lobby and each of its
/// players carry into the networked table, with who may read each entry.
/// </summary>
/// <remarks>
/// Lobby entries: "StartGame" (public; "0" until the host starts, then the relay join code members
/// connect with), "StakeAmount" (public; the stake every player pays, shown in the public list) and
/// "CLIENTS_READY" (members; "0", written at the start). Player entries, written once on creating or
/// joining: "PlayerName" (public for the creator, so the list can name the host; members only for
/// the others), "PlayerAvatar", "PlayerMoney" (always "300", every networked seat's chips) and
/// "PlayerId" (the sign-in service's id), all members only, and an empty public "PlayerHand".
/// </remarks>
public sealed partial class MultiplayerManager
{
    public const string PLAYER_NAME = LobbyEntryKeys.PlayerName;
    public const string AVATAR_ID = LobbyEntryKeys.PlayerAvatar;
    public const string START_GAME = LobbyEntryKeys.StartGame;
    public const string STAKE_IN = "StakeAmount";
    public const string PLAYER_MONEY = LobbyEntryKeys.PlayerMoney;
    public const string LOBBY_ID = LobbyEntryKeys.PlayerId;
    public const string PLAYER_HAND = LobbyEntryKeys.PlayerHand;
    public const string CLIENTS_READY_KEY = LobbyEntryKeys.ClientsReady;

    /// <summary>The value of "StartGame" before the host starts the game.</summary>
    public const string NotStarted = LobbyEntryKeys.NotStarted;

    /// <summary>The chips every networked seat starts with.</summary>
    public const string SeatMoney = "300";

    /// <summary>The creator's record: its name is public, so the public list can show whose lobby it is.</summary>
    public Dictionary<string, LobbyDataEntry> CreatePlayerData() => PlayerData(LobbyVisibility.Public);

    /// <summary>A joining player's record: every entry but the empty hand is for the lobby's members only.</summary>
    public Dictionary<string, LobbyDataEntry> JoinPlayerData() => PlayerData(LobbyVisibility.Member);

    private Dictionary<string, LobbyDataEntry> PlayerData(string nameVisibility) => new(StringComparer.Ordinal)
    {
        [PLAYER_NAME] = new(DisplayName, nameVisibility),
        [AVATAR_ID] = new(TakePictureIndex().ToString(CultureInfo.InvariantCulture), LobbyVisibility.Member),
        [PLAYER_MONEY] = new(SeatMoney, LobbyVisibility.Member),
        [LOBBY_ID] = new(AuthPlayerId, LobbyVisibility.Member),
        [PLAYER_HAND] = new("", LobbyVisibility.Public),
    };

    /// <summary>The entries a lobby is created with: not started, and its stake for everyone to see.</summary>
    public static Dictionary<string, LobbyDataEntry> NewLobbyData(string stakeAmount) => new(StringComparer.Ordinal)
    {
        [START_GAME] = new(NotStarted, LobbyVisibility.Public),
        [STAKE_IN] = new(stakeAmount, LobbyVisibility.Public),
    };

    /// <summary>The relay join code a started lobby carries, or null while the game has not started.</summary>
    public static string? StartedJoinCode(LobbyResponse? lobby)
    {
        if (lobby?.Data is not { } data || !data.TryGetValue(START_GAME, out var entry)) return null;
        return string.IsNullOrEmpty(entry.Value) || entry.Value == NotStarted ? null : entry.Value;
    }

    /// <summary>A player entry's text, or <paramref name="defaultValue"/> when the player has no such entry.</summary>
    public static string SafeGetPlayerData(LobbyPlayerResponse player, string key, string defaultValue) =>
        player.Data != null && player.Data.TryGetValue(key, out var entry) && entry.Value != null ? entry.Value : defaultValue;

    /// <summary>
    /// Draws a picture for this player and takes it out of the list, so this device never draws the
    /// same one twice; -1 when there are none.
    /// </summary>
    private int TakePictureIndex()
    {
        if (playerSprites == null || playerSprites.Count == 0)
        {
            Log.Error("Available sprites list is null or empty!");
            return -1;
        }
        int index = Runtime.Random.Range(0, playerSprites.Count);
        playerSprites.RemoveAt(index);
        return index;
    }
}
