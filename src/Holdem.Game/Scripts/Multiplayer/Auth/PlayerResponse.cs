namespace Holdem.Game.Multiplayer.Auth;

/// <summary>The player's record as the backend returns it; the game reads only <see cref="id"/> and <see cref="username"/>.</summary>
public sealed class PlayerResponse
{
    /// <summary>The backend's player id used in every wallet call; 0 means no player id.</summary>
    public int id;

    public string username = "";
    public string email = "";
    public string lastSeen = "";
    public float totalBalance;
    public float totalWinnings;
    public float totalLosses;
    public List<GameSession> gameSessions = new();
}
