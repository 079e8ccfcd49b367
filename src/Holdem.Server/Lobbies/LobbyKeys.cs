namespace Holdem.Server.Lobbies;

/// <summary>The lobby entries the server itself reads; the game writes them.</summary>
internal static class LobbyKeys
{
    /// <summary>"0" or empty while the players wait; the relay's join code once the host starts the game.</summary>
    public const string StartGame = "StartGame";

    public const string NotStarted = "0";

    /// <summary>The lobby's stake, as the game writes it (a number in UGX).</summary>
    public const string StakeAmount = "StakeAmount";
}
