using System.Globalization;
using Holdem.Contracts;
using Holdem.Engine.Logging;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The game start of a friends' lobby: the host makes a relay allocation (its networking layer then
/// runs as host and takes it into the table scene) and publishes the allocation's join code in the
/// lobby's "StartGame" entry; each member finds the code at its next poll and joins through the
/// relay. The table session from there on (load counting, seats in lobby order, the first deal) is
/// <see cref="TableStart"/>'s.
/// </summary>
public sealed partial class MultiplayerManager
{
    public const string CreatingSessionText = "Creating game session...";
    public const string UpdatingLobbyText = "Updating lobby...";
    public const string StartFailedText = "Failed to start the game: {0}";
    public const string RelayJoinFailedText = "Failed to join relay: ";

    /// <summary>True from the host's start until it fails; keeps a second press from starting a second table.</summary>
    public bool isStartingGame;

    /// <summary>True from a member's relay join until it fails; keeps the next poll from joining twice.</summary>
    public bool isJoiningRelay;

    /// <summary>How long the host waits after publishing the join code before it goes on.</summary>
    public TimeSpan StartSettleDelay { get; set; } = TimeSpan.FromMilliseconds(1000);

    /// <summary>The host's start button: starts the game without waiting for it; a failure is logged.</summary>
    public void StartGameRoutine() => StartGameLoggedAsync().Forget("Starting the game");

    private async Task StartGameLoggedAsync()
    {
        try
        {
            await StartGame();
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, StartFailedText, e.Message));
        }
    }

    /// <summary>
    /// The host's start: the table session is readied for the lobby's players in lobby order, the
    /// relay allocation made and its join code written into the lobby. A failure gives the start
    /// button back and is passed on.
    /// </summary>
    public async Task StartGame()
    {
        if (!IsLobbyHost() || isStartingGame || joinedLobby is not { } polled) return;
        isStartingGame = true;
        ShowLoading(CreatingSessionText);
        TableStart? start = null;
        try
        {
            // The table seats the lobby's players as they are now, not as the last poll saw them: a
            // player who joined since would otherwise be left without a seat at a table it paid for.
            var lobby = await Lobbies.GetLobbyAsync(polled.Id);
            joinedLobby = lobby;
            // A table with a stake is dealt by the server: the lobby then belongs to the server's
            // table, and this device joins it from its poll like every member. This device hosts
            // only a free table, which moves no money.
            if (await ServerDealsTableAsync(lobby.Id)) return;
            if (StakeOf(lobby) is > 0) throw new InvalidOperationException(NoDealtTablesText);
            lobby = await CloseToNewPlayersAsync(lobby);
            joinedLobby = lobby;
            var players = lobby.Players.Select(ToRecord).ToList();
            start = TableStart.PrepareHost(Runtime, players.Count, DisplayName, players);
            start.LobbyId = lobby.Id;
            var code = await TableLaunch.Relay(Runtime).CreateRelay()
                // Without a join code no member could ever reach the table: a failed start, not a wait for nobody.
                ?? throw new InvalidOperationException("The relay service gave no join code.");
            start.JoinCode = code;
            ShowLoading(UpdatingLobbyText);
            joinedLobby = await Lobbies.UpdateLobbyAsync(lobby.Id, new UpdateLobbyRequest(Data: new Dictionary<string, LobbyDataEntry>
            {
                [START_GAME] = new(code, LobbyVisibility.Public),
                [CLIENTS_READY_KEY] = new(NotStarted, LobbyVisibility.Member),
            }));
            await Task.Delay(StartSettleDelay);
            await CheckAndJoinRelay(joinedLobby);
        }
        catch (Exception e)
        {
            isStartingGame = false;
            start?.Cancel();
            if (Holdem.Networking.NetworkManager.Of(Runtime).IsHost) Holdem.Networking.NetworkManager.Of(Runtime).Shutdown();
            HideLoading();
            Log.Error(string.Format(CultureInfo.InvariantCulture, StartFailedText, e.Message));
            throw;
        }
    }

    /// <summary>
    /// Closes the lobby at its player count before the table starts, so nobody can join (and pay
    /// into the pool) a table that has no seat for them. A player who joins meanwhile makes the
    /// change fail; the lobby is then read again and closed at its new count.
    /// </summary>
    private async Task<LobbyResponse> CloseToNewPlayersAsync(LobbyResponse lobby)
    {
        for (int attempt = 1; lobby.Players.Count < lobby.MaxPlayers; attempt++)
        {
            try
            {
                lobby = await Lobbies.UpdateLobbyAsync(lobby.Id, new UpdateLobbyRequest(MaxPlayers: lobby.Players.Count));
            }
            catch (Holdem.Platform.LobbyServiceException e) when (e.Reason == LobbyErrorReason.InvalidArgument && attempt < 3)
            {
                lobby = await Lobbies.GetLobbyAsync(lobby.Id);
            }
        }
        return lobby;
    }

    /// <summary>Why a lobby with a stake cannot start on a server that deals no tables: a device never hosts a table played for money.</summary>
    public const string NoDealtTablesText = "this server does not deal tables played for money";

    /// <summary>
    /// Asks the server to deal this lobby's table. True when it does; false when this device is to
    /// host it (a free lobby, or a server from before dealt tables).
    /// A refusal fails with the server's message.
    /// </summary>
    private async Task<bool> ServerDealsTableAsync(string lobbyId)
    {
        var backend = Holdem.Platform.DeviceServices.Backend(Runtime);
        var result = await backend.SendAsync(HttpMethod.Post, backend.Url("/lobbies/" + Uri.EscapeDataString(lobbyId) + "/start-table"), null);
        if (result.IsSuccess)
            return System.Text.Json.JsonSerializer.Deserialize<StartTableResponse>(result.Text ?? "")?.ServerDealt == true;
        ServiceError? error = null;
        try
        {
            error = System.Text.Json.JsonSerializer.Deserialize<ServiceError>(result.Text ?? "");
        }
        catch (System.Text.Json.JsonException)
        {
        }
        if (result.Status == 404 && error is not { Reason: > 0 }) return false;
        throw new InvalidOperationException(error?.Message is { Length: > 0 } message ? message : $"the server answered {result.Status}");
    }

    /// <summary>
    /// A member's join, once the lobby carries the host's join code: the table session is readied
    /// and the relay joined. A failure is logged and the next poll tries again.
    /// </summary>
    public async Task CheckAndJoinRelay(LobbyResponse? lobby)
    {
        if (isJoiningRelay || IsLobbyHost() || StartedJoinCode(lobby) is not { } code) return;
        isJoiningRelay = true;
        var start = TableStart.PrepareMember(Runtime);
        try
        {
            await TableLaunch.Relay(Runtime).JoinRelay(code);
            ShowLoading("");
        }
        catch (Exception e)
        {
            start.Cancel();
            Log.Error(RelayJoinFailedText + e.Message);
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Full Error: {0}", e));
            isJoiningRelay = false;
        }
    }

    private static LobbyPlayerRecord ToRecord(LobbyPlayerResponse player)
    {
        var record = new LobbyPlayerRecord { Id = player.Id };
        foreach (var (key, entry) in player.Data ?? new())
            record.Data[key] = (entry.Value ?? "", entry.Visibility == LobbyVisibility.Member);
        return record;
    }

    private static void ShowLoading(string text)
    {
        if (Multiplayer_UI.Instance is not { } screens) return;
        screens.loadingScreen?.SetActive(true);
        if (text.Length > 0) screens.UpdateLoadingText(text);
    }

    private static void HideLoading() => Multiplayer_UI.Instance?.loadingScreen?.SetActive(false);
}
