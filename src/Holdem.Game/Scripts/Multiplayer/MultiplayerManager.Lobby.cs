using System.Globalization;
using Holdem.Contracts;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Platform;

namespace Holdem.Game.Multiplayer;

public sealed partial class MultiplayerManager
{
    /// <summary>Seconds between polls of the joined lobby while the service does not ask for fewer.</summary>
    public const float STANDARD_POLL_INTERVAL = 2.0f;

    /// <summary>The longest the poll interval grows to while the service keeps answering "too many requests".</summary>
    public const float MAX_POLL_INTERVAL = 10.0f;

    /// <summary>
    /// Seconds between a host's heartbeats. The service ends a lobby after 30 s without one and lists
    /// it only while its last one is at most 20 s old, so a live lobby never drops out of the list.
    /// </summary>
    public const float HEARTBEAT_INTERVAL = 15.0f;

    /// <summary>The window, in seconds, within which at most <see cref="MAX_REQUESTS_IN_WINDOW"/> polls go out.</summary>
    public const float REQUEST_WINDOW = 10.0f;

    public const int MAX_REQUESTS_IN_WINDOW = 10;

    /// <summary>Seconds between queries of the public list while it is on screen.</summary>
    public const float LOBBY_LIST_REFRESH_INTERVAL = 5.0f;

    /// <summary>The most lobbies the public list holds.</summary>
    public const int LOBBY_LIST_SIZE = 25;

    public const string KickedText = "Kicked from Lobby!";
    public const string CreateFailedText = "Failed to create lobby: ";
    public const string JoinFailedText = "Failed to join lobby by code: Please check the JoinCode again";
    public const string JoinFailedLogText = "Failed to join lobby by code: ";
    public const string HostLeftText = "Lobby has been deleted because the host left.";

    /// <summary>The lobby service, called with the signed-in player's token.</summary>
    private LobbyServiceClient Lobbies => new(DeviceServices.Backend(Runtime));

    private AuthenticationClient Authentication => DeviceServices.Authentication(Runtime);

    /// <summary>The sign-in service's id of this player; empty while signed out.</summary>
    public string AuthPlayerId => Authentication.PlayerId;

    /// <summary>The name this player shows in lobbies: the account's display name.</summary>
    public string DisplayName =>
        AuthManager.Instance is { playerName.Length: > 0 } account ? account.playerName : Authentication.PlayerName;

    /// <summary>A lobby is joined and this player hosts it.</summary>
    public bool IsLobbyHost() => joinedLobby != null && joinedLobby.HostId == AuthPlayerId && AuthPlayerId.Length > 0;

    /// <summary>A lobby is joined and this player is among its players.</summary>
    public bool IsPlayerInLobby()
    {
        var id = AuthPlayerId;
        return joinedLobby != null && id.Length > 0 && joinedLobby.Players.Any(p => p.Id == id);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (joinedLobby != null)
        {
            requestWindowTimer -= dt;
            if (requestWindowTimer <= 0f)
            {
                requestsInWindow = 0;
                requestWindowTimer = REQUEST_WINDOW;
            }
            HandleHeartbeat(dt);
            HandlePolling(dt);
        }
        if (Runtime.Scenes.ActiveScene?.Name == LobbySceneName && activeGameMode == GameMode.PlayWithFriends &&
            Multiplayer_UI.Instance?.LobbyListUI is { ActiveInHierarchy: true })
            HandleLobbyListRefresh(dt);
    }

    private void HandleHeartbeat(float dt)
    {
        if (!IsLobbyHost()) return;
        heartbeatTimer -= dt;
        if (heartbeatTimer > 0f) return;
        heartbeatTimer = HEARTBEAT_INTERVAL;
        SendHeartbeatAsync(joinedLobby!.Id).Forget("Lobby heartbeat");
    }

    private async Task SendHeartbeatAsync(string lobbyId)
    {
        try
        {
            await Lobbies.SendHeartbeatPingAsync(lobbyId);
        }
        catch (LobbyServiceException e)
        {
            Log.Warning("Failed to send heartbeat: " + e.Message);
        }
    }

    private void HandlePolling(float dt)
    {
        lobbyPollTimer -= dt;
        if (lobbyPollTimer > 0f) return;
        lobbyPollTimer = currentPollInterval;
        // However short the interval, a window never carries more than its share of polls.
        if (requestsInWindow >= MAX_REQUESTS_IN_WINDOW) return;
        requestsInWindow++;
        PollLobbyAsync(joinedLobby!.Id).Forget("Lobby poll");
    }

    private async Task PollLobbyAsync(string lobbyId)
    {
        LobbyResponse lobby;
        try
        {
            lobby = await Lobbies.GetLobbyAsync(lobbyId);
        }
        catch (LobbyServiceException e)
        {
            if (joinedLobby?.Id == lobbyId) HandlePollError(e);
            return;
        }
        // An answer that arrives after this player left (or moved to another lobby) is old news.
        if (joinedLobby?.Id != lobbyId) return;
        joinedLobby = lobby;
        if (currentPollInterval > STANDARD_POLL_INTERVAL) currentPollInterval = STANDARD_POLL_INTERVAL;
        OnLobbyUpdated?.Invoke(this, new LobbyEventArgs { lobby = lobby });
        if (!IsPlayerInLobby())
        {
            // Removed by the host: this player is out of the lobby, so its screens go back to the start.
            Log.Info(KickedText);
            OnLeftLobby?.Invoke(this, EventArgs.Empty);
            return;
        }
        await OnLobbyPolledAsync(lobby);
    }

