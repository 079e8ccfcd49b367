using Holdem.Contracts;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Multiplayer.Lobby;

/// <summary>
/// The screen of <see cref="LobbyManager"/>: a create panel (the player's name, a lobby name and the
/// create button, joining by code or the quickest open lobby, and the list of open lobbies) and a
/// lobby panel (the joined lobby's name, join code, player count, game mode, the character choice
/// and a row per player, with the host's kick buttons).
/// </summary>
public sealed partial class LobbyUIManager : Behaviour
{
    /// <summary>The most players a lobby created here takes.</summary>
    public const int MaxPlayers = 8;

    public const string EmptyNameWarning = "Lobby name cannot be empty.";

    /// <summary>Shown when the lobby picked or whose code was typed is a Play with Friends lobby, which this screen does not join.</summary>
    public const string NotALobbyRoomLobby = "That lobby is not a lobby-room lobby";

    private static readonly PerRuntime<LobbyUIManager?> instance = new();

    /// <summary>The live screen of the current runtime (the last one created), or null.</summary>
    public static LobbyUIManager? Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            var value = instance.Get(rt);
            return value is { IsAlive: true } ? value : null;
        }
    }

    public InputField? lobbyNameInputField;
    public Button? createLobbyButton;
    public Text? lobbyNameView;
    public Text? playerCountText;
    public Text? lobbyJoinCodeText;
    public SceneObject? createLobbyPannel;
    public SceneObject? lobbyPanel;

    /// <summary>The authored player row, kept hidden; the rows shown are built from <see cref="playerRowTemplate"/>, its twin.</summary>
    public SceneObject? lobbySingleTemplate;

    /// <summary>Where the joined lobby's player rows go.</summary>
    public SceneObject? container;

    /// <summary>The name this player shows; pressing Enter in it renames the player.</summary>
    public InputField? playerNameInputField;
    public InputField? lobbyCodeInputField;
    public Button? joinByCodeButton;
    public Button? quickJoinButton;
    public Button? refreshLobbyListButton;

    /// <summary>Where the rows of open lobbies go.</summary>
    public SceneObject? lobbyListContainer;
    public Text? lobbyListEmptyText;

    public Text? gameModeText;
    public Button? changeGameModeButton;

    /// <summary>One button per <see cref="LobbyManager.PlayerCharacter"/>, in its order.</summary>
    public Button[] characterButtons = Array.Empty<Button>();
    public Button? leaveLobbyButton;

    /// <summary>What the screen is doing or what went wrong, in a player's words.</summary>
    public Text? statusText;

    public Template? playerRowTemplate;
    public Template? lobbyRowTemplate;

    private LobbyManager? manager;
    private readonly List<SceneObject> playerRows = new();
    private readonly List<SceneObject> lobbyRows = new();

    /// <summary>The create started by the latest press; tests await it.</summary>
    internal Task CreateTask { get; private set; } = Task.CompletedTask;

    protected override void Awake()
    {
        instance.Value = this;
        createLobbyButton?.onClick.AddListener(CreateLobby);
        joinByCodeButton?.onClick.AddListener(JoinByCode);
        quickJoinButton?.onClick.AddListener(QuickJoin);
        refreshLobbyListButton?.onClick.AddListener(RefreshLobbyList);
        changeGameModeButton?.onClick.AddListener(ChangeGameMode);
        leaveLobbyButton?.onClick.AddListener(LeaveLobby);
        for (int i = 0; i < characterButtons.Length; i++)
        {
            var character = (LobbyManager.PlayerCharacter)i;
            characterButtons[i].onClick.AddListener(() => Manager?.UpdatePlayerCharacter(character).Forget("Character change"));
        }
        playerNameInputField?.onEndEdit.AddListener(Rename);
    }

    protected override void Start()
    {
        lobbySingleTemplate?.SetActive(false);
        lobbyPanel?.SetActive(false);
        createLobbyPannel?.SetActive(true);
        if (lobbyNameView != null) lobbyNameView.text = "";
        if (lobbyJoinCodeText != null) lobbyJoinCodeText.text = "";
        if (playerCountText != null) playerCountText.text = "0/0";

        manager = LobbyManager.Instance;
        if (manager == null) return;
        manager.OnJoinedLobby += OnJoinedLobby;
        manager.OnJoinedLobbyUpdate += OnJoinedLobby;
        manager.OnLeftLobby += OnLeftLobby;
        manager.OnKickedFromLobby += OnKicked;
        manager.OnLobbyListChanged += OnLobbyListChanged;
        if (!manager.IsSignedIn && manager.Profile == null) SignIn();
    }

    protected override void OnDestroy()
    {
        createLobbyButton?.onClick.RemoveListener(CreateLobby);
        if (manager != null)
        {
            manager.OnJoinedLobby -= OnJoinedLobby;
            manager.OnJoinedLobbyUpdate -= OnJoinedLobby;
            manager.OnLeftLobby -= OnLeftLobby;
            manager.OnKickedFromLobby -= OnKicked;
            manager.OnLobbyListChanged -= OnLobbyListChanged;
        }
        if (instance.Get(Runtime) == this) instance.Set(Runtime, null);
    }

    private LobbyManager? Manager => manager is { IsAlive: true } ? manager : null;

    /// <summary>The name the player signs in with: the one typed, the one used here last time, the account's, or a made-up guest name.</summary>
    private void SignIn()
    {
        var name = playerNameInputField?.text.Trim() ?? "";
        if (name.Length == 0)
        {
            var account = Auth.AuthManager.Instance?.playerName;
            name = LobbyProfile.LatestName(Runtime)
                ?? (!string.IsNullOrWhiteSpace(account) ? account : "Player" + Runtime.Random.Range(1000, 10000));
            playerNameInputField?.SetTextWithoutNotify(name);
        }
        ShowStatus("Signing in…");
        SignInAsync(name).Forget("Lobby sign-in");
    }

    private async Task SignInAsync(string name)
    {
        await manager!.Authenticate(name);
        ShowStatus(manager.IsSignedIn ? "Signed in as " + manager.playerName : "Could not sign in to the lobby service.");
    }

    /// <summary>Creates a public lobby of at most 8 players with the typed name; an empty name only logs a warning.</summary>
    public void CreateLobby()
    {
        var name = lobbyNameInputField?.text.Trim() ?? "";
        if (name.Length == 0)
        {
            Log.Warning(EmptyNameWarning);
            return;
        }
        if (Manager is not { } m) return;
        CreateTask = CreateAsync(m, name);
        CreateTask.Forget("Creating a lobby");
        if (lobbyNameView != null) lobbyNameView.text = name;
        lobbyPanel?.SetActive(true);
        createLobbyPannel?.SetActive(false);
    }

    private async Task CreateAsync(LobbyManager m, string name)
    {
        await m.CreateLobby(name, MaxPlayers, false);
        // The lobby panel went up at once; a create that failed must not leave it showing an empty lobby.
        if (m.joinedLobby == null && IsAlive)
        {
            ShowCreatePanel();
            ShowStatus("Could not create the lobby.");
        }
    }

    private void JoinByCode()
    {
        var code = lobbyCodeInputField?.text.Trim() ?? "";
        if (code.Length == 0)
        {
            ShowStatus("Type a lobby code first.");
            return;
        }
        if (Manager is not { } m) return;
        Joining(m.JoinLobbyByCode(code), "No lobby with that code has a free place.");
    }

    private void QuickJoin()
    {
        if (Manager is not { } m) return;
        Joining(m.QuickJoinLobby(), "No open lobby to join right now.");
    }

    private void Joining(Task join, string failure)
    {
        ShowStatus("Joining…");
        JoinAsync(join, failure).Forget("Joining a lobby");
    }

    private async Task JoinAsync(Task join, string failure)
    {
        await join;
        if (IsAlive && Manager is { joinedLobby: null } m)
            ShowStatus(m.LastJoinRefusal == LobbyErrorReason.WrongKind ? NotALobbyRoomLobby : failure);
    }

    private void RefreshLobbyList() => Manager?.RefreshLobbyList().Forget("Lobby list");

    private void ChangeGameMode() => Manager?.ChangeGameMode();

    private void LeaveLobby() => Manager?.LeaveLobby().Forget("Leaving the lobby");

    private void Rename(string typed)
    {
        var name = typed.Trim();
        if (name.Length == 0 || Manager is not { } m) return;
        if (!m.IsSignedIn) return;
        m.UpdatePlayerName(name).Forget("Renaming");
        ShowStatus("Signed in as " + name);
    }

    private void OnJoinedLobby(object? sender, LobbyManager.LobbyEventArgs e) => ShowLobby(e.lobby);

    private void OnLeftLobby(object? sender, EventArgs e)
    {
        ShowCreatePanel();
        ShowStatus("You left the lobby.");
        RefreshLobbyList();
    }

    private void OnKicked(object? sender, LobbyManager.LobbyEventArgs e)
    {
        ShowCreatePanel();
        ShowStatus("You are no longer in " + e.lobby.Name + ".");
        RefreshLobbyList();
    }

    private void ShowCreatePanel()
    {
        lobbyPanel?.SetActive(false);
        createLobbyPannel?.SetActive(true);
        ClearRows(playerRows);
    }

    private void ShowStatus(string text)
    {
        if (statusText != null) statusText.text = text;
    }

    private void ShowLobby(LobbyResponse lobby)
    {
        createLobbyPannel?.SetActive(false);
        lobbyPanel?.SetActive(true);
        if (lobbyNameView != null) lobbyNameView.text = lobby.Name;
        if (playerCountText != null) playerCountText.text = $"{lobby.Players.Count}/{lobby.MaxPlayers}";
        // A lobby from the public list carries no code; the first poll brings it.
        if (lobbyJoinCodeText != null && !string.IsNullOrEmpty(lobby.LobbyCode)) lobbyJoinCodeText.text = "Code: " + lobby.LobbyCode;
        var mode = lobby.Data.TryGetValue(LobbyManager.KEY_GAME_MODE, out var entry) ? entry.Value ?? "" : "";
        if (gameModeText != null) gameModeText.text = "Game mode: " + ModeCaption(mode);
        bool host = Manager?.IsLobbyHost() == true;
        changeGameModeButton?.SceneObject.SetActive(host);
        ShowPlayers(lobby, host);
        MarkCharacter(lobby);
        ShowStatus(host ? "You host this lobby." : "Waiting in the lobby.");
    }

    /// <summary>The outline the button of this player's chosen character wears.</summary>
    public static readonly Color ChosenOutline = Color.FromHex("#E8B84A");

    /// <summary>Marks the button of the character this player has in the lobby, and only that one.</summary>
    private void MarkCharacter(LobbyResponse lobby)
    {
        var me = lobby.Players.FirstOrDefault(p => p.Id == Manager?.PlayerId);
        string chosen = me == null ? "" : Entry(me, LobbyManager.KEY_PLAYER_CHARACTER) ?? "";
        for (int i = 0; i < characterButtons.Length; i++)
        {
            bool mine = chosen == ((LobbyManager.PlayerCharacter)i).ToString();
            var image = characterButtons[i].GetComponent<Image>();
            if (image == null) continue;
            image.OutlineColor = mine ? ChosenOutline : Color.clear;
            image.OutlineWidth = mine ? 5 : 0;
        }
    }

    /// <summary>The mode's name as players read it ("Capture The Flag").</summary>
    internal static string ModeCaption(string mode) =>
        mode == nameof(LobbyManager.GameMode.CaptureTheFlag) ? "Capture The Flag" : mode;
}
