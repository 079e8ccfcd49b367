using System.Collections;
using Holdem.Engine.Randomness;
using Holdem.Engine.Routines;

namespace Holdem.Game.Logic;

/// <summary>
/// How a hand moves once the cards are out: who acts when, how long a turn lasts, when a betting
/// round is over, the next street, and the next hand.
/// </summary>
public partial class BaseGameMode
{
    public const float HumanDecisionTime = 8.0f;
    public const float WaitBeforeTurn = 0.5f;
    public const float MinThinkingTime = 0.2f;
    public const float WaitAfterStreetDealt = 0.5f;
    public const float WaitAfterStreet = 1.0f;
    public const float WaitBetweenHands = 10.0f;

    private float decisionTime = HumanDecisionTime;
    private float elapsedTime;
    private float turnStartedAt;

    /// <summary>Raised when a betting round ends; the simulator checks the street's bets here.</summary>
    public event Action<BaseGameMode>? BettingRoundEnded;

    public IEnumerator PreFlop()
    {
        yield return StartCoroutine(PokerRound());
    }

    /// <summary>
    /// One betting round: turns go down the seat list to every seat that must act (a seat with chips
    /// that owes, or has not acted since the last increase while another could answer), passing over
    /// seats without chips, until nobody must act or a showdown has been forced.
    /// </summary>
    public IEnumerator PokerRound()
    {
        while (true)
        {
            int n = ActivePlayers.Count;
            // A seat's state changed outside an action (a seat left): find the turn again.
            if (Table.Current == null && !Table.StreetOver) Table.RestartTurn();
            var next = Table.Current;
            if (n >= 2 && next != null && !ShowDownActive && !Table.StreetOver)
            {
                SetCurrentPlayer(next);
                yield return StartCoroutine(PlayerAction(next));
                if (!waitingForPlayerAction) AdvanceTurn();
                continue;
            }
            BettingRoundEnded?.Invoke(this);
            // At the fast speed a hand everyone else folded is over: the board is not dealt out.
            if (n < 2 && Speed == TableSpeed.Fast)
            {
                WinUncontested();
                yield break;
            }
            if (n < 2 || currentPhase == GamePhase.River)
            {
                if (CommunityCardCount > 4)
                {
                    DetermineWinner();
                    yield break;
                }
                yield return StartCoroutine(StartNextPhase());
                yield return new WaitForSeconds(Paced(WaitAfterStreet));
                yield break;
            }
            PlayerActions.Instance?.ResetActions();
            PlayedPlayers.Clear();
            yield return StartCoroutine(StartNextPhase());
            yield return new WaitForSeconds(Paced(WaitAfterStreet));
            yield break;
        }
    }

    private void AdvanceTurn()
    {
        if (ActivePlayers.Count == 0) return;
        MoveToNextPlayer();
        gameManager?.currentPlayer?.UpdateMoneyUI();
    }

    /// <summary>
    /// One turn: 0.5 s, then the computer's thinking or up to 8 s for the human. At the fast speed
    /// the wait and the thinking are halved; the human keeps the full 8 s to decide.
    /// </summary>
    public IEnumerator PlayerAction(PlayerCore player)
    {
        // A seat with no chips has nothing to decide: the turn passes over it.
        if (player.GetPlayerMoney() <= 0)
        {
            waitingForPlayerAction = false;
            yield return null;
            yield break;
        }
        TurnStarted?.Invoke(player);
        decisionTime = HumanDecisionTime;
        float waitBeforeTurn = Paced(WaitBeforeTurn);
        turnStartedAt = Holdem.Engine.Time.time + waitBeforeTurn;
        if (player.progressBarImage != null) player.progressBarImage.FillAmount = 1f;
        waitingForPlayerAction = true;
        yield return new WaitForSeconds(waitBeforeTurn);
        var bar = StartCoroutine(player.AnimateProgressBar(decisionTime));
        if (player.isAI)
        {
            // Thinking is drawn over the whole range and scaled, so the fast speed keeps its spread.
            yield return new WaitForSeconds(Paced(SharedRandom.Range(MinThinkingTime, decisionTime - 2.0f)));
            if (player.IsAlive && ActivePlayers.Contains(player))
            {
                player.StartAIDecision();
                ProcessPlayerAction(player);
            }
            else
            {
                waitingForPlayerAction = false;
            }
            StopCoroutine(bar);
            player.ResetProgressBar();
            yield break;
        }
        ToggleHumanActionScreen(true);
        elapsedTime = 0f;
        while (waitingForPlayerAction)
        {
            if (elapsedTime < decisionTime)
            {
                elapsedTime += Holdem.Engine.Time.deltaTime;
                yield return null;
            }
            else
            {
                PlayerActions.Instance?.Fold(player);
                ProcessPlayerAction(player);
            }
        }
        ToggleHumanActionScreen(false);
        StopCoroutine(bar);
        player.ResetProgressBar();
    }

