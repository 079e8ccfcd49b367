using Holdem.Engine.Logging;
using Holdem.Networking;
using Holdem.Networking.Serialization;

namespace Holdem.Game.Logic;

/// <summary>
/// The engine's remote calls, each registered under its fixed identifier. Calls to the host are
/// carried out only when the host made them, except the nine player actions, which the host also
/// accepts from the device that owns the seat whose turn it is.
/// </summary>
public partial class NetworkedGameMode
{
    private void RegisterCalls()
    {
        var host = RpcRule.HostOnly;
        var seatOwner = RpcRule.HostOr(OwnsCurrentSeat);
        OnServerCall(TableCallIds.SetRewardMoneyServerRpc, host, SetRewardMoneyServerRpc);
        OnServerCall(TableCallIds.UpdatePotServerRpc, host, UpdatePotServerRpc);
        OnServerCall<AddToPotCall>(host, c => AddToPotServerRpc(c.Amount));
        OnServerCall<ReduceFromPotCall>(host, c => ReduceFromPotServerRpc(c.Amount));
        OnServerCall<RemoveFromPlayedPlayersCall>(host, c => RemoveFromPlayedPlayersServerRpc(c.Seat));
        OnServerCall<SetCurrentHighestBetCall>(host, c => SetCurrentHighestBetServerRpc(c.Value));
        OnServerCall(TableCallIds.ForceShowdownServerRpc, host, ForceShowdownServerRpc);
        OnServerCall(TableCallIds.SetupPreFlopServerRpc, host, SetupPreFlopServerRpc);
        OnServerCall(TableCallIds.AssignRolesServerRpc, host, AssignRolesServerRpc);
        OnServerCall(TableCallIds.IndividualPreflopSetupServerRpc, host, IndividualPreflopSetupServerRpc);
        OnServerCall(TableCallIds.NetworkedPreFlopServerRpc, host, NetworkedPreFlopServerRpc);
        OnServerCall(TableCallIds.DealHoleCardsServerRpc, host, DealHoleCardsServerRpc);
        OnServerCall<VerifyCurrentPlayerCall>(host, c => VerifyCurrentPlayerServerRpc(c.Seat));
        OnServerCall<UpdateCurrentPlayerCall>(host, c => UpdateCurrentPlayerServerRpc(c.Seat));
        OnServerCall(TableCallIds.MoveToNextPlayerServerRpc, host, MoveToNextPlayerServerRpc);
        OnServerCall<ProcessPlayerActionCall>(host, c => ProcessPlayerAction_ServerRpc(c.Seat));
        OnServerCall<ReEvaluatePlayerPositionsCall>(host, c => ReEvaluatePlayerPositionsServerRpc(c.RemovedPlayerIndex));
        OnServerCall(TableCallIds.ReAssignRolesServerRpc, host, ReAssignRolesServerRpc);
        OnServerCall(TableCallIds.Auto_Fold_ServerRpc, host, Auto_Fold_ServerRpc);
        OnServerCall(TableCallIds.PlayerAction_Fold_ServerRpc, seatOwner, PlayerAction_Fold_ServerRpc);
        OnServerCall(TableCallIds.PlayerAction_Check_ServerRpc, seatOwner, PlayerAction_Check_ServerRpc);
        OnServerCall(TableCallIds.PlayerAction_Call_ServerRpc, seatOwner, PlayerAction_Call_ServerRpc);
        OnServerCall(TableCallIds.PlayerAction_Bet_ServerRpc, seatOwner, PlayerAction_Bet_ServerRpc);
        OnServerCall(TableCallIds.PlayerAction_BetMin_ServerRpc, seatOwner, PlayerAction_BetMin_ServerRpc);
        OnServerCall(TableCallIds.PlayerAction_BetHalfPot_ServerRpc, seatOwner, PlayerAction_BetHalfPot_ServerRpc);
        OnServerCall(TableCallIds.PlayerAction_BetPot_ServerRpc, seatOwner, PlayerAction_BetPot_ServerRpc);
        OnServerCall(TableCallIds.PlayerAction_Double_ServerRpc, seatOwner, PlayerAction_Double_ServerRpc);
        OnServerCall(TableCallIds.PlayerAction_All_In_ServerRpc, seatOwner, PlayerAction_All_In_ServerRpc);
        OnServerCall(TableCallIds.DetermineWinnerServerRpc, host, DetermineWinnerServerRpc);
        OnServerCall(TableCallIds.NotifyClientsBeforeShutdownServerRpc, host, NotifyClientsBeforeShutdownServerRpc);
        OnServerCall<DespawnPlayerCall>(host, c => DespawnPlayerServerRpc(c.Seat));

        OnClientCall<PopulatePlayerListsCall>(c => PopulatePlayerListsClientRpc(c.Seat));
        OnClientCall<UpdateProgressBarCall>(c => UpdateProgressBarClientRpc(c.Seat, c.Progress));
        OnClientCall<SyncCommunityCardCall>(c => SyncCommunityCardClientRpc(c.Card));
        OnClientCall(TableCallIds.ResetPlayerListsClientRpc, ResetPlayerListsClientRpc);
        OnClientCall<UpdateCurrentPlayerClientCall>(c => UpdateCurrentPlayerClientRpc(c.Seat));
        OnClientCall<ShowCardsCall>(c => ShowCardsClientRpc(c.Hands));
        OnClientCall(TableCallIds.ResetRoundClientRpc, ResetRoundClientRpc);
        OnClientCall(TableCallIds.CleanUIClientRpc, CleanUIClientRpc);
        OnClientCall<AnnounceWinnersCall>(c => AnnounceWinnersClientRpc(c.Announcement));
        OnClientCall<AwardFinalWinnerCall>(c => AwardFinalWinnerClientRpc(c.Winner));
        OnClientCall(TableCallIds.DestroyDeckCardsClientRpc, DestroyDeckCardsClientRpc);
        OnClientCall(TableCallIds.NotifyClientsBeforeShutdownClientRpc, NotifyClientsBeforeShutdownClientRpc);
        RegisterRecordCalls();
    }

