/*
 * Lets tests press, read and step the game without a screen. The constructor sets up the services
 * first, then registers the scenes, and finally loads the lobby and runs one frame. After that,
 * tests act through Do, read through In, and let time pass with Until, which runs frames until a
 * condition holds. The sign-up helpers fill in the same forms a player would use, so the account
 * and wallet code runs for real. Object, Get and TextOf find things by the names given in Build,
 * so renaming an object there breaks the tests that look it up.
 */
using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Bank;
using Holdem.Game.Modes;
using Holdem.Game.Multiplayer;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Platform;

namespace Holdem.Game.Tests.Account;

/// <summary>
/// A headless game pointed at a backend, with a small "Lobby" scene holding the account, wallet,
/// buy-in and Spin &amp; Go components and the objects their fields reference, and an empty
/// "SpinAndGo" scene to be sent to.
/// </summary>
internal sealed class LobbyFixture : IDisposable
{
    /// <summary>
    /// The position is the choice number used in the tests: spinButtons_0 is Bronze at 500 and
    /// spinButtons_2 is Gold at 5000. Build derives the buttons, names and prices from this list,
    /// but its favoredDealing array is written out separately and must keep the same length.
    /// </summary>
    public static readonly (string Name, int BuyIn)[] Choices = { ("Bronze Spin & Go", 500), ("Silver Spin & Go", 1000), ("Gold Spin & Go", 5000) };

    /// <summary>
    /// Shared by all fixtures in the process and raised with Interlocked, because test classes may
    /// run in parallel.
    /// </summary>
    private static int counter;

