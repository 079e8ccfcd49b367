namespace Holdem.Game.Multiplayer;

/// <summary>The names of the lobby's data entries a table reads and writes, on every machine that runs one.</summary>
public static class LobbyEntryKeys
{
    public const string PlayerName = "PlayerName";
    public const string PlayerAvatar = "PlayerAvatar";
    public const string PlayerMoney = "PlayerMoney";

    /// <summary>The sign-in service's id of the player.</summary>
    public const string PlayerId = "PlayerId";

    public const string PlayerHand = "PlayerHand";

    /// <summary>The lobby's entry that holds the table's join code once its host has started it.</summary>
    public const string StartGame = "StartGame";

    public const string ClientsReady = "CLIENTS_READY";

    /// <summary>The value of "StartGame" before the host starts the game.</summary>
    public const string NotStarted = "0";
}
