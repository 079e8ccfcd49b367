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

        var presenceObject = new SceneObject(SeatPresence.ObjectName);
        presenceObject.AddComponent<NetworkObject>();
        presenceObject.AddComponent<SeatPresence>();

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

        // Leave asks first: at a table played for a stake the stake stays in the pool and the seat sits out.
        var confirm = TableWidgets.Place(v.Area, "LeaveTableConfirm", 0, 60, 820, 330);
        TableWidgets.RoundedPanel(confirm, new Color(0.04f, 0.05f, 0.08f, 0.97f), 24, TableWidgets.Gold, 3);
        TableWidgets.Label(confirm, "LeaveTitle", LeaveTitleText, 0, 110, 760, 56, 40, TableWidgets.Gold, bold: true);
        var words = TableWidgets.Label(confirm, "LeaveWords", "", 0, 20, 760, 120, 26, TableWidgets.Paper);
        var stay = TableWidgets.ActionButton(confirm, "StayAtTable", "Stay", TableWidgets.QuickColor, 240, 64, () => confirm.SetActive(false), 28);
        stay.Transform.Anchor(0.5f, 0.5f);
        stay.Transform.AnchoredPosition = new System.Numerics.Vector2(-140, -108);
        var go = TableWidgets.ActionButton(confirm, "ConfirmLeaveTable", LeaveText, TableWidgets.FoldColor, 240, 64, () =>
        {
            confirm.SetActive(false);
            table.Leave();
        }, 28);
        go.Transform.Anchor(0.5f, 0.5f);
        go.Transform.AnchoredPosition = new System.Numerics.Vector2(140, -108);
        confirm.SetActive(false);

        var leave = TableWidgets.ActionButton(v.Area, "LeaveBtn", LeaveText, TableWidgets.QuickColor, 160, 52, () =>
        {
            var lobby = MultiplayerManager.Instance?.joinedLobby;
            words.text = LeaveWords(lobby != null && MultiplayerManager.StakeOf(lobby) is > 0);
            confirm.SetActive(true);
        }, 24);
        leave.Transform.Anchor(0.5f, 0.5f);
        leave.Transform.AnchoredPosition = new System.Numerics.Vector2(860, 500);

        // "Sit out next hand", then "I'm back": only at a table that keeps who is at it (one the server deals).
        var sitOut = TableWidgets.ActionButton(v.Area, "SitOutBtn", SeatPresence.SitOutNextHandText, TableWidgets.QuickColor, 220, 52, () =>
        {
            if (SeatPresence.Instance is { } presence)
                presence.SitOutServerRpc(!presence.WantsOut(NetworkManager.Of(presence.Runtime).LocalClientId));
        }, 22);
        sitOut.Transform.Anchor(0.5f, 0.5f);
        sitOut.Transform.AnchoredPosition = new System.Numerics.Vector2(640, 500);
        sitOut.SceneObject.SetActive(false);
        new SceneObject("SitOutSwitch", v.Area).AddComponent<SitOutButton>(b =>
        {
            b.Button = sitOut.SceneObject;
            b.Caption = sitOut.SceneObject.FindChild("Words")?.GetComponent<Text>();
        });
    }

    public const string LeaveTitleText = "Leave the table?";

    /// <summary>What leaving means, said before the player confirms it.</summary>
    public static string LeaveWords(bool staked) => staked
        ? "Your stake stays in the pool. Your seat sits out, posting the forced bet and checking or folding, until you come back: \"Return to your table\" in the lobby, while your seat has chips."
        : "You go back to the lobby.";
}
