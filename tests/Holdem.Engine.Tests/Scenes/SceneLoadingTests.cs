/*
 * Checks that LoadScene swaps scenes only when the frame ends, and that a failed load leaves the
 * current scene alone. Scenes are registered by name with a build action; LoadNow sets the first
 * one up at once, while SceneManager.LoadScene needs a following Tick.
 */
using Holdem.Engine.Scenes;

namespace Holdem.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_kept_objects()
    {
        var rt = TestRuntime.Create();
        var journal = new List<string>();
        rt.Scenes.Register("Lobby", _ => new SceneObject("LobbyRoot").AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "lobby"; }));
        rt.Scenes.Register("Table", _ => new SceneObject("TableRoot"));
        var loaded = new List<string>();
        rt.In(() => SceneManager.sceneLoaded += s => loaded.Add(s.Name));

        rt.Scenes.LoadNow("Lobby");
        var keeper = rt.In(() => new SceneObject("Keeper"));
        // Without this the keeper would belong to the Lobby's objects and go with them at the
        // switch.
        rt.In(() => SceneObject.DontDestroyOnLoad(keeper));
        rt.Tick();

        rt.In(() => SceneManager.LoadScene("Table"));
        rt.In(() => Assert.Equal("Lobby", SceneManager.GetActiveScene().Name)); // not yet
        rt.Tick();

        rt.In(() =>
        {
            Assert.Equal("Table", SceneManager.GetActiveScene().Name);
            Assert.Null(SceneObject.FindByName("LobbyRoot"));
            Assert.NotNull(SceneObject.FindByName("TableRoot"));
            Assert.Same(keeper, SceneObject.FindByName("Keeper"));
        });
        Assert.False(keeper.IsDestroyed);
        Assert.Contains("lobby.OnDestroy", journal);
        // The handler hears the immediate load as well as the deferred one, once each.
        Assert.Equal(new[] { "Lobby", "Table" }, loaded);
    }

    [Fact]
    public void Loading_an_unregistered_scene_is_logged_and_changes_nothing()
    {
        // Built directly, without the RethrowExceptions = true that TestRuntime sets, because the
        // failure is checked through the log.
        var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        rt.Scenes.Register("Lobby", _ => new SceneObject("LobbyRoot"));
        rt.Scenes.LoadNow("Lobby");
        rt.In(() => SceneManager.LoadScene("Nowhere"));
        rt.Tick();
        rt.In(() => Assert.Equal("Lobby", SceneManager.GetActiveScene().Name));
        Assert.True(rt.Log.Contains(Logging.LogLevel.Error, "Nowhere"));
    }
}
