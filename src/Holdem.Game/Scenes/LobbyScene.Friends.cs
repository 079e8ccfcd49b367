/*
 * Builds the lobby's Play with Friends section, its share-code pop-up and its loading cover, and
 * stores the controls that other code needs in the view's Friends object. BuildFriendsSection lays
 * out the heading and feedback line, then calls one builder for each card. The list, create and
 * join cards occupy the same place beside the action card, and the joined lobby's panel lies
 * across that whole band, so which ones are active decides what the player sees. At first the
 * action and list cards are active inside a section that is itself hidden. The pop-up and the
 * cover are built by separate methods because they hang from other parents, and three templates
 * describe the list rows.
 */
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer.Lobby;
using static Holdem.Game.Scenes.LobbyWidgets;

namespace Holdem.Game.Scenes;

public static partial class LobbyScene
{
    /// <summary>A row of the joined lobby's players: avatar, name and, for the host, the host mark.</summary>
    public static readonly Template FriendRow = new("friendTemplate", BuildFriendRow);

    /// <summary>A row of the public lobby list: name, players, stake, reward and the way to pay in and join.</summary>
    public static readonly Template PublicLobbyRow = new("LobbyTemplate", BuildPublicLobbyRow);

    /// <summary>The public list's placeholder while no lobby is open.</summary>
    public static readonly Template NoLobbyRow = new("NoLobbyFoundTemplate", BuildNoLobbyRow);

    /// <summary>The visibility choices of a new lobby, in the dropdown's order.</summary>
    public static readonly string[] VisibilityOptions = { "Private", "Public" };

    /// <summary>
    /// This text fills the NoLobbyRow template; the next one is what the loading cover says when it
    /// is first built.
    /// </summary>
    public const string NoLobbyText = "No public lobby is open right now. Create one, or join a friend's with its code.";
    public const string JoiningTableText = "Joining the table...";

    // The section's content band under the heading, intro and feedback line (1920×950 design units).
    private const float BandY = -562, BandHeight = 612;
    /// <summary>
    /// The side cards span -280 to 760. The action card, 460 wide at -530, spans -760 to -300, so
    /// 20 is left between them and the pair is centred on the section.
    /// </summary>
    private const float SideWidth = 1040, SideX = 240;
    /// <summary>
    /// Rows of 92 with gaps of 12 make four rows 404 high, which fits the view of 470; five take
    /// 508, so ListScroll then shows the bar and lets the column move by 38.
    /// </summary>
    private const float ListRowWidth = 960, ListRowHeight = 92, ListViewHeight = 470;
    /// <summary>
    /// Four player rows with gaps of 12 take 420, inside the 440 of the players' area.
    /// </summary>
    private const float PlayerRowWidth = 560, PlayerRowHeight = 96;

    /// <summary>
    /// Creates the whole section inactive and returns it, so the caller decides when it is shown.
    /// v.Friends has to exist already, since each builder writes its controls into it.
    /// </summary>
    private static SceneObject BuildFriendsSection(LobbyView v, SceneObject area)
    {
        var f = v.Friends;
        var section = Group(area, "sections_1");
        section.Transform.Stretch();
        Label(section, "Heading", "Play with Friends", 64, Paper, bold: true).Transform.Place(0.5f, 1, 0, -90, 1200, 80);
        Label(section, "Intro",
            "Everyone pays the lobby's stake for a seat; four players start the table, and the last one holding chips takes the pool, less a 5% service fee.",
            26, Muted).Transform.Place(0.5f, 1, 0, -158, 1600, 44);
        // The feedback line belongs to the section and not to a card, so a message stays visible
        // when one card is exchanged for another.
        f.Feedback = Label(section, "lobbyFeedback", "", 26, Gold);
        f.Feedback.Transform.Place(0.5f, 1, 0, -207, 1600, 38);

        BuildLobbyActions(f, section);
        BuildLobbyList(f, section);
        BuildCreatePanel(f, section);
        BuildJoinPanel(f, section);
        BuildJoinedLobby(f, section);
        section.SetActive(false);
        return section;
    }

