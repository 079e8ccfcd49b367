using Holdem.Engine.Scenes;

namespace Holdem.Game.Logic;

/// <summary>
/// The per-seat record of a single-player table. Every chip a seat holds or has put in is here:
/// <see cref="playerMoney"/> in front of it, <see cref="currentBet"/> put in during this betting
/// round, <see cref="handTotal"/> put in during this hand (forced bet included), and apart from
/// them <see cref="stagedBet"/>, the amount the HUD or a quick-bet button has chosen for a pending
/// bet, which moves no chips until the bet is made.
/// </summary>
public sealed class Player : Behaviour, ISeatState
{
    /// <summary>The <see cref="PlayerCore"/> on the same seat object.</summary>
    public PlayerCore? Core;

    /// <summary>The seat has acted in the current betting round.</summary>
    public bool HasPerformedAction;

    public string playerName = "";

    public int playerMoney;

    /// <summary>Index of the avatar picture in the seat's picture list.</summary>
    public int playerImageIndex;

    public bool hasFolded;

    /// <summary>Category name of the seat's hand, or empty.</summary>
    public string playerHandDescription = "";

    /// <summary>The seat's hand score (plus the showdown weight once shown down); 0 when reset.</summary>
    public float playerHandStrength;

    /// <summary>Chips put in during the current betting round (the round bet).</summary>
    public int currentBet;

    /// <summary>Chips put in during the current hand, forced bet included, refunds taken off.</summary>
    public int handTotal;

    /// <summary>The amount chosen for a pending bet; paying it is the bet action's job.</summary>
    public int stagedBet;

    /// <summary>The seat has been dealt its hole cards this hand.</summary>
    public bool holdsCards;

    /// <summary>The seat's last action this hand and the chips it moved.</summary>
    public SeatAction lastAction;

    public int lastActionPaid;

    protected override void Awake() => Core ??= GetComponent<PlayerCore>();

    string ISeatState.Name => playerName;
    int ISeatState.Money { get => playerMoney; set => playerMoney = value; }
    int ISeatState.RoundBet { get => currentBet; set => currentBet = value; }
    int ISeatState.HandTotal { get => handTotal; set => handTotal = value; }
    int ISeatState.StagedBet { get => stagedBet; set => stagedBet = value; }
    bool ISeatState.Folded { get => hasFolded; set => hasFolded = value; }
    bool ISeatState.HasActed { get => HasPerformedAction; set => HasPerformedAction = value; }
    bool ISeatState.HoldsCards { get => holdsCards; set => holdsCards = value; }
    SeatAction ISeatState.LastAction { get => lastAction; set => lastAction = value; }
    int ISeatState.LastActionPaid { get => lastActionPaid; set => lastActionPaid = value; }
    string ISeatState.HandDescription { get => playerHandDescription; set => playerHandDescription = value; }
    float ISeatState.HandStrength { get => playerHandStrength; set => playerHandStrength = value; }

    /// <summary>
    /// Pays the forced bet at the start of a hand. It counts in the hand total but not in the round
    /// bet. A seat that cannot cover it puts in all it has and plays the hand all in.
    /// </summary>
    public void PostBlind(int blindAmount)
    {
        var game = GameManager.Instance;
        var table = game?.Table;
        if (Core == null || table == null) return;
        table.PostForcedBet(Core, blindAmount);
        Core.UpdateMoneyUI();
    }
}
