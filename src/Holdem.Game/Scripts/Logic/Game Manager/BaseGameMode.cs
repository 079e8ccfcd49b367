using System.Globalization;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// The single-player table engine: seating, forced bets, dealing, betting rounds and the showdown.
/// A hand is a chain of routines on this component (hand start, betting rounds, next streets,
/// showdown, the next hand ten seconds later) until the table is decided. Split by concern:
/// seating and dealing, hand flow, showdown.
/// </summary>
public partial class BaseGameMode : Behaviour, ITableEngine
{
    /// <summary>The forced bet every seat pays unless the scene sets another.</summary>
    public const int DefaultBigBlind = 20;

    private TableCore<PlayerCore>? table;

    /// <summary>The table's rules and state; play moves down the seat list, the blinds one and two seats after the dealer.</summary>
    public TableCore<PlayerCore> Table => table ??= CreateTable();

    private TableCore<PlayerCore> CreateTable()
    {
        var core = TableCore<PlayerCore>.DownTheList(DefaultBigBlind);
        core.PotChanged += UpdatePot;
        core.MoneyChanged += seat => seat.UpdateMoneyUI();
        return core;
    }

    private HandFlow<PlayerCore>? flow;

    /// <summary>The hand flow this engine drives on the device: it runs on the runtime's clock and this engine draws it.</summary>
    public HandFlow<PlayerCore> Flow => flow ??= CreateFlow();

    /// <summary>The facade that initialised this engine.</summary>
    public GameManager? gameManager;

    public GamePhase currentPhase { get => Table.Street; set => Table.Street = value; }

    /// <summary>Template of one seat: a scene object carrying a <see cref="PlayerCore"/> and a <see cref="Player"/>.</summary>
    public Template? playerTemplate;

    public SceneObject? dealerButton;

    /// <summary>Prize of the table.</summary>
    public int RewardAmount;

    /// <summary>Seats at the table, human included (2 to 6 are seated).</summary>
    public int totalPlayers = 3;

    public int humanPlayers = 1;

    /// <summary>Names handed out to computer opponents; each is used once per table.</summary>
    public List<string> availableNames = new();

    /// <summary>Every seated player, in seating order.</summary>
    public List<PlayerCore> AllPlayers { get => Table.Seats; set => Table.Seats = value; }

    /// <summary>Players still in the current hand (not folded), in seating order.</summary>
    public List<PlayerCore> ActivePlayers { get => Table.InHand; set => Table.InHand = value; }

    /// <summary>Players who have acted in the current betting round since the last increase, each once.</summary>
    public List<PlayerCore> PlayedPlayers => Table.Acted;

    /// <summary>Players who folded in the current hand, in folding order.</summary>
    public List<PlayerCore> FoldedPlayers => Table.FoldedSeats;

    /// <summary>Players reported broke during the hand.</summary>
    public List<PlayerCore> BrokePlayers { get => Flow.BrokeSeats; private set => Flow.BrokeSeats = value; }

    /// <summary>The seat that made the highest bet; recorded for the networked table, not read here.</summary>
    public PlayerCore? BiggestSpender { get => Table.BiggestSpender; set => Table.BiggestSpender = value; }

    /// <summary>Winner announcement.</summary>
    public Text? WinnerCardUI;

    /// <summary>
    /// Index in <see cref="ActivePlayers"/> of the dealer: the first seat still in the hand at or after
    /// the dealer's seat. Before the first hand it is the button's starting place (the first dealer
    /// is the seat after it).
    /// </summary>
    public int dealerIndex
    {
        get => Table.Dealer == null ? Table.InitialDealerPosition : RoleIndex(Table.Dealer);
        set => Table.InitialDealerPosition = value;
    }

    /// <summary>Index in <see cref="ActivePlayers"/> of the first seat still in the hand at or after the small blind's seat.</summary>
    public int smallBlindIndex => RoleIndex(Table.SmallBlind);

    /// <summary>Index in <see cref="ActivePlayers"/> of the first seat still in the hand at or after the big blind's seat.</summary>
    public int bigBlindIndex => RoleIndex(Table.BigBlindSeat);

