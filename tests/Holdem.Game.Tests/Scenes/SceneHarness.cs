using Holdem.Engine;
using Holdem.Game.Scenes;

namespace Holdem.Game.Tests.Scenes;

/// <summary>A headless runtime with the game's scenes registered, a scene loaded and a few frames run.</summary>
internal static class SceneHarness
{
    /// <summary>The scenes listed in docs/scenes.md, in the order a player meets them.</summary>
    public static readonly string[] DocumentedScenes = { NetworkCheckScene.Name, LobbyScene.Name, SpinAndGoScene.Name, PlayWithFriendsScene.Name, LobbyRoomScene.Name };

    public static Runtime Start(string sceneName, double seconds = 0.1)
    {
        var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 }) { RethrowExceptions = true };
        GameScenes.RegisterAll(rt);
        // The lobby room signs in as it opens: at a port where nothing answers, so no server's lobbies show.
        if (sceneName == LobbyRoomScene.Name) rt.Settings.SetString("BackendOrigin", "http://127.0.0.1:9");
        // The table needs a chosen game to open; a practice table is one without money.
        if (sceneName == SpinAndGoScene.Name) SpinAndGoScene.OpenPracticeTable(rt, "Classic Spin & Go", 500, favoredDealing: false);
        else rt.Scenes.LoadNow(sceneName);
        rt.Advance(seconds);
        return rt;
    }
}
