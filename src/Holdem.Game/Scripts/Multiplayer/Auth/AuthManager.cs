using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Platform;

namespace Holdem.Game.Multiplayer.Auth;

/// <summary>
/// The account: signs the player up and in with the sign-in service, links them to their backend
/// record, keeps who is signed in, shows the name and balance, and signs out. Long-lived: it survives
/// scene changes; entering "Lobby" again replaces it with the scene's own copy, and a copy in any
/// other scene destroys itself.
/// </summary>
public sealed partial class AuthManager : Behaviour
{
    public const string LobbySceneName = Holdem.Game.Scenes.GameScenes.Lobby;
    public const string UsernameKey = "Username";
    public const string UserIdKey = "UserID";

    /// <summary>The stored setting (1 or 0) that turns automatic sign-in with the stored credentials on; off when absent.</summary>
    public const string DeveloperModeKey = "DeveloperMode";

    private static readonly SceneSingleton<AuthManager> instance = new(destroyingIsGone: true);

    /// <summary>The live account component of the current runtime, or null.</summary>
    public static AuthManager? Instance => instance.Current;

    public InputField? SignUp_Username;
    public InputField? SignUp_Password;
    public Button? SignUp_Btn;
    public InputField? LogIn_Username;
    public InputField? LogIn_Password;
    public Button? Login_Btn;

    /// <summary>Status and error messages of the sign-in and sign-up panels.</summary>
    public Text? feedbackUI;

    /// <summary>The sign-in service's player id; empty while nobody is signed in.</summary>
    public string userID = "";

    /// <summary>The backend's player id; 0 until known.</summary>
    public int authenticatedUserID;

    /// <summary>The last balance fetched from the backend.</summary>
    public float playerTotalBalance;

    public string playerName = "";

    public Text? profileNameUI;
    public Text? userMoneyUI;

    /// <summary>Signs in with the stored credentials at start-up when nobody is signed in; read from the stored "DeveloperMode" setting.</summary>
    public bool InDeveloperMode;

    private Task? sceneSetUp;

    /// <summary>The scene set-up started by the latest creation or first frame; tests await it.</summary>
    internal Task SceneSetUpTask => sceneSetUp ?? Task.CompletedTask;

    private PlayerClient Players => DeviceServices.Players(Runtime);

    private AuthenticationClient Authentication => DeviceServices.Authentication(Runtime);

    protected override void Awake()
    {
        InDeveloperMode = PrefsHelper.GetBool(DeveloperModeKey, InDeveloperMode);
        switch (instance.ClaimLongLived(this))
        {
            case LongLived.Claim.First:
                FinishCreation();
                break;
            case LongLived.Claim.Replaced:
                CreateAfterSetUpAsync().Forget("Account set-up");
                break;
        }
    }

    protected override void Start()
    {
        sceneSetUp = SceneSetUp();
        sceneSetUp.Forget("Account set-up");
    }

    protected override void OnDestroy() => instance.Release(this);

    private async Task CreateAfterSetUpAsync()
    {
        sceneSetUp = SceneSetUp();
        await sceneSetUp;
        FinishCreation();
    }

    private void FinishCreation()
    {
        CleanFeedback();
        SignUp_Btn?.onClick.AddListener(OnSignUpButtonPressed);
        Login_Btn?.onClick.AddListener(OnLoginButtonPressed);
    }

    /// <summary>Restores a session (or signs in automatically in developer mode), refreshes the balance and shows the right lobby area.</summary>
    public async Task SceneSetUp()
    {
        if (!await InitializeServices())
        {
            Log.Error("Services failed to initialize.");
            return;
        }
        var auth = Authentication;
        if (auth.IsSignedIn)
        {
            userID = auth.PlayerId;
            playerName = PrefsHelper.GetString(UsernameKey, "");
            await UpdatePlayerBalanceAsync();
        }
        else if (InDeveloperMode)
        {
            DeveloperLogin().Forget("Developer sign-in");
            await UpdatePlayerBalanceAsync();
        }
        HandleAuthButtons();
    }

    private async Task<bool> InitializeServices()
    {
        try
        {
            await Authentication.InitializeAsync();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("Services initialization failed: " + ex.Message);
            return false;
        }
    }

    /// <summary>Shows the signed-in area to a signed-in player and the signed-out area otherwise.</summary>
    public void HandleAuthButtons()
    {
        var ui = UIHandler.Instance;
        if (ui == null) return;
        bool signedIn = !string.IsNullOrEmpty(userID);
        ui.AuthenticatedPanel?.SetActive(signedIn);
        ui.UnAuthenticatedPanel?.SetActive(!signedIn);
        // A player signing in may have a table still being dealt to come back to; one signing out has none.
        MultiplayerManager.Instance?.FindRunningTableAsync().Forget("Looking for the player's running table");
    }

    public bool PlayerAuthenticated() => !string.IsNullOrEmpty(userID);

    public string GetPlayerName() => playerName;

    public int GetAuthenticatedUserID() => authenticatedUserID;

    public float GetPlayerBalance() => playerTotalBalance;

    /// <summary>Shows a message in the feedback label (or the log when there is no label).</summary>
    public void UpdateStatus(string message)
    {
        if (feedbackUI == null || !feedbackUI.IsAlive)
        {
            Log.Info(message);
            return;
        }
        feedbackUI.SceneObject.SetActive(true);
        feedbackUI.text = message;
    }

    /// <summary>Empties and hides the feedback label.</summary>
    public void CleanFeedback()
    {
        if (feedbackUI == null || !feedbackUI.IsAlive) return;
        feedbackUI.text = "";
        feedbackUI.SceneObject.SetActive(false);
    }
}
