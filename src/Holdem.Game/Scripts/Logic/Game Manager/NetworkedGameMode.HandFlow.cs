using System.Collections;
using Holdem.Game.Multiplayer;
using Holdem.Networking;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// How the host runs a networked hand: the table's <see cref="HandFlow{TSeat}"/> plays it (the deal,
/// the roles and forced bets, the turns with their timer, the streets and the next hand) on this
/// component's routines; the calls below are the table's wire names for its steps, each carried out
/// on the host by the flow.
/// </summary>
public partial class NetworkedGameMode
{
    public const float DecisionTime = 8.0f;
    public const float WaitBeforeTurn = 1.0f;
    public const float WaitAfterAction = 1.0f;
    public const float WaitBetweenCommunityCards = 1.2f;
    public const float WaitAfterStreetDealt = 0.5f;
    public const float WaitAfterStreet = 1.0f;
    public const float WaitAfterPreFlop = 1.0f;
    public const float WaitBetweenHands = 5.0f;

    /// <summary>The networked table's timings and rules, as its hand flow plays them.</summary>
    public static HandFlowSettings FlowSettings { get; } = HandFlowSettings.Networked with
    {
        DecisionTime = DecisionTime,
        WaitBeforeTurn = WaitBeforeTurn,
        WaitAfterAction = WaitAfterAction,
        WaitBetweenCommunityCards = WaitBetweenCommunityCards,
        WaitAfterStreetDealt = WaitAfterStreetDealt,
        WaitAfterStreet = WaitAfterStreet,
        WaitBetweenHands = WaitBetweenHands,
        WaitBeforeForcedShowdown = WaitBeforeForcedShowdown,
    };

    /// <summary>Every device's length of a turn (the timer the host sends is a share of it).</summary>
    public float decisionTime = DecisionTime;

    // The current turn's timer fill as this device last heard it.
    private float turnFill;

    /// <summary>Hands dealt since the table started (host).</summary>
    public int handsDealt => Flow.HandNumber;

    /// <summary>Raised on the host when a betting round is over (before the next street or the showdown).</summary>
    public event Action<NetworkedGameMode>? BettingRoundEnded;

    /// <summary>Raised on the host when a hand's hole cards have been dealt.</summary>
    public event Action<NetworkedGameMode>? HandDealt;

    /// <summary>Shuffles and deals two cards to every seat at the host's table; the session sends them to their owners.</summary>
    public void DealHoleCardsServerRpc()
    {
        if (!HostRuns(TableCallIds.DealHoleCardsServerRpc)) return;
        Flow.DealCards();
    }

    /// <summary>Starts a hand: the button moves one seat up, every seat pays its forced bet, the pre-flop round opens.</summary>
    public void SetupPreFlopServerRpc()
    {
        if (!HostRuns(TableCallIds.SetupPreFlopServerRpc)) return;
        Flow.SetupPreFlop();
    }

    /// <summary>Marks the hand's dealer and blinds (the seats the table's rules gave the roles) and puts the turn where the rules say.</summary>
    public void AssignRolesServerRpc()
    {
        if (!HostRuns(TableCallIds.AssignRolesServerRpc)) return;
        Flow.ShowRoles();
    }

    /// <summary>Every seat pays the forced bet, then the pre-flop betting opens.</summary>
    public void IndividualPreflopSetupServerRpc()
    {
        if (!HostRuns(TableCallIds.IndividualPreflopSetupServerRpc)) return;
        Flow.PostForcedBets();
        NetworkedPreFlopServerRpc();
    }

    public void NetworkedPreFlopServerRpc()
    {
        if (!HostRuns(TableCallIds.NetworkedPreFlopServerRpc)) return;
        Flow.OpenPreFlop();
    }

    public IEnumerator NetworkedPreFlop() => Flow.PreFlop();

    /// <summary>Makes the seat (or, when it has folded, the next seat still in the hand) the one to act, on every device.</summary>
    public void VerifyCurrentPlayerServerRpc(NetworkObjectReference seatRef)
    {
        if (!HostRuns(new VerifyCurrentPlayerCall(seatRef))) return;
        var seat = Resolve(seatRef);
        if (seat == null || !AllPlayers.Contains(seat))
        {
            LogError("VerifyCurrentPlayerServerRpc: Player not found in AllPlayers list!");
            return;
        }
        if (seat.GetFoldStatus())
        {
            Holdem.Engine.Logging.Log.Info("Player " + seat.SceneObject.Name + " is folded. Searching for the next available player...");
            seat = Table.InHandAtOrAfter(seat);
        }
        if (seat == null)
        {
            Holdem.Engine.Logging.Log.Info("No non-folded players found.");
            return;
        }
        Flow.SetCurrent(seat);
    }

