using Holdem.Contracts;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Platform;

namespace Holdem.Game.Multiplayer.Lobby;

/// <summary>
/// A self-contained client of the lobby service, apart from the session manager the poker tables
/// use: it signs in anonymously under a profile of its own, creates, lists, joins and leaves
/// lobbies, keeps a hosted lobby alive with heartbeats, polls the joined lobby (and so notices being
/// removed), and lets players set a name and a character and the host switch the game mode. Changes
/// are reported through its events.
/// </summary>
/// <remarks>
/// Its sign-in never touches the account's: the profile is a connection of its own to the same
/// backend, so the token the account and the wallet calls carry stays as it was.
/// </remarks>
public sealed partial class LobbyManager : Behaviour
{
    public const string KEY_PLAYER_NAME = "PlayerName";
    public const string KEY_PLAYER_CHARACTER = "Character";
    public const string KEY_GAME_MODE = "GameMode";

    /// <summary>Seconds between heartbeats while hosting; the service ends a lobby after 30 s of silence.</summary>
    public const float HEARTBEAT_INTERVAL = 15f;

    /// <summary>Seconds between polls of the joined lobby.</summary>
    public const float LOBBY_POLL_INTERVAL = 1.1f;

    /// <summary>The most lobbies one list shows.</summary>
    public const int LOBBY_LIST_SIZE = 25;

    private static readonly PerRuntime<LobbyManager?> instance = new();

    /// <summary>The live manager of the current runtime (the last one created), or null.</summary>
    public static LobbyManager? Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            var value = instance.Get(rt);
            return value is { IsAlive: true } ? value : null;
        }
    }

    public event EventHandler? OnLeftLobby;
    public event EventHandler<LobbyEventArgs>? OnJoinedLobby;
    public event EventHandler<LobbyEventArgs>? OnJoinedLobbyUpdate;
    public event EventHandler<LobbyEventArgs>? OnKickedFromLobby;
    public event EventHandler<OnLobbyListChangedEventArgs>? OnLobbyListChanged;

    /// <summary>The mode written into a lobby this player creates.</summary>
    public GameMode gameMode = GameMode.CaptureTheFlag;

    /// <summary>The service's record of the joined lobby, or null outside a lobby.</summary>
    public LobbyResponse? joinedLobby;

    /// <summary>The name this player shows in lobbies.</summary>
    public string playerName = "";

    public float heartbeatTimer;
    public float lobbyPollTimer;

    private LobbyProfile? profile;
    private bool pollInFlight;

    /// <summary>The profile this manager signed in under, or null before <see cref="Authenticate"/>.</summary>
    public LobbyProfile? Profile => profile;

    /// <summary>True once the anonymous sign-in has finished.</summary>
    public bool IsSignedIn => profile?.Authentication.IsSignedIn == true;

    /// <summary>This player's id at the sign-in service; empty before the sign-in.</summary>
    public string PlayerId => profile?.Authentication.PlayerId ?? "";

    protected override void Awake() => instance.Value = this;

    protected override void OnDestroy()
    {
        // Leaving the screen leaves the lobby too, so its other players see this one gone at once
        // instead of a hosted lobby lingering until its heartbeats run out.
        if (joinedLobby is { } lobby && profile is { } p && IsSignedIn)
            RemoveOnLeavingAsync(p.Lobbies, lobby.Id, PlayerId).Forget("Leaving the lobby");
        joinedLobby = null;
        if (instance.Get(Runtime) == this) instance.Set(Runtime, null);
    }

    protected override void Update()
    {
        HandleLobbyHeartbeat();
        HandleLobbyPolling();
    }

    private void HandleLobbyHeartbeat()
    {
        if (!IsLobbyHost()) return;
        heartbeatTimer -= Time.deltaTime;
        if (heartbeatTimer >= 0f) return;
        heartbeatTimer = HEARTBEAT_INTERVAL;
        Log.Info("Heartbeat");
        SendHeartbeatAsync(joinedLobby!.Id).Forget("Lobby heartbeat");
    }

    private void HandleLobbyPolling()
    {
        if (joinedLobby == null) return;
        lobbyPollTimer -= Time.deltaTime;
        if (lobbyPollTimer >= 0f) return;
        lobbyPollTimer = LOBBY_POLL_INTERVAL;
        // A slow answer is not overtaken by the next poll, so answers never arrive out of order.
        if (pollInFlight) return;
        PollJoinedLobbyAsync(joinedLobby).Forget("Lobby poll");
    }

    private async Task SendHeartbeatAsync(string lobbyId)
    {
        try
        {
            await profile!.Lobbies.SendHeartbeatPingAsync(lobbyId);
        }
        catch (LobbyServiceException e)
        {
            Log.Warning("Lobby heartbeat failed: " + e.Message);
        }
    }

    private async Task PollJoinedLobbyAsync(LobbyResponse polled)
    {
        pollInFlight = true;
        LobbyResponse fresh;
        try
        {
            fresh = await profile!.Lobbies.GetLobbyAsync(polled.Id);
        }
        catch (LobbyServiceException e) when (e.Reason == LobbyErrorReason.NotFound)
        {
            // The lobby ended (its host left or fell silent), or a private lobby no longer shows
            // itself to this player: either way this player is out of it.
            if (IsStillJoined(polled)) Kicked(joinedLobby!);
            return;
        }
        catch (LobbyServiceException e)
        {
            // Refused for calling too often: the next poll waits as long as the service asked.
            if (e.RetryAfter is { } wait) lobbyPollTimer = Math.Max(lobbyPollTimer, (float)wait.TotalSeconds);
            Log.Warning("Lobby poll failed: " + e.Message);
            return;
        }
        finally
        {
            pollInFlight = false;
        }
        // The player may have left, or moved to another lobby, while the poll was on its way.
        if (!IsStillJoined(polled)) return;
        joinedLobby = fresh;
        OnJoinedLobbyUpdate?.Invoke(this, new LobbyEventArgs { lobby = fresh });
        if (!IsPlayerInLobby()) Kicked(fresh);
    }

    private void Kicked(LobbyResponse lobby)
    {
        Log.Info("Kicked from Lobby!");
        OnKickedFromLobby?.Invoke(this, new LobbyEventArgs { lobby = lobby });
        joinedLobby = null;
    }

    private bool IsStillJoined(LobbyResponse lobby) => joinedLobby != null && joinedLobby.Id == lobby.Id;

    private static async Task RemoveOnLeavingAsync(LobbyServiceClient lobbies, string lobbyId, string playerId)
    {
        try
        {
            await lobbies.RemovePlayerAsync(lobbyId, playerId);
        }
        catch (LobbyServiceException)
        {
            // The lobby may be gone already; the service ends it on its own otherwise.
        }
    }
}