    /// <summary>
    /// Builds the card on the left, which stays in place while the cards beside it are exchanged.
    /// </summary>
    private static void BuildLobbyActions(FriendsScreens f, SceneObject section)
    {
        var card = Panel(section, "lobbyAction_Panel", Card, 28);
        card.Transform.Place(0.5f, 1, -530, BandY, 460, BandHeight);
        f.ActionPanel = card;
        Label(card, "Heading", "Your Table", 40, Paper, bold: true).Transform.Place(0.5f, 1, 0, -60, 400, 56);
        var body = Label(card, "Body", "Open a lobby with your stake, or join friends with the code they shared.", 24, Muted);
        body.Transform.Place(0.5f, 1, 0, -135, 400, 76);
        f.OpenCreate = Button(card, "ToggleCreateLobbyUI", "Create Lobby", Style.Primary, 30);
        f.OpenCreate.Transform.Place(0.5f, 1, 0, -240, 400, 80);
        f.OpenJoin = Button(card, "ToggleJoinCodeUI", "Join with Code", Style.Secondary, 30);
        f.OpenJoin.Transform.Place(0.5f, 1, 0, -340, 400, 80);
        // While the player's table is still being dealt, the way back to it takes the place of both.
        var back = Button(card, "ReturnToTable", Holdem.Game.Multiplayer.MultiplayerManager.ReturnToTableText, Style.Primary, 30);
        // Centred at -290, halfway between the two buttons at -240 and -340 that it stands in for.
        // It overlaps both, so it must not be active together with them.
        back.Transform.Place(0.5f, 1, 0, -290, 400, 96);
        back.SceneObject.SetActive(false);
        // The view gets the body text and both ordinary buttons as well as the return button,
        // because all of them depend on whether there is a table to return to.
        card.AddComponent<Holdem.Game.Multiplayer.ReturnToTableView>(r =>
        {
            r.ReturnButton = back;
            r.Body = body;
            r.Otherwise = new List<SceneObject> { f.OpenCreate.SceneObject, f.OpenJoin.SceneObject };
        });
        Rule(card, -415, 400);
        Label(card, "LobbyRoomNote", "Meet other players in the lobby room, with no money at stake.", 22, Muted)
            .Transform.Place(0.5f, 1, 0, -458, 400, 66);
        // The way into the lobby room, the self-contained lobby client of the lobby service.
        var open = Button(card, "OpenLobbyRoom", "Open the Lobby Room", Style.Secondary, 26);
        open.Transform.Place(0.5f, 1, 0, -540, 400, 72);
        // This leaves the lobby scene altogether, unlike the two buttons above, whose cards are
        // part of this section.
        open.onClick.AddListener(() => Holdem.Engine.Scenes.SceneManager.LoadScene(LobbyRoomScene.Name));
    }

    /// <summary>
    /// Builds the list of public lobbies. Of the three cards that share the side place, this is the
    /// one left active, so it is what shows first.
    /// </summary>
    private static void BuildLobbyList(FriendsScreens f, SceneObject section)
    {
        var card = Panel(section, "LobbyListUI", Card, 28);
        card.Transform.Place(0.5f, 1, SideX, BandY, SideWidth, BandHeight);
        f.ListPanel = card;
        Label(card, "Heading", "Public Lobbies", 40, Paper, TextAlign.Left, bold: true).Transform.Place(0.5f, 1, -200, -58, 560, 56);
        Label(card, "Order", "Newest first · a seat costs the lobby's stake", 22, Muted, TextAlign.Right)
            .Transform.Place(0.5f, 1, 235, -58, 500, 40);

        var viewport = Group(card, "LobbyListViewport");
        // The top edge is meant to lie 110 below the card's top, so the centre is at -110 - 235 =
        // -345. The window ends at 580, 32 above the card's lower edge, and the bar repeats the
        // sum to line up with it.
        viewport.Transform.Place(0.5f, 1, -20, -110 - ListViewHeight / 2, ListRowWidth, ListViewHeight);
        viewport.AddComponent<RectMask>();
        var content = Group(viewport, "lobbyListScrollViewContent");
        TopColumn(content, 12);
        f.ListContent = content;
        var bar = UiKit.Scrollbar(card, "LobbyListScrollbar", vertical: true, ListViewHeight, 22);
        bar.Transform.Place(0.5f, 1, 495, -110 - ListViewHeight / 2, 22, ListViewHeight);
        // ListScroll, which sits on the viewport and so keeps running while the bar is inactive,
        // turns the bar on when the rows outgrow the view.
        bar.SceneObject.SetActive(false);
        viewport.AddComponent<ListScroll>(s => { s.Content = content; s.Bar = bar; s.ViewHeight = ListViewHeight; });
    }