    private void OnServerCall(uint id, RpcRule rule, Action body) => RegisterServerRpc(id, rule, _ => body());

    private void OnServerCall<T>(RpcRule rule, Action<T> body) where T : ITableCall<T> =>
        RegisterServerRpc(T.Id, rule, r => body(T.Read(r)));

    private void OnClientCall(uint id, Action body) => RegisterClientRpc(id, _ => body());

    private void OnClientCall<T>(Action<T> body) where T : ITableCall<T> => RegisterClientRpc(T.Id, r => body(T.Read(r)));

    /// <summary>True when <paramref name="sender"/> owns the seat whose turn it is (asked on the host when an action arrives).</summary>
    private bool OwnsCurrentSeat(ulong sender) =>
        gameManager?.currentPlayer?.GetComponent<NetworkObject>() is { IsSpawned: true } seat && seat.OwnerClientId == sender;

    /// <summary>
    /// A call to the host: true when its body runs here. A table that is not spawned (a test's table
    /// without a network) runs it at once, as the host would.
    /// </summary>
    protected bool HostRuns(uint id, Action<NetworkWriter>? args = null) =>
        !IsSpawned ? !NetworkManager.IsListening || IsHost : ServerRpc(id, args);

    /// <summary>A call to every client: true when its body runs here (on the host, and on a member receiving it).</summary>
    protected bool AllRun(uint id, Action<NetworkWriter>? args = null) =>
        !IsSpawned ? !NetworkManager.IsListening || IsHost : ClientRpc(id, args);

    /// <summary>A call to the host with its arguments: true when its body runs here.</summary>
    protected bool HostRuns<T>(T call) where T : ITableCall<T> => HostRuns(T.Id, call.Write);

    /// <summary>A call to every client with its arguments: true when its body runs here.</summary>
    protected bool AllRun<T>(T call) where T : ITableCall<T> => AllRun(T.Id, call.Write);

    public void SetRewardMoneyServerRpc()
    {
        if (!HostRuns(TableCallIds.SetRewardMoneyServerRpc)) return;
        rewardMoney.Value = PrizePool();
    }

