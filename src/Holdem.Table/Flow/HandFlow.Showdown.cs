using System.Collections;
using Holdem.Game.Logic;

namespace Holdem.Table;

/// <summary>
/// The end of a hand: cards face up, the board played out when forced, pots paid by the best
/// hands, seats taken out of the hand or off the table, and the next hand or the end of the table.
/// </summary>
public sealed partial class HandFlow<TSeat>
{
    /// <summary>
    /// Plays the hand out without further betting. When two or more seats are still in it, their
    /// cards are turned face up at once, before the board is dealt out; a hand everyone else folded
    /// is not shown.
    /// </summary>
    public void ForceShowdown()
    {
        // The betting is over: the part of the last bet nobody matched goes back to its seat now, not with the pots.
        Table.ReturnUncalled();
        if (Table.InHand.Count(s => !s.State.Folded) >= 2)
        {
            Table.ShowContenders();
            ShowCards();
        }
        host.HandsShown();
        if (ShowdownActive) return;
        ShowdownActive = true;
        ShowdownForced?.Invoke();
        Start(ForceShowdownRoutine());
    }

    /// <summary>Deals the rest of the board street by street, then the showdown.</summary>
    public IEnumerator ForceShowdownRoutine()
    {
        while (true)
        {
            if (Street == GamePhase.River)
            {
                yield return new FlowWait(Paced(Settings.WaitBeforeForcedShowdown));
                DetermineWinner();
                yield break;
            }
            if (DealingCards)
            {
                yield return null;
                continue;
            }
            yield return Start(StartNextPhase());
        }
    }

    /// <summary>
    /// The showdown, once per hand, when the board is complete: the contenders show in order. With
    /// one seat left (everyone else folded and the board was dealt out) the hand is won uncontested,
    /// its cards unseen.
    /// </summary>
    public void DetermineWinner()
    {
        if (CommunityCards.Count != 5 || WinnerDetermined) return;
        if (Table.InHand.Count(s => !s.State.Folded) == 1 && Table.InHand.Count == 1)
        {
            WinUncontested();
            return;
        }
        WinnerDetermined = true;
        Table.ShowContenders();
        SettleShowdown(Table.InHand);
    }

    /// <summary>
    /// Ranks the unfolded seats and pays the pot by what each seat put in: the main pot and any
    /// side pots go to the best hands that reached them, odd chips included.
    /// </summary>
    public void SettleShowdown(List<TSeat> eligibleSeats)
    {
        var contenders = eligibleSeats.Where(p => !p.State.Folded).ToList();
        if (contenders.Count == 0) return;

        var scores = new Dictionary<TSeat, float>();
        foreach (var c in contenders)
        {
            var (_, score) = RecordShowdownHand(c);
            scores[c] = score;
            c.ShowWinningBillboard(true);
        }

        var received = Table.Settle(CompareShowdownHands);
        host.PotsSettled(received);
        var firstContested = Table.LastPots.FirstOrDefault(p => !p.Returned) ?? Table.LastPots.FirstOrDefault();
        var winners = firstContested == null ? new List<TSeat> { contenders[0] } : firstContested.Winners.ToList();

        HandSettled?.Invoke(received);
        host.ShowWinners(winners, scores);
        EndHand(winners);
    }

    // After the payout: the table is decided, or the next hand follows.
    private void EndHand(List<TSeat> winners)
    {
        if (WasHumanKnockedOut() || IsUltimateWinner())
            DecideTable();
        else if (Settings.BrokeSeatsLeaveAfterPayout)
            PromoteWinners(winners);
        else
            StartNextHand();
    }

    /// <summary>
    /// The seats a bet left without chips leave the table now, unless the hand's end gave them chips
    /// again (an uncalled part of the bet, a side pot won); the next hand follows while two or more
    /// seats are left, else the last one has won the table.
    /// </summary>
    public void PromoteWinners(List<TSeat> winners)
    {
        BrokeSeats.RemoveAll(winners.Contains);
        foreach (var broke in BrokeSeats.Distinct().ToList())
            if (broke.State.Money == 0) RemoveSeat(broke);
        BrokeSeats.Clear();
        if (Table.Seats.Count > 1) Start(WaitAndStartNextHand());
        else if (Table.Seats.Count == 1) DecideTable();
    }

