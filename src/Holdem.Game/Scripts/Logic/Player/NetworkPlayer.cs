using System.Globalization;

namespace Holdem.Game.Logic;

/// <summary>
/// A device's networked seat: the <see cref="NetworkSeat"/> with the drawing. Its
/// <see cref="PlayerCore"/> keeps its state in the networked seat (<see cref="PlayerCore.UseState"/>)
/// and shows what the host sends: money, action texts, the fold, the hole cards (or their backs),
/// the own hand's strength and the winner's billboard.
/// </summary>
public sealed class NetworkPlayer : NetworkSeat
{
    /// <summary>The seat's <see cref="PlayerCore"/>, set by the seat set-up.</summary>
    public PlayerCore? player;

    protected override void Awake()
    {
        AttachToSeat();
        base.Awake();
    }

    /// <summary>Makes the seat on this object keep its state here.</summary>
    public void AttachToSeat()
    {
        player ??= GetComponent<PlayerCore>();
        if (player == null) return;
        player.UseState(State);
        player.activeMode = PlayerCore.PlayingMode.Multiplayer;
    }

    public override IReadOnlyList<Card>? HoleCards => player?.hand;

    protected override bool SeatReady => player != null;

    protected override IReadOnlyList<Holdem.Engine.Scenes.SceneObject> SeatAnchors =>
        GameManager.Instance?.spawnPositions ?? Array.Empty<Holdem.Engine.Scenes.SceneObject>();

    protected override void PayForcedBet(int amount)
    {
        var table = NetworkedGameMode.Instance?.Table;
        if (table == null || player == null) return;
        table.PostForcedBet(player, amount);
        player.UpdateMoneyUI();
    }

    protected override void ShowMoney() => player?.UpdateMoneyUI();

    protected override void ShowActionText(string text) => player?.UpdateActionText(text);

    protected override void ShowFolded(bool folded)
    {
        if (player == null) return;
        player.DarkenImageColor(folded);
        if (folded) player.HideHoleCards();
    }

    // Shows name, money and picture at once, before the replicated values arrive.
    protected override void ShowSeatDetails(string name, int money, int avatar)
    {
        player = GetComponent<PlayerCore>();
        if (player == null) return;
        if (player.nameText != null) player.nameText.text = name;
        if (player.moneyText != null) player.moneyText.text = money.ToString(CultureInfo.InvariantCulture);
        if (player.playerImageUI != null && avatar >= 0 && avatar < player.playerSprites.Count)
            player.playerImageUI.Sprite = player.playerSprites[avatar];
    }

    protected override void ShowHoleCards(CardData[]? cards, bool own)
    {
        if (player == null) return;
        player.DestroyCards();
        if (cards == null)
        {
            if (holdsCards.Value) player.ShowCardBacks(2);
            return;
        }
        foreach (var data in cards)
        {
            var card = CardDatabase.GetCard(data);
            if (card != null) player.ReceiveCard(card, showCardBack: !own);
        }
    }

    protected override void ShowOwnHandStrength() => RefreshOwnHandStrength();

    internal void RefreshOwnHandStrength()
    {
        if (player == null || !IsOwner) return;
        var game = GameManager.Instance;
        if (game == null) return;
        if (player.hand.Count == 0)
        {
            game.SetHandDescription("");
            return;
        }
        var (description, strength) = game.EvaluateHand(player.hand);
        playerHandDescription = description;
        playerHandStrength = strength;
        game.SetHandDescription(description);
    }

    protected override void ShowWinPercentage(float percentageChance)
    {
        if (player == null) return;
        player.winningBillboard?.SetActive(true);
        if (player.winningUI != null) player.winningUI.text = string.Format(CultureInfo.InvariantCulture, "{0}%", percentageChance);
    }

    protected override void HideWinningBillboard() => player?.winningBillboard?.SetActive(false);
}
