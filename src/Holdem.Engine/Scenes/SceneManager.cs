namespace Holdem.Engine.Scenes;

/// <summary>Static access to the current runtime's scenes, as game code uses them.</summary>
public static class SceneManager
{
    /// <summary>Replaces the active scene with the named one at the end of the frame.</summary>
    public static void LoadScene(string name) => Runtime.Required.Scenes.Load(name);

    public static Scene GetActiveScene() => Runtime.Required.Scenes.ActiveScene;

    /// <summary>Raised after each load; subscriptions belong to the current runtime.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Runtime.Required.Scenes.SceneLoaded += value;
        remove => Runtime.Required.Scenes.SceneLoaded -= value;
    }
}
