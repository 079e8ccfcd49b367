/*
 * Carries the networked table's changes between devices, with each call method serving as both
 * sender and receiver. A method first asks HostRuns or AllRun, which sends the identifier and the
 * written arguments when the table is spawned. On the receiving device the handler registered in
 * RegisterCalls reads those arguments and calls the same method again, and this time the gate lets
 * the body run. Before the table is spawned nothing is sent, and the body runs only without a
 * listening network or on the host. Host bodies change Table first and then the replicated values
 * or client calls that the other devices follow.
 */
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
    /// <summary>
    /// The number is all that ties a sent call to its handler, so both ends must hold the same
    /// value and no two calls may share one. Changing one on some devices only would leave their
    /// calls without a matching handler on the rest.
    /// </summary>
    public const uint SetRewardMoneyServerRpcId = 1480666402;
    public const uint UpdatePotServerRpcId = 2776022680;
    public const uint AddToPotServerRpcId = 3292538028;
    public const uint ReduceFromPotServerRpcId = 729645656;
    public const uint RemoveFromPlayedPlayersServerRpcId = 1754559002;
    public const uint SetCurrentHighestBetServerRpcId = 1230004286;
    public const uint ForceShowdownServerRpcId = 2200986136;
    public const uint SetupPreFlopServerRpcId = 2187661076;
    public const uint AssignRolesServerRpcId = 3079668014;
    public const uint IndividualPreflopSetupServerRpcId = 31277120;
    public const uint NetworkedPreFlopServerRpcId = 1430273571;
    public const uint DealHoleCardsServerRpcId = 453410977;
    public const uint VerifyCurrentPlayerServerRpcId = 4183117779;
    public const uint UpdateCurrentPlayerServerRpcId = 4212263149;
    public const uint MoveToNextPlayerServerRpcId = 3464830211;
    public const uint ProcessPlayerAction_ServerRpcId = 1063348446;
    public const uint ReEvaluatePlayerPositionsServerRpcId = 2861773678;
    public const uint ReAssignRolesServerRpcId = 2523867595;
    public const uint Auto_Fold_ServerRpcId = 2177966341;
    public const uint PlayerAction_Fold_ServerRpcId = 4282386254;
    public const uint PlayerAction_Check_ServerRpcId = 854233190;
    public const uint PlayerAction_Call_ServerRpcId = 2598211960;
    public const uint PlayerAction_Bet_ServerRpcId = 4191248493;
    public const uint PlayerAction_BetMin_ServerRpcId = 2575293931;
    public const uint PlayerAction_BetHalfPot_ServerRpcId = 4196818571;
    public const uint PlayerAction_BetPot_ServerRpcId = 3977605019;
    public const uint PlayerAction_Double_ServerRpcId = 745342338;
    public const uint PlayerAction_All_In_ServerRpcId = 395003491;
    public const uint DetermineWinnerServerRpcId = 883244218;
    public const uint RewardUltimateWinnerServerRpcId = 2946607333;
    public const uint NotifyClientsBeforeShutdownServerRpcId = 458001123;
    public const uint DespawnPlayerServerRpcId = 1429223761;

    /// <summary>
    /// These identifiers are for calls going out to the devices, so they are registered without a
    /// sender rule, unlike the ones above.
    /// </summary>
    public const uint PopulatePlayerListsClientRpcId = 2272966422;
    public const uint UpdateProgressBarClientRpcId = 2831307030;
    public const uint SyncCommunityCardClientRpcId = 920094307;
    public const uint ResetPlayerListsClientRpcId = 116091177;
    public const uint UpdateCurrentPlayerClientRpcId = 3538791400;
    public const uint ShowCardsClientRpcId = 3610734758;
    public const uint ResetRoundClientRpcId = 1154811498;
    public const uint CleanUIClientRpcId = 2526772604;
    public const uint AnnounceWinnersClientRpcId = 897566843;
    public const uint AwardFinalWinnerClientRpcId = 3101080737;
    public const uint DestroyDeckCardsClientRpcId = 2262161566;
    public const uint NotifyClientsBeforeShutdownClientRpcId = 2415963727;

    /// <summary>
    /// Each handler must read the same types in the same order as the method's own write lambda,
    /// because the data carries no field names. When a parameter is added to a call, its writer and
    /// its reader here have to change together.
    /// </summary>
    private void RegisterCalls()
    {
        var host = RpcRule.HostOnly;
        // The method itself is handed over, not its result, so the owner is compared with the seat
        // whose turn it is at the moment a call arrives, not at registration.
        var seatOwner = RpcRule.HostOr(OwnsCurrentSeat);
        RegisterServerRpc(SetRewardMoneyServerRpcId, host, _ => SetRewardMoneyServerRpc());
        RegisterServerRpc(UpdatePotServerRpcId, host, _ => UpdatePotServerRpc());
        RegisterServerRpc(AddToPotServerRpcId, host, r => AddToPotServerRpc(r.ReadInt32()));
        RegisterServerRpc(ReduceFromPotServerRpcId, host, r => ReduceFromPotServerRpc(r.ReadInt32()));
        RegisterServerRpc(RemoveFromPlayedPlayersServerRpcId, host, r => RemoveFromPlayedPlayersServerRpc(r.ReadObjectReference()));
        RegisterServerRpc(SetCurrentHighestBetServerRpcId, host, r => SetCurrentHighestBetServerRpc(r.ReadInt32()));
        RegisterServerRpc(ForceShowdownServerRpcId, host, _ => ForceShowdownServerRpc());
        RegisterServerRpc(SetupPreFlopServerRpcId, host, _ => SetupPreFlopServerRpc());
        RegisterServerRpc(AssignRolesServerRpcId, host, _ => AssignRolesServerRpc());
        RegisterServerRpc(IndividualPreflopSetupServerRpcId, host, _ => IndividualPreflopSetupServerRpc());
        RegisterServerRpc(NetworkedPreFlopServerRpcId, host, _ => NetworkedPreFlopServerRpc());
        RegisterServerRpc(DealHoleCardsServerRpcId, host, _ => DealHoleCardsServerRpc());
        RegisterServerRpc(VerifyCurrentPlayerServerRpcId, host, r => VerifyCurrentPlayerServerRpc(r.ReadObjectReference()));
        RegisterServerRpc(UpdateCurrentPlayerServerRpcId, host, r => UpdateCurrentPlayerServerRpc(r.ReadObjectReference()));
        RegisterServerRpc(MoveToNextPlayerServerRpcId, host, _ => MoveToNextPlayerServerRpc());
        RegisterServerRpc(ProcessPlayerAction_ServerRpcId, host, r => ProcessPlayerAction_ServerRpc(r.ReadObjectReference()));
        RegisterServerRpc(ReEvaluatePlayerPositionsServerRpcId, host, r => ReEvaluatePlayerPositionsServerRpc(r.ReadInt32()));
        RegisterServerRpc(ReAssignRolesServerRpcId, host, _ => ReAssignRolesServerRpc());
        // The automatic fold stays with the host, while the player's own fold on the next line is
        // open to the seat's owner.
        RegisterServerRpc(Auto_Fold_ServerRpcId, host, _ => Auto_Fold_ServerRpc());
        // None of the nine player actions reads an argument, so a sender cannot name a seat: the
        // rule ties the sender to the current seat before the body runs.
        RegisterServerRpc(PlayerAction_Fold_ServerRpcId, seatOwner, _ => PlayerAction_Fold_ServerRpc());
        RegisterServerRpc(PlayerAction_Check_ServerRpcId, seatOwner, _ => PlayerAction_Check_ServerRpc());
        RegisterServerRpc(PlayerAction_Call_ServerRpcId, seatOwner, _ => PlayerAction_Call_ServerRpc());
        RegisterServerRpc(PlayerAction_Bet_ServerRpcId, seatOwner, _ => PlayerAction_Bet_ServerRpc());
        RegisterServerRpc(PlayerAction_BetMin_ServerRpcId, seatOwner, _ => PlayerAction_BetMin_ServerRpc());
        RegisterServerRpc(PlayerAction_BetHalfPot_ServerRpcId, seatOwner, _ => PlayerAction_BetHalfPot_ServerRpc());
        RegisterServerRpc(PlayerAction_BetPot_ServerRpcId, seatOwner, _ => PlayerAction_BetPot_ServerRpc());
        RegisterServerRpc(PlayerAction_Double_ServerRpcId, seatOwner, _ => PlayerAction_Double_ServerRpc());
        RegisterServerRpc(PlayerAction_All_In_ServerRpcId, seatOwner, _ => PlayerAction_All_In_ServerRpc());
        RegisterServerRpc(DetermineWinnerServerRpcId, host, _ => DetermineWinnerServerRpc());
        RegisterServerRpc(RewardUltimateWinnerServerRpcId, host, r =>
        {
            // Every read moves the reader forward, so the reference has to come off before the
            // amount that follows it.
            var winner = r.ReadObjectReference();
            RewardUltimateWinnerServerRpc(winner, r.ReadInt32());
        });
        RegisterServerRpc(NotifyClientsBeforeShutdownServerRpcId, host, _ => NotifyClientsBeforeShutdownServerRpc());
        RegisterServerRpc(DespawnPlayerServerRpcId, host, r => DespawnPlayerServerRpc(r.ReadObjectReference()));

        RegisterClientRpc(PopulatePlayerListsClientRpcId, r => PopulatePlayerListsClientRpc(r.ReadObjectReference()));
        RegisterClientRpc(UpdateProgressBarClientRpcId, r =>
        {
            // Matches UpdateProgressBarClientRpc, which writes the seat reference first and the
            // fill second.
            var seat = r.ReadObjectReference();
            UpdateProgressBarClientRpc(seat, r.ReadSingle());
        });
        // C# evaluates arguments from left to right, so the first integer becomes the suit and the
        // second the rank; the sender has to write them in that order.
        RegisterClientRpc(SyncCommunityCardClientRpcId, r => SyncCommunityCardClientRpc(new CardData((Suit)r.ReadInt32(), (Rank)r.ReadInt32())));
        RegisterClientRpc(ResetPlayerListsClientRpcId, _ => ResetPlayerListsClientRpc());
        RegisterClientRpc(UpdateCurrentPlayerClientRpcId, r => UpdateCurrentPlayerClientRpc(r.ReadObjectReference()));
        RegisterClientRpc(ShowCardsClientRpcId, r => ShowCardsClientRpc(ReadShownHands(r)));
        RegisterClientRpc(ResetRoundClientRpcId, _ => ResetRoundClientRpc());
        RegisterClientRpc(CleanUIClientRpcId, _ => CleanUIClientRpc());
        // A null string is turned into an empty one, so the label is blanked and never handed
        // null.
        RegisterClientRpc(AnnounceWinnersClientRpcId, r => AnnounceWinnersClientRpc(r.ReadString() ?? ""));
        RegisterClientRpc(AwardFinalWinnerClientRpcId, r => AwardFinalWinnerClientRpc(r.ReadObjectReference()));
        RegisterClientRpc(DestroyDeckCardsClientRpcId, _ => DestroyDeckCardsClientRpc());
        RegisterClientRpc(NotifyClientsBeforeShutdownClientRpcId, _ => NotifyClientsBeforeShutdownClientRpc());
        RegisterRecordCalls();
    }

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

    /// <summary>
    /// Takes no amount from the caller: the host works the prize out with PrizePool and publishes
    /// it through the replicated value.
    /// </summary>
    public void SetRewardMoneyServerRpc()
    {
        if (!HostRuns(SetRewardMoneyServerRpcId)) return;
        rewardMoney.Value = PrizePool();
    }

    /// <summary>Shows the host's pot on its label and chip pile; the other devices follow the replicated pot.</summary>
    public void UpdatePotServerRpc()
    {
        if (!HostRuns(UpdatePotServerRpcId)) return;
        // Reads the replicated pot and not Table.Pot, so a caller must have written PotAmount
        // before asking for a refresh.
        if (PotUI != null) PotUI.text = PotText(PotAmount.Value);
        if (chipSystem is { IsAlive: true }) chipSystem.UpdateMoney(PotAmount.Value, true);
    }

    /// <summary>
    /// Raises the pot in the host's table, then publishes it and refreshes the display. With 150 in
    /// the pot and an amount of 50, Table.Pot and PotAmount both end at 200.
    /// </summary>
    public void AddToPotServerRpc(int amount)
    {
        if (!HostRuns(AddToPotServerRpcId, w => w.WriteInt32(amount))) return;
        Table.Pot += amount;
        // Has to come before UpdatePotServerRpc, which shows PotAmount; the other way round the
        // host's label would lag one change behind.
        PotAmount.Value = Table.Pot;
        UpdatePotServerRpc();
    }

    /// <summary>
    /// The mirror of AddToPotServerRpc, with the amount given as a positive number: 200 in the pot
    /// and an amount of 50 leaves 150.
    /// </summary>
    public void ReduceFromPotServerRpc(int amount)
    {
        if (!HostRuns(ReduceFromPotServerRpcId, w => w.WriteInt32(amount))) return;
        Table.Pot -= amount;
        PotAmount.Value = Table.Pot;
        UpdatePotServerRpc();
    }

    public void RemoveFromPlayedPlayersServerRpc(NetworkObjectReference playerRef)
    {
        if (!HostRuns(RemoveFromPlayedPlayersServerRpcId, w => w.WriteObjectReference(playerRef))) return;
        // A reference that resolves to no seat is ignored, and removing a seat that is not in the
        // list changes nothing, so a repeated call does no harm.
        if (Resolve(playerRef) is { } seat) Table.Acted.Remove(seat);
    }

    /// <summary>
    /// Replaces the highest bet and does not take the larger of the two: 40 sent after 100 leaves
    /// 40. Table.Highest and the replicated value, which GetCurrentHighestBet returns, are written
    /// together so they stay equal.
    /// </summary>
    public void SetCurrentHighestBetServerRpc(int value)
    {
        if (!HostRuns(SetCurrentHighestBetServerRpcId, w => w.WriteInt32(value))) return;
        Table.Highest = value;
        currentHighestBet.Value = value;
    }

    public void UpdateCurrentPlayerServerRpc(NetworkObjectReference playerRef)
    {
        if (!HostRuns(UpdateCurrentPlayerServerRpcId, w => w.WriteObjectReference(playerRef))) return;
        var seat = Resolve(playerRef);
        // OwnsCurrentSeat reads this field on the host, so it decides whose actions are accepted
        // from here on. If the reference resolves to nothing the field becomes null, and no seat
        // owner passes that check until a seat is named again.
        if (gameManager != null) gameManager.currentPlayer = seat;
        UpdateCurrentPlayerClientRpc(playerRef);
    }

    public void DespawnPlayerServerRpc(NetworkObjectReference playerObjectRef)
    {
        if (!HostRuns(DespawnPlayerServerRpcId, w => w.WriteObjectReference(playerObjectRef))) return;
        // TryGet fails for an object that can't be found, and then nothing happens; the
        // null-forgiving mark relies on its success.
        if (playerObjectRef.TryGet(NetworkManager, out var obj)) obj!.Despawn(destroy: true);
    }

    /// <summary>Appends the seat to every device's seat list, once.</summary>
    public void PopulatePlayerListsClientRpc(NetworkObjectReference playerRef)
    {
        if (!AllRun(PopulatePlayerListsClientRpcId, w => w.WriteObjectReference(playerRef))) return;
        var seat = Resolve(playerRef);
        // Skips a seat this device can't resolve and one already listed, so sending the call twice
        // adds no duplicate.
        if (seat == null || AllPlayers.Contains(seat)) return;
        AllPlayers.Add(seat);
        // AllPlayers is kept on every device, but Table.Seats only where state may be written. It
        // has its own check because the two lists are filled separately.
        if (CanWriteState && !Table.Seats.Contains(seat)) Table.Seats.Add(seat);
    }

    /// <summary>The fill of a seat's timer bar, on every device.</summary>
    public void UpdateProgressBarClientRpc(NetworkObjectReference playerRef, float progress)
    {
        if (!AllRun(UpdateProgressBarClientRpcId, w =>
        {
            w.WriteObjectReference(playerRef);
            w.WriteSingle(progress);
        })) return;
        var seat = Resolve(playerRef);
        if (seat == null) return;
        if (seat.progressBarImage != null) seat.progressBarImage.FillAmount = progress;
        // Only the current seat's fill feeds GetTurnSecondsLeft, which multiplies it by
        // decisionTime: a fill of 0.25 with a decision time of 20 gives 5 seconds. The current
        // seat must therefore be set on this device before its progress arrives.
        if (seat == gameManager?.currentPlayer) turnFill = progress;
    }

    public void ResetPlayerListsClientRpc()
    {
        if (!AllRun(ResetPlayerListsClientRpcId)) return;
        // The list of seats that have acted is cleared only where state may be written, while
        // ClearMemberRecord below runs on every device.
        if (CanWriteState) Table.Acted.Clear();
        ClearMemberRecord();
    }

    /// <summary>Every device's facade names the seat whose turn it is.</summary>
    public void UpdateCurrentPlayerClientRpc(NetworkObjectReference playerRef)
    {
        if (!AllRun(UpdateCurrentPlayerClientRpcId, w => w.WriteObjectReference(playerRef))) return;
        // An unresolved reference sets null and does not keep the previous seat. On the host this
        // repeats the assignment UpdateCurrentPlayerServerRpc has just made.
        if (gameManager != null) gameManager.currentPlayer = Resolve(playerRef);
    }

    /// <summary>
    /// Blanks the same label that AnnounceWinnersClientRpc fills, so calling it after an
    /// announcement wipes the result from the screen.
    /// </summary>
    public void CleanUIClientRpc()
    {
        if (!AllRun(CleanUIClientRpcId)) return;
        if (WinnerCardUI != null) WinnerCardUI.text = "";
        if (handDescriptionUI != null) handDescriptionUI.text = "";
    }

    /// <summary>The result of a showdown, on every device; it replaces the label's text.</summary>
    public void AnnounceWinnersClientRpc(string announcement)
    {
        if (!AllRun(AnnounceWinnersClientRpcId, w => w.WriteString(announcement))) return;
        if (WinnerCardUI != null) WinnerCardUI.text = announcement;
    }

    /// <summary>Takes the board away on every device.</summary>
    public void DestroyDeckCardsClientRpc()
    {
        if (!AllRun(DestroyDeckCardsClientRpcId)) return;
        // The objects are destroyed before the list is emptied, since the loop needs the list to
        // find them.
        foreach (var o in CommunityCardObjects) o.Destroy();
        CommunityCardObjects.Clear();
        // GetCommunityCards returns this very list, so a caller still holding it sees the board
        // vanish, and a hand evaluated from now on counts no board cards. Anything that needs the
        // board has to read it before this call.
        communityCards.Clear();
    }

    private static void LogError(string message) => Log.Error(message);
}
