using System.Collections;
using System.Numerics;
using Holdem.Engine.Routines;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer;
using Holdem.Networking;

namespace Holdem.Game.Logic;

/// <summary>
/// How the host runs a networked hand: the deal, the dealer and the forced bets, the turns with their
/// timer, the players' actions, the streets and the next hand. The table's rules decide who acts and
/// when a street is over; this side times it and tells every device.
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

    public float decisionTime = DecisionTime;
    public float elapsedTime;

    // The current turn's timer fill as this device last heard it.
    private float turnFill;

    /// <summary>Hands dealt since the table started (host).</summary>
    public int handsDealt;

    /// <summary>Raised on the host when a betting round is over (before the next street or the showdown).</summary>
    public event Action<NetworkedGameMode>? BettingRoundEnded;

    /// <summary>Raised on the host when a hand's hole cards have been dealt.</summary>
    public event Action<NetworkedGameMode>? HandDealt;

    /// <summary>Shuffles and deals two cards to every seat at the host's table; the session sends them to their owners.</summary>
    public void DealHoleCardsServerRpc()
    {
        if (!HostRuns(TableCallIds.DealHoleCardsServerRpc)) return;
        deck ??= gameManager?.GetComponent<Deck>();
        if (deck == null) return;
        deck.ShuffleDeck();
        foreach (var seat in AllPlayers)
        {
            if (!Table.Seats.Contains(seat)) continue;
            seat.DestroyCards();
            for (int i = 0; i < 2; i++)
            {
                var card = deck.DealCard();
                if (card != null) seat.ReceiveCard(card, showCardBack: !OwnedHere(seat));
            }
        }
        handsDealt++;
        HandDealt?.Invoke(this);
    }

    /// <summary>Starts a hand: the button moves one seat up, every seat pays its forced bet, the pre-flop round opens.</summary>
    public void SetupPreFlopServerRpc()
    {
        if (!HostRuns(TableCallIds.SetupPreFlopServerRpc)) return;
        currentPhase = GamePhase.PreFlop;
        ResetPlayerListsClientRpc();
        SetCurrentHighestBetServerRpc(0);
        PlayerActions.Instance?.ResetActions();
        PrepareNextPostBlind();
        Table.BigBlind = bigBlind.Value;
        Table.StartHand();
        AssignRolesServerRpc();
        IndividualPreflopSetupServerRpc();
    }

    /// <summary>Marks the hand's dealer and blinds (the seats the table's rules gave the roles) and puts the turn on the small blind.</summary>
    public void AssignRolesServerRpc()
    {
        if (!HostRuns(TableCallIds.AssignRolesServerRpc)) return;
        dealerIndex.Value = AllPlayers.IndexOf(Table.Dealer!);
        smallBlindIndex.Value = AllPlayers.IndexOf(Table.SmallBlind!);
        bigBlindIndex.Value = AllPlayers.IndexOf(Table.BigBlindSeat!);
        MarkRoles();
        if (Table.Current != null) VerifyCurrentPlayerServerRpc(RefOf(Table.Current));
    }

    /// <summary>Every seat pays the forced bet, then the pre-flop betting opens.</summary>
    public void IndividualPreflopSetupServerRpc()
    {
        if (!HostRuns(TableCallIds.IndividualPreflopSetupServerRpc)) return;
        foreach (var seat in AllPlayers.ToList())
        {
            if (!Table.Seats.Contains(seat)) continue;
            seat.SetCurrentBet(0);
            seat.GetComponent<NetworkPlayer>()?.PostBlindServerRpc(bigBlind.Value);
        }
        SyncTableState();
        if (Table.Current != null) VerifyCurrentPlayerServerRpc(RefOf(Table.Current));
        NetworkedPreFlopServerRpc();
    }

    public void NetworkedPreFlopServerRpc()
    {
        if (!HostRuns(TableCallIds.NetworkedPreFlopServerRpc)) return;
        StartCoroutine(NetworkedPreFlop());
    }

    public IEnumerator NetworkedPreFlop()
    {
        yield return StartCoroutine(PokerRound());
        yield return new WaitForSeconds(WaitAfterPreFlop);
    }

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
        if (Table.Seats.Count == 1)
        {
            ForceShowdownServerRpc();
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
        Table.Current = seat;
        currentPlayerIndex.Value = AllPlayers.IndexOf(seat);
        SetAndSyncCurrentPlayer(seat);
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
        Table.AdvanceTurn();
        if (Table.Current != null) VerifyCurrentPlayerServerRpc(RefOf(Table.Current));
        else SetAndSyncCurrentPlayer(null);
    }

    /// <summary>
    /// One betting round: turns until every seat still in the hand that has chips has acted since the
    /// last increase and matched the highest bet, or the showdown is forced.
    /// </summary>
    public IEnumerator PokerRound()
    {
        while (true)
        {
            if (ShowDownActive.Value) yield break;
            if (Table.InHand.Count < 2)
            {
                ForceShowdownServerRpc();
                yield break;
            }
            if (!Table.StreetOver && Table.Current != null)
            {
                yield return StartCoroutine(NetworkedPlayerAction(Table.Current));
                if (ShowDownActive.Value) yield break;
                if (!waitingForPlayerAction.Value)
                {
                    PlayerActions.Instance?.CheckForShowdown();
                    if (ShowDownActive.Value) yield break;
                    MoveToNextPlayerServerRpc();
                    gameManager?.currentPlayer?.UpdateMoneyUI();
                    yield return new WaitForSeconds(WaitAfterAction);
                }
                continue;
            }
            // Nobody has anything more to do on this street.
            BettingRoundEnded?.Invoke(this);
            if (Table.RunOut)
            {
                ForceShowdownServerRpc();
                yield break;
            }
            if (currentPhase == GamePhase.River)
            {
                if (communityCards.Count > 4) DetermineWinnerServerRpc();
                yield break;
            }
            PlayerActions.Instance?.ResetActions();
            Table.Acted.Clear();
            yield return StartCoroutine(StartNextPhase());
            yield return new WaitForSeconds(WaitAfterStreet);
            yield break;
        }
    }

    /// <summary>One turn: a second's pause, then up to 8 seconds for the seat's owner to act; the seat is folded when time runs out.</summary>
    public IEnumerator NetworkedPlayerAction(PlayerCore player)
    {
        if (player.GetFoldStatus() || player.GetPlayerMoney() <= 0)
        {
            yield return null;
            yield break;
        }
        decisionTime = DecisionTime;
        UpdateProgressBarClientRpc(RefOf(player), 1f);
        waitingForPlayerAction.Value = true;
        yield return new WaitForSeconds(WaitBeforeTurn);
        var bar = StartCoroutine(player.AnimateProgressBar(decisionTime));
        Multiplayer_UIManager.Instance?.ToggleActionScreenClientRpc(true);
        Multiplayer_UIManager.Instance?.BaseLogic?.UpdateUI();
        elapsedTime = 0f;
        while (waitingForPlayerAction.Value && elapsedTime < decisionTime)
        {
            elapsedTime += Holdem.Engine.Time.deltaTime;
            UpdateProgressBarClientRpc(RefOf(player), Math.Clamp(1f - elapsedTime / decisionTime, 0f, 1f));
            yield return null;
        }
        if (waitingForPlayerAction.Value) Auto_Fold_ServerRpc();
        Multiplayer_UIManager.Instance?.ToggleActionScreenClientRpc(false);
        StopCoroutine(bar);
        UpdateProgressBarClientRpc(RefOf(player), 0f);
    }

    /// <summary>The turn's time is up: the seat folds (it checks when it owes nothing), or the showdown is forced when it is the only one left.</summary>
    public void Auto_Fold_ServerRpc()
    {
        if (!HostRuns(TableCallIds.Auto_Fold_ServerRpc)) return;
        if (!waitingForPlayerAction.Value) return;
        var seat = gameManager?.currentPlayer;
        if (ActivePlayersCount() == 1 || seat == null)
        {
            ForceShowdownServerRpc();
            return;
        }
        Table.ActForSeat(() => PlayerActions.Instance?.Fold(seat));
        ProcessPlayerAction_ServerRpc(RefOf(seat));
        FinishPlayerAction();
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
        if (waitingForPlayerAction.Value && gameManager?.currentPlayer is { } p)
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
        if (!waitingForPlayerAction.Value) return;
        var player = gameManager?.currentPlayer;
        var actions = PlayerActions.Instance;
        if (player == null || actions == null) return;
        player.SetHasPerformedAction(false);
        action(actions, player);
        if (!player.HasPlayerPerformedAction()) return;
        ProcessPlayerAction_ServerRpc(RefOf(player));
        FinishPlayerAction();
    }

    public void FinishPlayerAction()
    {
        waitingForPlayerAction.Value = false;
        SyncTableState();
        Multiplayer_UIManager.Instance?.ToggleActionScreenClientRpc(false);
    }

    /// <summary>Books the end of the seat's turn; after a fold the turn passes on to the next seat.</summary>
    public void ProcessPlayerAction_ServerRpc(NetworkObjectReference playerRef)
    {
        if (!HostRuns(new ProcessPlayerActionCall(playerRef))) return;
        var seat = Resolve(playerRef);
        if (seat == null) return;
        waitingForPlayerAction.Value = false;
        seat.ResetProgressBar();
        if (seat.GetFoldStatus()) ReEvaluatePlayerPositionsServerRpc(AllPlayers.IndexOf(seat));
    }

    /// <summary>
    /// After a fold: with one seat left in the hand the showdown is forced; otherwise the dealer and the
    /// blinds stay with their seats for the rest of the hand and only the turn is put right.
    /// </summary>
    public void ReEvaluatePlayerPositionsServerRpc(int removedPlayerIndex)
    {
        if (!HostRuns(new ReEvaluatePlayerPositionsCall(removedPlayerIndex))) return;
        if (ActivePlayersCount() == 1)
        {
            ForceShowdownServerRpc();
            return;
        }
        ReAssignRolesServerRpc();
    }

    public void ReAssignRolesServerRpc()
    {
        if (!HostRuns(TableCallIds.ReAssignRolesServerRpc)) return;
        if (Table.Seats.Count == 1)
        {
            dealerIndex.Value = smallBlindIndex.Value = bigBlindIndex.Value = currentPlayerIndex.Value = AllPlayers.IndexOf(Table.Seats[0]);
            SetAndSyncCurrentPlayer(Table.Seats[0]);
            ForceShowdownServerRpc();
            return;
        }
        if (Table.Dealer != null) dealerIndex.Value = AllPlayers.IndexOf(Table.Dealer);
        if (Table.SmallBlind != null) smallBlindIndex.Value = AllPlayers.IndexOf(Table.SmallBlind);
        if (Table.BigBlindSeat != null) bigBlindIndex.Value = AllPlayers.IndexOf(Table.BigBlindSeat);
        MarkRoles();
    }

    /// <summary>Deals the next street (unless a dealing is under way) and opens its betting round.</summary>
    public IEnumerator StartNextPhase()
    {
        if (isDealingCards.Value) yield break;
        isDealingCards.Value = true;
        switch (currentPhase)
        {
            case GamePhase.PreFlop:
                yield return StartCoroutine(DealCommunityCards(3));
                currentPhase = GamePhase.Flop;
                break;
            case GamePhase.Flop:
                yield return StartCoroutine(DealCommunityCards(1));
                currentPhase = GamePhase.Turn;
                break;
            case GamePhase.Turn:
                yield return StartCoroutine(DealCommunityCards(1));
                currentPhase = GamePhase.River;
                PrepareNextPostBlind();
                break;
            default:
                isDealingCards.Value = false;
                yield break;
        }
        yield return new WaitForSeconds(WaitAfterStreetDealt);
        StartRound();
        isDealingCards.Value = false;
    }

    public IEnumerator DealCommunityCards(int numberOfCards)
    {
        for (int i = 0; i < numberOfCards; i++)
        {
            DealCommunityCard();
            yield return new WaitForSeconds(WaitBetweenCommunityCards);
        }
    }

    /// <summary>The next board card from the top of the deck, shown on every device.</summary>
    public void DealCommunityCard()
    {
        var card = deck?.DealCard();
        if (card == null) return;
        communityCards.Add(card);
        SyncCommunityCardClientRpc(new CardData(card.Suit, card.Rank));
        communityCardDealt.Get(Runtime)?.Invoke(card);
    }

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
        UpdateCommunityCardUI(card, CommunityCardObjects.Count);
        OwnSeat()?.GetComponent<NetworkPlayer>()?.RefreshOwnHandStrength();
    }

    /// <summary>Places the board card's picture at x = start + spacing × index.</summary>
    public void UpdateCommunityCardUI(Card card, int cardIndex)
    {
        if (communityDeck == null) return;
        var o = new SceneObject("CommunityCard", communityDeck);
        o.AddComponent<Image>(i => { i.Sprite = card.CardSprite; i.PreserveAspect = true; i.RaycastTarget = false; });
        CommunityCardObjects.Add(o);
        o.Transform.Size = new Vector2(Scenes.SeatTemplate.CardWidth, Scenes.SeatTemplate.CardHeight);
        o.Transform.LocalScale = new Vector3(1.1f, 1.3f, 1.3f);
        o.Transform.AnchoredPosition = new Vector2(communityCardStartX + cardSpacing * cardIndex, 0);
    }

    /// <summary>Every seat may pay its forced bet again.</summary>
    public void PrepareNextPostBlind()
    {
        foreach (var seat in AllPlayers)
            if (seat.IsAlive && seat.GetComponent<NetworkPlayer>() is { } n) n.hasPostedBlind = false;
    }

    /// <summary>Opens the street's betting round: no highest bet, every round bet at 0, the turn at the small blind.</summary>
    public void StartRound()
    {
        PlayerActions.Instance?.CheckForShowdown();
        ResetRoundClientRpc();
        Table.StartStreet(currentPhase);
        RecordStreetClientRpc(Table.Street);
        SyncTableState();
        SetAndSyncCurrentPlayer(Table.Current);
        if (Table.Current != null) currentPlayerIndex.Value = AllPlayers.IndexOf(Table.Current);
        StartCoroutine(PlayRound());
    }

    public IEnumerator PlayRound()
    {
        yield return StartCoroutine(PokerRound());
    }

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
    public IEnumerator WaitAndStartNextHand()
    {
        isWinnerDetermined.Value = false;
        ShowDownActive.Value = false;
        Table.Pot = 0;
        PotAmount.Value = 0;
        yield return new WaitForSeconds(WaitBetweenHands);
        UpdatePotServerRpc();
        foreach (var seat in Table.Seats.ToList()) seat.CheckIfPlayerIsntBroke();
        foreach (var seat in AllPlayers)
        {
            if (!seat.IsAlive) continue;
            seat.ReIncarnet();
            seat.GetComponent<NetworkPlayer>()?.HideWinningBillboardClientRpc();
        }
        ResetRoundClientRpc();
        CleanUIClientRpc();
        DestroyDeckCardsClientRpc();
        waitingForPlayerAction.Value = false;
        if (Table.Seats.Count < 2)
        {
            // Nobody is left to play against: the last seat at the table has won it.
            if (Table.Seats.Count == 1) DecideTable(Table.Seats[0]);
            yield break;
        }
        DealHoleCardsServerRpc();
        TableSession.Instance?.SyncPlayerCardsServerRpc();
        SetupPreFlopServerRpc();
    }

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
