using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using static Holdem.Game.Scenes.LobbyWidgets;

namespace Holdem.Game.Scenes;

public static partial class LobbyScene
{
    /// <summary>The rules a new account's name and password must follow, shown under the sign-up fields.</summary>
    internal const string SignUpRules =
        "Name: 3-20 letters, digits or . - _ @.  Password: 8-30 characters with an upper-case letter, a lower-case letter, a digit and a symbol.";

    // Each card leaves room between its fields and its button for the account's messages.
    private const float LogInHeight = 720, SignUpHeight = 800;

    /// <summary>Where the message slot of each card sits, as a centre offset from the middle of the screen, and its height.</summary>
    internal static readonly (float Y, float Height) LogInMessageSlot = (LogInHeight / 2 - 455, 116), SignUpMessageSlot = (SignUpHeight / 2 - 538, 108);

    private static void BuildAuthPanels(LobbyView v)
    {
        // One parent holds both panels, so showing or hiding it shows or hides the whole sign-in area.
        var parent = Shade(v.Canvas, "AuthPanel");
        v.AuthPanel = parent;

        var (login, closeLogin) = Dialog(parent, "logIn_Panel", "Sign In", 760, LogInHeight, "ClosePanel");
        v.LogInPanel = login;
        v.ClosePanelButtons.Add(closeLogin!);
        Label(login, "Subtitle", "Welcome back. Sign in to see your balance and play.", 26, Muted).Transform.Place(0.5f, 1, 0, -118, 640, 36);
        v.LogInUsername = LabelledField(login, "LogIn_Username", "User name", "Your user name", -180, 600, limit: 40);
        v.LogInPassword = LabelledField(login, "LogIn_Password", "Password", "Your password", -300, 600, ContentType.Password, 60);
        v.LoginButton = Button(login, "Login_Btn", "Sign In", Style.Primary, 32);
        v.LoginButton.Transform.Place(0.5f, 0, 0, 150, 600, 76);
        Label(login, "SwitchHint", "New here?", 26, Muted, TextAlign.Right).Transform.Place(0.5f, 0, -118, 62, 220, 50);
        v.SwitchToSignUp = Button(login, "EnableSignUpTab", "Create an account", Style.Ghost, 26);
        v.SwitchToSignUp.Transform.Place(0.5f, 0, 122, 62, 240, 50);

        var (signUp, closeSignUp) = Dialog(parent, "signUp_Panel", "Create Account", 760, SignUpHeight, "ClosePanel");
        v.SignUpPanel = signUp;
        v.ClosePanelButtons.Add(closeSignUp!);
        Label(signUp, "Subtitle", "Pick a user name and a strong password.", 26, Muted).Transform.Place(0.5f, 1, 0, -118, 640, 36);
        v.SignUpUsername = LabelledField(signUp, "SignUp_Username", "User name", "3-20 letters, digits, . - _ @", -180, 600, limit: 40);
        v.SignUpPassword = LabelledField(signUp, "SignUp_Password", "Password", "8-30 characters", -300, 600, ContentType.Password, 60);
        var rules = Label(signUp, "Rules", SignUpRules, 22, Muted, TextAlign.TopLeft);
        rules.Transform.Place(0.5f, 1, 0, -440, 600, 70);
        v.SignUpButton = Button(signUp, "SignUp_Btn", "Sign Up", Style.Primary, 32);
        v.SignUpButton.Transform.Place(0.5f, 0, 0, 150, 600, 76);
        Label(signUp, "SwitchHint", "Have an account?", 26, Muted, TextAlign.Right).Transform.Place(0.5f, 0, -138, 62, 260, 50);
        v.SwitchToLogin = Button(signUp, "EnableLoginTab", "Sign in", Style.Ghost, 26);
        v.SwitchToLogin.Transform.Place(0.5f, 0, 57, 62, 110, 50);

        parent.SetActive(false);
        login.SetActive(false);
        signUp.SetActive(false);
    }
}
