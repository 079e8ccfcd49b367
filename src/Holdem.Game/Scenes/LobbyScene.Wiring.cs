/*
 * Turns the finished view into a working lobby. Wire creates the component objects, fills their
 * fields from the view and then adds click listeners that call the components it kept in locals;
 * WireFriends binds the friends controls in the same way. Build calls Wire last, because the
 * view's fields are null until their builders have run. Whether a Spin & Go choice has favoured
 * dealing comes from a stored setting, and the same answer goes to the game mode and to the notice
 * on the card.
 */
using Holdem.Engine.Scenes;
using Holdem.Game.Bank;
using Holdem.Game.Modes;
using Holdem.Game.Multiplayer;
using Holdem.Game.Multiplayer.Auth;
using static Holdem.Game.Scenes.LobbyWidgets;

namespace Holdem.Game.Scenes;

public static partial class LobbyScene
{
    /// <summary>
    /// Places the lobby's components and gives them their objects, then binds the buttons that no
    /// field references. The long-lived components sit on root objects of their own so they can be
    /// kept across scene loads; the scene's screens components sit beside them.
    /// </summary>
    private static void Wire(LobbyView v)
    {
        new SceneObject("DataManager").AddComponent<DataManager>();
        // Each player who creates or joins a lobby from this device draws its picture from these.
        new SceneObject("MultiplayerManager").AddComponent<MultiplayerManager>(m =>
            m.playerSprites = Enumerable.Range(0, Holdem.Engine.Sprites.Sprite.AvatarCount).Select(Holdem.Engine.Sprites.Sprite.Avatar).ToList());
        // The start-up scene places the watchdog; this copy only matters when the lobby is opened
        // first (a second watchdog removes itself).
        new SceneObject("NetworkCheckManager").AddComponent<NetworkCheckManager>(n => n.noInternetPanelTemplate = NoInternetPanel.Template);
        new SceneObject("TargetFPS").AddComponent<TargetFPS>();

        // Kept in a local for the Log Out listener below. The sign-up and log-in buttons are
        // handed over as fields, because the component adds listeners of its own to them.
        var account = new SceneObject("AuthManager").AddComponent<AuthManager>(a =>
        {
            a.SignUp_Username = v.SignUpUsername;
            a.SignUp_Password = v.SignUpPassword;
            a.SignUp_Btn = v.SignUpButton;
            a.LogIn_Username = v.LogInUsername;
            a.LogIn_Password = v.LogInPassword;
            a.Login_Btn = v.LoginButton;
            a.feedbackUI = v.Feedback;
            a.profileNameUI = v.ProfileName;
            a.userMoneyUI = v.UserMoney;
        });
        var panels = new SceneObject("UIHandler").AddComponent<UIHandler>(h =>
        {
            h.logIn_Panel = v.LogInPanel;
            h.signUp_Panel = v.SignUpPanel;
            h.UnAuthenticatedPanel = v.UnAuthenticatedPanel;
            h.AuthenticatedPanel = v.AuthenticatedPanel;
        });
        var wallet = new SceneObject("MoneyTransactionsManager").AddComponent<MoneyTransactionsManager>(m =>
        {
            m.DepositUI = v.Deposit.Form;
            m.Deposit_PhoneNumber_InputField = v.Deposit.Phone;
            m.Deposit_Amount_InputField = v.Deposit.Amount;
            m.Deposit_ResponseUI = v.Deposit.Response;
            m.Deposit_BalanceUI = v.Deposit.Balance;
            // The manager takes the button's object rather than the Button, just as it takes the
            // object of the spinner that shares its place.
            m.DepositBtn = v.Deposit.SubmitObject;
            m.DepositLoading = v.Deposit.Loading;
            m.WithdrawUI = v.Withdraw.Form;
            m.Withdraw_PhoneNumber_InputField = v.Withdraw.Phone;
            m.Withdraw_Amount_InputField = v.Withdraw.Amount;
            m.Withdraw_ResponseUI = v.Withdraw.Response;
            m.Withdraw_BalanceUI = v.Withdraw.Balance;
            m.WithdrawBtn = v.Withdraw.SubmitObject;
            m.WithdrawLoading = v.Withdraw.Loading;
        });
        // Only the withdraw form is guarded: its rule (at least 1,000, at most the balance) makes no sense for a deposit.
        v.Withdraw.Form.AddComponent<InputFieldChecker>(c =>
        {
            c.inputField1 = v.Withdraw.Phone;
            c.inputField2 = v.Withdraw.Amount;
            c.submitButton = v.Withdraw.Submit;
        });
        // One component serves both buy-in pop-ups and the friends screens, so its fields come
        // from three groups of the view. The single-player and multiplayer fields mirror each
        // other, and a mix-up between them would still compile because the types are the same.
        var screens = new SceneObject("Multiplayer_UI").AddComponent<Multiplayer_UI>(u =>
        {
            u.popUpUI = v.PopUp;
            u.buyInUI = v.SinglePlayer.Screen;
            u.buyInHeader = v.SinglePlayer.Header;
            u.buyInBalanceUI = v.SinglePlayer.Balance;
            u.buyInPriceUI = v.SinglePlayer.Price;
            u.confirmBuyIn = v.SinglePlayer.Confirm;
            u.cannotBuyIn = v.SinglePlayer.CannotBuyIn;
            u.processingBuyIn = v.SinglePlayer.Processing;
            u.BuyIn_feedbackUI = v.SinglePlayer.Feedback;
            // Only the single-player pop-up hands over a notice, since favoured dealing is
            // configured for Spin & Go choices.
            u.favoredDealingNotice = v.SinglePlayer.FavoredNotice;
            u.multiplayerBuyInUI = v.Multiplayer.Screen;
            u.multiplayerBuyInHeader = v.Multiplayer.Header;
            u.multiplayerBuyInBalanceUI = v.Multiplayer.Balance;
            u.multiplayerBuyInPriceUI = v.Multiplayer.Price;
            u.multiplayerConfirmBuyIn = v.Multiplayer.Confirm;
            u.multiplayerCannotBuyIn = v.Multiplayer.CannotBuyIn;
            u.multiplayerProcessingBuyIn = v.Multiplayer.Processing;
            u.multiplayerBuyIn_feedbackUI = v.Multiplayer.Feedback;
            var f = v.Friends;
            u.friendList_Panel = f.LobbyPanel;
            u.lobbyAction_Panel = f.ActionPanel;
            u.joinWithCode_Panel = f.JoinPanel;
            u.createLobby_Panel = f.CreatePanel;
            u.LobbyListUI = f.ListPanel;
            // The same object as createLobby_Panel above, so hiding it through one field hides it
            // for the other too.
            u.createLobbyUI = f.CreatePanel;
            u.copyLobbyCodeUI = f.CopyCodePopUp;
            u.loadingScreen = f.LoadingScreen;
            u.lobbyName_UI = f.LobbyName;
            u.joinWithCode_UI = f.LobbyCode;
            u.playerCount_UI = f.PlayerCount;
            u.RewardInfo_UI = f.RewardInfo;
            u.loadingScreenText = f.LoadingText;
            u.lobbyFeedback = f.Feedback;
            u.joinCodeText = f.CopyCode;
            u.statusText = f.CopyStatus;
            u.scrollViewContent = f.PlayerContent;
            u.friendTemplate = FriendRow;
            u.lobbyListScrollViewContent = f.ListContent;
            u.LobbyTemplate = PublicLobbyRow;
            u.NoLobbyFoundTemplate = NoLobbyRow;
            u.lobbyCodeInput = f.CodeInput;
            u.lobbyNameInput = f.NameInput;
            u.stakeAmountInput = f.StakeInput;
            u.lobbyVisibilityDropdown = f.Visibility;
            // Copy gets no listener in WireFriends and reaches the component through this field.
            // The three buttons after it are passed here and also bound there.
            u.copyButton = f.Copy;
            u.leaveButton = f.Leave;
            u.closeLobbyButton = f.Close;
            u.startButton = f.Start;
        });
        new SceneObject("ModeManager").AddComponent<ModeManager>(m =>
        {
            // Tabs, captions and sections are matched by position: index 0 is Spin & Go, 1 is Play
            // with Friends and 2 is Tournament. A new tab needs an entry in all three lists.
            m.buttons = v.TabButtons;
            m.buttonTexts = v.TabTexts;
            m.sections = v.Sections;
            m.activeButtonColor = Gold;
            m.activeTextColor = Ink;
            m.defaultButtonColor = Card;
            m.defaultTextColor = Paper;
        });
        new SceneObject("SpinAndGoMode").AddComponent<SpinAndGoMode>(s =>
        {
            // Four parallel arrays in the order of SpinChoices: index 1, for example, is the
            // Silver button, its name, the price 1000 and its flag. The buttons fit because
            // BuildSpinAndGoSection made them in the same order.
            s.spinButtons = v.SpinButtons.ToArray();
            s.spinGameNames = SpinChoices.Select(c => c.Name).ToArray();
            s.buyInPrices = SpinChoices.Select(c => c.BuyIn).ToArray();
            s.favoredDealing = SpinChoices.Select(c => FavoredDealingConfigured(v, c.Name)).ToArray();
        });
        // Shows either the notice or the plain opponents line on each card. The test is the one
        // that filled favoredDealing above; a different one could let the card contradict the
        // mode.
        for (int i = 0; i < SpinChoices.Length; i++)
        {
            bool favored = FavoredDealingConfigured(v, SpinChoices[i].Name);
            v.SpinFavoredNotices[i].SetActive(favored);
            v.SpinOpponentLines[i].SetActive(!favored);
        }

        // Buttons bound to an operation; each is named after it.
        v.OpenLogin.onClick.AddListener(panels.EnableLoginTab);
        v.SwitchToLogin.onClick.AddListener(panels.EnableLoginTab);
        v.OpenSignUp.onClick.AddListener(panels.EnableSignUpTab);
        v.SwitchToSignUp.onClick.AddListener(panels.EnableSignUpTab);
        foreach (var close in v.ClosePanelButtons) close.onClick.AddListener(panels.ClosePanel);
        // "Loading . . ." shows while a sign-in or sign-up is on its way; the account's own listener comes after.
        v.LoginButton.onClick.AddListener(panels.Loading);
        v.SignUpButton.onClick.AddListener(panels.Loading);
        v.LogOut.onClick.AddListener(account.LogOut);

        // ToggleDepositUI takes the wanted state, so opening and closing need small lambdas
        // instead of a method reference.
        v.OpenDeposit.onClick.AddListener(() => wallet.ToggleDepositUI(true));
        v.Deposit.Close.onClick.AddListener(() => wallet.ToggleDepositUI(false));
        v.Deposit.Submit.onClick.AddListener(wallet.Deposit);
        v.OpenWithdraw.onClick.AddListener(() => wallet.ToggleWithdrawUI(true));
        v.Withdraw.Close.onClick.AddListener(() => wallet.ToggleWithdrawUI(false));
        v.Withdraw.Submit.onClick.AddListener(wallet.Withdraw);

        v.SinglePlayer.Cancel.onClick.AddListener(screens.HideBuyInUI);
        // The pop-up is hidden first because it is built after the wallet forms and would lie over
        // the deposit form.
        v.SinglePlayer.CannotBuyInDeposit.onClick.AddListener(() =>
        {
            screens.HideBuyInUI();
            wallet.ToggleDepositUI(true);
        });
        v.Multiplayer.Cancel.onClick.AddListener(screens.HideMultiplayerBuyIn);
        WireFriends(v.Friends, screens);
        v.Multiplayer.CannotBuyInDeposit.onClick.AddListener(() =>
        {
            screens.HideMultiplayerBuyIn();
            wallet.ToggleDepositUI(true);
        });
    }

