using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer.Auth;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The lobby's multiplayer screens: the buy-in pop-ups of the single-player and the friends' tables,
/// and the create, join, lobby list and joined-lobby panels of play with friends. Its references are
/// set in the scene; it keeps no session state of its own beyond the join code and the chosen visibility.
/// </summary>
public sealed partial class Multiplayer_UI : Behaviour
{
    private static readonly SceneSingleton<Multiplayer_UI> instance = new();

    /// <summary>The first live screens component created in the current runtime, or null.</summary>
    public static Multiplayer_UI? Instance => instance.Current;

    // Panels
    public SceneObject? friendList_Panel;
    public SceneObject? lobbyAction_Panel;
    public SceneObject? joinWithCode_Panel;
    public SceneObject? createLobby_Panel;
    public SceneObject? LobbyListUI;
    public SceneObject? createLobbyUI;
    /// <summary>The shade behind pop-ups.</summary>
    public SceneObject? popUpUI;
    public SceneObject? copyLobbyCodeUI;
    public SceneObject? loadingScreen;

    // Labels
    public Text? lobbyName_UI;
    public Text? joinWithCode_UI;
    public Text? playerCount_UI;
    public Text? RewardInfo_UI;
    public Text? loadingScreenText;
    public Text? lobbyFeedback;
    public Text? joinCodeText;
    public Text? statusText;

    // Lists
    public SceneObject? scrollViewContent;
    public Template? friendTemplate;
    public SceneObject? lobbyListScrollViewContent;
    public Template? LobbyTemplate;
    public Template? NoLobbyFoundTemplate;

    // Inputs
    public InputField? lobbyCodeInput;
    public InputField? lobbyNameInput;
    public InputField? stakeAmountInput;
    public Dropdown? lobbyVisibilityDropdown;

    // Buttons
    public Button? copyButton;
    public Button? leaveButton;
    public Button? closeLobbyButton;
    public Button? startButton;

    // Single-player buy-in screen
    public SceneObject? buyInUI;
    public Text? buyInHeader;
    public Text? buyInBalanceUI;
    public Text? buyInPriceUI;
    /// <summary>The confirm button's object.</summary>
    public SceneObject? confirmBuyIn;
    public SceneObject? cannotBuyIn;
    /// <summary>The busy indicator, with a child image named "LoadingImage" that the wallet turns.</summary>
    public SceneObject? processingBuyIn;
    public Text? BuyIn_feedbackUI;
    /// <summary>The plain notice that the chosen table's computer opponents may be dealt premium hands; shown only then.</summary>
    public SceneObject? favoredDealingNotice;

    // Multiplayer buy-in screen
    public SceneObject? multiplayerBuyInUI;
    public Text? multiplayerBuyInHeader;
    public Text? multiplayerBuyInBalanceUI;
    public Text? multiplayerBuyInPriceUI;
    public SceneObject? multiplayerConfirmBuyIn;
    public SceneObject? multiplayerCannotBuyIn;
    public SceneObject? multiplayerProcessingBuyIn;
    public Text? multiplayerBuyIn_feedbackUI;

    // State
    /// <summary>The join code shown for copying.</summary>
    public string joinCode = "";

    /// <summary>Whether these screens have shown a joined lobby since their last reset.</summary>
    private bool showedLobby;

    /// <summary>Whether the next lobby is created private; true after every reset of the screens.</summary>
    public bool isLobbyPrivate = true;

    protected override void Awake()
    {
        instance.Claim(this);
        if (lobbyAction_Panel != null) InitializePlayWithFriendsUI();
        // A lobby scene entered again shows the list this runtime last heard of (or its placeholder) at once.
        if (lobbyListScrollViewContent != null) RefreshLobbyList();
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    /// <summary>Resets the friends' screens: the lobby list with the create and join choices, the next lobby private.</summary>
    public void InitializePlayWithFriendsUI()
    {
        // Leaving a lobby before its game gives the stake back (the host closing it gives every stake
        // back), so a screen that showed a lobby fetches the balance again.
        if (showedLobby && AuthManager.Instance is { } account && account.PlayerAuthenticated())
            account.FetchTotalBalanceAsync(account.authenticatedUserID).Forget("Refreshing the balance after a lobby");
        showedLobby = false;
        UpdateLobbyResponse("");
        lobbyAction_Panel?.SetActive(true);
        LobbyListUI?.SetActive(true);
        createLobby_Panel?.SetActive(false);
        friendList_Panel?.SetActive(false);
        joinWithCode_Panel?.SetActive(false);
        loadingScreen?.SetActive(false);
        isLobbyPrivate = true;
        // The dropdown says what the next lobby will be.
        if (lobbyVisibilityDropdown?.Options.IndexOf("Private") is >= 0 and var choice) lobbyVisibilityDropdown.SetValueWithoutNotify(choice);
    }

    /// <summary>Shows a lobby message in the lobby feedback label.</summary>
    public void UpdateLobbyResponse(string response)
    {
        if (lobbyFeedback != null) lobbyFeedback.text = response;
    }
}
