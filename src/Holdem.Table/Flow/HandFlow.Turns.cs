using System.Collections;
using Holdem.Game.Logic;

namespace Holdem.Table;

/// <summary>
/// How a hand moves once the cards are out: who acts when, how long a turn lasts, when a betting
/// round is over, the next street, and the next hand.
/// </summary>
public sealed partial class HandFlow<TSeat>
{
    public IEnumerator PreFlop()
    {
        yield return Start(PokerRound());
    }

    /// <summary>
    /// One betting round: turns go down the seat list to every seat that must act (a seat with chips
    /// that owes, or has not acted since the last increase while another could answer), passing over
    /// seats without chips, until nobody must act or a showdown has been forced.
    /// </summary>
    public IEnumerator PokerRound()
    {
        bool checkEveryAction = Settings.ShowdownCheckedAfterEveryAction;
        while (true)
        {
            if (checkEveryAction && ShowdownActive) yield break;
            int n = Table.InHand.Count;
            if (checkEveryAction && n < 2)
            {
                ForceShowdown();
                yield break;
            }
            // A seat's state changed outside an action (a seat left): find the turn again.
            if (Table.Current == null && !Table.StreetOver) Table.RestartTurn();
            var next = Table.Current;
            if (n >= 2 && next != null && !ShowdownActive && !Table.StreetOver)
            {
                SetCurrent(next);
                yield return Start(PlayerAction(next));
                if (checkEveryAction && ShowdownActive) yield break;
                if (!WaitingForAction)
                {
                    if (checkEveryAction)
                    {
                        CheckForShowdown();
                        if (ShowdownActive) yield break;
                    }
                    AdvanceTurn();
                    if (Settings.WaitAfterAction > 0f) yield return new FlowWait(Paced(Settings.WaitAfterAction));
                }
                continue;
            }
            BettingRoundEnded?.Invoke();
            if (checkEveryAction && Table.RunOut)
            {
                ForceShowdown();
                yield break;
            }
            // At the fast speed a hand everyone else folded is over: the board is not dealt out.
            if (n < 2 && Speed == TableSpeed.Fast)
            {
                WinUncontested();
                yield break;
            }
            if (n < 2 || Street == GamePhase.River)
            {
                if (CommunityCards.Count > 4)
                {
                    DetermineWinner();
                    yield break;
                }
                yield return Start(StartNextPhase());
                yield return new FlowWait(Paced(Settings.WaitAfterStreet));
                yield break;
            }
            host.ResetActions();
            Table.Acted.Clear();
            yield return Start(StartNextPhase());
            yield return new FlowWait(Paced(Settings.WaitAfterStreet));
            yield break;
        }
    }

    private void AdvanceTurn()
    {
        if (Table.InHand.Count == 0) return;
        MoveToNextSeat();
        host.TurnMoved();
    }

    /// <summary>
    /// One turn: 0.5 s, then the computer's thinking or up to 8 s for the human. At the fast speed
    /// the wait and the thinking are halved; the human keeps the full 8 s to decide.
    /// </summary>
    public IEnumerator PlayerAction(TSeat player)
    {
        // A seat with no chips has nothing to decide: the turn passes over it.
        if (player.State.Money <= 0)
        {
            WaitingForAction = false;
            yield return null;
            yield break;
        }
        TurnStarted?.Invoke(player);
        // A seat sat out is played at once: it checks when it owes nothing and folds otherwise.
        if (IsSatOut(player) && Table.InHand.Contains(player))
        {
            Table.ActForSeat(() => host.FoldOnTimeout(player));
            ProcessPlayerAction(player);
            yield break;
        }
        decisionTime = Settings.DecisionTime;
        float waitBeforeTurn = Paced(Settings.WaitBeforeTurn);
        turnStartedAt = runner.Now + waitBeforeTurn;
        player.FillTurnTimer();
        host.ShowTurnTimer(player, 1f);
        WaitingForAction = true;
        yield return new FlowWait(waitBeforeTurn);
        var bar = Start(player.RunTurnTimer(decisionTime));
        if (player.IsComputer)
        {
            // Thinking is drawn over the whole range and scaled, so the fast speed keeps its spread.
            yield return new FlowWait(Paced(decisions.ThinkingSeconds(player, decisionTime)));
            if (player.IsPresent && Table.InHand.Contains(player))
            {
                decisions.Decide(player);
                ProcessPlayerAction(player);
            }
            else
            {
                WaitingForAction = false;
            }
            runner.Stop(bar);
            host.ShowTurnTimer(player, 0f);
            player.ResetTurnTimer();
            yield break;
        }
        host.ShowActionScreen(true);
        elapsedTime = 0f;
        InTimeBank = false;
        while (WaitingForAction)
        {
            if (IsSatOut(player))
            {
                // The player went away during its own turn: the turn is played now, not timed out.
                Table.ActForSeat(() => host.FoldOnTimeout(player));
                ProcessPlayerAction(player);
            }
            else if (elapsedTime < decisionTime)
            {
                elapsedTime += runner.FrameSeconds;
                host.ShowTurnTimer(player, Math.Clamp(1f - elapsedTime / decisionTime, 0f, 1f));
                yield return null;
            }
            else if (TimeBankLeft(player) > 0f)
            {
                if (!InTimeBank)
                {
                    InTimeBank = true;
                    host.ShowTimeBank(player, TimeBankLeft(player));
                    TimeBankStarted?.Invoke(player);
                }
                timeBankSpent[player] = (timeBankSpent.TryGetValue(player, out float spent) ? spent : 0f) + runner.FrameSeconds;
                yield return null;
            }
            else
            {
                Table.ActForSeat(() => host.FoldOnTimeout(player));
                ProcessPlayerAction(player);
            }
        }
        if (InTimeBank) host.ShowTimeBank(player, 0f);
        InTimeBank = false;
        host.ShowActionScreen(false);
        runner.Stop(bar);
        host.ShowTurnTimer(player, 0f);
        player.ResetTurnTimer();
    }

