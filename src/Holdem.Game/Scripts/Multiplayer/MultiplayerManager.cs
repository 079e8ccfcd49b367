using Holdem.Contracts;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The long-lived session manager: which kind of table is being played (seat players read it to
/// choose where their state lives), and the friends' lobby this device is in — creating one, joining
/// one by its code or from the public list, keeping a hosted one alive, watching the joined one for
/// changes, leaving, closing and kicking — and the public list of open lobbies for the
/// play-with-friends screen.
/// </summary>
/// <remarks>
/// Long-lived: it survives scene changes. When the "Lobby" scene is entered again its own copy
/// replaces the old one; in any other scene a second copy destroys itself.
/// </remarks>
public sealed partial class MultiplayerManager : Behaviour
{
    public enum GameMode
    {
        SpinAndGo = 0,
        PlayWithFriends = 1,
        Tournament = 2,
    }

    /// <summary>What the joined and updated notifications carry: the lobby as this device now knows it (null once left).</summary>
    public sealed class LobbyEventArgs : EventArgs
    {
        public LobbyResponse? lobby;
    }

    /// <summary>What the list-changed notification carries: the public lobbies with a free place, newest first.</summary>
    public sealed class OnLobbyListChangedEventArgs : EventArgs
    {
        public List<LobbyResponse> lobbyList = new();
    }

    private static readonly SceneSingleton<MultiplayerManager> instance = new();

    private static readonly PerRuntime<OnLobbyListChangedEventArgs?> currentLobbyList = new();

    /// <summary>The live manager of the current runtime, or null.</summary>
    public static MultiplayerManager? Instance => instance.Current;

    /// <summary>The arguments of the last list-changed notification of this runtime, or null before the first.</summary>
    public static OnLobbyListChangedEventArgs? CurrentLobbyList
    {
        get => Runtime.Current is { } rt ? currentLobbyList.Get(rt) : null;
        private set
        {
            if (Runtime.Current is { } rt) currentLobbyList.Set(rt, value);
        }
    }

    public event EventHandler<LobbyEventArgs>? OnJoinedLobby;
    public event EventHandler<LobbyEventArgs>? OnLobbyUpdated;
    public event EventHandler? OnLeftLobby;
    public event EventHandler<OnLobbyListChangedEventArgs>? OnLobbyListChanged;

    /// <summary>The kind of table being played; a single-player table unless a session says otherwise.</summary>
    public GameMode activeGameMode = GameMode.SpinAndGo;

    /// <summary>The lobby this device is in, as its last answer showed it; null outside a lobby.</summary>
    public LobbyResponse? joinedLobby;

    /// <summary>The joined lobby's join code, as the lobby screen shows it.</summary>
    public string joinCode = "";

    /// <summary>The joined lobby's player count, as the lobby screen shows it.</summary>
    public int playersInLobby;

    /// <summary>The places of every lobby this device creates.</summary>
    public int maxPlayers = 4;

    /// <summary>The avatar pictures a lobby player's picture is drawn from; each create or join takes one out.</summary>
    public List<Sprite>? playerSprites;

    public float heartbeatTimer;
    public float lobbyPollTimer;
    public float currentPollInterval = STANDARD_POLL_INTERVAL;
    public int requestsInWindow;
    public float requestWindowTimer = REQUEST_WINDOW;
    public float refreshLobbyListTimer;

    /// <summary>The last public list delivered; a new answer is announced only when it differs from this.</summary>
    public List<LobbyResponse> lastLobbyList = new();

    /// <summary>The scene in which a fresh copy replaces the kept one.</summary>
    public const string LobbySceneName = Holdem.Game.Scenes.GameScenes.Lobby;

    protected override void Awake()
    {
        if (instance.ClaimLongLived(this) == LongLived.Claim.Discarded) return;
        OnJoinedLobby += HandleJoinedLobby;
        OnLobbyUpdated += HandleLobbyUpdated;
        OnLeftLobby += HandleLeftLobby;
        refreshLobbyListTimer = 0f;
        currentPollInterval = STANDARD_POLL_INTERVAL;
        requestsInWindow = 0;
        requestWindowTimer = REQUEST_WINDOW;
    }

    protected override void OnDestroy()
    {
        OnJoinedLobby -= HandleJoinedLobby;
        OnLobbyUpdated -= HandleLobbyUpdated;
        OnLeftLobby -= HandleLeftLobby;
        instance.Release(this);
    }

    /// <summary>Whether the device reports any kind of internet reachability (on the desktop: the backend answers).</summary>
    public bool IsInternetAvailable() => Holdem.Platform.DeviceServices.IsInternetAvailable(Runtime);

    /// <summary>The mode seat players should use: the live manager's, or a single-player table when there is none.</summary>
    public static GameMode CurrentMode => Instance?.activeGameMode ?? GameMode.SpinAndGo;
}
