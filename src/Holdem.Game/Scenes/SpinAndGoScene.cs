using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Game.ChipSystems;
using Holdem.Game.Logic;

namespace Holdem.Game.Scenes;

/// <summary>
/// The "SpinAndGo" scene, the single-player table, as authored content: the felt with six seat
/// anchors, the board, the pot with its chip pile, the labels, the prize reel, the HUD with every
/// action button, the result panel and the loading cover. Objects that a component field references
/// carry the field's name.
/// </summary>
public static partial class SpinAndGoScene
{
    public const string Name = GameScenes.SpinAndGo;

    /// <summary>Names handed out to the computer opponents; each is used once per table.</summary>
    public static readonly IReadOnlyList<string> OpponentNames = new[]
    {
        "Amara", "Brian", "Chloe", "Daudi", "Esther", "Felix",
        "Grace", "Hassan", "Irene", "Joel", "Kemi", "Liam",
    };

    public const string FavoredDealingText = "Computer opponents at this table may be dealt premium hands.";
    public const string PracticeText = "Practice table: no money moves.";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    /// <summary>Whether a game of this name is played at the Spin &amp; Go table.</summary>
    public static bool IsSpinAndGoName(string gameName) => gameName.EndsWith("Spin & Go", StringComparison.Ordinal);

    /// <summary>
    /// Opens a practice table from the command line, before any lobby: the selection is recorded as
    /// the lobby would record it, no buy-in is charged and no prize is credited.
    /// </summary>
    public static void OpenPracticeTable(Runtime runtime, string gameName, int buyIn, bool favoredDealing,
        PlayerCore.AIDifficulty level = PlayerCore.AIDifficulty.Expert)
    {
        using (runtime.Enter())
        {
            var data = new SceneObject("DataManager").AddComponent<DataManager>();
            data.SetGameData(gameName, buyIn, "", favoredDealing);
            data.practice = true;
            data.computerLevel = level;
        }
        runtime.Scenes.LoadNow(Name);
    }

    /// <summary>
    /// What the builder made, for wiring and for tests. The networked table is built by the same
    /// builders; each table takes the parts it uses.
    /// </summary>
    internal sealed class View
    {
        public required SceneObject Canvas;

        /// <summary>The table's design area (under the canvas), which holds everything but the loading cover.</summary>
        public required SceneObject Area;
        public required SceneObject GameScreen;
        public required GameManager Manager;

        /// <summary>What the HUD's buttons do.</summary>
        public required HudActions Actions;

        /// <summary>True for the networked table: its HUD has the networked front and its buttons the seat owner's checks.</summary>
        public bool Networked;

        public UIManagerBase Hud = null!;
        public SceneObject Board = null!;
        public Text PotLabel = null!;
        public ChipSystem Chips = null!;
        public Text WinnerLabel = null!;
        public Text HandLabel = null!;
        public SceneObject DealerButton = null!;
        public SceneObject LoadingScreen = null!;
        public CanvasGroup LoadingGroup = null!;
    }

    /// <summary>The nine action buttons' handlers.</summary>
    internal sealed record HudActions(
        Action Fold, Action Check, Action Call, Action Bet, Action BetMin, Action BetHalfPot, Action BetPot, Action Double, Action AllIn);

    public static void Build(Scene scene)
    {
        var (canvas, area, gameScreen) = BuildFrame();

        // The engine objects: the facade with its chips, deck and betting actions, and the Spin & Go mode.
        var managerObject = new SceneObject("GameManager");
        var chips = managerObject.AddComponent<Chips>(c => c.chips = Chips.DefaultChips());
        managerObject.AddComponent<Deck>();
        managerObject.AddComponent<PlayerActions>();
        var modeObject = new SceneObject("spinAndGoMode");
        var mode = modeObject.AddComponent<SpinAndGo>(m =>
        {
            // The paid table's computer seats play the expert level (a practice table may pick another).
            m.playerTemplate = SeatTemplate.Create(difficulty: PlayerCore.AIDifficulty.Expert);
            m.availableNames = OpponentNames.ToList();
        });
        var manager = managerObject.AddComponent<GameManager>(g =>
        {
            g.currentGameMode = GameManager.GameMode.SpinAndGo;
            g.spinAndGoMode = mode;
        });

        var actions = new HudActions(mode.PlayerAction_Fold, mode.PlayerAction_Check, mode.PlayerAction_Call, mode.PlayerAction_Bet,
            mode.PlayerAction_BetMin, mode.PlayerAction_BetHalfPot, mode.PlayerAction_BetPot, mode.PlayerAction_Double, mode.PlayerAction_All_In);
        var view = new View { Canvas = canvas, Area = area, GameScreen = gameScreen, Manager = manager, Actions = actions };
        BuildTable(view);
        BuildTopBar(view, mode);
        BuildHud(view);
        BuildResult(view, mode);
        BuildLoadingScreen(view);
        view.Hud.LoadingScreen = view.LoadingGroup;
        mode.communityDeck = view.Board;
        mode.PotUI = view.PotLabel;
        mode.chipSystem = view.Chips;
        mode.WinnerCardUI = view.WinnerLabel;
        mode.handDescriptionUI = view.HandLabel;
        mode.dealerButton = view.DealerButton;
    }

