/*
 * Receives the hand flow's callbacks and turns them into scene changes, seat actions and answers
 * about the game's settings. The members are explicit, so they are reached only through the
 * interface, while the rest of the class drives the flow through Flow. Missing labels or a missing
 * manager are skipped.
 */
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// The engine as the host of its hand flow on the device: the flow's routines run as this
/// component's routines on the runtime's clock, and what the flow shows is drawn in the scene.
/// </summary>
public partial class BaseGameMode : IHandFlowHost<PlayerCore>
{
    /// <summary>
    /// Without a manager, or when it has no Deck, the new one goes on this component's own scene
    /// object.
    /// </summary>
    ITableDeck IHandFlowHost<PlayerCore>.CreateDeck() =>
        gameManager?.GetComponent<Deck>() ?? SceneObject.AddComponent<Deck>();

    /// <summary>
    /// The bare name means the class's own member, since explicit interface members cannot be
    /// called that way; this is no recursion. The same holds for ShowWinners, AnnounceResult and
    /// AwardWinner below.
    /// </summary>
    bool IHandFlowHost<PlayerCore>.FavoredDealingEnabled => FavoredDealingEnabled;

    bool IHandFlowHost<PlayerCore>.HouseHasCapacity() => WeHaveTheCapacity();

    void IHandFlowHost<PlayerCore>.FoldOnTimeout(PlayerCore seat) => PlayerActions.Instance?.Fold(seat);

    void IHandFlowHost<PlayerCore>.ResetActions() => PlayerActions.Instance?.ResetActions();

    void IHandFlowHost<PlayerCore>.CurrentSeatChanged(PlayerCore? seat)
    {
        if (gameManager != null) gameManager.currentPlayer = seat;
    }

    /// <summary>
    /// Reads the seat from the manager, where CurrentSeatChanged stores it, so that call must come
    /// first.
    /// </summary>
    void IHandFlowHost<PlayerCore>.TurnMoved() => gameManager?.currentPlayer?.UpdateMoneyUI();

    void IHandFlowHost<PlayerCore>.ShowHandNumber(int hand)
    {
        if (roundNumberUI != null) roundNumberUI.text = $"Round {hand}";
    }

    void IHandFlowHost<PlayerCore>.ShowPot(int pot) => UpdatePot();

    void IHandFlowHost<PlayerCore>.ShowRoles()
    {
        MarkRoles();
        MoveDealerButton();
    }

    void IHandFlowHost<PlayerCore>.ShowActionScreen(bool visible) => ToggleHumanActionScreen(visible);

    void IHandFlowHost<PlayerCore>.ShowBoardCard(Card card, int index) => UpdateCommunityCardUI(card, index);

    void IHandFlowHost<PlayerCore>.ClearBoard() => DestroyBoardPictures();

    void IHandFlowHost<PlayerCore>.ShowWinners(List<PlayerCore> winners, Dictionary<PlayerCore, float> scores) => ShowWinners(winners, scores);

    void IHandFlowHost<PlayerCore>.ShowUncontestedWinner(PlayerCore winner)
    {
        if (WinnerCardUI != null) WinnerCardUI.text = winner.GetPlayerName() + TableTexts.WinnerSuffix;
    }

    void IHandFlowHost<PlayerCore>.ClearResult()
    {
        if (WinnerCardUI != null) WinnerCardUI.text = "";
        if (handDescriptionUI != null) handDescriptionUI.text = "";
    }

    /// <summary>
    /// Destroys the seat's whole scene object, not just its PlayerCore.
    /// </summary>
    void IHandFlowHost<PlayerCore>.SeatLeft(PlayerCore seat) => seat.SceneObject.Destroy();

    void IHandFlowHost<PlayerCore>.AnnounceResult(string text) => AnnounceResult(text);

    void IHandFlowHost<PlayerCore>.AwardWinner(PlayerCore winner) => AwardWinner(winner);
}
