using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

/// <summary>The seat's hole cards, their pictures, and the human's hand description.</summary>
public sealed partial class PlayerCore
{
    public static readonly Vector2 FirstCardPosition = new(-45.8f, 35f);
    public static readonly Vector2 SecondCardPosition = new(52.6f, 35f);

    /// <summary>Hole cards, in the order received.</summary>
    public List<Card> hand = new();

    private bool subscribed;

    protected override void OnEnable()
    {
        if (subscribed) return;
        BaseGameMode.OnCommunityCardDealt += AcknowledgeCommunityCard;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        using (Runtime.Enter()) BaseGameMode.OnCommunityCardDealt -= AcknowledgeCommunityCard;
        subscribed = false;
    }

    public void ReceiveCard(Card card, bool showCardBack)
    {
        hand.Add(card);
        State.HoldsCards = hand.Count >= 2;
        UpdateHandUI(card, showCardBack);
    }

    /// <summary>The hole cards followed by the board.</summary>
    public List<Card> GetCurrentHand()
    {
        var cards = new List<Card>(hand);
        var game = GameManager.Instance;
        if (game != null) cards.AddRange(game.GetCommunityCards());
        return cards;
    }

    public void UpdateHandUI(Card card, bool showCardBack)
    {
        if (handUI == null) return;
        var o = new SceneObject("Card", handUI);
        o.AddComponent<Image>(i =>
        {
            i.Sprite = showCardBack ? backCardSprite : card.CardSprite;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        o.Transform.Size = new Vector2(Scenes.SeatTemplate.CardWidth, Scenes.SeatTemplate.CardHeight);
        playerCards.Add(o);
        PositionCards();
    }

    public void PositionCards()
    {
        if (playerCards.Count == 1) playerCards[0].Transform.AnchoredPosition = FirstCardPosition;
        else if (playerCards.Count == 2) playerCards[1].Transform.AnchoredPosition = SecondCardPosition;
        foreach (var c in playerCards) c.Transform.LocalScale = new Vector3(0.9f, 1f, 1f);
    }

    /// <summary>Turns the seat's card pictures face up.</summary>
    public void ShowHoleCards()
    {
        for (int i = 0; i < hand.Count && i < playerCards.Count; i++)
        {
            var image = playerCards[i].GetComponent<Image>();
            if (image != null) image.Sprite = hand[i].CardSprite;
        }
    }

    /// <summary>Hides the first two card pictures (a fold).</summary>
    public void HideHoleCards()
    {
        for (int i = 0; i < 2 && i < playerCards.Count; i++) playerCards[i].SetActive(false);
    }

    /// <summary>
    /// Draws the backs of cards this device is not shown (another player's seat at a networked table):
    /// the seat holds them, but no card is known here until the showdown.
    /// </summary>
    public void ShowCardBacks(int count)
    {
        if (handUI == null) return;
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Card", handUI);
            o.AddComponent<Image>(img =>
            {
                img.Sprite = backCardSprite;
                img.PreserveAspect = true;
                img.RaycastTarget = false;
            });
            o.Transform.Size = new Vector2(Scenes.SeatTemplate.CardWidth, Scenes.SeatTemplate.CardHeight);
            playerCards.Add(o);
            PositionCards();
        }
    }

    public void DestroyCards()
    {
        foreach (var c in playerCards) c.Destroy();
        hand.Clear();
        playerCards.Clear();
        State.HoldsCards = false;
    }

    /// <summary>True when the hole cards with the board make one pair or better (a score above 39).</summary>
    public bool HoldsPairOrBetter()
    {
        var cards = GetCurrentHand();
        return cards.Count > 0 && PokerHandEvaluator.GetHandStrength(cards).Score > 39f;
    }

    /// <summary>Makes the seat ready for a new hand.</summary>
    public void ReIncarnet()
    {
        SetFoldStatus(false);
        DarkenImageColor(false);
        DestroyCards();
        State.HandStrength = 0f;
        State.HandDescription = "";
        State.HandTotal = 0;
        State.StagedBet = 0;
        UpdateHandStrength();
        playerCards.Clear();
    }

    public void AcknowledgeCommunityCard(Card communityCard) => UpdateHandStrength();

    /// <summary>Refreshes the human seat's hand description (only the seat the table describes, the human's).</summary>
    private void UpdateHandStrength()
    {
        var game = GameManager.Instance;
        if (game == null || game.GetDescribedSeat() != this) return;
        if (hand.Count == 0)
        {
            game.SetHandDescription("");
            return;
        }
        var (description, score) = game.EvaluateHand(hand);
        State.HandDescription = description;
        State.HandStrength = score;
        game.SetHandDescription(description);
    }
}