    /// <summary>Shows the host's pot on its label and chip pile; the other devices follow the replicated pot.</summary>
    public void UpdatePotServerRpc()
    {
        if (!HostRuns(TableCallIds.UpdatePotServerRpc)) return;
        DrawPot(PotAmount.Value);
    }

    public void AddToPotServerRpc(int amount)
    {
        if (!HostRuns(new AddToPotCall(amount))) return;
        Table.Pot += amount;
        PotAmount.Value = Table.Pot;
        UpdatePotServerRpc();
    }

    public void ReduceFromPotServerRpc(int amount)
    {
        if (!HostRuns(new ReduceFromPotCall(amount))) return;
        Table.Pot -= amount;
        PotAmount.Value = Table.Pot;
        UpdatePotServerRpc();
    }

    public void RemoveFromPlayedPlayersServerRpc(NetworkObjectReference playerRef)
    {
        if (!HostRuns(new RemoveFromPlayedPlayersCall(playerRef))) return;
        if (Resolve(playerRef) is { } seat) Table.Acted.Remove(seat);
    }

    public void SetCurrentHighestBetServerRpc(int value)
    {
        if (!HostRuns(new SetCurrentHighestBetCall(value))) return;
        Table.Highest = value;
        currentHighestBet.Value = value;
    }

    public void UpdateCurrentPlayerServerRpc(NetworkObjectReference playerRef)
    {
        if (!HostRuns(new UpdateCurrentPlayerCall(playerRef))) return;
        var seat = Resolve(playerRef);
        if (gameManager != null) gameManager.currentPlayer = seat;
        UpdateCurrentPlayerClientRpc(playerRef);
    }

    public void DespawnPlayerServerRpc(NetworkObjectReference playerObjectRef)
    {
        if (!HostRuns(new DespawnPlayerCall(playerObjectRef))) return;
        if (playerObjectRef.TryGet(NetworkManager, out var obj)) obj!.Despawn(destroy: true);
    }

    /// <summary>Appends the seat to every device's seat list, once.</summary>
    public void PopulatePlayerListsClientRpc(NetworkObjectReference playerRef)
    {
        if (!AllRun(new PopulatePlayerListsCall(playerRef))) return;
        var seat = Resolve(playerRef);
        if (seat == null || AllPlayers.Contains(seat)) return;
        AllPlayers.Add(seat);
        if (CanWriteState && !Table.Seats.Contains(seat)) Table.Seats.Add(seat);
    }

    /// <summary>The fill of a seat's timer bar, on every device.</summary>
    public void UpdateProgressBarClientRpc(NetworkObjectReference playerRef, float progress)
    {
        if (!AllRun(new UpdateProgressBarCall(playerRef, progress))) return;
        var seat = Resolve(playerRef);
        if (seat == null) return;
        if (seat.progressBarImage != null) seat.progressBarImage.FillAmount = progress;
        if (seat == gameManager?.currentPlayer) turnFill = progress;
    }

    public void ResetPlayerListsClientRpc()
    {
        if (!AllRun(TableCallIds.ResetPlayerListsClientRpc)) return;
        if (CanWriteState) Table.Acted.Clear();
        ClearMemberRecord();
    }

    /// <summary>Every device's facade names the seat whose turn it is.</summary>
    public void UpdateCurrentPlayerClientRpc(NetworkObjectReference playerRef)
    {
        if (!AllRun(new UpdateCurrentPlayerClientCall(playerRef))) return;
        if (gameManager != null) gameManager.currentPlayer = Resolve(playerRef);
    }

    public void CleanUIClientRpc()
    {
        if (!AllRun(TableCallIds.CleanUIClientRpc)) return;
        DrawResult("");
        DrawHandDescription("");
    }

    /// <summary>The result of a showdown, on every device; it replaces the label's text.</summary>
    public void AnnounceWinnersClientRpc(string announcement)
    {
        if (!AllRun(new AnnounceWinnersCall(announcement))) return;
        DrawResult(announcement);
    }

    /// <summary>Takes the board away on every device.</summary>
    public void DestroyDeckCardsClientRpc()
    {
        if (!AllRun(TableCallIds.DestroyDeckCardsClientRpc)) return;
        ClearBoardPictures();
        communityCards.Clear();
    }

    private static void LogError(string message) => Log.Error(message);
}
