using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.ChipSystems;

namespace Holdem.Game.Logic;

/// <summary>
/// What the networked table draws on a device's screen: the board's card pictures, the pot's label
/// and chip pile, the dealer button, the result and hand texts and the close button. Everything the
/// table draws goes through these methods; a table without a screen draws nothing.
/// </summary>
public partial class NetworkedGameMode
{
    public Text? WinnerCardUI;

    /// <summary>Parent of the board pictures.</summary>
    public SceneObject? communityDeck;

    public List<SceneObject> CommunityCardObjects = new();

    public float communityCardStartX = -242.0f;
    public float cardSpacing = 120.0f;

    /// <summary>This device's own hand description.</summary>
    public Text? handDescriptionUI;

    public Text? PotUI;

    /// <summary>The pot's chip display.</summary>
    public ChipSystem? chipSystem;

    /// <summary>The dealer button, placed beside the dealer's seat on every device.</summary>
    public SceneObject? dealerButton;

    /// <summary>Hidden at initialisation, shown when the table's final winner is announced.</summary>
    public SceneObject? CloseBtn;

    /// <summary>Finds the scene's drawing parts the scene did not give.</summary>
    protected virtual void FindDrawing() => chipSystem ??= ChipSystem.Instance;

    /// <summary>The table opened: the close button waits for the final winner.</summary>
    protected virtual void DrawTableOpened() => CloseBtn?.SetActive(false);

    /// <summary>The pot's label and its chip pile.</summary>
    protected virtual void DrawPot(int amount)
    {
        if (PotUI != null) PotUI.text = PotText(amount);
        if (chipSystem is { IsAlive: true }) chipSystem.UpdateMoney(amount, true);
    }

    /// <summary>The dealer button beside the dealer's seat.</summary>
    protected virtual void DrawDealerButton(PlayerCore dealer)
    {
        if (dealerButton == null) return;
        var place = dealer.FindButtonPosition();
        if (place == null) return;
        dealerButton.SetParent(place);
        dealerButton.Transform.AnchoredPosition = Vector2.Zero;
        dealerButton.SetActive(true);
    }

    /// <summary>The next board card's picture.</summary>
    protected virtual void DrawBoardCard(Card card) => UpdateCommunityCardUI(card, CommunityCardObjects.Count);

    /// <summary>Places the board card's picture at x = start + spacing × index.</summary>
    public void UpdateCommunityCardUI(Card card, int cardIndex)
    {
        if (communityDeck == null) return;
        var o = new SceneObject("CommunityCard", communityDeck);
        o.AddComponent<Image>(i => { i.Sprite = card.CardSprite; i.PreserveAspect = true; i.RaycastTarget = false; });
        CommunityCardObjects.Add(o);
        o.Transform.Size = new Vector2(Scenes.SeatTemplate.CardWidth, Scenes.SeatTemplate.CardHeight);
        o.Transform.LocalScale = new Vector3(1.1f, 1.3f, 1.3f);
        o.Transform.AnchoredPosition = new Vector2(communityCardStartX + cardSpacing * cardIndex, 0);
    }

    /// <summary>Takes the board's pictures away.</summary>
    protected virtual void ClearBoardPictures()
    {
        foreach (var o in CommunityCardObjects) o.Destroy();
        CommunityCardObjects.Clear();
    }

    /// <summary>The result of the hand (empty between hands).</summary>
    protected virtual void DrawResult(string text)
    {
        if (WinnerCardUI != null) WinnerCardUI.text = text;
    }

    /// <summary>This device's own hand description.</summary>
    protected virtual void DrawHandDescription(string text)
    {
        if (handDescriptionUI != null) handDescriptionUI.text = text;
    }

    /// <summary>The table's final winner, and the close button.</summary>
    protected virtual void DrawFinalWinner(string text)
    {
        DrawResult(text);
        CloseBtn?.SetActive(true);
    }
}
