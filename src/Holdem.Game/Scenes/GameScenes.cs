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

    /// <summary>Every scene <see cref="RegisterAll"/> registers, in the order a player meets them.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { NetworkCheck, Lobby, SpinAndGoScene.Name, PlayWithFriendsScene.Name, LobbyRoomScene.Name, Gallery };

    public static void RegisterAll(Runtime runtime)
    {
        runtime.Scenes.Register(NetworkCheck, NetworkCheckScene.Build);
        runtime.Scenes.Register(Lobby, LobbyScene.Build);
        runtime.Scenes.Register(Gallery, _ => GalleryScene.Build());
        runtime.Scenes.Register(LobbyRoomScene.Name, LobbyRoomScene.Build);
        SpinAndGoScene.Register(runtime);
        PlayWithFriendsScene.Register(runtime);
    }

    /// <summary>
    /// Opens a scene by name for development: the table opens as a practice table (it needs a chosen
    /// game), every other scene as it stands.
    /// </summary>
    public static void Open(Runtime runtime, string name)
    {
        if (name == SpinAndGoScene.Name) SpinAndGoScene.OpenPracticeTable(runtime, PracticeGame, 500, favoredDealing: false);
        else runtime.Scenes.LoadNow(name);
    }

    /// <summary>The game a table opened by name plays.</summary>
    public const string PracticeGame = "Classic Spin & Go";
}
