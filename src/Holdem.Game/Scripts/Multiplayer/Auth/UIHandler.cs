using Holdem.Engine;
using Holdem.Engine.Scenes;

namespace Holdem.Game.Multiplayer.Auth;

/// <summary>Shows and hides the sign-in and sign-up panels, which sit under one parent panel shown and hidden as a whole.</summary>
public sealed class UIHandler : Behaviour
{
    private static readonly SceneSingleton<UIHandler> instance = new();

    /// <summary>The first live handler created in the current runtime, or null.</summary>
    public static UIHandler? Instance => instance.Current;

    public SceneObject? logIn_Panel;
    public SceneObject? signUp_Panel;

    /// <summary>The lobby area shown to a signed-out player.</summary>
    public SceneObject? UnAuthenticatedPanel;

    /// <summary>The lobby area shown to a signed-in player.</summary>
    public SceneObject? AuthenticatedPanel;

    protected override void Awake()
    {
        instance.Claim(this);
    }

    protected override void Start()
    {
        logIn_Panel?.SetActive(false);
        signUp_Panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    /// <summary>The panel that holds both forms.</summary>
    private SceneObject? ParentPanel => logIn_Panel?.Parent ?? signUp_Panel?.Parent;

    public void EnableLoginTab()
    {
        AuthManager.Instance?.CleanFeedback();
        ParentPanel?.SetActive(true);
        logIn_Panel?.SetActive(true);
        signUp_Panel?.SetActive(false);
    }

    public void EnableSignUpTab()
    {
        AuthManager.Instance?.CleanFeedback();
        ParentPanel?.SetActive(true);
        signUp_Panel?.SetActive(true);
        logIn_Panel?.SetActive(false);
    }

    public void ClosePanel()
    {
        AuthManager.Instance?.CleanFeedback();
        ParentPanel?.SetActive(false);
    }

    /// <summary>Opens the sign-in panel for a player who is not signed in.</summary>
    public void VerifyAuthentication()
    {
        if (AuthManager.Instance?.PlayerAuthenticated() != true) EnableLoginTab();
    }

    /// <summary>Shows a waiting message in the account's feedback label.</summary>
    public void Loading() => AuthManager.Instance?.UpdateStatus("Loading . . .");
}
