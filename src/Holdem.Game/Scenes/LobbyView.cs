/*
 * Carries the lobby's objects from the builders to Wire as plain fields, with no behaviour of its
 * own. The null! initialisers only silence the compiler: a field that its builder forgets stays
 * null, and that shows only when Wire uses it or a component receives it. The tab, section and
 * Spin & Go lists start empty and are matched by position, so the order of the Add calls matters.
 */
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Scenes;

/// <summary>The lobby's objects as the builder makes them, handed to the wiring step that sets the components' fields.</summary>
internal sealed class LobbyView
{
    /// <summary>
    /// Set before the builders run: they use it as a parent for the lobby's objects and to reach
    /// the runtime and its settings.
    /// </summary>
    public SceneObject Canvas = null!;

    // Header
    public List<Button> TabButtons = new();
    /// <summary>
    /// Filled in the same loop as TabButtons, so entry i is the caption of button i.
    /// </summary>
    public List<Text> TabTexts = new();
    public List<SceneObject> Sections = new();
    public SceneObject UnAuthenticatedPanel = null!, AuthenticatedPanel = null!;
    public Button OpenLogin = null!, OpenSignUp = null!, OpenDeposit = null!, OpenWithdraw = null!, LogOut = null!;
    public Text ProfileName = null!, UserMoney = null!, Feedback = null!;

    // Spin & Go choices
    public List<Button> SpinButtons = new();
    public List<SceneObject> SpinFavoredNotices = new();
    /// <summary>
    /// Wire shows either this line or the notice at the same index, so both lists need one entry
    /// for each choice.
    /// </summary>
    public List<SceneObject> SpinOpponentLines = new();

    // Sign-in and sign-up
    public SceneObject AuthPanel = null!, LogInPanel = null!, SignUpPanel = null!;
    public InputField SignUpUsername = null!, SignUpPassword = null!, LogInUsername = null!, LogInPassword = null!;
    public Button SignUpButton = null!, LoginButton = null!;
    public List<Button> ClosePanelButtons = new();
    public Button SwitchToSignUp = null!, SwitchToLogin = null!;

    // Wallet forms
    public WalletForm Deposit = null!, Withdraw = null!;

    // Buy-in pop-ups
    public SceneObject PopUp = null!;
    public BuyInScreen SinglePlayer = null!, Multiplayer = null!;

    // Play with Friends
    public FriendsScreens Friends = new();
}

/// <summary>The Play with Friends section's panels, the join-code pop-up and the loading cover.</summary>
internal sealed class FriendsScreens
{
    public SceneObject ActionPanel = null!, JoinPanel = null!, CreatePanel = null!, ListPanel = null!, LobbyPanel = null!;
    public SceneObject CopyCodePopUp = null!, LoadingScreen = null!;
    public SceneObject ListContent = null!, PlayerContent = null!;
    public Text Feedback = null!, LobbyName = null!, LobbyCode = null!, PlayerCount = null!, RewardInfo = null!;
    public Text LoadingText = null!, CopyCode = null!, CopyStatus = null!;
    public InputField CodeInput = null!, NameInput = null!, StakeInput = null!;
    public Dropdown Visibility = null!;
    public Button OpenCreate = null!, OpenJoin = null!, Create = null!, Join = null!, CreateBack = null!, JoinBack = null!;
    public Button Share = null!, Copy = null!, CloseCopy = null!, Leave = null!, Close = null!, Start = null!;
}

/// <summary>One wallet form (deposit or withdraw).</summary>
internal sealed class WalletForm
{
    public SceneObject Form = null!;
    public InputField Phone = null!, Amount = null!;
    public Text Response = null!, Balance = null!;
    /// <summary>
    /// SubmitObject is the scene object of Submit, kept for the component that wants the object and
    /// not the Button.
    /// </summary>
    public SceneObject SubmitObject = null!, Loading = null!;
    public Button Submit = null!, Close = null!;
}

/// <summary>One buy-in pop-up (single-player or multiplayer).</summary>
internal sealed class BuyInScreen
{
    public SceneObject Screen = null!, Confirm = null!, CannotBuyIn = null!, Processing = null!;
    /// <summary>
    /// Nullable, unlike its neighbours: a pop-up may go without a notice, and code that reads it
    /// has to allow for null.
    /// </summary>
    public SceneObject? FavoredNotice;
    public Text Header = null!, Balance = null!, Price = null!, Feedback = null!;
    public Button ConfirmButton = null!, Cancel = null!, CannotBuyInDeposit = null!;
}
