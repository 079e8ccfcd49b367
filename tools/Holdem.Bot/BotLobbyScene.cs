/*
 * Builds the lobby scene as a tree of objects in code, ready for a bot to operate without a
 * display. Bot registers Build as the builder for GameScenes.Lobby and then loads that scene.
 * Build creates the controls first, through the three small helpers at the end, because the
 * callbacks passed to AddComponent then store those same references in the managers' fields. The
 * class keeps no state of its own: what outlives a call is the object tree and the references held
 * by its components.
 */
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Game;
using Holdem.Game.Bank;
using Holdem.Game.Multiplayer;
using Holdem.Game.Multiplayer.Auth;

namespace Holdem.Bot;

/// <summary>
/// The bot's "Lobby" scene: the game's account, wallet, chosen-game and session components with
/// only the fields, buttons and labels they work through, nothing drawn. The bot types into the
/// fields, presses the buttons and reads the labels as a player would.
/// </summary>
internal static class BotLobbyScene
{
    /// <summary>
    /// These strings are lookup keys as well as object names: Build names the controls with them,
    /// and Bot.Find throws a BotFailure when the scene has no object of the name it is given.
    /// </summary>
    public const string SignUpName = "SignUp_Username", SignUpPassword = "SignUp_Password", SignUpButton = "SignUp_Btn";
    public const string LogInName = "LogIn_Username", LogInPassword = "LogIn_Password", LogInButton = "Login_Btn";
    public const string DepositPhone = "Deposit_PhoneNumber_InputField", DepositAmount = "Deposit_Amount_InputField", DepositButton = "DepositBtn";

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("Canvas");
        var feedback = Label("feedbackUI", canvas);
        var profileName = Label("profileNameUI", canvas);
        var userMoney = Label("userMoneyUI", canvas);
        var signUpName = Field(SignUpName, canvas);
        var signUpPassword = Field(SignUpPassword, canvas, ContentType.Password);
        var signUp = Btn(SignUpButton, canvas);
        var logInName = Field(LogInName, canvas);
        var logInPassword = Field(LogInPassword, canvas, ContentType.Password);
        var logIn = Btn(LogInButton, canvas);

        // Parent of all the deposit controls, handed to the wallet component below as its
        // DepositUI. It stays active here; only its DepositLoading child starts inactive.
        var depositForm = new SceneObject("DepositUI", canvas);
        var phone = Field(DepositPhone, depositForm, ContentType.PhoneNumber);
        var amount = Field(DepositAmount, depositForm);
        var depositResponse = Label("Deposit_ResponseUI", depositForm);
        var depositBalance = Label("Deposit_BalanceUI", depositForm);
        var deposit = Btn(DepositButton, depositForm);
        var depositBusy = new SceneObject("DepositLoading", depositForm);
        depositBusy.SetActive(false);

        var lobbyList = new SceneObject("LobbyListUI", canvas);
        var lobbyFeedback = Label("lobbyFeedback", canvas);
        var stakeFeedback = Label("multiplayerBuyIn_feedbackUI", canvas);
        var loading = new SceneObject("loadingScreen", canvas);
        var loadingText = Label("loadingScreenText", loading);
        // Deactivating the parent takes its text label out of the active tree too; loadingText
        // still refers to that label, so it can be assigned below.
        loading.SetActive(false);

        new SceneObject("DataManager").AddComponent<DataManager>();
        new SceneObject("MultiplayerManager").AddComponent<MultiplayerManager>(m =>
        {
            // The lobby menu's "Play with Friends" tab.
            m.activeGameMode = MultiplayerManager.GameMode.PlayWithFriends;
            // A sprite's position in the list equals its avatar index: a count of 3 would give
            // Avatar(0), Avatar(1), Avatar(2).
            m.playerSprites = Enumerable.Range(0, Sprite.AvatarCount).Select(Sprite.Avatar).ToList();
        });
        new SceneObject("MoneyTransactionsManager").AddComponent<MoneyTransactionsManager>(m =>
        {
            m.DepositUI = depositForm;
            m.Deposit_PhoneNumber_InputField = phone;
            m.Deposit_Amount_InputField = amount;
            m.Deposit_ResponseUI = depositResponse;
            m.Deposit_BalanceUI = depositBalance;
            // This field takes the button's scene object, whereas AuthManager's button fields take
            // the Button component.
            m.DepositBtn = deposit.SceneObject;
            m.DepositLoading = depositBusy;
            // Links a press to the wallet's Deposit method. It is the only listener attached here;
            // the sign-up and log-in buttons go to AuthManager without one.
            deposit.onClick.AddListener(m.Deposit);
        });
        new SceneObject("AuthManager").AddComponent<AuthManager>(a =>
        {
            a.SignUp_Username = signUpName;
            a.SignUp_Password = signUpPassword;
            a.SignUp_Btn = signUp;
            a.LogIn_Username = logInName;
            a.LogIn_Password = logInPassword;
            a.Login_Btn = logIn;
            a.feedbackUI = feedback;
            a.profileNameUI = profileName;
            a.userMoneyUI = userMoney;
        });
        // Sits on the canvas itself, unlike the managers above, which each get an object of their
        // own without a parent.
        canvas.AddComponent<Multiplayer_UI>(u =>
        {
            u.LobbyListUI = lobbyList;
            u.lobbyFeedback = lobbyFeedback;
            u.multiplayerBuyIn_feedbackUI = stakeFeedback;
            u.loadingScreen = loading;
            u.loadingScreenText = loadingText;
        });
    }

    private static Text Label(string name, SceneObject parent) => new SceneObject(name, parent).AddComponent<Text>();

    /// <summary>
    /// The content type is set inside the AddComponent callback; callers that pass none, such as
    /// the user name and deposit amount fields, get Standard.
    /// </summary>
    private static InputField Field(string name, SceneObject parent, ContentType type = ContentType.Standard) =>
        new SceneObject(name, parent).AddComponent<InputField>(f => f.ContentType = type);

    /// <summary>
    /// Returns the component rather than its object; Build gets back to the object through the
    /// SceneObject property.
    /// </summary>
    private static Button Btn(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }
}