    /// <summary>Books the action: a fold leaves the hand, any other action counts the seat as having acted.</summary>
    public void ProcessPlayerAction(TSeat player)
    {
        if (player.State.Folded)
        {
            EliminateSeat(player);
            if (!Table.FoldedSeats.Contains(player)) Table.FoldedSeats.Add(player);
        }
        else if (!Table.Acted.Contains(player))
        {
            Table.Acted.Add(player);
        }
        WaitingForAction = false;
        player.ResetTurnTimer();
        ActionTaken?.Invoke(player);
    }

    /// <summary>
    /// A human's action, taken only while a turn waits for one and only for the human seat whose turn
    /// it is; an action that could not be paid (a quick bet the seat cannot afford) leaves the turn open.
    /// </summary>
    public bool PerformHumanAction(TSeat? player, Action<TSeat> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!WaitingForAction) return false;
        if (player == null || player.IsComputer) return false;
        player.State.HasActed = false;
        action(player);
        if (!player.State.HasActed) return false;
        ProcessPlayerAction(player);
        FinishHumanAction();
        return true;
    }

    public void FinishHumanAction()
    {
        WaitingForAction = false;
        host.ShowActionScreen(false);
    }

    /// <summary>Passes the turn to the next seat down the list that must act (from the small blind again after a fold).</summary>
    public void MoveToNextSeat()
    {
        Table.AdvanceTurn();
        SetCurrent(Table.Current);
    }

    /// <summary>Deals the next street (unless another dealing is under way) and opens its betting round.</summary>
    public IEnumerator StartNextPhase()
    {
        if (DealingCards) yield break;
        DealingCards = true;
        switch (Street)
        {
            case GamePhase.PreFlop:
                yield return Start(DealCommunityCards(3));
                Street = GamePhase.Flop;
                break;
            case GamePhase.Flop:
                yield return Start(DealCommunityCards(1));
                Street = GamePhase.Turn;
                break;
            case GamePhase.Turn:
                yield return Start(DealCommunityCards(1));
                Street = GamePhase.River;
                break;
            default:
                DealingCards = false;
                yield break;
        }
        yield return new FlowWait(Paced(Settings.WaitAfterStreetDealt));
        StartRound();
        DealingCards = false;
    }

    public void StartRound()
    {
        CheckForShowdown();
        ResetRound();
        Start(PlayRound());
    }

    /// <summary>
    /// Ends the hand early when only one seat is left unfolded, or when the rest of the board must be
    /// dealt without betting: two or more seats in the hand, at most one with chips, and that one on
    /// the highest bet.
    /// </summary>
    public void CheckForShowdown()
    {
        int unfolded = Table.InHand.Count(p => !p.State.Folded);
        if (unfolded == 1 || Table.RunOut) ForceShowdown();
    }

    /// <summary>Opens a betting round: no highest bet, every round bet at 0, and the turn at the small blind.</summary>
    public void ResetRound()
    {
        Table.StartStreet(Street);
        foreach (var p in Table.InHand)
        {
            p.State.RoundBet = 0;
            p.State.StagedBet = 0;
            p.State.HasActed = false;
        }
        host.RoundOpened();
        SetCurrent(Table.Current);
    }

    public IEnumerator PlayRound()
    {
        yield return Start(PokerRound());
    }

    public void ResetSeatLists()
    {
        Table.InHand = new List<TSeat>(Table.Seats);
        Table.FoldedSeats.Clear();
        Table.Acted.Clear();
    }

    /// <summary>Between hands: ten seconds (five at the fast speed) with the result on the table, then the seats are made ready and the next hand dealt.</summary>
    public IEnumerator WaitAndStartNextHand()
    {
        Table.Pot = 0;
        yield return new FlowWait(Paced(Settings.WaitBetweenHands));
        // No hand is dealt to a table nobody is at: it waits for a player to come back (or for its end).
        while (MayDeal != null && !MayDeal()) yield return null;
        host.ShowPot(Table.Pot);
        for (int i = 0; i < Table.Seats.Count; i++)
        {
            int before = Table.Seats.Count;
            Table.Seats[i].LeaveTableIfBroke();
            if (Table.Seats.Count < before) i--;
        }
        ReadySeatsForNextHand(Table.Seats);
        host.ClearResult();
        WinnerDetermined = false;
        ShowdownActive = false;
        ClearBoard();
        ResetRound();
        WaitingForAction = false;
        if (Table.Seats.Count < 2)
        {
            DecideTable();
            yield break;
        }
        DealHoleCards();
    }

    /// <summary>Makes every listed seat ready for a new hand and hides its winner billboard.</summary>
    public void ReadySeatsForNextHand(List<TSeat> seats)
    {
        for (int i = 0; i < seats.Count; i++) seats[i].ReadyForNextHand();
    }
}
