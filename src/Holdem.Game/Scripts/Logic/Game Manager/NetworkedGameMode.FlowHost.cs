using Holdem.Game.Multiplayer;
using Holdem.Networking;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// The host's side of the hand flow: what the flow does becomes the table's calls to every device
/// and its replicated values. Members never run the flow; they draw what these calls tell them.
/// </summary>
public partial class NetworkedGameMode : IHandFlowHost<PlayerCore>
{
    private HandFlow<PlayerCore>? flow;

    /// <summary>The table's hand flow; it runs on the host, on this component's routines.</summary>
    public HandFlow<PlayerCore> Flow => flow ??= CreateFlow();

    /// <summary>How the table's computer seats decide (none sit at a table of friends).</summary>
    protected virtual ISeatDecisions<PlayerCore> CreateSeatDecisions() => new ComputerSeatDecisions();

    private HandFlow<PlayerCore> CreateFlow()
    {
        var made = new HandFlow<PlayerCore>(Table, this, new BehaviourFlowRunner(this), CreateSeatDecisions(), SharedTableRandom.Instance, FlowRules);
        made.HandDealt += () => HandDealt?.Invoke(this);
        made.BettingRoundEnded += () => BettingRoundEnded?.Invoke(this);
        made.HandSettled += received => HandSettled?.Invoke(this, received);
        made.CommunityCardDealt += card => communityCardDealt.Get(Runtime)?.Invoke(card);
        return made;
    }

    ITableDeck IHandFlowHost<PlayerCore>.CreateDeck() =>
        deck ??= gameManager?.GetComponent<Deck>() ?? SceneObject.AddComponent<Deck>();

    // Nobody is favoured at a networked table: every card comes from the top of the shuffled deck.
    bool IHandFlowHost<PlayerCore>.FavoredDealingEnabled => false;

    bool IHandFlowHost<PlayerCore>.HouseHasCapacity() => true;

    void IHandFlowHost<PlayerCore>.FoldOnTimeout(PlayerCore seat) => PlayerActions.Instance?.Fold(seat);

    void IHandFlowHost<PlayerCore>.HandStarting()
    {
        ResetPlayerListsClientRpc();
        SetCurrentHighestBetServerRpc(0);
        PrepareNextPostBlind();
        Table.BigBlind = bigBlind.Value;
    }

    // A networked seat pays it through its own call, once a hand.
    void IHandFlowHost<PlayerCore>.PostForcedBet(PlayerCore seat, int amount)
    {
        if (seat.GetComponent<NetworkPlayer>() is { } n) n.PostBlindServerRpc(amount);
        else ((IFlowSeat)seat).PostForcedBet(amount);
    }

    // Each seat's cards are face up only on the device that owns it.
    void IHandFlowHost<PlayerCore>.DealHoleCard(PlayerCore seat, Card card) => seat.ReceiveCard(card, showCardBack: !OwnedHere(seat));

    void IHandFlowHost<PlayerCore>.HoleCardsDealt() => TableSession.Instance?.SyncPlayerCardsServerRpc();

    void IHandFlowHost<PlayerCore>.ShowTurnTimer(PlayerCore seat, float fill) => UpdateProgressBarClientRpc(RefOf(seat), fill);

    void IHandFlowHost<PlayerCore>.HandsShown() => ShowCardsClientRpc(ContendersHands());

    void IHandFlowHost<PlayerCore>.PotsSettled(IReadOnlyDictionary<PlayerCore, int> received)
    {
        RecordPotsClientRpc(Table.LastPots);
        foreach (var (seat, chips) in received)
            if (chips > 0) seat.UpdateMoneyUI();
        PotAmount.Value = 0;
        UpdatePotServerRpc();
    }

    void IHandFlowHost<PlayerCore>.RoundOpened()
    {
        ResetRoundClientRpc();
        RecordStreetClientRpc(Table.Street);
        SyncTableState();
    }

    void IHandFlowHost<PlayerCore>.FlowStateChanged()
    {
        if (!CanWriteState) return;
        waitingForPlayerAction.Value = Flow.WaitingForAction;
        isWinnerDetermined.Value = Flow.WinnerDetermined;
        ShowDownActive.Value = Flow.ShowdownActive;
        isDealingCards.Value = Flow.DealingCards;
    }

    void IHandFlowHost<PlayerCore>.ResetActions() => PlayerActions.Instance?.ResetActions();

    // The seat to act, on every device.
    void IHandFlowHost<PlayerCore>.CurrentSeatChanged(PlayerCore? seat)
    {
        if (seat != null) currentPlayerIndex.Value = AllPlayers.IndexOf(seat);
        SyncTableState();
        SetAndSyncCurrentPlayer(seat);
    }

    void IHandFlowHost<PlayerCore>.TurnMoved() => gameManager?.currentPlayer?.UpdateMoneyUI();

    void IHandFlowHost<PlayerCore>.ShowHandNumber(int hand)
    {
    }

    void IHandFlowHost<PlayerCore>.ShowPot(int pot) => UpdatePotServerRpc();

    void IHandFlowHost<PlayerCore>.ShowRoles() => ReAssignRolesServerRpc();

    void IHandFlowHost<PlayerCore>.ShowActionScreen(bool visible)
    {
        if (!visible) SyncTableState();
        NetworkedActionScreen.Current?.ToggleActionScreenClientRpc(visible);
        if (visible) Multiplayer_UIManager.Instance?.BaseLogic?.UpdateUI();
    }

    void IHandFlowHost<PlayerCore>.ShowBoardCard(Card card, int index) => SyncCommunityCardClientRpc(new CardData(card.Suit, card.Rank));

    void IHandFlowHost<PlayerCore>.ClearBoard() => DestroyDeckCardsClientRpc();

    void IHandFlowHost<PlayerCore>.ShowWinners(List<PlayerCore> winners, Dictionary<PlayerCore, float> scores) => ShowWinners(winners, scores);

    // Everyone else folded: the result reads as a showdown of one.
    void IHandFlowHost<PlayerCore>.ShowUncontestedWinner(PlayerCore winner) =>
        ShowWinners(new List<PlayerCore> { winner }, new Dictionary<PlayerCore, float> { [winner] = 1f });

    void IHandFlowHost<PlayerCore>.ClearResult()
    {
        foreach (var seat in AllPlayers)
        {
            if (!seat.IsAlive) continue;
            // A seat that left the table is made ready too: it holds no cards and shows no result.
            if (!Table.Seats.Contains(seat)) ((IFlowSeat)seat).ReadyForNextHand();
            seat.GetComponent<NetworkPlayer>()?.HideWinningBillboardClientRpc();
        }
        CleanUIClientRpc();
    }

    // The seat stays on every screen: only the host's table stops dealing it in.
    void IHandFlowHost<PlayerCore>.SeatLeft(PlayerCore seat)
    {
    }

    // Only a table played by the device's rules ends when its person is knocked out; every device reads the result.
    void IHandFlowHost<PlayerCore>.AnnounceResult(string text) => AnnounceWinnersClientRpc(text);

    void IHandFlowHost<PlayerCore>.AwardWinner(PlayerCore winner) => DecideTable(winner);
}
