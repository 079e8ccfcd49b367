using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Sprites;
using Holdem.Networking;
using Holdem.Networking.Transports;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The one place a networked table session starts and ends on a device. The host starts its
/// network, moves everybody into the table scene, counts the finished loads and, once every player
/// has loaded it, starts the table (<see cref="TableSession.StartMultiplayerSession"/>). A member
/// connects and is brought into the host's scene. When a player's connection ends, the table ends for
/// everyone: the host shuts its network down and every device returns to "Lobby" — except at a
/// started table whose host only runs it (a table dealt by the server), where the player's seat keeps
/// its chips and is sat out until the player comes back, and the table plays on.
/// </summary>
/// <remarks>
/// The players come from the lobby when it starts the table, or, for a table started directly (a
/// development table, a test), are named by the host as they connect: the host first, then
/// "Guest 1", "Guest 2" … in the order they join. A host that is not a player (a table dealt by a
/// server) only runs the table: it takes no seat, its own load of the table scene is not counted,
/// and the lobby's player at position i is client i + 1.
///
/// A table started through the relay seats members by who they are, not by when their connection
/// arrived: each member shows the host the player id and seat pass the relay service gave it when
/// it joined, and the host seats that connection as that lobby player once the pass checks out
/// against the allocation's seat key. A pass that does not check out, a player who is not in the
/// lobby, or one already seated gets no seat and its connection is dropped.
/// </remarks>
public sealed class TableStart
{
    public const string TransportFailureText = "Client disconnected from relay. Returning to lobby...";

    /// <summary>The chips of every seat of a table whose host names its players.</summary>
    public const int SeatChips = 300;

    /// <summary>
    /// Run on a device when its session ends, before the lobby loads (the game has the lobby open
    /// on the friends' tab there); a machine without a lobby sets none.
    /// </summary>
    public static Action<Runtime>? SessionEnding { get; set; }

    private static readonly PerRuntime<TableStart?> current = new();

    private readonly Runtime runtime;
    private readonly NetworkManager net;
    private readonly int seats;
    private readonly string hostName;
    private readonly IReadOnlyList<LobbyPlayerRecord>? lobbyPlayers;
    private readonly bool hostIsPlayer;
    private readonly Dictionary<ulong, LobbyPlayerRecord> records = new();
    private readonly HashSet<ulong> loaded = new();
    private readonly HashSet<ulong> waitingForPass = new();
    private readonly HashSet<ulong> absent = new();
    private Guid allocationId;
    private byte[]? seatKey;
    private (string PlayerId, string Pass)? ownPass;
    private bool ended;

    private TableStart(Runtime runtime, int seats, string hostName, IReadOnlyList<LobbyPlayerRecord>? lobbyPlayers, bool hostIsPlayer)
    {
        this.runtime = runtime;
        net = NetworkManager.Of(runtime);
        this.seats = seats;
        this.hostName = hostName;
        this.lobbyPlayers = lobbyPlayers;
        this.hostIsPlayer = hostIsPlayer;
    }

    /// <summary>The session start of this runtime, or none.</summary>
    public static TableStart? Of(Runtime runtime) => current.Get(runtime);

    /// <summary>Whether the host plays at its table (a seat of its own) or only runs it; true unless the host said otherwise.</summary>
    public bool HostIsPlayer => hostIsPlayer;

    /// <summary>The number of seats the table starts with: the host's counted in when it is a player.</summary>
    public int Seats => seats;

    /// <summary>True once the table has been started (every player seated and the first hand dealt).</summary>
    public bool TableStarted { get; private set; }

    /// <summary>Host: the seated players whose connection is there now.</summary>
    public int PlayersConnected => records.Keys.Count(id => !absent.Contains(id));

    /// <summary>Host: whether the seated player of <paramref name="clientId"/> has lost its connection (its seat sits out).</summary>
    public bool IsAbsent(ulong clientId) => absent.Contains(clientId);

