using Holdem.Engine;
using Holdem.Engine.Scenes;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The long-lived session manager. For now it only says which kind of table is being played, which
/// seat players read to choose where their state lives; the lobby side grows here later.
/// </summary>
/// <remarks>
/// Long-lived: it survives scene changes. When the "Lobby" scene is entered again its own copy
/// replaces the old one; in any other scene a second copy destroys itself.
/// </remarks>
public sealed class MultiplayerManager : Behaviour
{
    public enum GameMode
    {
        SpinAndGo = 0,
        PlayWithFriends = 1,
        Tournament = 2,
    }

    private static readonly SceneSingleton<MultiplayerManager> instance = new();

    /// <summary>The live manager of the current runtime, or null.</summary>
    public static MultiplayerManager? Instance => instance.Current;

    /// <summary>The kind of table being played; a single-player table unless a session says otherwise.</summary>
    public GameMode activeGameMode = GameMode.SpinAndGo;

    /// <summary>The scene in which a fresh copy replaces the kept one.</summary>
    public const string LobbySceneName = Holdem.Game.Scenes.GameScenes.Lobby;

    protected override void Awake()
    {
        instance.ClaimLongLived(this);
    }

    protected override void OnDestroy() => instance.Release(this);

    /// <summary>Whether the device reports any kind of internet reachability (on the desktop: the backend answers).</summary>
    public bool IsInternetAvailable() => Holdem.Platform.DeviceServices.IsInternetAvailable(Runtime);

    /// <summary>The mode seat players should use: the live manager's, or a single-player table when there is none.</summary>
    public static GameMode CurrentMode => Instance?.activeGameMode ?? GameMode.SpinAndGo;
}
