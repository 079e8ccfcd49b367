using Holdem.Platform;

namespace Holdem.Game.Multiplayer.Lobby;

/// <summary>
/// A named sign-in of its own at the game's backend: a connection with its own token, its sign-in
/// client (which keeps nothing in the credential store) and its lobby client. Several profiles on
/// one device are several players to the services.
/// </summary>
public sealed class LobbyProfile
{
    public LobbyProfile(string name, BackendConnection shared)
    {
        Name = name;
        // Same server and the same web client as the account, but a token of its own.
        Backend = new BackendConnection(shared.Origin, shared.Web);
        Authentication = new AuthenticationClient(Backend);
        Lobbies = new LobbyServiceClient(Backend);
    }

    public string Name { get; }

    public BackendConnection Backend { get; }

    public AuthenticationClient Authentication { get; }

    public LobbyServiceClient Lobbies { get; }
}