    /// <summary>
    /// Builds the form for a new lobby in the same place as the list and leaves it hidden; whoever
    /// shows it has to hide the list.
    /// </summary>
    private static void BuildCreatePanel(FriendsScreens f, SceneObject section)
    {
        var card = Panel(section, "createLobby_Panel", Card, 28);
        card.Transform.Place(0.5f, 1, SideX, BandY, SideWidth, BandHeight);
        f.CreatePanel = card;
        Label(card, "Heading", "Create a Lobby", 40, Paper, bold: true).Transform.Place(0.5f, 1, 0, -58, 1000, 56);

        var form = Group(card, "CreateForm");
        // The form is 650 high and centred at -325, so its top meets the card's top and offsets
        // inside it read as distances from the card's top. LabelledField is given no horizontal
        // offset, so it is this group that moves the fields to the left half.
        form.Transform.Place(0.5f, 1, -250, -325, 500, 650);
        f.NameInput = LabelledField(form, "lobbyNameInput", "Lobby name", "Friday game", -105, 480, limit: 64);
        f.StakeInput = LabelledField(form, "stakeAmountInput", "Stake per player (UGX)", "500", -235, 480, ContentType.IntegerNumber, limit: 9);
        Label(form, "Visibility_Caption", "Who can join", 24, Muted, TextAlign.Left).Transform.Place(0.5f, 1, 0, -365, 480, 34);
        f.Visibility = UiKit.Dropdown(form, "lobbyVisibilityDropdown", VisibilityOptions);
        // The caption and dropdown continue the fields' rhythm: captions at -105, -235 and -365
        // are 130 apart, and the dropdown sits 52 below its own.
        f.Visibility.Transform.Place(0.5f, 1, 0, -417, 480, 68);
        f.Visibility.FontSize = 30;

        var notes = Panel(card, "CreateNotes", FeltDark, 20);
        // The notes start 105 below the card's top, level with the first caption, and span 45 to
        // 485, clear of the form, which ends at the card's middle.
        notes.Transform.Place(0.5f, 1, 265, -270, 440, 330);
        Label(notes, "Title", "How it works", 28, Gold, TextAlign.Left, bold: true).Transform.Place(0.5f, 1, 0, -40, 390, 40);
        Label(notes, "Text",
            "You pay your stake first, then the lobby opens with you as its host. A private lobby is joined only with its code; a public one is listed for everyone. Start the game once four players are in.",
            23, Paper, TextAlign.TopLeft).Transform.Place(0.5f, 1, 0, -185, 390, 230);

        f.CreateBack = Button(card, "ShowLobbyList", "Back", Style.Secondary, 28);
        f.CreateBack.Transform.Place(0.5f, 0, -250, 70, 300, 80);
        f.Create = Button(card, "OnCreateLobbyButtonClick", "Create Lobby", Style.Primary, 30);
        f.Create.Transform.Place(0.5f, 0, 200, 70, 420, 80);
        card.SetActive(false);
    }

    /// <summary>
    /// Builds the code form, the third card in the side place, hidden at first. Its Back and Join
    /// buttons have the same places as those of the create card, so they don't jump between the
    /// two.
    /// </summary>
    private static void BuildJoinPanel(FriendsScreens f, SceneObject section)
    {
        var card = Panel(section, "joinWithCode_Panel", Card, 28);
        card.Transform.Place(0.5f, 1, SideX, BandY, SideWidth, BandHeight);
        f.JoinPanel = card;
        Label(card, "Heading", "Join with a Code", 40, Paper, bold: true).Transform.Place(0.5f, 1, 0, -58, 1000, 56);
        Label(card, "Body", "Type the code your friend shared. You see the lobby's stake and pay it before you take your seat.", 26, Muted)
            .Transform.Place(0.5f, 1, 0, -140, 880, 76);
        f.CodeInput = LabelledField(card, "lobbyCodeInput", "Lobby code", "K7Q2MX", -230, 520, limit: 12);
        f.JoinBack = Button(card, "ShowLobbyList", "Back", Style.Secondary, 28);
        f.JoinBack.Transform.Place(0.5f, 0, -250, 70, 300, 80);
        f.Join = Button(card, "OnJoinButtonClicked", "Join Lobby", Style.Primary, 30);
        f.Join.Transform.Place(0.5f, 0, 200, 70, 420, 80);
        card.SetActive(false);
    }

