using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Game.Multiplayer;
using Holdem.Networking;

namespace Holdem.Game.Logic;

/// <summary>
/// The table's prize and the way out. Only a table the server deals is played for money: its host
/// (the server's table host) reports the final winner once, and the server pays it 95 % of the
/// lobby's stakes. A table hosted by a player's device is free and asks for nothing.
/// </summary>
public partial class NetworkedGameMode
{
    /// <summary>The share of the pool the final winner is paid; the rest is the house's fee.</summary>
    public const float WinnerShare = 0.95f;

    /// <summary>True once the host has asked for the prize of this table.</summary>
    public bool PrizeRequested { get; private set; }

    /// <summary>What the host's prize request came to: the backend's answer, or why nothing was asked.</summary>
    public string PrizeOutcome { get; private set; } = "";

    /// <summary>The pool: the players of the table × the buy-in.</summary>
    public int PrizePool()
    {
        int players = TableSession.Instance?.clientToLobbyPlayerMap.Count ?? AllPlayers.Count;
        return players * (DataManager.Instance?.BuyInPrice ?? 0);
    }

    /// <summary>The prize as it is paid to the winner: the pool less the 5 % fee.</summary>
    public float GetRewardMoney() => rewardMoney.Value * WinnerShare;

    /// <summary>True when no money moves at this table (a table opened for practice or development).</summary>
    public static bool IsPracticeTable => DataManager.Instance is null or { practice: true };

    /// <summary>Host: once, when the final winner is decided, has a dealt table's winner paid; any other table pays nobody.</summary>
    public void ProcessUltimateWinnerAsync(NetworkObjectReference winnerObject)
    {
        if (!CanWriteState || PrizeRequested) return;
        var winner = Resolve(winnerObject);
        if (winner == null) return;
        PrizeRequested = true;
        // A table dealt by the server is paid by the server, from the lobby's stakes, to the winner's seat's player.
        if (Runtime.Services.TryGet<ITablePayout>() is { } payout)
        {
            var owner = winner.GetComponent<NetworkObject>()?.OwnerClientId;
            if (owner is not { } id || TableSession.Instance?.clientToLobbyPlayerMap.TryGetValue(id, out var record) != true || record == null)
            {
                PrizeOutcome = "winner unknown";
                Log.Error($"The final winner {winner.GetPlayerName()} has no lobby record; the table cannot be paid.");
                return;
            }
            PrizeOutcome = "requested";
            payout.PayFinalWinner(record);
            return;
        }
        // A table hosted by a player's device is a free table: its end names the winner and pays nobody.
        PrizeOutcome = IsPracticeTable ? "practice" : "free table";
        Log.Info($"This table moves no money: no prize is paid to {winner.GetPlayerName()}.");
    }

    /// <summary>
    /// Leaves the table for the lobby. A member leaves the session (the host sees it go); the host
    /// takes the table down for everyone and returns to "Lobby".
    /// </summary>
    public void GoToLobby() => LeaveTable(tellMembers: false);

    /// <summary>
    /// The table's Leave button: as <see cref="GoToLobby"/>, and a host first tells every device it is
    /// leaving (<see cref="NotifyClientsBeforeShutdownServerRpc"/>), so the members leave at once.
    /// </summary>
    public void Leave() => LeaveTable(tellMembers: true);

    private void LeaveTable(bool tellMembers)
    {
        var manager = NetworkManager;
        if (manager.IsHost)
        {
            foreach (var obj in manager.SpawnedObjects.ToList())
                if (obj.IsAlive && obj.IsSpawned && !obj.IsSceneObject) obj.Despawn(destroy: true);
            TableSession.Instance?.EndWithoutWinnerIfUndecided(FinalWinner);
            if (tellMembers && IsSpawned) NotifyClientsBeforeShutdownServerRpc();
        }
        manager.Shutdown();
        if (TableStart.Of(Runtime) is { } start) start.End();
        else SceneManager.LoadScene(TableSession.LobbySceneName);
    }

    /// <summary>Host only: tells every device the host is leaving.</summary>
    public void NotifyClientsBeforeShutdownServerRpc()
    {
        if (!HostRuns(TableCallIds.NotifyClientsBeforeShutdownServerRpc)) return;
        NotifyClientsBeforeShutdownClientRpc();
    }

    public void NotifyClientsBeforeShutdownClientRpc()
    {
        if (!AllRun(TableCallIds.NotifyClientsBeforeShutdownClientRpc)) return;
        Log.Info("Host is leaving! Disconnecting...");
        bool member = !NetworkManager.IsHost;
        // A shutdown first sends what the frame still holds, so the host's notice reaches every member.
        NetworkManager.Shutdown();
        // A member leaves the session at once; the host leaves it from its Leave button.
        if (!member) return;
        if (TableStart.Of(Runtime) is { } start) start.End();
        else SceneManager.LoadScene(TableSession.LobbySceneName);
    }
}
