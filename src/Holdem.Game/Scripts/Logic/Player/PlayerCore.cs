using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer;

namespace Holdem.Game.Logic;

/// <summary>
/// A seat at a table: its logic and its on-screen parts. Seat state is read and written only through
/// the accessors here, which go to the single-player record <see cref="Player"/> (and, once the
/// networked seat exists, to it in networked play).
/// </summary>
public sealed partial class PlayerCore : Behaviour, ITableSeat
{
    public enum PlayingMode
    {
        Normal = 0,
        Multiplayer = 1,
    }

    public PlayingMode activeMode = PlayingMode.Normal;

    /// <summary>The single-player record on this seat.</summary>
    public Player? normalPlayer;

    /// <summary>The seat is a computer opponent; set when the seat is spawned.</summary>
    public bool isAI;

    public bool isDealer;
    public bool isBigBlind;
    public bool isSmallBlind;

    /// <summary>Face-down card picture of this seat.</summary>
    public Sprite backCardSprite = Sprite.CardBack;

    public Text? nameText;
    public Text? ActionText;
    public Text? moneyText;

    public Image? playerImageUI;

    /// <summary>Winner banner, shown at the showdown.</summary>
    public SceneObject? winningBillboard;

    /// <summary>The winner banner's label (the seat's share of the showdown, such as "42%").</summary>
    public Text? winningUI;

    /// <summary>Turn timer bar; its fill runs from 1 down to 0 during a turn.</summary>
    public Image? progressBarImage;

    /// <summary>A second image darkened together with the avatar.</summary>
    public Image? playerCardImage;

    /// <summary>Avatar pictures to choose from; each seat draws one and removes it.</summary>
    public List<Sprite> playerSprites = new();

    /// <summary>Parent of the card picture objects.</summary>
    public SceneObject? handUI;

    /// <summary>One picture object per card in <c>hand</c>, same order.</summary>
    public List<SceneObject> playerCards = new();

    protected override void Awake()
    {
        normalPlayer ??= GetComponent<Player>();
    }

    /// <summary>The record that holds this seat's state in single-player play.</summary>
    private Player Record => normalPlayer ??= GetComponent<Player>() ?? SceneObject.AddComponent<Player>();

    /// <summary>
    /// Where this seat's state is kept: the single-player record, or the networked seat's replicated
    /// values once one is attached (<see cref="UseState"/>).
    /// </summary>
    public ISeatState State => replicated ?? Record;

    private ISeatState? replicated;

    /// <summary>Keeps this seat's state in another store (the networked seat).</summary>
    public void UseState(ISeatState store) => replicated = store;

    /// <summary>True when this seat belongs to a networked table (its state then lives on the networked seat).</summary>
    public bool IsNetworkedSeat => activeMode == PlayingMode.Multiplayer;

    public bool GetFoldStatus() => State.Folded;

    public void SetFoldStatus(bool status) => State.Folded = status;

    public int GetPlayerMoney() => State.Money;

    public void SetPlayerMoney(int newValue) => State.Money = newValue;

    public void IncreasePlayerMoney(int value) => State.Money += value;

    public void DecreasePlayerMoney(int value) => State.Money -= value;

    /// <summary>Chips this seat has put in during the current betting round (its round bet).</summary>
    public int GetCurrentBet() => State.RoundBet;

    /// <summary>Sets the round bet; the table uses it to start every betting round at 0.</summary>
    public void SetCurrentBet(int newValue) => State.RoundBet = newValue;

    public void IncreaseCurrentBet(int value) => State.RoundBet += value;

    public void DecreaseCurrentBet(int value) => State.RoundBet -= value;

    /// <summary>The amount staged for a pending bet (by the bet scroll bar, a quick-bet button or a computer seat).</summary>
    public int GetStagedBet() => State.StagedBet;

    /// <summary>Stages an amount for a pending bet; moves no chips.</summary>
    public void SetStagedBet(int newValue) => State.StagedBet = newValue;

    /// <summary>Chips this seat has put in during the current hand, forced bet included.</summary>
    public int GetHandTotal() => State.HandTotal;

    public void SetHandTotal(int newValue) => State.HandTotal = newValue;

    public string GetPlayerName() => State.Name;

    public bool HasPlayerPerformedAction() => State.HasActed;

    public void SetHasPerformedAction(bool value) => State.HasActed = value;

    public float GetPlayerStrength() => State.HandStrength;

    public string GetPlayerDescription() => State.HandDescription;

    /// <summary>Starts a betting round for this seat: nothing put in yet this round, nothing staged.</summary>
    public void ResetForNewRound()
    {
        SetCurrentBet(0);
        SetStagedBet(0);
        SetHasPerformedAction(false);
    }

    /// <summary>Called once by the engine that spawned the seat.</summary>
    public void InitializePlayer()
    {
        activeMode = MultiplayerManager.CurrentMode == MultiplayerManager.GameMode.SpinAndGo
            ? PlayingMode.Normal
            : PlayingMode.Multiplayer;
        normalPlayer ??= GetComponent<Player>();
        if (nameText != null) nameText.text = GetPlayerName();
        if (ActionText != null) ActionText.text = "";
        UpdateMoneyUI();
        AssignPlayerSprite(activeMode, playerSprites, playerImageUI);
        winningBillboard?.SetActive(false);
        if (winningUI != null) winningUI.text = "";
    }

    /// <summary>Removes the seat from the table once it has no chips; a seat with any chips plays on.</summary>
    public void CheckIfPlayerIsntBroke()
    {
        var game = GameManager.Instance;
        if (game == null) return;
        if (GetPlayerMoney() <= 0) game.RemovePlayer(this);
    }

    /// <summary>The child named "Button_Position" of the seat's anchor, where the dealer button goes.</summary>
    public SceneObject? FindButtonPosition() => SceneObject.Parent?.FindChild("Button_Position");
}
