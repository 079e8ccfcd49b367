using System.Collections;
using Holdem.Contracts;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Game.Bank;
using Holdem.Game.Multiplayer;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Networking;
using Holdem.Platform;

namespace Holdem.Game.Logic;

/// <summary>
/// The table's prize and the way out. Only the host asks for a payout, once, when the final winner
/// is decided: the winner is looked up by name at the backend and credited 95 % of the pool through
/// the reward call; the server checks the call against the stakes attached to the lobby. A table
/// played without money (a practice table) asks for nothing.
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

    /// <summary>Host: looks the winner up by name and asks for the prize, once.</summary>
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
        if (IsPracticeTable)
        {
            PrizeOutcome = "practice";
            Log.Info($"Practice table: no prize is paid to {winner.GetPlayerName()}.");
            return;
        }
        StartCoroutine(GetPlayerIDByUsername(winnerObject, winner.GetPlayerName()));
    }

    /// <summary>The backend's player-by-name lookup, then the reward call for that player.</summary>
    public IEnumerator GetPlayerIDByUsername(NetworkObjectReference winner, string username)
    {
        var backend = DeviceServices.Backend(Runtime);
        var request = backend.GetAsync(backend.Url(Holdem.Contracts.PlayerRoutes.ByName(username)));
        yield return request;
        var result = GameTasks.ResultOf(request);
        if (!result.IsSuccess)
        {
            PrizeOutcome = "lookup failed";
            Log.Error("Failed to retrieve PlayerID for " + username + ": " + (result.Error ?? result.Text));
            yield break;
        }
        if (!BackendJson.TryRead<PlayerResponse>(result.Text ?? "", BackendJson.IgnoreCase, out var player, out var error))
        {
            PrizeOutcome = "lookup unreadable";
            Log.Error("Error parsing PlayerID response: " + error);
            yield break;
        }
        RewardUltimateWinnerServerRpc(winner, player.Id);
    }

    /// <summary>Host only: credits the prize to the winner's account through the wallet.</summary>
    public void RewardUltimateWinnerServerRpc(NetworkObjectReference winnerObject, int userID)
    {
        if (!HostRuns(new RewardUltimateWinnerCall(winnerObject, userID))) return;
        if (Resolve(winnerObject) == null) return;
        var wallet = MoneyTransactionsManager.Instance;
        if (wallet == null)
        {
            PrizeOutcome = "no wallet";
            Log.Warning("No wallet is connected: the table's prize could not be credited.");
            return;
        }
        PrizeOutcome = "requested";
        // The wallet lives across scenes, so the credit goes through even if the host leaves the table at once.
        wallet.StartCoroutine(wallet.RewardRoutine(userID, GetRewardMoney()));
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