    /// <summary>Books the action: a fold leaves the hand, any other action counts the seat as having acted.</summary>
    public void ProcessPlayerAction(PlayerCore player)
    {
        if (player.GetFoldStatus())
        {
            EliminatePlayer(player);
            if (!FoldedPlayers.Contains(player)) FoldedPlayers.Add(player);
        }
        else if (!PlayedPlayers.Contains(player))
        {
            PlayedPlayers.Add(player);
        }
        waitingForPlayerAction = false;
        player.ResetProgressBar();
        ActionTaken?.Invoke(player);
    }

    /// <summary>Raised after every booked action; the simulator checks the money invariants here.</summary>
    public event Action<PlayerCore>? ActionTaken;

    /// <summary>Raised when a seat's turn starts, before it decides.</summary>
    public event Action<PlayerCore>? TurnStarted;

    /// <summary>Passes the turn to the next seat down the list that must act (from the small blind again after a fold).</summary>
    public void MoveToNextPlayer()
    {
        Table.AdvanceTurn();
        SetCurrentPlayer(Table.Current);
    }

    /// <summary>Deals the next street (unless another dealing is under way) and opens its betting round.</summary>
    public IEnumerator StartNextPhase()
    {
        if (isDealingCards) yield break;
        isDealingCards = true;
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
                break;
            default:
                isDealingCards = false;
                yield break;
        }
        yield return new WaitForSeconds(Paced(WaitAfterStreetDealt));
        StartRound();
        isDealingCards = false;
    }

    public void StartRound()
    {
        PlayerActions.Instance?.CheckForShowdown();
        ResetRound();
        StartCoroutine(PlayRound());
    }

    /// <summary>Opens a betting round: no highest bet, every round bet at 0, and the turn at the small blind.</summary>
    public void ResetRound()
    {
        Table.StartStreet(currentPhase);
        foreach (var p in ActivePlayers) p.ResetForNewRound();
        SetCurrentPlayer(Table.Current);
    }

    public IEnumerator PlayRound()
    {
        yield return StartCoroutine(PokerRound());
    }

    public void ResetPlayerLists()
    {
        ActivePlayers = new List<PlayerCore>(AllPlayers);
        FoldedPlayers.Clear();
        PlayedPlayers.Clear();
    }

    /// <summary>Between hands: ten seconds (five at the fast speed) with the result on the table, then the seats are made ready and the next hand dealt.</summary>
    public IEnumerator WaitAndStartNextHand()
    {
        PotAmount = 0;
        yield return new WaitForSeconds(Paced(WaitBetweenHands));
        UpdatePot();
        for (int i = 0; i < AllPlayers.Count; i++)
        {
            int before = AllPlayers.Count;
            AllPlayers[i].CheckIfPlayerIsntBroke();
            if (AllPlayers.Count < before) i--;
        }
        ProceedToReIncarnet(AllPlayers);
        if (WinnerCardUI != null) WinnerCardUI.text = "";
        if (handDescriptionUI != null) handDescriptionUI.text = "";
        isWinnerDetermined = false;
        ShowDownActive = false;
        DestroyDeckCards();
        ResetRound();
        waitingForPlayerAction = false;
        if (AllPlayers.Count < 2)
        {
            DecideTable();
            yield break;
        }
        DealHoleCards();
    }
}
