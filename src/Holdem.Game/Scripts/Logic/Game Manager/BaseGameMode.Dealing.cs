using System.Collections;
using System.Numerics;
using Holdem.Engine;
using Holdem.Engine.Randomness;
using Holdem.Engine.Routines;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

/// <summary>
/// Dealing: hole cards at the start of a hand and the board street by street. With favoured
/// dealing on (a setting of the selected game, off unless it says so), one computer opponent is
/// dealt the deck's best starting hand in the first two hands and whenever the house wallet is low,
/// and in the first two hands the board is dealt to improve its hand. With it off every card comes
/// from the top of the shuffled deck.
/// </summary>
public partial class BaseGameMode
{
    public const float WaitBetweenCommunityCards = 1.2f;

    private static readonly PerRuntime<Action<Card>?> communityCardDealt = new();

    /// <summary>Raised after each community card is dealt; seats subscribe while enabled.</summary>
    public static event Action<Card>? OnCommunityCardDealt
    {
        add => communityCardDealt.Value += value;
        remove => communityCardDealt.Value -= value;
    }

    /// <summary>The deck found on the facade's scene object when the table is set up.</summary>
    public Deck? deck { get; set; }

    /// <summary>The board.</summary>
    public List<Card> communityCards = new();

    public int CommunityCardCount => communityCards.Count;

    private void FindDeck(GameManager manager)
    {
        deck = manager.GetComponent<Deck>() ?? manager.SceneObject.AddComponent<Deck>();
    }

    /// <summary>Starts a hand: shuffle, two cards to every seat (maybe favoured), then the forced bets.</summary>
    public void DealHoleCards()
    {
        roundNumber++;
        if (roundNumberUI != null) roundNumberUI.text = $"Round {roundNumber}";
        deck ??= gameManager?.GetComponent<Deck>() ?? SceneObject.AddComponent<Deck>();
        deck.ShuffleDeck();
        foreach (var p in AllPlayers) p.SetHandTotal(0);

        bool favoured = FavoredDealingEnabled && (!WeHaveTheCapacity() || roundNumber <= 2);
        selectedAI = null;
        if (favoured)
        {
            selectedAI = PickRandomComputerSeat();
            if (selectedAI != null)
            {
                favoringTurn = SharedRandom.Range(1, 5);
                var best = deck.GetBestStartingHand();
                foreach (var card in best) selectedAI.ReceiveCard(card, true);
                deck.RemoveCards(best);
            }
        }
        foreach (var player in AllPlayers)
        {
            if (player == selectedAI) continue;
            for (int i = 0; i < 2; i++)
            {
                var card = deck.DealCard();
                if (card != null) player.ReceiveCard(card, player.isAI);
            }
        }
        SetupPreFlop();
    }

    // Each computer seat gets a fresh random key; the smallest key wins.
    private PlayerCore? PickRandomComputerSeat()
    {
        PlayerCore? chosen = null;
        ulong bestKey = ulong.MaxValue;
        foreach (var p in AllPlayers)
        {
            if (!p.isAI) continue;
            ulong key = SharedRandom.Generator.NextUInt64();
            if (chosen == null || key < bestKey)
            {
                chosen = p;
                bestKey = key;
            }
        }
        return chosen;
    }

    /// <summary>Deals board cards one by one, 1.2 seconds apart (0.6 at the fast speed).</summary>
    public IEnumerator DealCommunityCards(int numberOfCards)
    {
        for (int i = 0; i < numberOfCards; i++)
        {
            DealCommunityCard();
            yield return new WaitForSeconds(Paced(WaitBetweenCommunityCards));
        }
    }

    public void DealCommunityCard()
    {
        if (deck == null) return;
        Card? card = null;
        if (FavoredDealingEnabled && roundNumber <= 2 && selectedAI != null)
        {
            var aiHand = selectedAI.GetCurrentHand();
            if (aiHand.Count >= favoringTurn)
                card = deck.FindBestCommunityCard(aiHand, PokerHandEvaluator.GetHandStrength(aiHand).Score);
        }
        card ??= deck.DealCard();
        if (card == null) return;
        communityCards.Add(card);
        UpdateCommunityCardUI(card, communityCards.Count - 1);
        communityCardDealt.Get(Runtime)?.Invoke(card);
    }

    /// <summary>Places the board card's picture at x = start + spacing × index.</summary>
    public void UpdateCommunityCardUI(Card card, int cardIndex)
    {
        if (communityDeck == null) return;
        var o = new SceneObject("CommunityCard", communityDeck);
        o.AddComponent<Image>(i => { i.Sprite = card.CardSprite; i.PreserveAspect = true; i.RaycastTarget = false; });
        CommunityCardObjects.Add(o);
        o.Transform.AnchoredPosition = Vector2.Zero;
        o.Transform.Size = new Vector2(Scenes.SeatTemplate.CardWidth, Scenes.SeatTemplate.CardHeight);
        o.Transform.LocalScale = new Vector3(1.1f, 1.3f, 1.3f);
        o.Transform.AnchoredPosition = new Vector2(communityCardStartX + cardSpacing * cardIndex, 0);
    }

    /// <summary>Turns every seat's cards face up (folded seats' pictures stay hidden).</summary>
    public void ShowCards()
    {
        foreach (var player in AllPlayers) player.ShowHoleCards();
    }

    public void DestroyDeckCards()
    {
        foreach (var o in CommunityCardObjects) o.Destroy();
        CommunityCardObjects.Clear();
        communityCards.Clear();
    }

    /// <summary>Evaluates a contender's seven cards and records its hand name and shown score.</summary>
    private (string Name, float Score) RecordShowdownHand(PlayerCore player)
    {
        var cards = player.GetCurrentHand();
        var (name, strength) = PokerHandEvaluator.GetHandStrength(cards);
        float score = strength + CalculateHandWeight(cards.Select(c => c.Value));
        if (player.normalPlayer != null)
        {
            player.normalPlayer.playerHandDescription = name;
            player.normalPlayer.playerHandStrength = score;
        }
        return (name, score);
    }

    /// <summary>Category first, then the kickers of the best five; identical best fives tie.</summary>
    private int CompareShowdownHands(PlayerCore a, PlayerCore b) =>
        PokerHandEvaluator.Evaluate(a.GetCurrentHand()).CompareTo(PokerHandEvaluator.Evaluate(b.GetCurrentHand()));
}