    /// <summary>A member whose lobby has been started joins the host's table.</summary>
    private Task OnLobbyPolledAsync(LobbyResponse lobby) => CheckAndJoinRelay(lobby);

    private void HandlePollError(LobbyServiceException e)
    {
        switch (e.Reason)
        {
            case LobbyErrorReason.NotFound:
                // The lobby ended, or a private one no longer shows itself to a removed player: out
                // of it either way (the handler clears the lobby and returns the screens to the start).
                OnLeftLobby?.Invoke(this, EventArgs.Empty);
                break;
            case LobbyErrorReason.RateLimited:
                currentPollInterval = Math.Min(currentPollInterval * 2f, MAX_POLL_INTERVAL);
                // The service said how long to stay away: the next poll waits at least that long.
                if (e.RetryAfter is { } wait) lobbyPollTimer = Math.Max(lobbyPollTimer, (float)wait.TotalSeconds);
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Rate limited, increasing poll interval to {0}s", currentPollInterval));
                break;
            default:
                Log.Error("Lobby error: " + e.Message);
                break;
        }
    }

    private void HandleLobbyListRefresh(float dt)
    {
        var auth = Authentication;
        if (!auth.IsSignedIn) return;
        refreshLobbyListTimer -= dt;
        if (refreshLobbyListTimer >= 0f) return;
        refreshLobbyListTimer = LOBBY_LIST_REFRESH_INTERVAL;
        RefreshLobbyList();
    }

    /// <summary>Fetches the public list and, when it changed, announces it; normally driven by the frame update.</summary>
    public void RefreshLobbyList() => RefreshLobbyListAsync().Forget("Lobby list");

    private async Task RefreshLobbyListAsync()
    {
        List<LobbyResponse> lobbies;
        try
        {
            var answer = await Lobbies.QueryLobbiesAsync(new QueryLobbiesRequest(
                Count: LOBBY_LIST_SIZE,
                Filters: [new LobbyQueryFilter("AvailableSlots", "GT", "0")],
                Order: [new LobbyQueryOrder("Created", Asc: false)]));
            lobbies = answer.Results;
        }
        catch (LobbyServiceException e)
        {
            if (e.RetryAfter is { } wait) refreshLobbyListTimer = Math.Max(refreshLobbyListTimer, (float)wait.TotalSeconds);
            Log.Error(e.ToString());
            return;
        }
        if (SameLobbies(lobbies, lastLobbyList)) return;
        lastLobbyList = lobbies.ToList();
        var args = new OnLobbyListChangedEventArgs { lobbyList = lobbies };
        CurrentLobbyList = args;
        OnLobbyListChanged?.Invoke(null, args);
        Multiplayer_UI.Instance?.RefreshLobbyList();
    }