    /// <summary>
    /// Builds what a player sees once in a lobby: its details on the left and its players on the
    /// right. The panel starts at -760 like the action card and runs over the side cards, so those
    /// have to be hidden while it shows.
    /// </summary>
    private static void BuildJoinedLobby(FriendsScreens f, SceneObject section)
    {
        var panel = Group(section, "friendList_Panel");
        panel.Transform.Place(0.5f, 1, -20, BandY, 1480, BandHeight);
        f.LobbyPanel = panel;

        var info = Panel(panel, "LobbyInfo", Card, 28);
        info.Transform.Place(0.5f, 0.5f, -320, 0, 840, BandHeight);
        f.LobbyName = Label(info, "lobbyName_UI", "", 46, Gold, bold: true);
        f.LobbyName.Transform.Place(0.5f, 1, 0, -62, 760, 60);
        Label(info, "CodeCaption", "Join code", 22, Muted, TextAlign.Left).Transform.Place(0.5f, 1, -190, -122, 400, 30);
        f.LobbyCode = Label(info, "joinWithCode_UI", "", 44, Paper, TextAlign.Left, bold: true);
        f.LobbyCode.Transform.Place(0.5f, 1, -190, -168, 400, 56);
        f.Share = Button(info, "ShareLobbyCode", "Share Code", Style.Secondary, 26);
        f.Share.Transform.Place(0.5f, 1, 250, -150, 260, 66);
        Rule(info, -215, 760);

        Label(info, "PlayersCaption", "Players", 22, Muted).Transform.Place(0.5f, 1, -270, -255, 220, 30);
        f.PlayerCount = Label(info, "playerCount_UI", "", 44, Paper, bold: true);
        f.PlayerCount.Transform.Place(0.5f, 1, -270, -305, 220, 56);
        var reward = Panel(info, "RewardBox", FeltDark, 20);
        reward.Transform.Place(0.5f, 1, 130, -330, 520, 190);
        f.RewardInfo = Label(reward, "RewardInfo_UI", "", 26, Paper);
        f.RewardInfo.Transform.Stretch(16, 10, 16, 10);

        Label(info, "StartNote", "The host starts the game once four players are in.", 22, Muted).Transform.Place(0.5f, 1, 0, -452, 760, 32);
        f.Close = Button(info, "closeLobbyButton", "Close Lobby", Style.Danger, 28);
        // Close and Leave have exactly the same place and size, so at most one of them may be
        // active at a time.
        f.Close.Transform.Place(0.5f, 1, -200, -540, 340, 80);
        f.Leave = Button(info, "leaveButton", "Leave Lobby", Style.Danger, 28);
        f.Leave.Transform.Place(0.5f, 1, -200, -540, 340, 80);
        f.Start = Button(info, "startButton", "Start Game", Style.Primary, 30);
        f.Start.Transform.Place(0.5f, 1, 190, -540, 380, 80);
        // All three buttons start hidden, because which of them apply depends on the player's part
        // in the lobby, and that is not known while the scene is built.
        f.Leave.SceneObject.SetActive(false);
        f.Close.SceneObject.SetActive(false);
        f.Start.SceneObject.SetActive(false);

        var players = Panel(panel, "LobbyPlayers", Card, 28);
        players.Transform.Place(0.5f, 0.5f, 430, 0, 620, BandHeight);
        Label(players, "Heading", "Players at the Table", 38, Paper, bold: true).Transform.Place(0.5f, 1, 0, -60, 560, 56);
        var area = Group(players, "PlayerListArea");
        // The area starts 110 below the card's top and is 440 high. It has no mask and no
        // scrollbar, so a fifth row, which brings the column to 528, would run out of it.
        area.Transform.Place(0.5f, 1, 0, -110 - 220, PlayerRowWidth, 440);
        var rows = Group(area, "scrollViewContent");
        TopColumn(rows, 12);
        f.PlayerContent = rows;
        Label(players, "SeatNote", "Seats are taken in the order players joined.", 22, Muted).Transform.Place(0.5f, 0, 0, 50, 560, 32);
        panel.SetActive(false);
    }

