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

    /// <summary>Raised when a betting round ends; the simulator checks the street's bets here.</summary>
    public event Action<BaseGameMode>? BettingRoundEnded;

    public IEnumerator PreFlop()
    {
        yield return StartCoroutine(PokerRound());
    }

    /// <summary>
    /// One betting round: turns go down the seat list until every seat still in the hand has acted
    /// since the last increase, or a showdown has been forced.
    /// </summary>
    public IEnumerator PokerRound()
    {
        while (true)
        {
            int n = ActivePlayers.Count;
            int p = CountPlayedActive();
            if (n >= 2 && p < n && !ShowDownActive)
            {
                yield return StartCoroutine(PlayerAction(gameManager?.currentPlayer ?? ActivePlayers[currentPlayerIndex]));
                if (!waitingForPlayerAction) AdvanceTurn();
                continue;
            }
            if (p >= n || ShowDownActive)
            {
                BettingRoundEnded?.Invoke(this);
                if (n < 2 || currentPhase == GamePhase.River)
                {
                    if (CommunityCardCount > 4)
                    {
                        DetermineWinner();
                        yield break;
                    }
                    yield return StartCoroutine(StartNextPhase());
                    yield return new WaitForSeconds(WaitAfterStreet);
                    yield break;
                }
                PlayerActions.Instance?.ResetActions();
                PlayedPlayers.Clear();
                SetCurrentPlayer(smallBlindIndex);
                yield return StartCoroutine(StartNextPhase());
                yield return new WaitForSeconds(WaitAfterStreet);
                yield break;
            }
            // Fewer than two players left and the last one has not acted yet.
            if (ActivePlayers.Count == 0) yield break;
            yield return StartCoroutine(PlayerAction(gameManager?.currentPlayer ?? ActivePlayers[currentPlayerIndex]));
            if (!waitingForPlayerAction)
            {
                PlayerActions.Instance?.CheckForShowdown();
                AdvanceTurn();
            }
            yield break;
        }
    }

    // Each seat counts once, and only while it is still in the hand.
    private int CountPlayedActive()
    {
        int count = 0;
        foreach (var p in PlayedPlayers)
            if (ActivePlayers.Contains(p)) count++;
        return count;
    }

    private void AdvanceTurn()
    {
        if (ActivePlayers.Count == 0) return;
        MoveToNextPlayer();
        gameManager?.currentPlayer?.UpdateMoneyUI();
    }

    /// <summary>One turn: 0.5 s, then the computer's thinking or up to 8 s for the human.</summary>
    public IEnumerator PlayerAction(PlayerCore player)
    {
        if (player.GetPlayerMoney() <= 0)
        {
            gameManager?.ForceShowDown();
            yield return null;
            yield break;
        }
        decisionTime = HumanDecisionTime;
        if (player.progressBarImage != null) player.progressBarImage.FillAmount = 1f;
        waitingForPlayerAction = true;
        yield return new WaitForSeconds(WaitBeforeTurn);
        var bar = StartCoroutine(player.AnimateProgressBar(decisionTime));
        if (player.isAI)
        {
            yield return new WaitForSeconds(SharedRandom.Range(MinThinkingTime, decisionTime - 2.0f));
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

    public void MoveToNextPlayer() => SetCurrentPlayer(currentPlayerIndex - 1);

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
        yield return new WaitForSeconds(WaitAfterStreetDealt);
        StartRound();
        isDealingCards = false;
    }

    public void StartRound()
    {
        PlayerActions.Instance?.CheckForShowdown();
        ResetRound();
        StartCoroutine(PlayRound());
    }

    /// <summary>Opens a betting round: no highest bet and every round bet at 0.</summary>
    public void ResetRound()
    {
        currentHighestBet = 0;
        foreach (var p in ActivePlayers) p.ResetForNewRound();
    }

    public IEnumerator PlayRound()
    {
        yield return StartCoroutine(PokerRound());
    }

    public void ResetPlayerLists()
    {
        ActivePlayers = new List<PlayerCore>(AllPlayers);
        FoldedPlayers = new List<PlayerCore>();
        PlayedPlayers = new List<PlayerCore>();
    }

    /// <summary>Between hands: ten seconds with the result on the table, then the seats are made ready and the next hand dealt.</summary>
    public IEnumerator WaitAndStartNextHand()
    {
        PotAmount = 0;
        yield return new WaitForSeconds(WaitBetweenHands);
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
