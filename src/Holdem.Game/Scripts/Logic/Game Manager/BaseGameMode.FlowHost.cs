using System.Collections;
using Holdem.Engine.Routines;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// The engine as the host of its hand flow on the device: the flow's routines run as this
/// component's routines on the runtime's clock, and what the flow shows is drawn in the scene.
/// </summary>
public partial class BaseGameMode : IHandFlowHost<PlayerCore>
{
    ITableDeck IHandFlowHost<PlayerCore>.CreateDeck() =>
        gameManager?.GetComponent<Deck>() ?? SceneObject.AddComponent<Deck>();

    bool IHandFlowHost<PlayerCore>.FavoredDealingEnabled => FavoredDealingEnabled;

    bool IHandFlowHost<PlayerCore>.HouseHasCapacity() => WeHaveTheCapacity();

    void IHandFlowHost<PlayerCore>.FoldOnTimeout(PlayerCore seat) => PlayerActions.Instance?.Fold(seat);

    void IHandFlowHost<PlayerCore>.ResetActions() => PlayerActions.Instance?.ResetActions();

    void IHandFlowHost<PlayerCore>.CurrentSeatChanged(PlayerCore? seat)
    {
        if (gameManager != null) gameManager.currentPlayer = seat;
    }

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

    void IHandFlowHost<PlayerCore>.SeatLeft(PlayerCore seat) => seat.SceneObject.Destroy();

    void IHandFlowHost<PlayerCore>.AnnounceResult(string text) => AnnounceResult(text);

    void IHandFlowHost<PlayerCore>.AwardWinner(PlayerCore winner) => AwardWinner(winner);

    /// <summary>Runs the flow's routines as routines of the engine component, on the runtime's game time.</summary>
    private sealed class EngineRunner : IFlowRunner
    {
        private readonly BaseGameMode owner;

        public EngineRunner(BaseGameMode owner) => this.owner = owner;

        public float Now => Holdem.Engine.Time.time;

        public float FrameSeconds => Holdem.Engine.Time.deltaTime;

        public IFlowRoutine Start(IEnumerator routine) => new Running(owner.StartCoroutine(Translate(routine)));

        public void Stop(IFlowRoutine routine)
        {
            if (routine is Running r) owner.StopCoroutine(r.Coroutine);
        }

        // The flow's waits become the runtime's: seconds of game time, a nested routine, another routine's end.
        private static IEnumerator Translate(IEnumerator routine)
        {
            while (routine.MoveNext())
            {
                yield return routine.Current switch
                {
                    FlowWait w => new WaitForSeconds(w.Seconds),
                    Running r => r.Coroutine,
                    IEnumerator nested => Translate(nested),
                    var other => other,
                };
            }
        }

        private sealed class Running : IFlowRoutine
        {
            public Running(Coroutine coroutine) => Coroutine = coroutine;

            public Coroutine Coroutine { get; }

            public bool IsDone => Coroutine.IsDone;
        }
    }
}
