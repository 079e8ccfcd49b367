using Holdem.Contracts;
using Holdem.Engine.Logging;
using Holdem.Platform;

namespace Holdem.Game.Multiplayer.Lobby;

public sealed partial class LobbyManager
{
    /// <summary>
    /// Stores the name, opens a profile named after the player and signs in anonymously under it;
    /// once signed in, the lobby list is refreshed. A manager already signed in keeps its player and
    /// only takes the new name.
    /// </summary>
    public async Task Authenticate(string playerName)
    {
        this.playerName = playerName;
        if (profile != null)
        {
            if (IsSignedIn) await UpdatePlayerName(playerName);
            return;
        }
        var opened = LobbyProfile.For(Runtime, playerName);
        profile = opened;
        try
        {
            if (!opened.Authentication.IsSignedIn) await opened.Authentication.SignInAnonymouslyAsync();
        }
        catch (Exception e) when (e is AuthenticationException or RequestFailedException)
        {
            Log.Error("Signing in to the lobby service failed: " + e.Message);
            // A later attempt starts over with a fresh profile.
            if (profile == opened) profile = null;
            return;
        }
        OnSignedIn();
    }

    private void OnSignedIn()
    {
        Log.Info("Signed in! " + PlayerId);
        RefreshLobbyList().Forget("Lobby list");
    }

    /// <summary>Lists up to 25 lobbies with a free place, newest first, and raises <see cref="OnLobbyListChanged"/>.</summary>
    public async Task RefreshLobbyList()
    {
        if (!CanCall()) return;
        try
        {
            var answer = await profile!.Lobbies.QueryLobbiesAsync(new QueryLobbiesRequest(
                Count: LOBBY_LIST_SIZE,
                Filters: new() { new LobbyQueryFilter("AvailableSlots", "GT", "0") },
                Order: new() { new LobbyQueryOrder("Created", Asc: false) },
                Kind: LobbyKinds.Room));
            OnLobbyListChanged?.Invoke(this, new OnLobbyListChangedEventArgs { lobbyList = answer.Results });
        }
        catch (LobbyServiceException e)
        {
            Log.Error(e.ToString());
        }
    }

    /// <summary>Creates a lobby hosted by this player, with the game mode in its entries, and joins it.</summary>
    public async Task CreateLobby(string lobbyName, int maxPlayers, bool isPrivate)
    {
        if (!CanCall()) return;
        LobbyResponse lobby;
        try
        {
            lobby = await profile!.Lobbies.CreateLobbyAsync(new CreateLobbyRequest(lobbyName, maxPlayers, isPrivate, GetPlayer(),
                new Dictionary<string, LobbyDataEntry> { [KEY_GAME_MODE] = new(gameMode.ToString(), LobbyVisibility.Public) }, LobbyKinds.Room));
        }
        catch (LobbyServiceException e)
        {
            Log.Error(e.ToString());
            return;
        }
        Joined(lobby, lobby);
        Log.Info("Created Lobby " + lobby.Name);
    }

    public async Task JoinLobbyByCode(string lobbyCode)
    {
        if (!CanCall()) return;
        LobbyResponse lobby;
        LastJoinRefusal = null;
        try
        {
            lobby = await profile!.Lobbies.JoinLobbyByCodeAsync(new JoinByCodeRequest(lobbyCode.Trim(), GetPlayer(), LobbyKinds.Room));
        }
        catch (LobbyServiceException e)
        {
            LastJoinRefusal = e.Reason;
            Log.Error(e.ToString());
            return;
        }
        Joined(lobby, lobby);
    }

    /// <summary>Joins a lobby from the list; the event carries the list's record of it.</summary>
    public async Task JoinLobby(LobbyResponse lobby)
    {
        if (!CanCall()) return;
        LobbyResponse joined;
        LastJoinRefusal = null;
        try
        {
            joined = await profile!.Lobbies.JoinLobbyByIdAsync(lobby.Id, new JoinLobbyRequest(GetPlayer(), LobbyKinds.Room));
        }
        catch (LobbyServiceException e)
        {
            LastJoinRefusal = e.Reason;
            Log.Error(e.ToString());
            return;
        }
        Joined(joined, lobby);
    }

    /// <summary>Joins the newest open public lobby; with none open the service's error is logged and nothing changes.</summary>
    public async Task QuickJoinLobby()
    {
        if (!CanCall()) return;
        LobbyResponse lobby;
        LastJoinRefusal = null;
        try
        {
            // The player's record goes along, so the others see its name like any other joiner's.
            lobby = await profile!.Lobbies.QuickJoinLobbyAsync(new QuickJoinRequest(Player: GetPlayer(), Kind: LobbyKinds.Room));
        }
        catch (LobbyServiceException e)
        {
            LastJoinRefusal = e.Reason;
            Log.Error(e.ToString());
            return;
        }
        Joined(lobby, lobby);
    }

