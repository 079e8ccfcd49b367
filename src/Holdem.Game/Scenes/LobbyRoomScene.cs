/*
 * Builds the object tree of the lobby room and wires its controls into the component that drives
 * them. Build lays out the background, the scaled screen and the header, then calls
 * BuildCreatePanel and BuildLobbyPanel for the two panels that fill the space under it. The
 * controls travel as one chained assignment: BuildCreatePanel returns a Parts whose Apply fills
 * its half of the fields, BuildLobbyPanel wraps that Apply with its own half, and Build runs the
 * result on the LobbyUIManager. The wrapping therefore has to be finished before Apply is called.
 * List rows are described by two templates that share one card look.
 */
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer.Lobby;
using static Holdem.Game.Scenes.LobbyWidgets;

namespace Holdem.Game.Scenes;

/// <summary>
/// The "LobbyRoom" scene: the self-contained lobby client (<see cref="LobbyManager"/>) and its
/// screen (<see cref="LobbyUIManager"/>), built with the lobby's kit. The Play with Friends section
/// of the lobby opens it; its back button returns to "Lobby".
/// </summary>
public static class LobbyRoomScene
{
    /// <summary>
    /// GameScenes registers Build under this name and the lobby's "Open the Lobby Room" button
    /// loads the scene by it, so both follow a change made here.
    /// </summary>
    public const string Name = "LobbyRoom";

    /// <summary>A row of the joined lobby's players: name, character, a host or "you" tag and the host's kick button.</summary>
    public static readonly Template PlayerRow = new("lobbyPlayer", BuildPlayerRow);

    /// <summary>A row of the open lobbies list: name, players and mode, and a join button.</summary>
    public static readonly Template LobbyRow = new("lobbyListRow", BuildLobbyRow);

    /// <summary>
    /// Two cards of 820 centred at -450 and 450 span -860 to -40 and 40 to 860, which leaves 80
    /// between them and 100 at each side of the 1920 screen. A row of 740 leaves 40 on each side of
    /// a card when centred.
    /// </summary>
    private const float CardWidth = 820, CardHeight = 760, RowWidth = 740, ListViewHeight = 600;

    /// <summary>
    /// Runs when the scene is loaded by name. The two panels come before the managers because the
    /// LobbyUIManager's fields are filled from objects that must already exist.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The background hangs from the canvas, not from Screen, so it still fills the window when
        // FitWidth shrinks the rest.
        var background = new SceneObject("Background", canvas);
        background.Transform.Stretch();
        background.AddComponent<Image>(i => { i.Color = Felt; i.RaycastTarget = false; });

        // Laid out for 1920×1080; shrinks as a whole in a narrower or a wider, lower window.
        var screen = Group(canvas, "Screen");
        screen.Transform.Place(0.5f, 0.5f, 0, 0, 1920, 1080);
        screen.AddComponent<FitWidth>(f => { f.DesignWidth = 1920; f.DesignHeight = 1080; });

        // The header takes the top 130 of the 1080 units. Both panels below are 950 high and
        // centred 65 under the middle, so they run from the header's lower edge to the bottom of
        // the screen; a new header height means changing those numbers too.
        var header = Panel(screen, "Header", FeltDark, 0, Color.clear);
        header.Transform.Place(0.5f, 1, 0, -65, 1920, 130);
        Label(header, "Title", "Lobby Room", 54, Gold, TextAlign.Left, bold: true).Transform.Place(0, 0.5f, 340, 12, 600, 64);
        Label(header, "Tagline", "Meet other players, pick a character and a game mode", 22, Muted, TextAlign.Left)
            .Transform.Place(0, 0.5f, 340, -34, 600, 30);
        // The status line belongs to the header and not to a panel, so it stays readable whichever
        // of the two panels is showing.
        var status = Label(header, "statusText", "", 28, Paper, TextAlign.Right);
        status.Transform.Place(1, 0.5f, -680, 0, 760, 50);
        var back = Button(header, "BackToLobby", "Back to Lobby", Style.Secondary, 26);
        back.Transform.Place(1, 0.5f, -150, 0, 220, 64);
        back.onClick.AddListener(() => Holdem.Engine.Scenes.SceneManager.LoadScene(LobbyScene.Name));