    /// <summary>The pop-up with the lobby's join code to pass on, over the pop-up shade.</summary>
    private static void BuildCopyCodePopUp(LobbyView v)
    {
        // The card's parent is v.PopUp, so that object must be built before this method runs. The
        // card is seen only when both it and the parent are active; showing one of them is not
        // enough.
        var f = v.Friends;
        var card = Panel(v.PopUp, "copyLobbyCodeUI", Card, 28, GoldDark);
        card.Transform.Place(0.5f, 0.5f, 0, 0, 780, 560);
        f.CopyCodePopUp = card;
        Label(card, "Title", "Share Your Lobby", 44, Paper, bold: true).Transform.Place(0.5f, 1, 0, -64, 700, 60);
        Label(card, "Subtitle", "Friends type this code under Join with Code to take a seat.", 24, Muted).Transform.Place(0.5f, 1, 0, -128, 700, 34);
        var box = Panel(card, "CodeBox", FeltDark, 20, GoldDark);
        box.Transform.Place(0.5f, 1, 0, -240, 520, 120);
        f.CopyCode = Label(box, "joinCodeText", "", 72, Gold, bold: true);
        f.CopyCode.Transform.Stretch(10, 8, 10, 8);
        // The status line starts empty and is kept in the view, so a result can be written under
        // the code without rebuilding the card.
        f.CopyStatus = Label(card, "statusText", "", 28, Paper);
        f.CopyStatus.Transform.Place(0.5f, 1, 0, -340, 700, 40);
        f.CloseCopy = Button(card, "HideCopyLobbyCode", "Done", Style.Secondary, 30);
        f.CloseCopy.Transform.Place(0.5f, 0, -170, 80, 300, 80);
        f.Copy = Button(card, "copyButton", "Copy Code", Style.Primary, 30);
        f.Copy.Transform.Place(0.5f, 0, 170, 80, 300, 80);
        card.SetActive(false);
    }

    /// <summary>The cover over the whole lobby while a friends' table is being set up and loaded.</summary>
    private static void BuildLoadingScreen(LobbyView v)
    {
        var f = v.Friends;
        // The cover is a child of the canvas and not of the section, so it stretches over the
        // whole lobby and can show while the section is hidden.
        var cover = new SceneObject("loadingScreen", v.Canvas);
        cover.Transform.Stretch();
        cover.AddComponent<Image>(i => i.Color = FeltDark);
        f.LoadingScreen = cover;
        var middle = Group(cover, "LoadingContent");
        middle.Transform.Place(0.5f, 0.5f, 0, 0, 1200, 500);
        // Only the content is scaled, so the cover itself still fills a narrow window. On a canvas
        // 900 units wide the scale is 900 / 1200 = 0.75; with no design height set, the height is
        // not checked.
        middle.AddComponent<FitWidth>(w => w.DesignWidth = 1200);
        var ring = new SceneObject("Ring", middle);
        ring.Transform.Place(0.5f, 0.5f, 0, 90, 130, 130);
        // A clear fill with an outline leaves just a ring, which serves as the track behind the
        // arc.
        ring.AddComponent<Image>(i => { i.Sprite = Sprite.Circle; i.Color = Color.clear; i.OutlineColor = CardEdge; i.OutlineWidth = 12; i.RaycastTarget = false; });
        var arc = SpinnerArc(middle, "LoadingImage", 130, 26, 0.28f, FeltDark);
        // Moves the arc to the ring's centre, 90 above the middle; the two offsets have to change
        // together or the arc leaves its track.
        arc.Transform.AnchoredPosition = new(0, 90);
        arc.AddComponent<Turning>();
        f.LoadingText = Label(middle, "loadingScreenText", JoiningTableText, 40, Paper, bold: true);
        f.LoadingText.Transform.Place(0.5f, 0.5f, 0, -50, 1100, 56);
        Label(middle, "LoadingNote", "The first hand is dealt once every player's table has loaded.", 26, Muted)
            .Transform.Place(0.5f, 0.5f, 0, -110, 1100, 40);
        cover.SetActive(false);
    }

