using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Tests.TableUi;

/// <summary>Headless runtimes for the table UI tests: seeded, in-memory storage, exceptions rethrown.</summary>
internal static class TableUiRuntime
{
    public static Runtime Create(ulong seed = 1, string? dataDirectory = null) =>
        new(new RuntimeOptions { RandomSeed = seed, DataDirectory = dataDirectory }) { RethrowExceptions = true };

    public static T In<T>(this Runtime runtime, Func<T> action)
    {
        using (runtime.Enter()) return action();
    }

    public static void In(this Runtime runtime, Action action)
    {
        using (runtime.Enter()) action();
    }

    /// <summary>A root object with a canvas, for building UI pieces under.</summary>
    public static SceneObject Canvas(string name = "Canvas")
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>();
        return root;
    }
}