    /// <param name="dataDirectory">Where settings and credentials are kept; in memory when null.</param>
    /// <param name="realTable">Registers the game's own "SpinAndGo" table scene instead of an empty one.</param>
    /// <param name="http">Carries the backend's requests instead of the shared client (to hold answers back, say).</param>
    public LobbyFixture(Uri origin, string? dataDirectory = null, bool realTable = false, HttpMessageHandler? http = null)
    {
        // Tests compare formatted amounts, so the culture is fixed: 4500 must read 4,500 whatever
        // the machine's own settings are.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        // The fixed seed makes the runtime's random numbers repeat from run to run. The prize
        // drawn by the server does not depend on it.
        Runtime = new Runtime(new RuntimeOptions { RandomSeed = 1, DataDirectory = dataDirectory });
        DeviceServices.UseBackend(Runtime, origin, probeReachability: false);
        // Done after UseBackend so that these registrations take the place of the ones it made.
        // Both are needed, since the authentication client is built around a particular connection
        // and would otherwise keep using the shared one.
        if (http != null)
        {
            var backend = new BackendConnection(origin, new WebClient(new HttpClient(http)));
            Runtime.Services.Set(backend);
            Runtime.Services.Set(new AuthenticationClient(backend, Runtime.Credentials));
        }
        // Registered under the interface, and kept as a property so that a test can switch
        // IsReachable during a run.
        Runtime.Services.Set<IReachability>(Network);
        Runtime.Scenes.Register("Lobby", Build);
        if (realTable) Holdem.Game.Scenes.SpinAndGoScene.Register(Runtime);
        else Runtime.Scenes.Register("SpinAndGo", _ => new SceneObject("TableMarker"));
        // The scenes have to be registered before this load. The tick then runs the first frame,
        // so a test starts with a lobby that is already running.
        Runtime.Scenes.LoadNow("Lobby");
        Runtime.Tick();
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// A property initializer runs before the constructor body, so this is ready when the
    /// constructor registers it. It starts as reachable.
    /// </summary>
    public FixedReachability Network { get; } = new(true);

    /// <summary>
    /// The instance is looked up on each use and never cached here, so after a scene change a test
    /// gets the current one. The lookup goes through In because it needs the runtime to be entered.
    /// </summary>
    public AuthManager Auth => In(() => AuthManager.Instance!);
    public MoneyTransactionsManager Wallet => In(() => MoneyTransactionsManager.Instance!);
    public Multiplayer_UI Screens => In(() => Multiplayer_UI.Instance!);
    public UIHandler Panels => In(() => UIHandler.Instance!);
    public DataManager Data => In(() => DataManager.Instance!);
    public SpinAndGoMode Spin => Runtime.Scenes.FindObjectOfType<SpinAndGoMode>(true)!;

    public string SceneName => Runtime.Scenes.ActiveScene.Name;

    /// <summary>A user name no other test uses.</summary>
    public static string UniqueName(string prefix = "p") => $"{prefix}{Interlocked.Increment(ref counter)}_{Guid.NewGuid():N}"[..18];

    /// <summary>
    /// One password for the players signed up here, so a test can sign in again knowing only the
    /// name that SignUpAsync returned.
    /// </summary>
    public const string Password = "Str0ng!pass";

    /// <summary>
    /// Inactive objects are searched too, since the pop-ups and forms start hidden. A missing name
    /// throws with that name, which is easier to trace than a null reference later.
    /// </summary>
    public SceneObject Object(string name) => Runtime.Scenes.FindIncludingInactive(name) ?? throw new InvalidOperationException($"No object {name}");

    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

    public string TextOf(string name) => Get<Text>(name).text;

    /// <summary>
    /// Enters the runtime for the length of the action and leaves it again even if the action
    /// throws. It does not run a frame, so work that spans frames needs Until or Runtime.Advance
    /// afterwards.
    /// </summary>
    public void Do(Action action)
    {
        using (Runtime.Enter()) action();
    }

    /// <summary>
    /// When the delegate starts an async call, this returns the unfinished task. Tests then run
    /// frames with Until until IsCompleted, and only then await it, because awaiting alone would
    /// not move the game forward.
    /// </summary>
    public T In<T>(Func<T> read)
    {
        using (Runtime.Enter()) return read();
    }

    /// <summary>Runs frames (with real time passing for the web requests) until the condition holds; fails the test after 15 s.</summary>
    public async Task Until(Func<bool> condition, string what)
    {
        Assert.True(await Runtime.RunUntilAsync(condition, TimeSpan.FromSeconds(15)), "Timed out waiting for: " + what);
    }

    /// <summary>Signs a fresh player up through the sign-up panel and waits until the backend record is linked and the balance fetched.</summary>
    public async Task<string> SignUpAsync(string? name = null)
    {
        name ??= UniqueName();
        Do(() =>
        {
            Get<InputField>("SignUp_Username").text = name;
            Get<InputField>("SignUp_Password").text = Password;
            Get<Button>("SignUp_Btn").onClick.Invoke();
        });
        // Both conditions are needed: the id shows that the backend record is linked, and the
        // emptied name box shows that the form has finished with the sign-up.
        await Until(() => Auth.authenticatedUserID != 0 && Get<InputField>("SignUp_Username").text == "", "the sign-up to finish");
        return name;
    }

    /// <summary>Signs up and deposits an amount through the deposit form.</summary>
    public async Task<string> SignUpWithBalanceAsync(int deposit)
    {
        var name = await SignUpAsync();
        Do(() => Wallet.ToggleDepositUI(true));
        Do(() =>
        {
            Get<InputField>("Deposit_PhoneNumber_InputField").text = "+256700000001";
            // Written with the invariant culture and no group separator, so 5000 is typed as 5000
            // and not as 5,000.
            Get<InputField>("Deposit_Amount_InputField").text = deposit.ToString(CultureInfo.InvariantCulture);
            Get<Button>("DepositBtn").onClick.Invoke();
        });
        // The end of the deposit request and the new balance arrive separately, hence the second
        // wait below.
        await Until(() => !Wallet.isDepositLoading, "the deposit to finish");
        Do(() => Wallet.ToggleDepositUI(false));
        // The total can be compared with the deposit itself only because the account is new and
        // started at 0.
        await Until(() => Auth.playerTotalBalance == deposit, "the balance to be fetched");
        return name;
    }

    public void Dispose() => Runtime.Dispose();

    /// <summary>
    /// Creates the objects first and the managers last, because the managers' fields are filled
    /// with those objects in the callbacks passed to AddComponent. A field left out here stays
    /// unset in the tests.
    /// </summary>
    private static void Build(Scene scene)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();

        var signedOut = Obj("UnAuthenticatedPanel", canvas);
        var signedIn = Obj("AuthenticatedPanel", canvas);
        var profileName = Label("profileNameUI", signedIn);
        var userMoney = Label("userMoneyUI", signedIn);

        // The two panels inside are active themselves but stay hidden until this parent is opened.
        var authPanel = Obj("AuthPanel", canvas, active: false);
        var logInPanel = Obj("logIn_Panel", authPanel);
        var signUpPanel = Obj("signUp_Panel", authPanel);
        var signUpName = Field("SignUp_Username", signUpPanel);
        var signUpPassword = Field("SignUp_Password", signUpPanel, ContentType.Password);
        var signUpButton = Btn("SignUp_Btn", signUpPanel);
        var logInName = Field("LogIn_Username", logInPanel);
        var logInPassword = Field("LogIn_Password", logInPanel, ContentType.Password);
        var loginButton = Btn("Login_Btn", logInPanel);
        var feedback = Label("feedbackUI", canvas);

        var deposit = Form(canvas, "Deposit");
        var withdraw = Form(canvas, "Withdraw");
        // Only the withdraw form gets a checker, which is given its two inputs and its submit
        // button.
        withdraw.Form.AddComponent<InputFieldChecker>(c =>
        {
            c.inputField1 = withdraw.Phone;
            c.inputField2 = withdraw.Amount;
            c.submitButton = withdraw.Submit.GetComponent<Button>();
        });

        // The pop-up and the buy-in screen inside it both start inactive, so the screen is visible
        // only when both are switched on. That is why tests check it with ActiveInHierarchy.
        var popUp = Obj("popUpUI", canvas, active: false);
        var buyIn = Obj("buyInUI", popUp, active: false);
        var buyInHeader = Label("buyInHeader", buyIn);
        var buyInBalance = Label("buyInBalanceUI", buyIn);
        var buyInPrice = Label("buyInPriceUI", buyIn);
        // The object is kept instead of the Button, because the buy-in screen shows and hides it
        // as a whole.
        var confirm = Btn("confirmBuyIn", buyIn).SceneObject;
        var cannot = Obj("cannotBuyIn", buyIn, active: false);
        var processing = Busy("processingBuyIn", buyIn);
        var buyInFeedback = Label("BuyIn_feedbackUI", buyIn);
        var cancel = Btn("HideBuyInUI", buyIn);
        var notice = Obj("favoredDealingNotice", buyIn, active: false);

        var choices = Obj("SpinChoices", canvas);
        // The index in the name matches the position in Choices, which lets a test build the name
        // from a choice number.
        var spinButtons = Choices.Select((c, i) => Btn($"spinButtons_{i}", choices)).ToArray();

        new SceneObject("UIHandler").AddComponent<UIHandler>(u =>
        {
            u.logIn_Panel = logInPanel;
            u.signUp_Panel = signUpPanel;
            u.UnAuthenticatedPanel = signedOut;
            u.AuthenticatedPanel = signedIn;
        });
        new SceneObject("DataManager").AddComponent<DataManager>();
        new SceneObject("MultiplayerManager").AddComponent<MultiplayerManager>();
        new SceneObject("MoneyTransactionsManager").AddComponent<MoneyTransactionsManager>(m =>
        {
            m.DepositUI = deposit.Form; m.Deposit_PhoneNumber_InputField = deposit.Phone; m.Deposit_Amount_InputField = deposit.Amount;
            m.Deposit_ResponseUI = deposit.Response; m.Deposit_BalanceUI = deposit.Balance; m.DepositBtn = deposit.Submit; m.DepositLoading = deposit.Loading;
            m.WithdrawUI = withdraw.Form; m.Withdraw_PhoneNumber_InputField = withdraw.Phone; m.Withdraw_Amount_InputField = withdraw.Amount;
            m.Withdraw_ResponseUI = withdraw.Response; m.Withdraw_BalanceUI = withdraw.Balance; m.WithdrawBtn = withdraw.Submit; m.WithdrawLoading = withdraw.Loading;
            // Deposit and Withdraw are hooked up here. The sign-up, login, confirm and spin
            // buttons get no listener in this method and are only handed to their components.
            deposit.Submit.GetComponent<Button>()!.onClick.AddListener(m.Deposit);
            withdraw.Submit.GetComponent<Button>()!.onClick.AddListener(m.Withdraw);
        });
        new SceneObject("AuthManager").AddComponent<AuthManager>(a =>
        {
            a.SignUp_Username = signUpName; a.SignUp_Password = signUpPassword; a.SignUp_Btn = signUpButton;
            a.LogIn_Username = logInName; a.LogIn_Password = logInPassword; a.Login_Btn = loginButton;
            a.feedbackUI = feedback; a.profileNameUI = profileName; a.userMoneyUI = userMoney;
        });
        canvas.AddComponent<Multiplayer_UI>(s =>
        {
            s.popUpUI = popUp; s.buyInUI = buyIn; s.buyInHeader = buyInHeader; s.buyInBalanceUI = buyInBalance; s.buyInPriceUI = buyInPrice;
            s.confirmBuyIn = confirm; s.cannotBuyIn = cannot; s.processingBuyIn = processing; s.BuyIn_feedbackUI = buyInFeedback;
            s.favoredDealingNotice = notice;
            cancel.onClick.AddListener(s.HideBuyInUI);
        });
        choices.AddComponent<SpinAndGoMode>(m =>
        {
            // The four arrays are read side by side by index: entry 2 is Gold, costs 5000 and may
            // have favored dealing.
            m.spinButtons = spinButtons;
            m.spinGameNames = Choices.Select(c => c.Name).ToArray();
            m.buyInPrices = Choices.Select(c => c.BuyIn).ToArray();
            m.favoredDealing = new[] { false, false, true };
        });
    }

