/*
 * Checks the lifetime of the two manager components that survive scene loads, one theory row for
 * each type name. The test loads lobby, table and lobby again on one runtime, and after each load
 * reads the live instance through Live. The first instance must survive the table scene and be
 * replaced on the return to the lobby.
 */
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Game.Multiplayer;

namespace Holdem.Game.Tests;

public class LongLivedTests
{
    public static TheoryData<string> Kinds => new() { nameof(DataManager), nameof(MultiplayerManager) };

    private static Component? Live(Runtime rt, string kind)
    {
        // Instance is read with the runtime entered, because it is looked up for the current
        // runtime.
        using (rt.Enter()) return kind == nameof(DataManager) ? DataManager.Instance : MultiplayerManager.Instance;
    }

    private static void AddManager(string kind, string objectName)
    {
        var o = new SceneObject(objectName);
        if (kind == nameof(DataManager)) o.AddComponent<DataManager>();
        else o.AddComponent<MultiplayerManager>();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_first_copy_outlives_other_scenes_and_the_lobbys_own_copy_replaces_it(string kind)
    {
        var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        // A copy under the lobby's canvas: it must still be kept alone, without the canvas.
        rt.Scenes.Register("Lobby", _ =>
        {
            var canvas = new SceneObject("Canvas");
            var o = new SceneObject("lobby copy", canvas);
            if (kind == nameof(DataManager)) o.AddComponent<DataManager>();
            else o.AddComponent<MultiplayerManager>();
        });
        rt.Scenes.Register("SpinAndGo", _ => AddManager(kind, "table copy"));

        rt.Scenes.LoadNow("Lobby");
        var first = Live(rt, kind)!;
        // A null parent shows that the manager was taken out from under the Canvas object.
        Assert.Null(first.SceneObject.Parent);

        rt.Scenes.LoadNow("SpinAndGo");
        // A frame passes before the checks, so that a destruction requested during the load can
        // take effect.
        rt.Tick();
        Assert.Same(first, Live(rt, kind)); // the table's copy destroyed itself
        Assert.False(first.SceneObject.IsDestroyed);
        using (rt.Enter()) Assert.Null(SceneObject.FindByName("table copy"));

        rt.Scenes.LoadNow("Lobby");
        rt.Tick();
        var second = Live(rt, kind)!;
        Assert.NotSame(first, second);
        Assert.True(first.SceneObject.IsDestroyed);
    }
}