    /// <summary>The Play with Friends controls that no field references, each named after its operation.</summary>
    private static void WireFriends(FriendsScreens f, Multiplayer_UI screens)
    {
        f.OpenCreate.onClick.AddListener(screens.ToggleCreateLobbyUI);
        f.OpenJoin.onClick.AddListener(screens.ToggleJoinCodeUI);
        // Both Back buttons return to the lobby list, whichever form was open.
        f.CreateBack.onClick.AddListener(screens.ShowLobbyList);
        f.JoinBack.onClick.AddListener(screens.ShowLobbyList);
        f.Create.onClick.AddListener(screens.OnCreateLobbyButtonClick);
        // The lookup is asynchronous and a click listener cannot await it, so it is handed to
        // Forget with a text that says what was running.
        f.Join.onClick.AddListener(() => screens.OnJoinButtonClicked().Forget("Looking up a lobby code"));
        // The new value is dropped because the handler takes no argument; the component holds the
        // dropdown itself in lobbyVisibilityDropdown.
        f.Visibility.onValueChanged.AddListener(_ => screens.OnDropdownValueChanged());
        f.Share.onClick.AddListener(screens.ShowCopyLobbyCode);
        f.CloseCopy.onClick.AddListener(screens.HideCopyLobbyCode);
        f.Leave.onClick.AddListener(screens.LeaveLobbyButton);
        f.Close.onClick.AddListener(screens.CloseLobbyButton);
        f.Start.onClick.AddListener(screens.StartGameWrapper);
    }

    /// <summary>
    /// The stored setting that turns favoured dealing on for Spin &amp; Go choices: a comma-separated
    /// list of game names (or "*" for all). Off for every choice unless the operator sets it.
    /// </summary>
    public const string FavoredDealingSettingKey = "FavoredDealingGames";

    /// <summary>
    /// Compares whole names without regard to case. The setting "gold spin &amp; go, Bronze Spin
    /// &amp; Go" is split and trimmed to two entries, so Gold and Bronze are on and Silver is off.
    /// "Gold" alone matches no choice, an entry "*" matches them all, and a list without entries
    /// gives false.
    /// </summary>
    private static bool FavoredDealingConfigured(LobbyView v, string gameName)
    {
        // Read at the moment of the call. Wire copies the answers into the mode and the cards, so
        // a later change to the setting does not alter those copies.
        var configured = v.Canvas.Runtime.Settings.GetString(FavoredDealingSettingKey, "");
        return configured.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Any(n => n == "*" || string.Equals(n, gameName, StringComparison.OrdinalIgnoreCase));
    }
}
