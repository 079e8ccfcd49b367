using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Game.Logic;
using Holdem.Networking;
using Holdem.Networking.Serialization;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The start of a networked table once every player has loaded the table scene: the table engine is
/// initialised on every device, one seat is spawned per player and set up from the player records
/// (which the host sends every device as a player map), the loading cover comes off and the first
/// hand is dealt. It also sends each hand's hole cards: a seat's cards to its owner only. It lives in
/// the table scene ("TableSession", owned by the host); the lobby's game start and the direct start
/// of a development table both end here.
/// </summary>
public sealed class TableSession : NetworkBehaviour
{
    public const string LobbySceneName = "Lobby";
    public const string ObjectName = "TableSession";

    /// <summary>The name of the table engine's scene object and of the table's scene.</summary>
    public const string TableObjectName = "PlayWithFriends";

    public const uint SetPlayWithFriendsServerRpcId = 3645371850;
    public const uint SpawnAllPlayersServerRpcId = 1084885155;
    public const uint SpawnPlayerServerRpcId = 3938563423;
    public const uint FinalizePlayerSetupClientRpcId = 3410984174;
    public const uint CheckAllPlayersSpawnedAndDealServerRpcId = 1675244251;
    public const uint RemoveCurtainClientRpcId = 2621966644;
    public const uint SyncPlayerCardsServerRpcId = 3047794762;
    public const uint SyncLobbyPlayerMapServerRpcId = 3990422823;
    public const uint SendLobbyPlayerMapClientRpcId = 1462097642;
    public const uint CheckAndScalePlayersServerRpcId = 3236223606;
    public const uint ApplyScaleClientRpcId = 489528295;
    public const uint PresentSeatPassServerRpcId = 2718845213;
    public const uint PlayWithFriendsServerRpcId = 3448054626;
    public const uint IncremementPlayersLoadedServerRpcId = 2352538124;

    /// <summary>The record a seat is looked up by when the lobby gave its player no id.</summary>
    public const string NoPlayerId = "No PlayerID";

    /// <summary>The scale every seat is given once seated.</summary>
    public const float SeatScale = 1.1f;

    private static readonly SceneSingleton<TableSession> instance = new();

    public static TableSession? Instance => instance.Current;

    /// <summary>Client id → the player's record. The host fills it; a member's is rebuilt from the host's player map.</summary>
    public Dictionary<ulong, LobbyPlayerRecord> clientToLobbyPlayerMap = new();

    /// <summary>Client id → that client's seat (host).</summary>
    public Dictionary<ulong, NetworkObject> clientToSeatObjectMap = new();

    public Dictionary<ulong, bool> connectedPlayers = new();

    /// <summary>The finished loads of the table scene the host has counted; everyone reads it.</summary>
    public readonly NetworkVariable<int> playersLoaded = new(0);

    /// <summary>Client id → the player's id in the lobby ("No PlayerID" when the lobby has none).</summary>
    public Dictionary<ulong, string> clientIDToLobbyIDMap = new();

    /// <summary>
    /// Client id → whether its seat is requested or set up: false once its connection is seen, true
    /// once its seat is requested (before that, the entry is made true) and again when every seat is set up.
    /// </summary>
    public Dictionary<ulong, bool> pendingPlayers = new();

    /// <summary>Clients whose seat is being created (host).</summary>
    public HashSet<ulong> activeSpawns = new();

    /// <summary>The table engine of the scene.</summary>
    public ISessionTable? playWithFriends;

    /// <summary>The number of players the table was started for (host).</summary>
    public int expectedPlayers;

    /// <summary>True once the first hand has been dealt.</summary>
    public bool Started { get; private set; }

