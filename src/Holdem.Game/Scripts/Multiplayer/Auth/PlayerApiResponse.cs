namespace Holdem.Game.Multiplayer.Auth;

/// <summary>The backend's answer to a login.</summary>
public sealed class PlayerApiResponse
{
    /// <summary>Not used by the game.</summary>
    public string message = "";

    public PlayerResponse? player;
}