    /// <summary>Index in <see cref="ActivePlayers"/> of the player to act.</summary>
    public int currentPlayerIndex => Math.Max(0, ActivePlayers.IndexOf(Table.Current!));

    private int RoleIndex(PlayerCore? seat) => Math.Max(0, ActivePlayers.IndexOf(Table.InHandAtOrAfter(seat)!));

    /// <summary>Parent under which the board's card pictures are placed.</summary>
    public SceneObject? communityDeck;

    /// <summary>The pictures of the board, in dealing order.</summary>
    public List<SceneObject> CommunityCardObjects = new();

    public float communityCardStartX = -242.0f;
    public float cardSpacing = 120.0f;

    /// <summary>The forced bet every seat pays at the start of a hand; it never changes while the table runs.</summary>
    public int bigBlind { get => Table.BigBlind; set => Table.BigBlind = value; }

    /// <summary>Highest round bet of the current betting round.</summary>
    public int currentHighestBet { get => Table.Highest; set => Table.Highest = value; }

    /// <summary>True while a turn waits for an action.</summary>
    public bool waitingForPlayerAction { get => Flow.WaitingForAction; set => Flow.WaitingForAction = value; }

    /// <summary>The human's hand description.</summary>
    public Text? handDescriptionUI;

    public int PotAmount { get => Table.Pot; set => Table.Pot = value; }

    /// <summary>Pot label.</summary>
    public Text? PotUI;

    public bool isWinnerDetermined { get => Flow.WinnerDetermined; set => Flow.WinnerDetermined = value; }
    public bool ShowDownActive { get => Flow.ShowdownActive; set => Flow.ShowdownActive = value; }
    public bool isDealingCards { get => Flow.DealingCards; set => Flow.DealingCards = value; }

    /// <summary>Hands dealt since the table was initialised.</summary>
    public int roundNumber { get => Flow.HandNumber; set => Flow.HandNumber = value; }

    public Text? roundNumberUI;

    /// <summary>Favoured dealing: how many cards the favoured opponent must hold before the board is steered.</summary>
    public int favoringTurn { get => Flow.FavoringTurn; set => Flow.FavoringTurn = value; }

    /// <summary>The computer opponent favoured in the current hand, or none.</summary>
    public PlayerCore? selectedAI { get => Flow.FavoredSeat; set => Flow.FavoredSeat = value; }

    /// <summary>How quickly this table plays; read from the player's stored choice when the table is set up.</summary>
    public TableSpeed Speed { get => Flow.Speed; private set => Flow.Speed = value; }

    /// <summary>One of the table's waits at this table's speed.</summary>
    public float Paced(float seconds) => Flow.Paced(seconds);

    /// <summary>Table set-up; <c>SpinAndGo</c> overrides it and calls this first.</summary>
    public virtual void Initialize(GameManager gameManager)
    {
        this.gameManager = gameManager;
        Speed = TablePace.Get(Runtime);
        FindTableData(gameManager);
        InitializeGame();
        UpdatePot();
    }

    /// <summary>Empties the seat lists and the hand counter.</summary>
    public void InitializeGame()
    {
        AllPlayers = new List<PlayerCore>();
        BrokePlayers = new List<PlayerCore>();
        ActivePlayers = new List<PlayerCore>(AllPlayers);
        roundNumber = 0;
        if (roundNumberUI != null) roundNumberUI.text = "";
    }

    public void AddToPot(int amount)
    {
        PotAmount += amount;
        UpdatePot();
    }

    public void ReduceFromPot(int amount)
    {
        PotAmount -= amount;
        UpdatePot();
    }

    /// <summary>Shows the pot on its label and its chip pile.</summary>
    public void UpdatePot()
    {
        if (PotUI != null) PotUI.text = "Pot: " + PotAmount.ToString(CultureInfo.InvariantCulture);
        UpdateChipPile(PotAmount);
    }

    /// <summary>Leaves the finished table for the lobby.</summary>
    public void GotoLobby() => SceneManager.LoadScene(Scenes.GameScenes.Lobby);
}