    /// <summary>
    /// Everyone else folded: the last seat in the hand takes the pot as it stands, without the rest of
    /// the board and without showing its cards, and the table goes on as after any payout.
    /// </summary>
    public void WinUncontested()
    {
        if (WinnerDetermined || Table.InHand.Count != 1) return;
        WinnerDetermined = true;
        var winner = Table.InHand[0];
        // Nobody is left to compare hands with: every chip in the pot is the last seat's.
        var received = Table.Settle(static (_, _) => 0);
        host.PotsSettled(received);
        HandSettled?.Invoke(received);
        host.ShowUncontestedWinner(winner);
        EndHand(new List<TSeat> { winner });
    }

    /// <summary>The rank sum of the cards, as a float: kept for the score shown at the showdown.</summary>
    public static float CalculateHandWeight(IEnumerable<int> rankValues) => rankValues.Sum();

    /// <summary>Evaluates a contender's seven cards and records its hand name and shown score.</summary>
    private (string Name, float Score) RecordShowdownHand(TSeat seat)
    {
        var cards = CardsOf(seat);
        var (name, strength) = PokerHandEvaluator.GetHandStrength(cards);
        float score = strength + CalculateHandWeight(cards.Select(c => c.Value));
        seat.State.HandDescription = name;
        seat.State.HandStrength = score;
        return (name, score);
    }

    /// <summary>Category first, then the kickers of the best five; identical best fives tie.</summary>
    private int CompareShowdownHands(TSeat a, TSeat b) =>
        PokerHandEvaluator.Evaluate(CardsOf(a)).CompareTo(PokerHandEvaluator.Evaluate(CardsOf(b)));

    /// <summary>True when a human seat has no chips left.</summary>
    public bool WasHumanKnockedOut() => Settings.EndsWhenAPersonIsBroke && Table.Seats.Any(p => !p.IsComputer && p.State.Money == 0);

    /// <summary>True when exactly one seat has chips.</summary>
    public bool IsUltimateWinner() => Table.Seats.Count(p => p.State.Money > 0) == 1;

    /// <summary>
    /// Starts the next hand. The losers left without chips stay at the table, their shown hands in
    /// view, for the wait between hands; they leave it before the next deal, with every seat that
    /// cannot cover the big blind.
    /// </summary>
    public void StartNextHand()
    {
        BrokeSeats.Clear();
        Start(WaitAndStartNextHand());
    }

    /// <summary>
    /// The table is decided: the human knocked out ("You Lost!"), or one seat holding every chip.
    /// </summary>
    public void DecideTable()
    {
        if (TableResult != null) return;
        if (WasHumanKnockedOut())
        {
            TableResult = TableTexts.HumanLost;
            host.AnnounceResult(TableTexts.HumanLost);
        }
        else
        {
            var holders = Table.Seats.Where(p => p.State.Money > 0).ToList();
            TableWinner = holders.Count == 1 ? holders[0] : Table.Seats.FirstOrDefault();
            TableResult = TableWinner is { IsComputer: false } ? TableTexts.HumanWon : TableTexts.ComputerWon;
            if (TableWinner != null) host.AwardWinner(TableWinner);
        }
        TableDecided?.Invoke();
    }

    /// <summary>A seat was left without chips by a bet.</summary>
    public void MadeBroke(TSeat? seat)
    {
        if (seat != null) BrokeSeats.Add(seat);
    }

    /// <summary>A fold: the seat leaves the hand.</summary>
    public void EliminateSeat(TSeat seat)
    {
        Table.InHand.Remove(seat);
        Table.Acted.Remove(seat);
        if (!Table.FoldedSeats.Contains(seat)) Table.FoldedSeats.Add(seat);
        ShowRoles();
    }

    /// <summary>A seat leaves the table.</summary>
    public void RemoveSeat(TSeat seat)
    {
        Table.RemoveSeat(seat);
        ShowRoles();
        host.SeatLeft(seat);
    }
}