    private sealed record WalletObjects(SceneObject Form, InputField Phone, InputField Amount, Text Response, Text Balance, SceneObject Submit, SceneObject Loading);

    /// <summary>
    /// Builds names from the prefix: Deposit gives DepositUI, Deposit_Amount_InputField, DepositBtn
    /// and DepositLoading. Tests use these exact spellings.
    /// </summary>
    private static WalletObjects Form(SceneObject canvas, string prefix)
    {
        var form = Obj(prefix + "UI", canvas, active: false);
        // The arguments are matched to the record by position. Phone and Amount share a type, as
        // do Response and Balance, so a swapped pair would still compile and put text in the wrong
        // field.
        return new WalletObjects(form,
            Field(prefix + "_PhoneNumber_InputField", form, ContentType.PhoneNumber),
            Field(prefix + "_Amount_InputField", form),
            Label(prefix + "_ResponseUI", form),
            Label(prefix + "_BalanceUI", form),
            Btn(prefix + "Btn", form).SceneObject,
            Busy(prefix + "Loading", form));
    }

    /// <summary>
    /// Sets only the object's own switch, so an active child of an inactive parent remains hidden.
    /// </summary>
    private static SceneObject Obj(string name, SceneObject parent, bool active = true)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(active);
        return o;
    }

    private static Text Label(string name, SceneObject parent) => Obj(name, parent).AddComponent<Text>();

    private static InputField Field(string name, SceneObject parent, ContentType type = ContentType.Standard) =>
        Obj(name, parent).AddComponent<InputField>(f => f.ContentType = type);

    private static Button Btn(string name, SceneObject parent)
    {
        var o = Obj(name, parent);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// Starts hidden and returns the outer object, so one switch shows the image and caption
    /// together. The buy-in tests find the text by the child name Caption.
    /// </summary>
    private static SceneObject Busy(string name, SceneObject parent)
    {
        var o = Obj(name, parent, active: false);
        new SceneObject("LoadingImage", o).AddComponent<Image>();
        Label("Caption", o).text = "Processing...";
        return o;
    }
}
