using System.Collections;
using System.Numerics;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// Dealing: hole cards at the start of a hand and the board street by street, with favoured
/// dealing when the selected game turns it on (the flow deals; the engine draws the cards).
/// </summary>
public partial class BaseGameMode
{
    public const float WaitBetweenCommunityCards = HandFlow<PlayerCore>.WaitBetweenCommunityCards;

    private static readonly PerRuntime<Action<Card>?> communityCardDealt = new();

    /// <summary>Raised after each community card is dealt; seats subscribe while enabled.</summary>
    public static event Action<Card>? OnCommunityCardDealt
    {
        add => communityCardDealt.Value += value;
        remove => communityCardDealt.Value -= value;
    }

    /// <summary>The deck found on the facade's scene object when the table is set up.</summary>
    public Deck? deck
    {
        get => Flow.Deck as Deck;
        set => Flow.Deck = value;
    }

    /// <summary>The board.</summary>
    public List<Card> communityCards { get => Flow.CommunityCards; set => Flow.CommunityCards = value; }

    public int CommunityCardCount => communityCards.Count;

    private void FindDeck(GameManager manager)
    {
        deck = manager.GetComponent<Deck>() ?? manager.SceneObject.AddComponent<Deck>();
    }

    /// <summary>Starts a hand: shuffle, two cards to every seat (maybe favoured), then the forced bets.</summary>
    public void DealHoleCards() => Flow.DealHoleCards();

    /// <summary>Deals board cards one by one, 1.2 seconds apart (0.6 at the fast speed).</summary>
    public IEnumerator DealCommunityCards(int numberOfCards) => Flow.DealCommunityCards(numberOfCards);

    public void DealCommunityCard() => Flow.DealCommunityCard();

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
    public void ShowCards() => Flow.ShowCards();

    public void DestroyDeckCards() => Flow.ClearBoard();

    private void DestroyBoardPictures()
    {
        foreach (var o in CommunityCardObjects) o.Destroy();
        CommunityCardObjects.Clear();
    }
}