    /// <summary>The canvas, the design area that fits the window, and the table's screen: the frame both tables are built in.</summary>
    internal static (SceneObject Canvas, SceneObject Area, SceneObject GameScreen) BuildFrame()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var backdrop = new SceneObject("Backdrop", canvas);
        backdrop.Transform.Stretch();
        backdrop.AddComponent<Image>(i => { i.Color = TableWidgets.Backdrop; i.RaycastTarget = false; });
        var area = new SceneObject("TableArea", canvas);
        area.Transform.Place(0.5f, 0.5f, 0, 0, 1920, 1080);
        area.AddComponent<FitWidth>(f => { f.DesignWidth = 1920; f.DesignHeight = 1080; });
        var gameScreen = new SceneObject("GameScreen", area);
        gameScreen.Transform.Stretch();
        gameScreen.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        return (canvas, area, gameScreen);
    }

    private static void BuildResult(View v, SpinAndGo mode)
    {
        // Above the board, where the emptied pot was, so the cards that decided the table stay in view
        // with the winner's name below them.
        var panel = TableWidgets.Place(v.Area, "resultPanel", 0, 210, 700, 226);
        TableWidgets.RoundedPanel(panel, new Color(0.04f, 0.05f, 0.08f, 1f), 26, TableWidgets.Gold, 3);
        var reward = TableWidgets.Label(panel, "rewardText", "", 0, 58, 600, 84, 64, TableWidgets.Gold, bold: true, shadow: 3);
        // The prize in plain words under the result.
        mode.prizeWordsUI = TableWidgets.Label(panel, "prizeWordsUI", "", 0, 2, 660, 40, 24, TableWidgets.Paper);
        var restart = TableWidgets.ActionButton(panel, "Restart_SpinAndGo", "Back to Lobby", TableWidgets.CallColor, 300, 62,
            mode.GotoLobby, 28);
        restart.Transform.Anchor(0.5f, 0.5f);
        restart.Transform.AnchoredPosition = new System.Numerics.Vector2(0, -66);
        mode.rewardText = reward;
        mode.Restart_SpinAndGo = restart;
        mode.resultPanel = panel;
        panel.SetActive(false);
        // The last hand's pot words stay readable above the result.
        if (v.Hud.SceneObject.GetComponent<TableHud>() is { } hud) hud.ResultPanel = panel;
        BuildLeaveTable(v, mode);
    }

    /// <summary>What leaving the table in the middle means, said before the player confirms it.</summary>
    public static string LeaveWords(bool practice, float prize) => practice
        ? "The table counts as lost. This practice table moves no money."
        : $"The table counts as lost and the prize of {Holdem.Game.Bank.MoneyText.WithCurrency(prize)} is forfeited. Nothing else changes.";

    // "Leave table" at the top right, with a confirmation: leaving is losing the table.
    private static void BuildLeaveTable(View v, SpinAndGo mode)
    {
        var confirm = TableWidgets.Place(v.Area, "LeaveTableConfirm", 0, 60, 760, 300);
        TableWidgets.RoundedPanel(confirm, new Color(0.04f, 0.05f, 0.08f, 0.97f), 24, TableWidgets.Gold, 3);
        TableWidgets.Label(confirm, "LeaveTitle", "Leave the table?", 0, 100, 700, 56, 40, TableWidgets.Gold, bold: true);
        var words = TableWidgets.Label(confirm, "LeaveWords", "", 0, 20, 680, 90, 26, TableWidgets.Paper);
        var stay = TableWidgets.ActionButton(confirm, "StayAtTable", "Stay", TableWidgets.QuickColor, 240, 64, () => confirm.SetActive(false), 28);
        stay.Transform.Anchor(0.5f, 0.5f);
        stay.Transform.AnchoredPosition = new System.Numerics.Vector2(-140, -92);
        var leave = TableWidgets.ActionButton(confirm, "ConfirmLeaveTable", "Leave", TableWidgets.FoldColor, 240, 64, mode.GotoLobby, 28);
        leave.Transform.Anchor(0.5f, 0.5f);
        leave.Transform.AnchoredPosition = new System.Numerics.Vector2(140, -92);
        confirm.SetActive(false);

        var open = TableWidgets.ActionButton(v.Area, "LeaveTable", "Leave table", TableWidgets.FoldColor, 150, 52, () =>
        {
            bool practice = DataManager.Instance is not { practice: false };
            words.text = LeaveWords(practice, GameManager.Instance?.GetRewardMoney() ?? mode.RewardAmount);
            confirm.SetActive(true);
        }, 22);
        open.Transform.Anchor(0.5f, 0.5f);
        open.Transform.AnchoredPosition = new System.Numerics.Vector2(860, 272);
    }

    internal static void BuildLoadingScreen(View v, string caption = "Opening the table…")
    {
        var loading = new SceneObject("LoadingScreen", v.Canvas);
        loading.Transform.Stretch();
        loading.AddComponent<Image>(i => i.Color = TableWidgets.Backdrop);
        var group = loading.AddComponent<CanvasGroup>();
        TableWidgets.Label(loading, "LoadingText", caption, 0, 0, 1400, 80, 44, TableWidgets.Paper, bold: true);
        v.LoadingScreen = loading;
        v.LoadingGroup = group;
    }
}
