using Holdem.Contracts;

namespace Holdem.Game.Multiplayer.Lobby;

public sealed partial class LobbyManager
{
    /// <summary>The two game modes a host switches between; written into the lobby as the name.</summary>
    public enum GameMode
    {
        CaptureTheFlag = 0,
        Conquest = 1,
    }

    /// <summary>The characters a player picks from; written into the player's entries as the name.</summary>
    public enum PlayerCharacter
    {
        Marine = 0,
        Ninja = 1,
        Zombie = 2,
    }

    /// <summary>The lobby an event is about.</summary>
    public sealed class LobbyEventArgs : EventArgs
    {
        public LobbyResponse lobby = null!;
    }

    /// <summary>The lobbies a list refresh found.</summary>
    public sealed class OnLobbyListChangedEventArgs : EventArgs
    {
        public List<LobbyResponse> lobbyList = new();
    }
}