        // BuildLobbyPanel replaces the Apply of this same Parts object, so the variable carries
        // the assignments of both panels afterwards.
        var ui = BuildCreatePanel(screen);
        BuildLobbyPanel(screen, ui);

        new SceneObject("LobbyManager").AddComponent<LobbyManager>();
        new SceneObject("LobbyUIManager").AddComponent<LobbyUIManager>(u =>
        {
            // One call fills the fields from both panels; the status label and the row templates
            // belong to neither, so they are set here.
            ui.Apply(u);
            u.statusText = status;
            u.playerRowTemplate = PlayerRow;
            u.lobbyRowTemplate = LobbyRow;
        });
    }

    /// <summary>The screen's objects, handed to <see cref="LobbyUIManager"/> once all are built.</summary>
    private sealed class Parts
    {
        /// <summary>
        /// Starts as a no-op so that it can be called or wrapped without a null check.
        /// </summary>
        public Action<LobbyUIManager> Apply = _ => { };
    }

    /// <summary>
    /// Builds the panel seen before a lobby is joined: the create and join card on the left, the
    /// list of open lobbies on the right. It returns the assignments instead of making them, since
    /// the LobbyUIManager does not exist yet.
    /// </summary>
    private static Parts BuildCreatePanel(SceneObject screen)
    {
        var panel = Group(screen, "createLobbyPannel");
        panel.Transform.Place(0.5f, 0.5f, 0, -65, 1920, 950);

        var create = Panel(panel, "CreateCard", Card, 28);
        create.Transform.Place(0.5f, 0.5f, -450, 0, CardWidth, CardHeight);
        Label(create, "Heading", "Start or join a lobby", 44, Paper, bold: true).Transform.Place(0.5f, 1, 0, -60, 700, 60);
        var playerName = LabelledField(create, "playerNameInputField", "Your name", "Your name", -120, 700, limit: 29);
        var lobbyName = LabelledField(create, "lobbyNameInputField", "Lobby name", "Friday night", -250, 700, limit: 64);
        var createButton = Button(create, "createLobbyButton", "Create Lobby", Style.Primary, 30);
        createButton.Transform.Place(0.5f, 1, 0, -420, 700, 76);
        Rule(create, -490, 700);
        var code = LabelledField(create, "lobbyCodeInputField", "Have a code?", "K7Q2MX", -520, 700, limit: 12);
        // The field is placed a second time to make room for the Join button. It now spans -350 to
        // 130 and the button 150 to 350, which together fill the same 700 as the controls above
        // with a gap of 20.
        code.Transform.Place(0.5f, 1, -110, -572, 480, 68);
        var joinCode = Button(create, "joinByCodeButton", "Join", Style.Secondary, 28);
        joinCode.Transform.Place(0.5f, 1, 250, -572, 200, 68);
        var quick = Button(create, "quickJoinButton", "Quick Join", Style.Secondary, 28);
        quick.Transform.Place(0.5f, 1, 0, -680, 700, 72);

        var list = Panel(panel, "LobbyListCard", Card, 28);
        list.Transform.Place(0.5f, 0.5f, 450, 0, CardWidth, CardHeight);
        Label(list, "Heading", "Open lobbies", 44, Paper, TextAlign.Left, bold: true).Transform.Place(0.5f, 1, -90, -60, 560, 60);
        var refresh = Button(list, "refreshLobbyListButton", "Refresh", Style.Secondary, 24);
        refresh.Transform.Place(0.5f, 1, 290, -60, 160, 56);
        // The rows scroll in a clipped window under the heading (the wheel over them, or the bar).
        var viewport = Group(list, "lobbyListViewport");
        // The offset is a centre, so half the height is added to the wanted top edge: -128 - 300 =
        // -428 puts the window from 128 to 728 below the card's top, 32 short of its lower edge.
        // The bar uses the same sum to stay level with it.
        viewport.Transform.Place(0.5f, 1, -14, -128 - ListViewHeight / 2, RowWidth, ListViewHeight);
        viewport.AddComponent<RectMask>();
        var rows = Group(viewport, "lobbyListContainer");
        // Anchored along the viewport's top edge with a zero size delta, the column is as wide as
        // the viewport and hangs from its top. ListScroll relies on this: it sets the vertical
        // position to 0 for the top rows and raises it to show lower ones.
        rows.Transform.AnchorMin = new(0, 1);
        rows.Transform.AnchorMax = new(1, 1);
        rows.Transform.Pivot = new(0.5f, 1);
        rows.Transform.SizeDelta = new(0, 0);
        rows.Transform.AnchoredPosition = new(0, 0);
        rows.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 12; g.ChildAlignment = TextAlign.Top; });
        var bar = UiKit.Scrollbar(list, "lobbyListScrollbar", vertical: true, ListViewHeight, 22);
        bar.Transform.Place(0.5f, 1, RowWidth / 2 + 8, -128 - ListViewHeight / 2, 22, ListViewHeight);
        // Hidden until ListScroll finds that the rows overflow. With rows of 84 and gaps of 12,
        // six rows need 564 and fit in 600; seven need 660, so the bar appears with a handle of
        // 600 / 660, about 0.91.
        bar.SceneObject.SetActive(false);
        // The component sits on the viewport rather than on the bar because it has to keep running
        // while the bar is inactive in order to show it again.
        viewport.AddComponent<ListScroll>(s => { s.Content = rows; s.Bar = bar; s.ViewHeight = ListViewHeight; });
        // The empty text is a child of the card and not of the rows' container, so it is neither
        // laid out nor measured as a row.
        var empty = Label(list, "lobbyListEmptyText", "No open lobby yet. Create one!", 28, Muted);
        empty.Transform.Place(0.5f, 0.5f, 0, 0, 700, 50);

        return new Parts
        {
            Apply = u =>
            {
                u.createLobbyPannel = panel;
                u.playerNameInputField = playerName;
                u.lobbyNameInputField = lobbyName;
                u.createLobbyButton = createButton;
                u.lobbyCodeInputField = code;
                u.joinByCodeButton = joinCode;
                u.quickJoinButton = quick;
                u.refreshLobbyListButton = refresh;
                u.lobbyListContainer = rows;
                u.lobbyListEmptyText = empty;
            },
        };
    }

    /// <summary>
    /// Builds the panel for a joined lobby over the same area as the create panel, and adds its
    /// controls to the assignments already held in parts. Neither builder hides its panel.
    /// </summary>
    private static void BuildLobbyPanel(SceneObject screen, Parts parts)
    {
        var panel = Group(screen, "lobbyPanel");
        panel.Transform.Place(0.5f, 0.5f, 0, -65, 1920, 950);

        var info = Panel(panel, "LobbyCard", Card, 28);
        info.Transform.Place(0.5f, 0.5f, -450, 0, CardWidth, CardHeight);
        var name = Label(info, "lobbyNameView", "", 48, Gold, bold: true);
        name.Transform.Place(0.5f, 1, 0, -70, 740, 64);
        var code = Label(info, "lobbyJoinCodeText", "", 34, Paper);
        code.Transform.Place(0.5f, 1, 0, -140, 740, 44);
        Label(info, "PlayersCaption", "Players", 24, Muted).Transform.Place(0.5f, 1, 0, -200, 300, 30);
        var count = Label(info, "playerCountText", "", 40, Paper, bold: true);
        count.Transform.Place(0.5f, 1, 0, -245, 300, 50);
        Rule(info, -300, 700);
        var mode = Label(info, "gameModeText", "", 30, Paper, TextAlign.Left);
        mode.Transform.Place(0.5f, 1, -110, -350, 480, 50);
        var change = Button(info, "changeGameModeButton", "Switch Mode", Style.Secondary, 24);
        change.Transform.Place(0.5f, 1, 250, -350, 200, 60);
        Label(info, "CharacterCaption", "Your character", 24, Muted, TextAlign.Left).Transform.Place(0.5f, 1, 0, -430, 700, 30);
        var characters = new List<Button>();
        string[] names = Enum.GetNames<LobbyManager.PlayerCharacter>();
        for (int i = 0; i < names.Length; i++)
        {
            var b = Button(info, $"characterButtons_{i}", names[i], Style.Secondary, 28);
            // The offsets are centred for three names: -240, 0 and 240, with 20 between buttons of
            // 220. A fourth would be centred at 480, outside the card's half width of 410, so a
            // longer enum needs a new layout.
            b.Transform.Place(0.5f, 1, (i - 1) * 240f, -495, 220, 68);
            // The list keeps the order of the enum's names, so a button's index in
            // characterButtons matches the index of its name.
            characters.Add(b);
        }
        var leave = Button(info, "leaveLobbyButton", "Leave Lobby", Style.Danger, 28);
        leave.Transform.Place(0.5f, 1, 0, -660, 700, 72);

        var players = Panel(panel, "PlayersCard", Card, 28);
        players.Transform.Place(0.5f, 0.5f, 450, 0, CardWidth, CardHeight);
        Label(players, "Heading", "Who's in", 44, Paper, TextAlign.Left, bold: true).Transform.Place(0.5f, 1, 0, -60, 740, 60);
        var rows = Group(players, "container");
        rows.Transform.Place(0.5f, 1, 0, -160, RowWidth, 90);
        // One row is built into the container straight away and handed over as
        // lobbySingleTemplate, beside the PlayerRow template that Build passes on.
        var sample = PlayerRow.Instantiate(rows);
        sample.Name = "lobbySingleTemplate";

        // The earlier delegate must be kept in a local first. Calling parts.Apply inside the
        // lambda would reach the lambda itself and recurse without end.
        var before = parts.Apply;
        parts.Apply = u =>
        {
            before(u);
            u.lobbyPanel = panel;
            u.lobbyNameView = name;
            u.lobbyJoinCodeText = code;
            u.playerCountText = count;
            u.gameModeText = mode;
            u.changeGameModeButton = change;
            u.characterButtons = characters.ToArray();
            u.leaveLobbyButton = leave;
            u.container = rows;
            u.lobbySingleTemplate = sample;
        };
    }

    // Both lists' rows sit on the same dark card, one under the other from the top of their list.
    private static void PlaceRowCard(SceneObject row)
    {
        row.Transform.Place(0.5f, 1, 0, 0, RowWidth, 84);
        // With the pivot on its top edge the card hangs down from its anchor point instead of
        // being centred on it.
        row.Transform.Pivot = new(0.5f, 1);
        row.AddComponent<Image>(i =>
        {
            i.Sprite = Holdem.Engine.Sprites.Sprite.RoundedRect;
            i.Color = FeltDark;
            i.CornerRadius = 16;
            i.OutlineColor = CardEdge;
            i.OutlineWidth = 2;
        });
    }

    private static void BuildPlayerRow(SceneObject row)
    {
        PlaceRowCard(row);
        Label(row, "PlayerName", "", 30, Paper, TextAlign.Left, bold: true).Transform.Place(0, 0.5f, 190, 0, 340, 44);
        Label(row, "Character", "", 26, Gold, TextAlign.Left).Transform.Place(0, 0.5f, 445, 0, 140, 40);
        Label(row, "Tag", "", 22, Muted, TextAlign.Left).Transform.Place(0, 0.5f, 590, 0, 120, 36);
        var kick = Button(row, "KickPlayer", "Kick", Style.Danger, 22);
        kick.Transform.Place(1, 0.5f, -60, 0, 100, 56);
        // The kick button starts hidden, so a new row offers no kick until it is switched on for
        // it.
        kick.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Name and details share one left column, 12 above and 20 below the row's middle, and end at
    /// 480; the join button begins at 600 of the row's 740.
    /// </summary>
    private static void BuildLobbyRow(SceneObject row)
    {
        PlaceRowCard(row);
        Label(row, "LobbyName", "", 30, Paper, TextAlign.Left, bold: true).Transform.Place(0, 0.5f, 250, 12, 460, 40);
        Label(row, "Details", "", 22, Muted, TextAlign.Left).Transform.Place(0, 0.5f, 250, -20, 460, 30);
        var join = Button(row, "JoinLobby", "Join", Style.Primary, 24);
        join.Transform.Place(1, 0.5f, -75, 0, 130, 56);
    }
}