    public TableSession()
    {
        RegisterServerRpc(SetPlayWithFriendsServerRpcId, RpcRule.Owner, _ => SetPlayWithFriendsServerRpc());
        RegisterServerRpc(SpawnAllPlayersServerRpcId, RpcRule.Owner, _ => SpawnAllPlayersServerRpc());
        RegisterServerRpc(SpawnPlayerServerRpcId, RpcRule.HostOnly, r =>
        {
            ulong id = r.ReadUInt64();
            string? name = r.ReadString();
            SpawnPlayerServerRpc(id, name, r.ReadInt32());
        });
        RegisterClientRpc(FinalizePlayerSetupClientRpcId, r => FinalizePlayerSetupClientRpc(r.ReadUInt64()));
        RegisterServerRpc(CheckAllPlayersSpawnedAndDealServerRpcId, RpcRule.Owner, _ => CheckAllPlayersSpawnedAndDealServerRpc());
        RegisterClientRpc(RemoveCurtainClientRpcId, _ => RemoveCurtainClientRpc());
        RegisterServerRpc(SyncPlayerCardsServerRpcId, RpcRule.Owner, _ => SyncPlayerCardsServerRpc());
        RegisterServerRpc(SyncLobbyPlayerMapServerRpcId, RpcRule.HostOnly, _ => SyncLobbyPlayerMapServerRpc());
        RegisterClientRpc(SendLobbyPlayerMapClientRpcId, r => SendLobbyPlayerMapClientRpc(r.ReadValue<PlayerMapData>()));
        RegisterServerRpc(CheckAndScalePlayersServerRpcId, RpcRule.HostOnly, _ => CheckAndScalePlayersServerRpc());
        RegisterClientRpc(ApplyScaleClientRpcId, r => ApplyScaleClientRpc(r.ReadObjectReference()));
        RegisterServerRpc(PlayWithFriendsServerRpcId, RpcRule.AnyClient, _ => PlayWithFriendsServerRpc());
        RegisterServerRpc(IncremementPlayersLoadedServerRpcId, RpcRule.HostOnly, _ => IncremementPlayersLoadedServerRpc());
        RegisterServerRpc(PresentSeatPassServerRpcId, RpcRule.AnyClient, r =>
        {
            string? playerId = r.ReadString();
            PresentSeatPassServerRpc(playerId, r.ReadString());
        });
    }

    public override void OnNetworkSpawn()
    {
        if (!IsHost) TableStart.Of(Runtime)?.SessionArrived(this);
    }

    /// <summary>A member tells the host which player it is, with the relay service's seat pass for that player; the host seats it by them.</summary>
    public void PresentSeatPassServerRpc(string? playerId, string? seatPass)
    {
        if (!ServerRpc(PresentSeatPassServerRpcId, w =>
        {
            w.WriteString(playerId);
            w.WriteString(seatPass);
        })) return;
        if (RpcSender != NetworkManager.ServerClientId) TableStart.Of(Runtime)?.PassPresented(RpcSender, playerId, seatPass);
    }

    protected override void Awake()
    {
        instance.Claim(this);
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    /// <summary>Host: every player has loaded the table scene; the table starts, in this order.</summary>
    public void StartMultiplayerSession()
    {
        if (!IsHost || Started) return;
        if (playWithFriends == null) SetPlayWithFriendsServerRpc();
        if (playWithFriends != null) playWithFriends.InitializePlayWithFriendsClientRpc();
        else Log.Warning("PlayWithFriends component not found on GameManager.");
        SpawnAllPlayersServerRpc();
        CheckAndScalePlayersServerRpc();
        CheckAllPlayersSpawnedAndDealServerRpc();
    }

    public void SetPlayWithFriendsServerRpc()
    {
        if (!ServerRpc(SetPlayWithFriendsServerRpcId)) return;
        var table = Runtime.Scenes.Find(TableObjectName)?.GetComponent<ISessionTable>();
        playWithFriends = table;
        if (table?.NetworkObject is { IsSpawned: false } obj) obj.Spawn();
    }

    public void SpawnAllPlayersServerRpc()
    {
        if (!ServerRpc(SpawnAllPlayersServerRpcId)) return;
        playWithFriends?.SetRewardMoneyServerRpc();
        foreach (var clientId in clientToLobbyPlayerMap.Keys.ToList())
        {
            if (!activeSpawns.Add(clientId))
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Spawn already in progress for client {0}. Skipping.", clientId));
                continue;
            }
            HandlePlayerSpawning(clientId);
        }
    }

