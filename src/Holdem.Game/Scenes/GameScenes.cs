using Holdem.Engine;

namespace Holdem.Game.Scenes;

/// <summary>The game's scenes by name, registered on a runtime before the first load.</summary>
public static class GameScenes
{
    public const string NetworkCheck = "NetworkCheckScene";
    public const string Lobby = "Lobby";
    public const string SpinAndGo = "SpinAndGo";
    public const string PlayWithFriends = "PlayWithFriends";
    public const string Gallery = "Gallery";

    public static void RegisterAll(Runtime runtime)
    {
        runtime.Scenes.Register(NetworkCheck, NetworkCheckScene.Build);
        runtime.Scenes.Register(Lobby, LobbyScene.Build);
        runtime.Scenes.Register(Gallery, _ => GalleryScene.Build());
        SpinAndGoScene.Register(runtime);
        PlayWithFriendsScene.Register(runtime);
    }
}