    /// <summary>A column of rows from the top of its parent, each row keeping its own size.</summary>
    private static void TopColumn(SceneObject content, float spacing)
    {
        // The column stretches along its parent's top edge and grows downwards. The zero position
        // is the top of the list, which is where ListScroll starts from when it moves the public
        // list.
        content.Transform.AnchorMin = new(0, 1);
        content.Transform.AnchorMax = new(1, 1);
        content.Transform.Pivot = new(0.5f, 1);
        content.Transform.SizeDelta = new(0, 0);
        content.Transform.AnchoredPosition = new(0, 0);
        content.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = spacing; g.ChildAlignment = TextAlign.Top; });
    }

    /// <summary>
    /// Gives a row its size and card look but no position, since the column's layout group places
    /// it. ListScroll adds up these size deltas to measure the list, so the height set here also
    /// decides when the bar appears.
    /// </summary>
    private static void RowFace(SceneObject row, float width, float height)
    {
        row.Transform.SizeDelta = new(width, height);
        row.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRect;
            i.Color = FeltDark;
            i.CornerRadius = 16;
            i.OutlineColor = CardEdge;
            i.OutlineWidth = 2;
        });
    }

    private static void BuildFriendRow(SceneObject row)
    {
        RowFace(row, PlayerRowWidth, PlayerRowHeight);
        var avatar = new SceneObject("Avatar", row);
        avatar.Transform.Place(0, 0.5f, 56, 0, 68, 68);
        // Avatar 0 is the picture a row shows until another one is set.
        avatar.AddComponent<Image>(i => { i.Sprite = Sprite.Avatar(0); i.PreserveAspect = true; i.RaycastTarget = false; });
        Label(row, "PlayerName", "", 28, Paper, TextAlign.Left, bold: true).Transform.Place(0, 0.5f, 255, 0, 290, 44);
        var host = Panel(row, "Host_Identifier", Gold, 14, Color.clear);
        host.Transform.Place(1, 0.5f, -76, 0, 116, 44);
        // The null-forgiving access counts on Panel adding an Image to the object it returns;
        // without one this line would throw.
        host.GetComponent<Image>()!.RaycastTarget = false;
        Label(host, "Text", "HOST", 24, Ink, bold: true).Transform.Stretch();
        // The mark starts hidden, so a row counts as an ordinary player's until it is switched on
        // for the host.
        host.SetActive(false);
    }

    /// <summary>
    /// The columns divide the 960 units of the row: name and count 20 to 380, stake 390 to 620,
    /// reward 630 to 830 and the button 840 to 948. Widening one means moving those after it.
    /// </summary>
    private static void BuildPublicLobbyRow(SceneObject row)
    {
        RowFace(row, ListRowWidth, ListRowHeight);
        var name = Label(row, "lobbyNameUI", "", 30, Paper, TextAlign.Left, bold: true);
        name.Transform.Place(0, 0.5f, 200, 14, 360, 40);
        var count = Label(row, "lobbyPlayerCountUI", "", 22, Muted, TextAlign.Left);
        count.Transform.Place(0, 0.5f, 200, -20, 360, 30);
        var stake = Label(row, "stakeAmountUI", "", 24, Paper, TextAlign.Left);
        stake.Transform.Place(0, 0.5f, 505, 0, 230, 40);
        var reward = Label(row, "rewardAmountUI", "", 24, Gold, TextAlign.Left);
        reward.Transform.Place(0, 0.5f, 730, 0, 200, 40);
        var join = Button(row, "EnableBuyInLobby", "Join", Style.Primary, 26);
        join.Transform.Place(1, 0.5f, -66, 0, 108, 60);
        // The row carries its own PublicLobby component, which receives the four labels it has to
        // fill.
        var entry = row.AddComponent<PublicLobby>(p =>
        {
            p.lobbyNameUI = name;
            p.lobbyPlayerCountUI = count;
            p.stakeAmountUI = stake;
            p.rewardAmountUI = reward;
        });
        // The click goes to the component on the same row, so the button needs no lookup to know
        // which lobby it stands for.
        join.onClick.AddListener(entry.EnableBuyInLobby);
    }

    /// <summary>
    /// The placeholder has the size of a real lobby row, so it goes into the same column.
    /// ListScroll counts it as one row of 92, well under the view's 470, and the bar stays hidden.
    /// </summary>
    private static void BuildNoLobbyRow(SceneObject row)
    {
        RowFace(row, ListRowWidth, ListRowHeight);
        Label(row, "Text", NoLobbyText, 26, Muted).Transform.Stretch(24, 6, 24, 6);
    }
}