    /// <summary>Every device's facade names <paramref name="next"/> as the seat to act.</summary>
    public void SetAndSyncCurrentPlayer(PlayerCore? next)
    {
        if (gameManager != null) gameManager.currentPlayer = next;
        if (CanWriteState) UpdateCurrentPlayerClientRpc(RefOf(next));
        else UpdateCurrentPlayerServerRpc(RefOf(next));
    }

    /// <summary>Passes the turn to the next seat that must act; when none must, the betting round ends.</summary>
    public void MoveToNextPlayerServerRpc()
    {
        if (!HostRuns(TableCallIds.MoveToNextPlayerServerRpc)) return;
        Flow.MoveToNextSeat();
    }

    /// <summary>One betting round, until nobody must act or the showdown is forced.</summary>
    public IEnumerator PokerRound() => Flow.PokerRound();

    /// <summary>One turn: a second's pause, then up to 8 seconds for the seat's owner to act; the seat is folded when time runs out.</summary>
    public IEnumerator NetworkedPlayerAction(PlayerCore player) => Flow.PlayerAction(player);

    /// <summary>The turn's time is up: the seat folds (it checks when it owes nothing).</summary>
    public void Auto_Fold_ServerRpc()
    {
        if (!HostRuns(TableCallIds.Auto_Fold_ServerRpc)) return;
        if (!Flow.WaitingForAction || gameManager?.currentPlayer is not { } seat) return;
        Table.ActForSeat(() => PlayerActions.Instance?.Fold(seat));
        Flow.ProcessPlayerAction(seat);
        Flow.FinishHumanAction();
    }

    // The nine actions of the seat whose turn it is, from its owner's HUD.

    public void PlayerAction_Fold_ServerRpc() => PerformAction(TableCallIds.PlayerAction_Fold_ServerRpc, static (a, p) => a.Fold(p));

    public void PlayerAction_Check_ServerRpc()
    {
        if (!HostRuns(TableCallIds.PlayerAction_Check_ServerRpc)) return;
        // Check is offered only when nothing is owed; a stray press while owing leaves the turn open.
        if (gameManager?.currentPlayer is { } p && !p.CheckButton_Eligible()) return;
        Perform(static (a, p) => a.Check(p));
    }

    public void PlayerAction_Call_ServerRpc() => PerformAction(TableCallIds.PlayerAction_Call_ServerRpc, static (a, p) => a.Call(p));

    /// <summary>Bets the staged amount, at least the big blind.</summary>
    public void PlayerAction_Bet_ServerRpc()
    {
        if (!HostRuns(TableCallIds.PlayerAction_Bet_ServerRpc)) return;
        if (Flow.WaitingForAction && gameManager?.currentPlayer is { } p)
            p.SetStagedBet(Math.Max(bigBlind.Value, p.GetStagedBet()));
        Perform(static (a, p) => a.Bet(p));
    }

    public void PlayerAction_BetMin_ServerRpc() => PerformAction(TableCallIds.PlayerAction_BetMin_ServerRpc, static (a, p) => a.BetMinimum(p));

    public void PlayerAction_BetHalfPot_ServerRpc() => PerformAction(TableCallIds.PlayerAction_BetHalfPot_ServerRpc, static (a, p) => a.BetHalfPot(p));

    public void PlayerAction_BetPot_ServerRpc() => PerformAction(TableCallIds.PlayerAction_BetPot_ServerRpc, static (a, p) => a.BetPot(p));

    public void PlayerAction_Double_ServerRpc() => PerformAction(TableCallIds.PlayerAction_Double_ServerRpc, static (a, p) => a.Double(p));

    public void PlayerAction_All_In_ServerRpc() => PerformAction(TableCallIds.PlayerAction_All_In_ServerRpc, static (a, p) => a.All_In(p));

    private void PerformAction(uint id, Action<PlayerActions, PlayerCore> action)
    {
        if (!HostRuns(id)) return;
        Perform(action);
    }

    // Only while a turn waits, on the seat whose turn it is; an action that could not be paid leaves the turn open.
    private void Perform(Action<PlayerActions, PlayerCore> action)
    {
        if (PlayerActions.Instance is not { } actions) return;
        Flow.PerformHumanAction(gameManager?.currentPlayer, p => action(actions, p));
    }

    public void FinishPlayerAction() => Flow.FinishHumanAction();

    /// <summary>Books the end of the seat's turn; after a fold the turn passes on to the next seat.</summary>
    public void ProcessPlayerAction_ServerRpc(NetworkObjectReference playerRef)
    {
        if (!HostRuns(new ProcessPlayerActionCall(playerRef))) return;
        if (Resolve(playerRef) is { } seat) Flow.ProcessPlayerAction(seat);
    }

