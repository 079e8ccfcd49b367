using Holdem.Game.Logic;

namespace Holdem.Table;

/// <summary>
/// Dealing: hole cards at the start of a hand and the board street by street. With favoured
/// dealing on, one computer seat is dealt the deck's best starting hand in the first two hands and
/// whenever the house is low, and in the first two hands the board is dealt to improve its hand.
/// With it off every card comes from the top of the shuffled deck.
/// </summary>
public sealed partial class HandFlow<TSeat>
{
    /// <summary>Starts a hand: shuffle, two cards to every seat (maybe favoured), then the forced bets.</summary>
    public void DealHoleCards()
    {
        DealCards();
        host.HoleCardsDealt();
        SetupPreFlop();
    }

    /// <summary>Shuffles and deals two cards to every seat at the table (the favoured seat the deck's best start).</summary>
    public void DealCards()
    {
        HandNumber++;
        host.ShowHandNumber(HandNumber);
        Deck ??= host.CreateDeck();
        Deck.ShuffleDeck();
        foreach (var p in Table.Seats) p.State.HandTotal = 0;

        bool favoured = host.FavoredDealingEnabled && (!host.HouseHasCapacity() || HandNumber <= 2);
        FavoredSeat = null;
        if (favoured)
        {
            FavoredSeat = PickRandomComputerSeat();
            if (FavoredSeat != null)
            {
                FavoringTurn = random.Range(1, 5);
                var best = Deck.GetBestStartingHand();
                foreach (var card in best) FavoredSeat.ReceiveCard(card, true);
                Deck.RemoveCards(best);
            }
        }
        foreach (var player in Table.Seats)
        {
            if (player == FavoredSeat) continue;
            for (int i = 0; i < 2; i++)
            {
                var card = Deck.DealCard();
                if (card != null) host.DealHoleCard(player, card);
            }
        }
        HandDealt?.Invoke();
    }

    // Each computer seat gets a fresh random key; the smallest key wins.
    private TSeat? PickRandomComputerSeat()
    {
        TSeat? chosen = null;
        ulong bestKey = ulong.MaxValue;
        foreach (var p in Table.Seats)
        {
            if (!p.IsComputer) continue;
            ulong key = random.NextUInt64();
            if (chosen == null || key < bestKey)
            {
                chosen = p;
                bestKey = key;
            }
        }
        return chosen;
    }

    /// <summary>
    /// The forced bets and roles of a new hand: the button moves one seat on, every seat pays the big
    /// blind into the pot (counted in its hand total, not its round bet), and the small blind acts first.
    /// </summary>
    public void SetupPreFlop()
    {
        host.HandStarting();
        host.ResetActions();
        Table.StartHand();
        ShowRoles();
        HandStarted?.Invoke();
        PostForcedBets();
        OpenPreFlop();
    }

    /// <summary>Every seat in the hand pays the big blind.</summary>
    public void PostForcedBets()
    {
        foreach (var player in Table.InHand.ToList())
        {
            player.State.RoundBet = 0;
            host.PostForcedBet(player, Table.BigBlind);
        }
    }

    /// <summary>The first turn of the hand goes where the rules say, and the pre-flop betting opens.</summary>
    public void OpenPreFlop()
    {
        Table.RestartTurn();
        SetCurrent(Table.Current);
        Start(PreFlop());
    }

    /// <summary>Puts the turn where the rules say and shows the hand's roles; the roles stay with their seats for the whole hand.</summary>
    public void ShowRoles()
    {
        SetCurrent(Table.Current);
        host.ShowRoles();
    }

    /// <summary>Deals board cards one by one, 1.2 seconds apart (0.6 at the fast speed).</summary>
    public System.Collections.IEnumerator DealCommunityCards(int numberOfCards)
    {
        for (int i = 0; i < numberOfCards; i++)
        {
            DealCommunityCard();
            yield return new FlowWait(Paced(Settings.WaitBetweenCommunityCards));
        }
    }

    public void DealCommunityCard()
    {
        if (Deck == null) return;
        Card? card = null;
        if (host.FavoredDealingEnabled && HandNumber <= 2 && FavoredSeat != null)
        {
            var aiHand = CardsOf(FavoredSeat);
            if (aiHand.Count >= FavoringTurn)
                card = Deck.FindBestCommunityCard(aiHand, PokerHandEvaluator.GetHandStrength(aiHand).Score);
        }
        card ??= Deck.DealCard();
        if (card == null) return;
        CommunityCards.Add(card);
        host.ShowBoardCard(card, CommunityCards.Count - 1);
        CommunityCardDealt?.Invoke(card);
    }

    /// <summary>Turns every seat's cards face up (folded seats' stay hidden).</summary>
    public void ShowCards()
    {
        foreach (var player in Table.Seats) player.ShowHoleCards();
    }

    /// <summary>Takes the board off the table.</summary>
    public void ClearBoard()
    {
        host.ClearBoard();
        CommunityCards.Clear();
    }
}