    /// <summary>Host: requests one client's seat, once, from its lobby record.</summary>
    public void HandlePlayerSpawning(ulong clientId)
    {
        // A seat already requested or made is not made again.
        if ((pendingPlayers.TryGetValue(clientId, out bool pending) && pending) || clientToSeatObjectMap.ContainsKey(clientId))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Client {0} already pending/spawned. Skipping.", clientId));
            return;
        }
        var record = GetPlayerDataFromLobby(clientId);
        if (record == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Player data not found for client ID: {0}", clientId));
            return;
        }
        string name = record.Get(LobbyPlayerRecord.PlayerNameKey) ?? "Unknown Player";
        int.TryParse(record.Get(LobbyPlayerRecord.PlayerMoneyKey), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int money);
        SpawnPlayerServerRpc(clientId, name, money);
        pendingPlayers.TryAdd(clientId, true);
    }

    /// <summary>The lobby record of a client's player, or none (logged).</summary>
    public LobbyPlayerRecord? GetPlayerDataFromLobby(ulong clientId)
    {
        if (clientToLobbyPlayerMap.TryGetValue(clientId, out var record)) return record;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Client ID {0} not found in client-to-lobby mapping.", clientId));
        return null;
    }

    /// <summary>
    /// Moves everybody into the table scene, unless the host is in it already; a member that has just
    /// been synchronised into the host's scene asks again, which then changes nothing.
    /// </summary>
    public void PlayWithFriendsServerRpc()
    {
        if (!ServerRpc(PlayWithFriendsServerRpcId)) return;
        TableStart.LoadTableScene(NetworkManager);
    }

    /// <summary>Host: one more finished load of the table scene.</summary>
    public void IncremementPlayersLoadedServerRpc()
    {
        if (!ServerRpc(IncremementPlayersLoadedServerRpcId)) return;
        playersLoaded.Value += 1;
    }

    /// <summary>Host: one seat for the client at the first free anchor; its money comes from the records at seat set-up.</summary>
    public void SpawnPlayerServerRpc(ulong clientId, string? playerName, int playerMoney)
    {
        if (!ServerRpc(SpawnPlayerServerRpcId, w =>
        {
            w.WriteUInt64(clientId);
            w.WriteString(playerName);
            w.WriteInt32(playerMoney);
        })) return;
        var table = playWithFriends;
        var spawnPosition = table?.GetSpawnPositionForClient();
        if (table == null || spawnPosition == null)
        {
            Log.Error("Failed to get a spawn point!");
            return;
        }
        // A computer seat belongs to the host, which plays it; its cards go to no device.
        bool computer = computerSeats.Contains(clientId);
        var seat = table.SpawnNetworkPlayer(spawnPosition, computer, playerName ?? "Unknown Player", computer ? NetworkManager.ServerClientId : clientId);
        if (seat?.GetComponent<NetworkObject>() is not { } obj) return;
        seat.Transform.AnchoredPosition = System.Numerics.Vector2.Zero;
        clientToSeatObjectMap[clientId] = obj;
        if (spawnPosition.GetComponent<NetworkObject>() is { } anchor && ParentSeat(obj, anchor)) FinalizePlayerSetupClientRpc(clientId);
        else StartCoroutine(RetryParenting(clientId, obj, spawnPosition));
        SyncLobbyPlayerMapServerRpc();
        seat.GetComponent<NetworkSeat>()?.SetPlayerDetailsClientRpc(clientId);
    }

    /// <summary>Parents a seat's networked object under its anchor's; false when the networking layer refuses.</summary>
    internal Func<NetworkObject, NetworkObject, bool> ParentSeat = static (seat, anchor) => seat.TrySetParent(anchor);

    /// <summary>
    /// A seat whose parenting failed is parented again, up to five times a tenth of a second apart,
    /// under the anchor it was created at (asking for a free anchor again would move it off its own
    /// and hand that one to the next player). It is set up once parented; after the fifth failure it
    /// stays unfinished.
    /// </summary>
    private System.Collections.IEnumerator RetryParenting(ulong clientId, NetworkObject seat, SceneObject spawnPosition)
    {
        for (int attempt = 1; attempt <= MaxParentingRetries; attempt++)
        {
            if (!seat.IsAlive) yield break;
            if (!spawnPosition.IsAlive || spawnPosition.GetComponent<NetworkObject>() is not { } anchor)
            {
                Log.Error("No available spawn point found during retry!");
                yield break;
            }
            if (ParentSeat(seat, anchor))
            {
                seat.Transform.AnchoredPosition = System.Numerics.Vector2.Zero;
                FinalizePlayerSetupClientRpc(clientId);
                yield break;
            }
            yield return new Holdem.Engine.Routines.WaitForSeconds(ParentingRetrySeconds);
        }
        Log.Error("Max retries reached. Could not parent the player.");
    }

    public const int MaxParentingRetries = 5;
    public const float ParentingRetrySeconds = 0.1f;

    public void FinalizePlayerSetupClientRpc(ulong clientId)
    {
        if (!ClientRpc(FinalizePlayerSetupClientRpcId, w => w.WriteUInt64(clientId))) return;
        connectedPlayers[clientId] = true;
        if (connectedPlayers.Values.All(v => v))
        {
            activeSpawns.Remove(clientId);
            pendingPlayers[clientId] = true;
        }
    }

    public void CheckAndScalePlayersServerRpc()
    {
        if (!ServerRpc(CheckAndScalePlayersServerRpcId)) return;
        var table = playWithFriends;
        if (table == null)
        {
            Log.Error("GameManager.Instance is null.");
            return;
        }
        foreach (var anchor in table.SeatAnchors)
        {
            if (anchor == null) continue;
            foreach (var child in anchor.Children)
            {
                if (child.GetComponent<NetworkSeat>() == null) continue;
                child.Transform.LocalScale = new System.Numerics.Vector3(SeatScale);
                if (child.GetComponent<NetworkObject>() is { } obj) ApplyScaleClientRpc(new NetworkObjectReference(obj));
            }
        }
    }

    public void ApplyScaleClientRpc(NetworkObjectReference objectRef)
    {
        if (!ClientRpc(ApplyScaleClientRpcId, w => w.WriteObjectReference(objectRef))) return;
        if (objectRef.TryGet(NetworkManager, out var obj)) obj!.Transform.LocalScale = new System.Numerics.Vector3(SeatScale);
    }

    /// <summary>Host: with every player seated, the cover comes off everywhere and the first hand is dealt.</summary>
    public void CheckAllPlayersSpawnedAndDealServerRpc()
    {
        if (!ServerRpc(CheckAllPlayersSpawnedAndDealServerRpcId)) return;
        if (clientToSeatObjectMap.Count != clientToLobbyPlayerMap.Count || playWithFriends == null) return;
        RemoveCurtainClientRpc();
        Started = true;
        playWithFriends.DealHoleCardsServerRpc();
        SyncPlayerCardsServerRpc();
        playWithFriends.SetupPreFlopServerRpc();
    }

    public void RemoveCurtainClientRpc()
    {
        if (!ClientRpc(RemoveCurtainClientRpcId)) return;
        playWithFriends?.LoadingScreen?.SetActive(false);
    }

    /// <summary>
    /// Host: each seat's hole cards go to the device that owns it (the host, which dealt them, keeps
    /// them too); every other device is told only that the seat holds cards.
    /// </summary>
    public void SyncPlayerCardsServerRpc()
    {
        if (!ServerRpc(SyncPlayerCardsServerRpcId)) return;
        var everyone = clientToSeatObjectMap.Keys.ToList();
        foreach (var (clientId, seatObject) in clientToSeatObjectMap)
        {
            if (!seatObject.IsAlive || seatObject.GetComponent<NetworkSeat>() is not { HoleCards: { } hand } seat) continue;
            var cards = hand.Select(c => new CardData(c.Suit, c.Rank)).ToArray();
            var owner = new List<ulong> { clientId };
            if (clientId != NetworkManager.ServerClientId) owner.Add(NetworkManager.ServerClientId);
            seat.SetPlayerCardsClientRpc(cards, clientId, owner);
            var others = everyone.Where(id => id != clientId && id != NetworkManager.ServerClientId).ToList();
            if (others.Count > 0) seat.SetPlayerCardsClientRpc(null, clientId, others);
        }
    }

    /// <summary>Host: sends every device the player records the seats are set up from.</summary>
    public void SyncLobbyPlayerMapServerRpc()
    {
        if (!ServerRpc(SyncLobbyPlayerMapServerRpcId)) return;
        PlayerMapData map;
        try
        {
            map = PlayerMapData.Create(clientToLobbyPlayerMap);
        }
        catch (FormatException e)
        {
            Log.Error("The player map was not sent: " + e.Message);
            return;
        }
        SendLobbyPlayerMapClientRpc(map);
    }

    /// <summary>Every member rebuilds its player records from the host's map (the host keeps its full records).</summary>
    public void SendLobbyPlayerMapClientRpc(PlayerMapData playerMapData)
    {
        if (!ClientRpc(SendLobbyPlayerMapClientRpcId, w => w.WriteValue(playerMapData))) return;
        if (IsHost) return;
        if (!playerMapData.TryRebuild(clientToLobbyPlayerMap)) Log.Warning("A player map whose names do not fit their bytes was ignored.");
    }

    /// <summary>The first of the ids the session's computer seats go by (counting down): far from any connection's id.</summary>
    public const ulong FirstComputerClientId = ulong.MaxValue - 1;

    /// <summary>Host: the ids of the session's computer seats (a Spin &amp; Go table's), played by the host.</summary>
    public readonly HashSet<ulong> computerSeats = new();

    /// <summary>The lobby service's id of the lobby this table was started from; empty for a table started directly.</summary>
    public string lobbyId = "";

    private bool lobbyEnded;

    /// <summary>
    /// The host leaves a table that has no final winner: its lobby is ended at the lobby service,
    /// which gives every stake attached to it back to its player. A table with a winner has been
    /// paid from those stakes; one without a lobby moved no money.
    /// </summary>
    public void EndWithoutWinnerIfUndecided(Component? finalWinner)
    {
        if (finalWinner != null || lobbyEnded || !IsHost && IsSpawned) return;
        lobbyEnded = true;
        if (Runtime.Services.TryGet<ITablePayout>() is { } payout)
        {
            Log.Info("The table ended without a final winner; the stakes go back to the players.");
            payout.EndWithoutWinner("a player left the table");
            return;
        }
        if (string.IsNullOrEmpty(lobbyId))
        {
            Log.Info("The table ended without a final winner.");
            return;
        }
        Log.Info("The table ended without a final winner; its lobby ends and the stakes go back to the players.");
        EndLobbyAsync(Runtime, lobbyId).Forget("ending the lobby of a table without a winner");
    }

    /// <summary>Ends a lobby at the lobby service (as its host); a failure is logged, and the lobby then ends when its heartbeats stop.</summary>
    public static async Task EndLobbyAsync(Runtime runtime, string id)
    {
        try
        {
            await new Holdem.Platform.LobbyServiceClient(Holdem.Platform.DeviceServices.Backend(runtime)).DeleteLobbyAsync(id);
        }
        catch (Holdem.Platform.LobbyServiceException e)
        {
            runtime.Log.Error($"The lobby {id} could not be ended: {e.Outcome} {e.Message}");
        }
    }
}