    private void Joined(LobbyResponse lobby, LobbyResponse announced)
    {
        joinedLobby = lobby;
        // The first poll comes one interval after joining, the host's first heartbeat at once.
        lobbyPollTimer = LOBBY_POLL_INTERVAL;
        heartbeatTimer = 0f;
        OnJoinedLobby?.Invoke(this, new LobbyEventArgs { lobby = announced });
    }

    /// <summary>Leaves the joined lobby (a host leaving ends it) and raises <see cref="OnLeftLobby"/>.</summary>
    public async Task LeaveLobby()
    {
        if (joinedLobby is not { } lobby || !CanCall()) return;
        try
        {
            await profile!.Lobbies.RemovePlayerAsync(lobby.Id, PlayerId);
        }
        catch (LobbyServiceException e)
        {
            Log.Error(e.ToString());
            return;
        }
        if (!IsStillJoined(lobby)) return;
        joinedLobby = null;
        OnLeftLobby?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The host removes a player from its lobby; the player notices at its next poll.</summary>
    public async Task KickPlayer(string playerId)
    {
        if (!IsLobbyHost() || !CanCall()) return;
        try
        {
            await profile!.Lobbies.RemovePlayerAsync(joinedLobby!.Id, playerId);
        }
        catch (LobbyServiceException e)
        {
            Log.Error(e.ToString());
        }
    }

    public async Task UpdatePlayerName(string playerName)
    {
        this.playerName = playerName;
        await UpdatePlayerEntry(KEY_PLAYER_NAME, playerName);
    }

    public async Task UpdatePlayerCharacter(PlayerCharacter playerCharacter) =>
        await UpdatePlayerEntry(KEY_PLAYER_CHARACTER, playerCharacter.ToString());

    private async Task UpdatePlayerEntry(string key, string value)
    {
        if (joinedLobby is not { } lobby || !CanCall()) return;
        LobbyResponse updated;
        try
        {
            updated = await profile!.Lobbies.UpdatePlayerAsync(lobby.Id, PlayerId,
                new UpdatePlayerRequest(new Dictionary<string, LobbyDataEntry> { [key] = new(value, LobbyVisibility.Public) }));
        }
        catch (LobbyServiceException e)
        {
            Log.Error(e.ToString());
            return;
        }
        if (!IsStillJoined(lobby)) return;
        joinedLobby = updated;
        OnJoinedLobbyUpdate?.Invoke(this, new LobbyEventArgs { lobby = updated });
    }

    /// <summary>The host switches the lobby to the other game mode.</summary>
    public void ChangeGameMode()
    {
        if (!IsLobbyHost()) return;
        var current = joinedLobby!.Data.TryGetValue(KEY_GAME_MODE, out var entry) && Enum.TryParse<GameMode>(entry.Value, out var parsed)
            ? parsed
            : GameMode.CaptureTheFlag;
        var next = current == GameMode.Conquest ? GameMode.CaptureTheFlag : GameMode.Conquest;
        UpdateLobbyGameMode(next).Forget("Game mode change");
    }

    public async Task UpdateLobbyGameMode(GameMode gameMode)
    {
        Log.Info("UpdateLobbyGameMode " + gameMode);
        if (joinedLobby is not { } lobby || !CanCall()) return;
        LobbyResponse updated;
        try
        {
            updated = await profile!.Lobbies.UpdateLobbyAsync(lobby.Id,
                new UpdateLobbyRequest(Data: new Dictionary<string, LobbyDataEntry> { [KEY_GAME_MODE] = new(gameMode.ToString(), LobbyVisibility.Public) }));
        }
        catch (LobbyServiceException e)
        {
            Log.Error(e.ToString());
            return;
        }
        if (IsStillJoined(lobby)) joinedLobby = updated;
    }

    /// <summary>The service's reason for refusing the latest join, or null when it was not refused.</summary>
    public int? LastJoinRefusal { get; private set; }

    public LobbyResponse? GetJoinedLobby() => joinedLobby;

    public LobbyResponse? RetrieveJoinedLobby() => joinedLobby;

    public bool IsLobbyHost() => joinedLobby != null && IsSignedIn && joinedLobby.HostId == PlayerId;

    private bool IsPlayerInLobby() => joinedLobby != null && joinedLobby.Players.Any(p => p.Id == PlayerId);

    /// <summary>This player's record as it goes into a lobby: its id, its name and the first character.</summary>
    private LobbyPlayerRequest GetPlayer() => new(PlayerId, new Dictionary<string, LobbyDataEntry>
    {
        [KEY_PLAYER_NAME] = new(playerName, LobbyVisibility.Public),
        [KEY_PLAYER_CHARACTER] = new(PlayerCharacter.Marine.ToString(), LobbyVisibility.Public),
    });

    private bool CanCall()
    {
        if (IsSignedIn) return true;
        Log.Warning("Not signed in to the lobby service yet.");
        return false;
    }
}