    /// <summary>Two lists are the same when they hold the same lobbies in the same order with the same free places.</summary>
    public static bool SameLobbies(IReadOnlyList<LobbyResponse> a, IReadOnlyList<LobbyResponse> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].Id != b[i].Id || a[i].AvailableSlots != b[i].AvailableSlots) return false;
        return true;
    }

    /// <summary>Starts creating a lobby for friends and finishes after one frame, without waiting for the creation.</summary>
    public System.Collections.IEnumerator CreateLobbyForFriendsRoutine(string customLobbyName, bool isLobbyPrivate, string stakeAmount)
    {
        CreateLobbyForFriends(customLobbyName, isLobbyPrivate, stakeAmount).Forget("Creating a lobby");
        yield return null;
    }

    public Task CreateLobbyForFriends(string customLobbyName, bool isLobbyPrivate, string stakeAmount) =>
        CreateLobby(customLobbyName, maxPlayers, isLobbyPrivate, stakeAmount);

    /// <summary>Creates a lobby with this player as its host; a refusal is shown on the lobby screen.</summary>
    public async Task CreateLobby(string lobbyName, int maxPlayers, bool isPrivate, string stakeAmount)
    {
        var player = new LobbyPlayerRequest(AuthPlayerId, CreatePlayerData());
        LobbyResponse lobby;
        try
        {
            lobby = await Lobbies.CreateLobbyAsync(new CreateLobbyRequest(lobbyName, maxPlayers, isPrivate, player, NewLobbyData(stakeAmount)));
        }
        catch (LobbyServiceException e)
        {
            Log.Error(CreateFailedText + e.Message);
            Multiplayer_UI.Instance?.UpdateLobbyResponse(CreateFailedText + e.Message);
            return;
        }
        joinedLobby = lobby;
        OnJoinedLobby?.Invoke(this, new LobbyEventArgs { lobby = lobby });
        ShowLobby(lobby);
        Multiplayer_UI.Instance?.ToggleFriendList_Panel();
    }

    /// <summary>Joins the lobby with this code (private ones too).</summary>
    public Task JoinLobbyByCode(string code) =>
        JoinAsync(() => Lobbies.JoinLobbyByCodeAsync(new JoinByCodeRequest(code.Trim(), new LobbyPlayerRequest(null, JoinPlayerData()))));

    /// <summary>Joins a lobby picked from the public list.</summary>
    public Task JoinLobbyById(string lobbyId) =>
        JoinAsync(() => Lobbies.JoinLobbyByIdAsync(lobbyId, new JoinLobbyRequest(new LobbyPlayerRequest(null, JoinPlayerData()))));

    private async Task JoinAsync(Func<Task<LobbyResponse>> join)
    {
        LobbyResponse lobby;
        try
        {
            lobby = await join();
        }
        catch (LobbyServiceException e)
        {
            // A buy-in that is not this lobby's stake is refused with the service's own words (and stays open);
            // anything else is most likely a mistyped code.
            Multiplayer_UI.Instance?.UpdateLobbyResponse(e.Reason == LobbyErrorReason.InvalidArgument ? e.Message : JoinFailedText);
            Log.Error(JoinFailedLogText + e.Message);
            return;
        }
        joinedLobby = lobby;
        ShowLobby(lobby);
        Multiplayer_UI.Instance?.ToggleFriendList_Panel();
        OnJoinedLobby?.Invoke(this, new LobbyEventArgs { lobby = lobby });
        OnLobbyUpdated?.Invoke(this, new LobbyEventArgs { lobby = lobby });
    }

    /// <summary>This player leaves the joined lobby; a refusal is logged and nothing changes.</summary>
    public async Task LeaveLobbyAsync()
    {
        if (joinedLobby is not { } lobby) return;
        try
        {
            await Lobbies.RemovePlayerAsync(lobby.Id, AuthPlayerId);
        }
        catch (LobbyServiceException e)
        {
            Log.Error(e.ToString());
            return;
        }
        OnLeftLobby?.Invoke(this, EventArgs.Empty);
        OnLobbyUpdated?.Invoke(this, new LobbyEventArgs { lobby = joinedLobby });
        Multiplayer_UI.Instance?.InitializePlayWithFriendsUI();
    }

    /// <summary>The host ends the lobby (its stakes go back to their players); a member leaves it.</summary>
    public async Task CloseLobbyAsync()
    {
        if (joinedLobby is not { } lobby) return;
        try
        {
            if (IsLobbyHost())
            {
                await Lobbies.DeleteLobbyAsync(lobby.Id);
                Log.Info(HostLeftText);
            }
            else
            {
                await Lobbies.RemovePlayerAsync(lobby.Id, AuthPlayerId);
            }
        }
        catch (LobbyServiceException e)
        {
            Log.Error("Error closing lobby: " + e.Message);
            return;
        }
        OnLobbyUpdated?.Invoke(this, new LobbyEventArgs { lobby = joinedLobby });
        joinedLobby = null;
        OnLeftLobby?.Invoke(this, EventArgs.Empty);
        Multiplayer_UI.Instance?.InitializePlayWithFriendsUI();
    }

    /// <summary>The host removes a player from its lobby; the player notices at its next poll.</summary>
    public void KickPlayer(string playerId) => KickPlayerAsync(playerId).Forget("Kicking a player");

    private async Task KickPlayerAsync(string playerId)
    {
        if (!IsLobbyHost()) return;
        try
        {
            await Lobbies.RemovePlayerAsync(joinedLobby!.Id, playerId);
        }
        catch (LobbyServiceException e)
        {
            Log.Error(e.ToString());
            return;
        }
        OnLobbyUpdated?.Invoke(this, new LobbyEventArgs { lobby = joinedLobby });
    }

    private bool InLobbyScene => Runtime.Scenes.ActiveScene?.Name == LobbySceneName;

    private void HandleJoinedLobby(object? sender, LobbyEventArgs e)
    {
        if (!InLobbyScene) return;
        ShowPrivileges();
    }

    private void HandleLobbyUpdated(object? sender, LobbyEventArgs e)
    {
        if (!InLobbyScene) return;
        ShowPrivileges();
        if (e.lobby != null) ShowLobby(e.lobby);
    }

    private void ShowPrivileges()
    {
        var screens = Multiplayer_UI.Instance;
        screens?.AssignPrivileges(IsLobbyHost());
        screens?.RefreshFriendsList();
        screens?.ViewInfoAboutLobby();
    }

    private void HandleLeftLobby(object? sender, EventArgs e)
    {
        joinedLobby = null;
        Multiplayer_UI.Instance?.InitializePlayWithFriendsUI();
    }

    /// <summary>Keeps the join code and the player count the lobby screen shows in step with the lobby.</summary>
    private void ShowLobby(LobbyResponse lobby)
    {
        joinCode = lobby.LobbyCode ?? "";
        playersInLobby = lobby.Players.Count;
        Multiplayer_UI.Instance?.SetLobbyUI();
    }
}