    /// <summary>Host: a seated player's connection ended at a table that plays on without it.</summary>
    public event Action<ulong>? PlayerAbsent;

    /// <summary>Host: a seated player came back on a new connection, which now has the player's client id.</summary>
    public event Action<ulong>? PlayerReturned;

    /// <summary>Host: whether the seat of the player of <paramref name="clientId"/> is still at the table (it has chips, or is all in).</summary>
    public Func<ulong, bool> SeatIsInPlay { get; set; } = _ => true;

    // A table the server deals plays on when a player goes, and takes the player back.
    private bool KeepsAbsentSeats => !hostIsPlayer && TableStarted;

    /// <summary>True once the session has ended on this device (a disconnection, a failure, or leaving).</summary>
    public bool Ended => ended;

    /// <summary>The relay's join code of a hosted table, when it has one.</summary>
    public string? JoinCode { get; set; }

    /// <summary>True when members are seated by their seat passes rather than in the order they connect.</summary>
    public bool SeatsByPass => seatKey != null && lobbyPlayers != null;

    /// <summary>
    /// Host: the allocation's seat key, from the relay service, which checks the members' seat
    /// passes. Without it (a table on a network of its own) members are seated in the order they connect.
    /// </summary>
    public void UseSeatKey(Guid allocation, byte[] key)
    {
        allocationId = allocation;
        seatKey = key;
    }

    /// <summary>Member: the player id and seat pass the relay service answered this device's join with; shown to the host at the table.</summary>
    public void UseSeatPass(string playerId, string pass) => ownPass = (playerId, pass);

    /// <summary>Member: the table session has reached this device; it tells the host who is playing here.</summary>
    internal void SessionArrived(TableSession session)
    {
        if (net.IsHost || ownPass is not { } own) return;
        session.PresentSeatPassServerRpc(own.PlayerId, own.Pass);
    }

    /// <summary>The table's computer seats (a Spin &amp; Go table's two), seated after its players and played by the host; none at a table of friends.</summary>
    public IReadOnlyList<LobbyPlayerRecord> ComputerPlayers { get; set; } = [];

    /// <summary>Raised on the host once every player is seated, just before the session deals: the table's rules can still be set.</summary>
    public event Action? Starting;

    /// <summary>The lobby service's id of the lobby this table is started from; null for a table started directly.</summary>
    public string? LobbyId { get; set; }

    /// <summary>
    /// Hosts a table for <paramref name="seats"/> players over <paramref name="transport"/>; the
    /// host is one of them unless <paramref name="hostIsPlayer"/> is false. With
    /// <paramref name="lobbyPlayers"/> the seats take the lobby's records in lobby order; otherwise
    /// the host names them.
    /// </summary>
    public static TableStart? Host(Runtime runtime, INetworkTransport transport, int seats, string hostName, IReadOnlyList<LobbyPlayerRecord>? lobbyPlayers = null, bool hostIsPlayer = true)
    {
        var start = PrepareHost(runtime, seats, hostName, lobbyPlayers, hostIsPlayer);
        using (runtime.Enter())
        {
            start.net.Transport = transport;
            if (start.net.StartHost()) return start;
        }
        start.Cancel();
        return null;
    }

    /// <summary>Joins a hosted table over <paramref name="transport"/>.</summary>
    public static TableStart? Join(Runtime runtime, INetworkTransport transport)
    {
        var start = PrepareMember(runtime);
        using (runtime.Enter())
        {
            start.net.Transport = transport;
            if (start.net.StartClient()) return start;
        }
        start.Cancel();
        return null;
    }

    /// <summary>Readies this device to host a table; whoever starts its network next (the relay's host start) starts the table's session.</summary>
    public static TableStart PrepareHost(Runtime runtime, int seats, string hostName, IReadOnlyList<LobbyPlayerRecord>? lobbyPlayers = null, bool hostIsPlayer = true)
    {
        var start = new TableStart(runtime, seats, hostName, lobbyPlayers, hostIsPlayer);
        current.Set(runtime, start);
        start.Hook();
        return start;
    }