    /// <summary>
    /// After a fold: with one seat left in the hand the showdown is forced; otherwise the dealer and the
    /// blinds stay with their seats for the rest of the hand and only the turn is put right.
    /// </summary>
    public void ReEvaluatePlayerPositionsServerRpc(int removedPlayerIndex)
    {
        if (!HostRuns(new ReEvaluatePlayerPositionsCall(removedPlayerIndex))) return;
        Flow.CheckForShowdown();
        if (!Flow.ShowdownActive) Flow.ShowRoles();
    }

    /// <summary>Every device marks the seats that hold the hand's roles.</summary>
    public void ReAssignRolesServerRpc()
    {
        if (!HostRuns(TableCallIds.ReAssignRolesServerRpc)) return;
        if (Table.Dealer != null) dealerIndex.Value = AllPlayers.IndexOf(Table.Dealer);
        if (Table.SmallBlind != null) smallBlindIndex.Value = AllPlayers.IndexOf(Table.SmallBlind);
        if (Table.BigBlindSeat != null) bigBlindIndex.Value = AllPlayers.IndexOf(Table.BigBlindSeat);
        MarkRoles();
    }

    /// <summary>Deals the next street (unless a dealing is under way) and opens its betting round.</summary>
    public IEnumerator StartNextPhase() => Flow.StartNextPhase();

    public IEnumerator DealCommunityCards(int numberOfCards) => Flow.DealCommunityCards(numberOfCards);

    /// <summary>The next board card from the top of the deck, shown on every device.</summary>
    public void DealCommunityCard() => Flow.DealCommunityCard();

    /// <summary>A board card on every device, placed as the single-player table places it.</summary>
    public void SyncCommunityCardClientRpc(CardData cardData)
    {
        if (!AllRun(new SyncCommunityCardCall(cardData))) return;
        var card = CardDatabase.GetCard(cardData);
        if (card != null && !communityCards.Contains(card)) communityCards.Add(card);
        if (card == null)
        {
            Holdem.Engine.Logging.Log.Warning("Card not found in resources or deck.");
            return;
        }
        DrawBoardCard(card);
        OwnSeat()?.GetComponent<NetworkPlayer>()?.RefreshOwnHandStrength();
    }

    /// <summary>Every seat may pay its forced bet again.</summary>
    public void PrepareNextPostBlind()
    {
        foreach (var seat in AllPlayers)
            if (seat.IsAlive && seat.GetComponent<NetworkPlayer>() is { } n) n.hasPostedBlind = false;
    }

    /// <summary>Opens the street's betting round: no highest bet, every round bet at 0, the turn at the small blind.</summary>
    public void StartRound() => Flow.StartRound();

    public IEnumerator PlayRound() => Flow.PlayRound();

    /// <summary>On every device: the betting round starts from nothing (the host's values are the ones that count).</summary>
    public void ResetRoundClientRpc()
    {
        if (!AllRun(TableCallIds.ResetRoundClientRpc)) return;
        SetCurrentHighestBetServerRpc(0);
        if (!CanWriteState) return;
        foreach (var seat in GetActivePlayers()) seat.ResetForNewRound();
    }

    /// <summary>
    /// Between hands: five seconds with the result on the table, then the seats that cannot cover the
    /// forced bet leave the host's table, the seats are made ready, and the next hand is dealt.
    /// </summary>
    public IEnumerator WaitAndStartNextHand() => Flow.WaitAndStartNextHand();

    /// <summary>The host's table state every device reads: the highest bet, the pot, the turn.</summary>
    private void SyncTableState()
    {
        if (!CanWriteState) return;
        currentHighestBet.Value = Table.Highest;
        PotAmount.Value = Table.Pot;
        if (Table.Current != null) currentPlayerIndex.Value = AllPlayers.IndexOf(Table.Current);
        minimumRaiseTo.Value = Table.MinimumRaiseTo;
        int closed = 0;
        for (int i = 0; i < AllPlayers.Count && i < 31; i++)
            if (Table.InHand.Contains(AllPlayers[i]) && !Table.MayRaise(AllPlayers[i])) closed |= 1 << i;
        raiseClosedSeats.Value = closed;
    }

    /// <summary>True when this device owns the seat's networked object (a seat without one belongs to the host).</summary>
    public bool OwnedHere(PlayerCore seat) =>
        seat.GetComponent<NetworkObject>() is { IsSpawned: true } o ? o.OwnerClientId == NetworkManager.LocalClientId : CanWriteState;

    /// <summary>This device's own seat, or none.</summary>
    public PlayerCore? OwnSeat() => AllPlayers.FirstOrDefault(s => s.IsAlive && s.GetComponent<NetworkObject>() is { IsSpawned: true } o && o.OwnerClientId == NetworkManager.LocalClientId);
}
