using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.ChipSystems;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Networking;

namespace Holdem.Game.Scenes;

/// <summary>
/// The "PlayWithFriends" scene, the networked table, as authored content. It is the single-player
/// table's look built by the same builders (felt, seat anchors, board, pot with its chip pile,
/// labels, HUD with every action button) with the networked engine, the table session, the
/// networked chip pile, a loading cover that stays until every player is seated, a leave button and
/// the close button shown when the table has its final winner. Every device builds the same tree, so
/// the objects placed here are matched between devices by their place in it.
/// </summary>
public static class PlayWithFriendsScene
{
    public const string Name = GameScenes.PlayWithFriends;
    public const string WaitingText = "Waiting for the other players…";
    public const string CloseText = "Back to Lobby";
    public const string LeaveText = "Leave";

    /// <summary>The seat every device builds when the host spawns one.</summary>
    public static readonly Template SeatTemplate = Scenes.SeatTemplate.CreateNetworked();

    /// <summary>The chip values of the pot's pile, each a networked chip.</summary>
    public static readonly List<ChipDefinition> ChipValues = NetworkedChipSystem.NetworkedChips();

    /// <summary>Registers the scene and the templates of its networked objects on a runtime.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, Build);
        var net = NetworkManager.Of(runtime);
        net.Templates.Register(SeatTemplate);
        NetworkedChipSystem.RegisterTemplates(net, ChipValues);
    }

    public static void Build(Scene scene)
    {
        var (canvas, area, gameScreen) = SpinAndGoScene.BuildFrame();

        var managerObject = new SceneObject("GameManager");
        managerObject.AddComponent<Chips>(c => c.chips = ChipValues.ToList());
        managerObject.AddComponent<Deck>();
        managerObject.AddComponent<PlayerActions>();
        var manager = managerObject.AddComponent<GameManager>(g => g.currentGameMode = GameManager.GameMode.PlayWithFriends);

        var tableObject = new SceneObject(PlayWithFriends.ObjectName);
        tableObject.AddComponent<NetworkObject>();
        var table = tableObject.AddComponent<PlayWithFriends>(t => t.playerTemplate = SeatTemplate);

        var sessionObject = new SceneObject(TableSession.ObjectName);
        sessionObject.AddComponent<NetworkObject>();
        sessionObject.AddComponent<TableSession>();

        var actions = new SpinAndGoScene.HudActions(table.PlayerAction_Fold_ServerRpc, table.PlayerAction_Check_ServerRpc,
            table.PlayerAction_Call_ServerRpc, table.PlayerAction_Bet_ServerRpc, table.PlayerAction_BetMin_ServerRpc,
            table.PlayerAction_BetHalfPot_ServerRpc, table.PlayerAction_BetPot_ServerRpc, table.PlayerAction_Double_ServerRpc,
            table.PlayerAction_All_In_ServerRpc);
        var view = new SpinAndGoScene.View
        {
            Canvas = canvas,
            Area = area,
            GameScreen = gameScreen,
            Manager = manager,
            Actions = actions,
            Networked = true,
        };
        SpinAndGoScene.BuildTable(view);
        SpinAndGoScene.BuildHud(view);
        BuildButtons(view, table);
        SpinAndGoScene.BuildLoadingScreen(view, WaitingText);

        table.communityDeck = view.Board;
        table.PotUI = view.PotLabel;
        table.chipSystem = view.Chips;
        table.WinnerCardUI = view.WinnerLabel;
        table.handDescriptionUI = view.HandLabel;
        table.LoadingScreen = view.LoadingScreen;
        table.dealerButton = view.DealerButton;
        view.DealerButton.SetActive(false);

        // The chat: its networked half in the scene (owned by the host), its view on the table.
        var chatObject = new SceneObject(TableChat.ObjectName);
        chatObject.AddComponent<NetworkObject>();
        chatObject.AddComponent<TableChat>();
        TableChatView.Build(view.Area, new SceneObject("TableChatView"));
    }

    private static void BuildButtons(SpinAndGoScene.View v, PlayWithFriends table)
    {
        var close = TableWidgets.ActionButton(v.Area, "CloseBtn", CloseText, TableWidgets.CallColor, 300, 62, table.GoToLobby, 28);
        close.Transform.Anchor(0.5f, 0.5f);
        close.Transform.AnchoredPosition = new System.Numerics.Vector2(0, 150);
        table.CloseBtn = close.SceneObject;

        var leave = TableWidgets.ActionButton(v.Area, "LeaveBtn", LeaveText, TableWidgets.QuickColor, 160, 52, table.Leave, 24);
        leave.Transform.Anchor(0.5f, 0.5f);
        leave.Transform.AnchoredPosition = new System.Numerics.Vector2(860, 500);
    }
}