    /// <summary>Readies this device to join a table; the relay's join starts its network.</summary>
    public static TableStart PrepareMember(Runtime runtime)
    {
        var start = new TableStart(runtime, 0, "", null, true);
        current.Set(runtime, start);
        start.Hook();
        return start;
    }

    /// <summary>A start that did not happen: nothing stays hooked.</summary>
    public void Cancel()
    {
        Unhook();
        if (current.Get(runtime) == this) current.Set(runtime, null);
    }

    private void Hook()
    {
        // A returning player is brought up to date from the calls its seat was sent.
        if (!hostIsPlayer) net.KeepsCallJournal = true;
        net.OnClientConnectedCallback += OnClientConnected;
        net.OnClientDisconnectCallback += OnClientDisconnected;
        net.OnTransportFailure += HandleTransportFailure;
        net.SceneManager.OnSceneEvent += OnSceneEvent;
    }

    private void Unhook()
    {
        net.OnClientConnectedCallback -= OnClientConnected;
        net.OnClientDisconnectCallback -= OnClientDisconnected;
        net.OnTransportFailure -= HandleTransportFailure;
        net.SceneManager.OnSceneEvent -= OnSceneEvent;
    }

    private void OnClientConnected(ulong clientId)
    {
        if (!net.IsHost) return;
        bool isHost = clientId == NetworkManager.ServerClientId;
        // The host moves into the table scene at once; members are brought into it as they connect.
        if (isHost && !hostIsPlayer)
        {
            LoadTableScene(net);
            return;
        }
        // A started table the server deals waits for a newcomer's seat pass: it may be a seated player coming back.
        if (KeepsAbsentSeats && SeatsByPass && !isHost)
        {
            waitingForPass.Add(clientId);
            net.HoldBack(clientId);
            return;
        }
        if (TableStarted || records.Count >= seats)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The table is full; client {0} cannot take a seat.", clientId));
            net.DisconnectClient(clientId);
            return;
        }
        // A member of a relay table waits for its seat pass; the host is the lobby's creator, its first player.
        if (SeatsByPass && !isHost) waitingForPass.Add(clientId);
        else records[clientId] = RecordFor(clientId);
        if (isHost) LoadTableScene(net);
    }

    /// <summary>
    /// Host: a member showed its player id and seat pass. The connection is seated as that lobby
    /// player when the pass is the relay service's for that id and nobody holds that seat yet;
    /// otherwise it is refused and dropped.
    /// </summary>
    internal void PassPresented(ulong clientId, string? playerId, string? pass)
    {
        if (!net.IsHost || !SeatsByPass || !waitingForPass.Contains(clientId)) return;
        string? refusal = null;
        int position = playerId == null ? -1 : IndexOfPlayer(playerId);
        if (playerId == null || !PassChecks(playerId, pass)) refusal = "its seat pass is not the relay's";
        else if (position < 0) refusal = "its player is not in the lobby";
        else if (records.Values.Contains(lobbyPlayers![position]))
        {
            if (KeepsAbsentSeats)
            {
                Return(clientId, records.First(r => ReferenceEquals(r.Value, lobbyPlayers[position])).Key);
                return;
            }
            refusal = "its player already has a seat";
        }
        else if (TableStarted) refusal = "the table has started";
        if (refusal != null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Client {0} gets no seat: {1}.", clientId, refusal));
            waitingForPass.Remove(clientId);
            net.DisconnectClient(clientId);
            return;
        }
        waitingForPass.Remove(clientId);
        records[clientId] = lobbyPlayers![position];
        TryStart();
    }

    // A seated player came back on a new connection: it takes over the player's client id, and with it
    // the seat, the chips and the cards, unless the seat has no chips left at the table.
    private void Return(ulong connection, ulong seatClient)
    {
        waitingForPass.Remove(connection);
        if (!SeatIsInPlay(seatClient))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Client {0} gets no seat: its player's seat has no chips left.", connection));
            net.DisconnectClient(connection);
            return;
        }
        if (!net.TakeOver(connection, seatClient))
        {
            net.DisconnectClient(connection);
            return;
        }
        absent.Remove(seatClient);
        SeatPresence.Instance?.MarkBack(seatClient);
        SeatPresence.Instance?.CaughtUpClientRpc([seatClient]);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Player {0} came back to the table.", seatClient));
        PlayerReturned?.Invoke(seatClient);
    }

    private int IndexOfPlayer(string playerId)
    {
        for (int i = 0; i < lobbyPlayers!.Count; i++)
            if ((lobbyPlayers[i].Id ?? lobbyPlayers[i].Get(LobbyPlayerRecord.PlayerIdKey)) == playerId) return i;
        return -1;
    }

    private bool PassChecks(string playerId, string? pass)
    {
        if (seatKey == null || string.IsNullOrEmpty(pass)) return false;
        var bytes = new byte[32];
        return Convert.TryFromBase64String(pass, bytes, out int written) && written == bytes.Length
            && Holdem.Relay.RelayKeys.CheckSeatPass(seatKey, allocationId, playerId, bytes);
    }

    /// <summary>The lobby position whose player a client is, once it has a seat; the host has one only when it is a player.</summary>
    public int? LobbyPositionOf(ulong clientId)
    {
        if (SeatsByPass) return records.TryGetValue(clientId, out var record) ? IndexOfRecord(record) : null;
        return ConnectionOrderPosition(clientId);
    }

    // Without seat passes the host plays the creator's place and members follow in the order they connect.
    private int? ConnectionOrderPosition(ulong clientId)
    {
        if (!hostIsPlayer && clientId == NetworkManager.ServerClientId) return null;
        return (int)(hostIsPlayer ? clientId : clientId - 1);
    }

    private int IndexOfRecord(LobbyPlayerRecord record)
    {
        for (int i = 0; i < lobbyPlayers!.Count; i++)
            if (ReferenceEquals(lobbyPlayers[i], record)) return i;
        return -1;
    }

    private LobbyPlayerRecord RecordFor(ulong clientId)
    {
        // Only the host itself is seated here on a table with seat passes; the lobby's creator is its first player.
        if (lobbyPlayers != null && ConnectionOrderPosition(clientId) is { } position && position < lobbyPlayers.Count) return lobbyPlayers[position];
        string name = clientId == NetworkManager.ServerClientId ? hostName : "Guest " + clientId.ToString(CultureInfo.InvariantCulture);
        return LobbyPlayerRecord.Seat(name, SeatChips, (int)(clientId % (ulong)Sprite.AvatarCount));
    }

    /// <summary>The host moves everybody into the table scene, unless it is there already.</summary>
    internal static void LoadTableScene(NetworkManager net)
    {
        if (!net.IsHost || net.Runtime.Scenes.ActiveScene?.Name == TableSession.TableObjectName) return;
        net.SceneManager.LoadScene(TableSession.TableObjectName);
    }

    private void OnSceneEvent(SceneEvent e)
    {
        // A member synchronised into the host's scene asks for the table scene again; the host is in it already.
        if (!net.IsHost && e.Type == SceneEventType.SynchronizeComplete && e.ClientId == net.LocalClientId)
        {
            if (TableSession.Instance is { NetworkObject.IsSpawned: true } session) session.PlayWithFriendsServerRpc();
            return;
        }
        if (!net.IsHost || TableStarted || e.Type != SceneEventType.LoadComplete || e.SceneName != TableSession.TableObjectName) return;
        if (!loaded.Add(e.ClientId)) return;
        // Every counted load of a player is shown to everyone; a host that only runs the table is not one.
        if (hostIsPlayer || e.ClientId != NetworkManager.ServerClientId) TableSession.Instance?.IncremementPlayersLoadedServerRpc();
        // The session knows its lobby from the host's own load on, so a table that ends before it
        // starts still ends its lobby and gives the stakes back at once.
        if (e.ClientId == NetworkManager.ServerClientId && LobbyId != null && TableSession.Instance is { } table) table.lobbyId = LobbyId;
        TryStart();
    }

    // The table starts once every seat has its player and every player has loaded the table scene.
    private void TryStart()
    {
        if (TableStarted || records.Count < seats || !records.Keys.All(loaded.Contains)) return;
        var session = TableSession.Instance;
        if (session == null)
        {
            Log.Error("The table scene has no table session.");
            return;
        }
        // Seats are handed out in lobby order, whatever order the connections came in.
        session.clientToLobbyPlayerMap = records.OrderBy(r => LobbyPositionOf(r.Key) ?? int.MaxValue).ThenBy(r => r.Key).ToDictionary(r => r.Key, r => r.Value);
        session.expectedPlayers = seats;
        foreach (var (clientId, record) in session.clientToLobbyPlayerMap)
        {
            session.pendingPlayers.TryAdd(clientId, false);
            session.clientIDToLobbyIDMap[clientId] = record.Id ?? record.Get(LobbyPlayerRecord.PlayerIdKey) ?? TableSession.NoPlayerId;
        }
        // Computer seats (a Spin & Go table's) take the places after the players, played by the host.
        ulong computer = TableSession.FirstComputerClientId;
        foreach (var record in ComputerPlayers)
        {
            session.clientToLobbyPlayerMap[computer] = record;
            session.computerSeats.Add(computer);
            session.pendingPlayers.TryAdd(computer, false);
            session.clientIDToLobbyIDMap[computer] = TableSession.NoPlayerId;
            computer--;
        }
        session.expectedPlayers = seats + ComputerPlayers.Count;
        if (LobbyId != null) session.lobbyId = LobbyId;
        TableStarted = true;
        if (!hostIsPlayer && SeatPresence.Instance is { IsSpawned: true } presence) presence.keepsSeats.Value = true;
        Starting?.Invoke();
        session.StartMultiplayerSession();
    }

    // A player's connection ended: the host takes the table down for everyone, and every device goes
    // back to the lobby; a table the server deals plays on, the player's seat sat out.
    private void OnClientDisconnected(ulong clientId)
    {
        if (net.IsHost)
        {
            waitingForPass.Remove(clientId);
            if (!records.ContainsKey(clientId)) return;
            if (!hostIsPlayer && TableStarted)
            {
                if (!absent.Add(clientId)) return;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Player {0} left the table; its seat sits out until the player comes back.", clientId));
                SeatPresence.Instance?.MarkAway(clientId);
                PlayerAbsent?.Invoke(clientId);
                return;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Player {0} left the table; the table ends for everyone.", clientId));
            TableSession.Instance?.EndWithoutWinnerIfUndecided(TableSession.Instance?.playWithFriends?.FinalWinnerSeat);
            net.Shutdown();
        }
        End();
    }

    private void HandleTransportFailure()
    {
        Log.Info(TransportFailureText);
        // A host that lost the relay ends its lobby too, so the stakes of an undecided table go back at once.
        if (seats > 0) TableSession.Instance?.EndWithoutWinnerIfUndecided(TableSession.Instance?.playWithFriends?.FinalWinnerSeat);
        net.Shutdown();
        End();
    }

    /// <summary>The session is over on this device: back to "Lobby".</summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        Unhook();
        if (current.Get(runtime) == this) current.Set(runtime, null);
        SessionEnding?.Invoke(runtime);
        if (runtime.Scenes.IsRegistered(TableSession.LobbySceneName)) runtime.Scenes.Load(TableSession.LobbySceneName);
    }
}
