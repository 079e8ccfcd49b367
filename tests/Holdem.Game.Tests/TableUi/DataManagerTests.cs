/*
 * Exercises the component that carries the chosen game between the lobby and a table scene. One
 * test sets a selection and reads it back; the other two load scenes from WithScenes, whose
 * builders each create a DataManager of their own, so a load can meet an instance kept from the
 * scene before. GameName tells which instance won, because the ones built with a scene are marked
 * with its name and "copy".
 */
using Holdem.Engine;
using Holdem.Engine.Scenes;

namespace Holdem.Game.Tests.TableUi;

public class DataManagerTests
{
    /// <summary>
    /// Position matters, not mere presence: "Friday Spin &amp; Go" ends with the phrase and leads
    /// to SpinAndGo, while "Spin &amp; Go Night" starts with it and falls to PlayWithFriends.
    /// </summary>
    [Theory]
    [InlineData("Classic Spin & Go", "SpinAndGo")]
    [InlineData("Friday Spin & Go", "SpinAndGo")]
    [InlineData("Spin & Go Night", "PlayWithFriends")]
    [InlineData("", "PlayWithFriends")]
    public void The_name_decides_the_redirection_scene(string name, string scene)
    {
        var rt = TableUiRuntime.Create();
        rt.In(() =>
        {
            var data = new SceneObject("DataManager").AddComponent<DataManager>();
            data.SetGameData(name, 500, "lobby-1");
            Assert.Equal(scene, data.RedirectionScene);
            Assert.Equal(500, data.BuyInPrice);
            Assert.Equal("lobby-1", data.lobbyID);
            Assert.False(data.favoredDealing);
            data.SetGameData(name, 1000, "", favoredDealing: true);
            Assert.True(data.favoredDealing);
            // Leaving the argument out puts the flag back to false, so it does not stick from the
            // earlier selection.
            data.SetGameData(name, 1000, "");
            Assert.False(data.favoredDealing);
        });
    }

    private static Runtime WithScenes(out List<string> built)
    {
        var rt = TableUiRuntime.Create();
        // A lambda cannot capture an out parameter, so the builders write to this local, which is
        // the same list the caller receives.
        var log = new List<string>();
        built = log;
        foreach (var name in new[] { "Lobby", "SpinAndGo" })
        {
            rt.Scenes.Register(name, _ =>
            {
                log.Add(name);
                new SceneObject("DataManager").AddComponent<DataManager>(d => d.SetGameData(name + " copy", 1, ""));
            });
        }
        return rt;
    }

    [Fact]
    public void The_selection_survives_a_table_scene_and_the_lobby_copy_replaces_it()
    {
        var rt = WithScenes(out _);
        rt.Scenes.LoadNow("Lobby");
        rt.In(() => DataManager.Instance!.SetGameData("Classic Spin & Go", 500, ""));
        rt.Scenes.LoadNow("SpinAndGo");
        rt.Tick();
        rt.In(() =>
        {
            Assert.Equal("Classic Spin & Go", DataManager.Instance!.GameName);
            Assert.Single(rt.Scenes.FindObjectsOfType<DataManager>());
        });
        rt.Scenes.LoadNow("Lobby");
        rt.Tick();
        rt.In(() =>
        {
            Assert.Equal("Lobby copy", DataManager.Instance!.GameName);
            Assert.Single(rt.Scenes.FindObjectsOfType<DataManager>());
        });
    }

    [Fact]
    public void Reset_scene_destroys_kept_objects_and_reloads_the_active_scene()
    {
        var rt = WithScenes(out var built);
        rt.Scenes.LoadNow("SpinAndGo");
        rt.In(() => DataManager.Instance!.SetGameData("changed", 2, ""));
        rt.In(() => DataManager.Instance!.ResetScene());
        rt.Tick();
        // Two entries prove the scene was built again, and the name below proves the kept instance
        // went first: had it survived, GameName would still be "changed".
        Assert.Equal(new[] { "SpinAndGo", "SpinAndGo" }, built);
        rt.In(() => Assert.Equal("SpinAndGo copy", DataManager.Instance!.GameName));
    }
}
