using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer.Lobby;
using Holdem.Game.Scenes;
using Holdem.Platform;

namespace Holdem.Game.Tests.Lobby;

/// <summary>
/// One player's headless game with the lobby room open, pointed at a real server, its web requests
/// recorded. The screen signs the player in as soon as it opens.
/// </summary>
internal sealed class LobbyRoomPlayer : IDisposable
{
    public LobbyRoomPlayer(Uri origin, string name)
    {
        Runtime = new Runtime(new RuntimeOptions { RandomSeed = 1 }) { RethrowExceptions = true };
        DeviceServices.UseBackend(Runtime, origin, probeReachability: false);
        var backend = new BackendConnection(origin, new WebClient(new HttpClient(Requests)));
        Runtime.Services.Set(backend);
        Runtime.Services.Set(new AuthenticationClient(backend, Runtime.Credentials));
        GameScenes.RegisterAll(Runtime);
        Runtime.Scenes.LoadNow(LobbyRoomScene.Name);
        using (Runtime.Enter()) Get<InputField>("playerNameInputField").text = name;
        Runtime.Tick();
        Manager.OnJoinedLobby += (_, e) => Joined.Add(e.lobby.Id);
        Manager.OnKickedFromLobby += (_, e) => Kicked.Add(Runtime.GameTime);
        Manager.OnLeftLobby += (_, _) => Left++;
    }

    public Runtime Runtime { get; }

    public LobbyRequests Requests { get; } = new();

    public LobbyManager Manager => In(() => LobbyManager.Instance!);

    public List<string> Joined { get; } = new();

    /// <summary>The game times at which <see cref="LobbyManager.OnKickedFromLobby"/> was raised.</summary>
    public List<double> Kicked { get; } = new();

    public int Left { get; private set; }

    public string? LobbyId => In(() => Manager.joinedLobby?.Id);

    /// <summary>An object by name, or "row/child" for a child of a named object.</summary>
    public SceneObject? Find(string name)
    {
        var parts = name.Split('/', 2);
        var first = Runtime.Scenes.FindIncludingInactive(parts[0]);
        return parts.Length == 1 ? first : first?.Find(parts[1]);
    }

    public T Get<T>(string name) where T : class =>
        (Find(name) ?? throw new InvalidOperationException("No object " + name)).GetComponent<T>()
        ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

    public bool Shown(string name) => In(() => Find(name)?.ActiveInHierarchy == true);

    /// <summary>The label's text, or null while there is no such object.</summary>
    public string? TextOf(string name) => In(() => Find(name)?.GetComponent<Text>()?.text);


    public IEnumerable<LogEntry> Logged(string message) => Runtime.Log.Entries.Where(e => e.Message == message);

    public void Do(Action action)
    {
        using (Runtime.Enter()) action();
    }

    public T In<T>(Func<T> read)
    {
        using (Runtime.Enter()) return read();
    }

    public void Dispose() => Runtime.Dispose();
}
