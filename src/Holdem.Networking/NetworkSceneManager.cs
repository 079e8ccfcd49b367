namespace Holdem.Networking;

/// <summary>
/// Scene loading for everyone. The host's <see cref="LoadScene"/> loads a scene on every connected
/// peer; each peer's load completion — the host's own and every member's — reaches the host as a
/// <see cref="SceneEventType.LoadComplete"/> event tagged with the client id and the scene name. A
/// member that connects later is loaded into the host's scene with the spawned objects, after
/// which it and the host see <see cref="SceneEventType.SynchronizeComplete"/> (and the host a load
/// completion for it, when the host had loaded a scene for everyone).
/// </summary>
public sealed class NetworkSceneManager
{
    private readonly NetworkManager manager;

    internal NetworkSceneManager(NetworkManager manager) => this.manager = manager;

    /// <summary>Scene events on this peer: on the host for every peer, on a member for itself.</summary>
    public event Action<SceneEvent>? OnSceneEvent;

    /// <summary>The scene most recently loaded for everyone in this session, or null.</summary>
    public string? ActiveSceneName { get; internal set; }

    /// <summary>Host only: replaces the current scene with <paramref name="sceneName"/> on every peer. False when it cannot.</summary>
    public bool LoadScene(string sceneName) => manager.LoadSceneForEveryone(sceneName);

    internal void Raise(SceneEvent e)
    {
        var handler = OnSceneEvent;
        if (handler is null) return;
        try
        {
            handler(e);
        }
        catch (Exception ex)
        {
            manager.Runtime.Log.Error($"scene event handler: {ex}");
            if (manager.Runtime.RethrowExceptions) throw new InvalidOperationException("scene event handler failed", ex);
        }
    }

    internal void Reset() => ActiveSceneName = null;
}
