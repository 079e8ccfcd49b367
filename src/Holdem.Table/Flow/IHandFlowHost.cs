using System.Collections;
using Holdem.Game.Logic;

namespace Holdem.Table;

/// <summary>
/// A seat as the hand flow plays it: its state (behind <see cref="ITableSeat.State"/>), its hole
/// cards, and what it shows. On a device the seat draws; elsewhere it only keeps its state.
/// </summary>
public interface IFlowSeat : ITableSeat
{
    /// <summary>A computer opponent: it decides through the table's <see cref="ISeatDecisions{TSeat}"/>.</summary>
    bool IsComputer { get; }

    /// <summary>The seat still exists (its scene object was not destroyed).</summary>
    bool IsPresent { get; }

    /// <summary>The hole cards, in dealing order.</summary>
    List<Card> HoleCards { get; }

    void ReceiveCard(Card card, bool faceDown);

    /// <summary>Turns the hole cards face up (a folded seat's stay hidden).</summary>
    void ShowHoleCards();

    /// <summary>Pays the forced bet; a seat that cannot pay it leaves the table.</summary>
    void PostForcedBet(int amount);

    /// <summary>A seat left with no more than the forced bet leaves the table before the next deal.</summary>
    void LeaveTableIfBroke();

    /// <summary>Makes the seat ready for a new hand: unfolded, no cards, nothing put in.</summary>
    void ReadyForNextHand();

    /// <summary>Shows or hides the seat's winner billboard.</summary>
    void ShowWinningBillboard(bool visible);

    /// <summary>Fills the seat's turn timer before the turn starts.</summary>
    void FillTurnTimer();

    /// <summary>A routine that runs the seat's turn timer down over <paramref name="seconds"/>.</summary>
    IEnumerator RunTurnTimer(float seconds);

    void ResetTurnTimer();
}

/// <summary>
/// How computer seats play: how long one thinks before acting, and its action, booked through the
/// table's betting actions. The one decision code of the game sits behind it, on any machine.
/// </summary>
public interface ISeatDecisions<TSeat>
{
    /// <summary>The thinking pause before the seat acts, before the table's speed is applied.</summary>
    float ThinkingSeconds(TSeat seat, float decisionTime);

    /// <summary>Decides and books the seat's action.</summary>
    void Decide(TSeat seat);
}

/// <summary>The shared random generator of the table's host.</summary>
public interface ITableRandom
{
    ulong NextUInt64();

    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    int Range(int min, int maxExclusive);
}

/// <summary>The table's cards: the shuffled shoe and the operations that steer a favoured deal.</summary>
public interface ITableDeck
{
    void ShuffleDeck();

    Card? DealCard();

    List<Card> GetBestStartingHand();

    void RemoveCards(List<Card> cardsToRemove);

    Card? FindBestCommunityCard(List<Card> aiHand, float currentAIHandScore);
}

/// <summary>
/// What the hand flow needs from the place it runs: the table's betting actions, the house's
/// capacity for favoured dealing, and everything it shows. A device draws; a server process or a
/// test keeps the calls it needs and ignores the rest.
/// </summary>
public interface IHandFlowHost<TSeat> where TSeat : class, IFlowSeat
{
    /// <summary>The table's cards, made when the first hand is dealt.</summary>
    ITableDeck CreateDeck();

    /// <summary>Favoured dealing is on for this table.</summary>
    bool FavoredDealingEnabled { get; }

    /// <summary>The house holds enough to pay out without favoured dealing.</summary>
    bool HouseHasCapacity();

    /// <summary>A seat timed out: it folds through the table's betting actions.</summary>
    void FoldOnTimeout(TSeat seat);

    /// <summary>The seat's turn is spending its time bank: <paramref name="seconds"/> of it are left (0 when the turn is over).</summary>
    void ShowTimeBank(TSeat seat, float seconds)
    {
    }

    /// <summary>A new hand is about to set its roles and forced bets.</summary>
    void HandStarting()
    {
    }

    /// <summary>The seat pays the forced bet; a seat that cannot pay it leaves the table.</summary>
    void PostForcedBet(TSeat seat, int amount) => seat.PostForcedBet(amount);

    /// <summary>A hole card for the seat: a computer's is dealt face down.</summary>
    void DealHoleCard(TSeat seat, Card card) => seat.ReceiveCard(card, seat.IsComputer);

    /// <summary>Every seat has its hole cards (a networked host sends them to their owners here).</summary>
    void HoleCardsDealt()
    {
    }

    /// <summary>The fill of the turn timer of the seat to act, from 1 (the turn opens) to 0 (it is over).</summary>
    void ShowTurnTimer(TSeat seat, float fill)
    {
    }

    /// <summary>The showdown was forced: the contenders' cards, if two or more are left, are turned up.</summary>
    void HandsShown()
    {
    }

    /// <summary>The pots were paid out: <paramref name="received"/> is what each seat of the hand got.</summary>
    void PotsSettled(IReadOnlyDictionary<TSeat, int> received)
    {
    }

    /// <summary>A betting round opened: no highest bet, every round bet at 0.</summary>
    void RoundOpened()
    {
    }

    /// <summary>The flow's own state changed: a turn waits or not, the showdown, the winner, a street being dealt.</summary>
    void FlowStateChanged()
    {
    }

    /// <summary>Forgets the betting actions' last action at the start of a betting round.</summary>
    void ResetActions();

    /// <summary>The seat to act changed (none when nobody has to act).</summary>
    void CurrentSeatChanged(TSeat? seat);

    /// <summary>The turn moved on: the new seat's money is shown again.</summary>
    void TurnMoved();

    void ShowHandNumber(int hand);

    void ShowPot(int pot);

    /// <summary>Shows the roles of the hand (dealer, blinds) and the button by the dealer.</summary>
    void ShowRoles();

    /// <summary>Shows or hides the human's action screen.</summary>
    void ShowActionScreen(bool visible);

    /// <summary>A board card was dealt at <paramref name="index"/>.</summary>
    void ShowBoardCard(Card card, int index);

    /// <summary>The board is cleared for the next hand.</summary>
    void ClearBoard();

    /// <summary>Shows the showdown: the cards, each contender's share of the scores and the winners.</summary>
    void ShowWinners(List<TSeat> winners, Dictionary<TSeat, float> scores);

    /// <summary>The last seat in a hand everyone else folded takes the pot.</summary>
    void ShowUncontestedWinner(TSeat winner);

    /// <summary>The result of the last hand is taken off the table before the next deal.</summary>
    void ClearResult();

    /// <summary>A seat left the table.</summary>
    void SeatLeft(TSeat seat);

    /// <summary>The human lost the table.</summary>
    void AnnounceResult(string text);

    /// <summary>The table is decided: the winner holds every chip.</summary>
    void AwardWinner(TSeat winner);
}
