using System.Text.RegularExpressions;
using Holdem.Contracts;
using Holdem.Engine.Logging;
using Holdem.Platform;

namespace Holdem.Game.Multiplayer.Auth;

public sealed partial class AuthManager
{
    public const string EmptyCredentialsMessage = "Username and password cannot be empty.";
    public const string InvalidUsernameMessage = "Invalid username. Must be 3-20 characters and contain only letters, numbers, ., -, _, or @.";
    public const string InvalidPasswordMessage = "Invalid password. Must be 8-30 characters with at least one uppercase, one lowercase, one digit, and one symbol.";

    private static readonly Regex UsernamePattern = new("^[a-zA-Z0-9._\\-@]+$", RegexOptions.CultureInvariant);

    private bool signUpInFlight;
    private bool signInInFlight;

    /// <summary>Bound to the sign-up button. A press while a sign-up is on its way does nothing, so a double click creates one account and reports its success.</summary>
    public void OnSignUpButtonPressed()
    {
        if (signUpInFlight) return;
        SignUpAsync().Forget("Sign-up");
    }

    /// <summary>Bound to the sign-in button; a press while a sign-in is on its way does nothing.</summary>
    public void OnLoginButtonPressed()
    {
        if (signInInFlight) return;
        LoginAsync().Forget("Sign-in");
    }

    private async Task SignUpAsync()
    {
        var username = (SignUp_Username?.text ?? "").Trim();
        var password = SignUp_Password?.text ?? "";
        if (!ValidateCredentials(username, password)) return;
        signUpInFlight = true;
        if (SignUp_Btn != null) SignUp_Btn.Interactable = false;
        try
        {
            await SignUpWithServiceAsync(username, password);
        }
        finally
        {
            signUpInFlight = false;
            if (SignUp_Btn != null && SignUp_Btn.IsAlive) SignUp_Btn.Interactable = true;
        }
    }

    private async Task SignUpWithServiceAsync(string username, string password)
    {
        try
        {
            await Authentication.SignUpWithUsernamePasswordAsync(username, password);
            UpdateStatus("Sign-up successful. Welcome, " + username + "!");
            RememberCredentials(username, password);
            await this.WaitSecondsAsync(2f);
            UIHandler.Instance?.ClosePanel();
            await AuthenticatePlayerAsync(username, password);
            ResetInputFields();
        }
        catch (AuthenticationException ex)
        {
            UpdateStatus("Sign-up failed: " + ex.Message);
            ResetInputFields();
        }
        catch (RequestFailedException ex)
        {
            UpdateStatus("Request failed: " + FormatErrorMessage(ex.Message));
            ResetInputFields();
        }
    }

    private async Task LoginAsync()
    {
        signInInFlight = true;
        try
        {
            await SignInAsync();
        }
        finally
        {
            signInInFlight = false;
        }
    }

    private async Task SignInAsync()
    {
        if (Login_Btn != null) Login_Btn.Interactable = false;
        var username = (LogIn_Username?.text ?? "").Trim();
        var password = LogIn_Password?.text ?? "";
        if (username.Length == 0 || password.Length == 0)
        {
            UpdateStatus(EmptyCredentialsMessage);
            if (Login_Btn != null) Login_Btn.Interactable = true;
            return;
        }
        try
        {
            await Authentication.SignInWithUsernamePasswordAsync(username, password);
            UpdateStatus("Login successful. Welcome back, " + username + "!");
            RememberCredentials(username, password);
            await this.WaitSecondsAsync(2f);
            UIHandler.Instance?.ClosePanel();
            await AuthenticatePlayerAsync(username, password);
            ResetInputFields();
        }
        catch (AuthenticationException ex)
        {
            UpdateStatus("Login failed: " + ex.Message);
            ResetInputFields();
            if (Login_Btn != null) Login_Btn.Interactable = true;
        }
        catch (RequestFailedException ex)
        {
            UpdateStatus("Request failed: " + FormatErrorMessage(ex.Message));
            ResetInputFields();
            if (Login_Btn != null) Login_Btn.Interactable = true;
        }
    }

    private static void RememberCredentials(string username, string password)
    {
        PrefsHelper.SetString(UsernameKey, username);
        PrefsHelper.SetPassword(password);
    }

    /// <summary>A network failure that means "no connection" is told in plain words; any other message is kept.</summary>
    public static string FormatErrorMessage(string errorMessage) =>
        errorMessage.Contains(WebErrors.CannotResolveHost, StringComparison.Ordinal) ? "Please check your internet connection" : errorMessage;

    /// <summary>Links the signed-in player to their backend record and fetches the balance.</summary>
    public async Task AuthenticatePlayerAsync(string username, string password)
    {
        var auth = Authentication;
        userID = auth.PlayerId;
        playerName = auth.PlayerName;
        // The login carries the token of the sign-in just made, so the backend does not count it as a second attempt.
        var login = await Players.LoginAsync(username, password);
        if (!login.IsSuccess)
        {
            Log.Error("Authentication failed: " + login.Result.Error);
            return;
        }
        if (!login.IsRead)
        {
            Log.Error("Authentication failed: " + login.ReadError);
            return;
        }
        var answer = login.Value;
        authenticatedUserID = answer.Player.Id;
        playerName = answer.Player.Username ?? "";
        PrefsHelper.SetInt(UserIdKey, authenticatedUserID);
        // The signed-in area shows who is signed in from the moment it appears.
        if (profileNameUI != null) profileNameUI.text = playerName;
        HandleAuthButtons();
        await FetchTotalBalanceAsync(authenticatedUserID);
    }

    /// <summary>Checks a sign-up's name and password, showing the first rule broken.</summary>
    public bool ValidateCredentials(string username, string password)
    {
        if (string.IsNullOrEmpty(username) || string.IsNullOrEmpty(password))
        {
            UpdateStatus(EmptyCredentialsMessage);
            return false;
        }
        if (!IsValidUsername(username))
        {
            UpdateStatus(InvalidUsernameMessage);
            return false;
        }
        if (!IsValidPassword(password))
        {
            UpdateStatus(InvalidPasswordMessage);
            return false;
        }
        return true;
    }

    /// <summary>3 to 20 characters, all ASCII letters, digits, ".", "_", "-" or "@".</summary>
    public static bool IsValidUsername(string username) =>
        username.Length is >= 3 and <= 20 && UsernamePattern.IsMatch(username);

    /// <summary>8 to 30 characters with a lower-case letter, an upper-case letter, a digit and one character that is none of these.</summary>
    public static bool IsValidPassword(string password)
    {
        if (password.Length is < 8 or > 30) return false;
        bool lower = false, upper = false, digit = false, other = false;
        foreach (var c in password)
        {
            if (char.IsLower(c)) lower = true;
            else if (char.IsUpper(c)) upper = true;
            else if (char.IsDigit(c)) digit = true;
            else other = true;
            if (lower && upper && digit && other) return true;
        }
        return false;
    }

    /// <summary>Automatic sign-in with the stored name and password (developer mode only).</summary>
    private async Task DeveloperLogin()
    {
        if (!DeviceServices.IsInternetAvailable(Runtime))
        {
            Log.Info("No internet connection. Cannot perform sign-in.");
            return;
        }
        var username = PrefsHelper.GetString(UsernameKey, "");
        var password = PrefsHelper.GetPassword();
        if (PrefsHelper.HasKey(UsernameKey) && !string.IsNullOrEmpty(password))
            await SignInWithStoredCredentials(username, password);
        else
            Log.Info("Developer Mode: No credentials found in PrefsHelper.");
    }

    private async Task SignInWithStoredCredentials(string username, string password)
    {
        try
        {
            await Authentication.SignInWithUsernamePasswordAsync(username, password);
            await AuthenticatePlayerAsync(username, password);
        }
        catch (AuthenticationException ex)
        {
            Log.Error("Developer Mode: Login failed - " + ex.Message);
        }
        catch (RequestFailedException ex)
        {
            Log.Error("Developer Mode: Request failed - " + ex.Message);
        }
    }

    /// <summary>Bound to the log-out button: signs out of the sign-in service and shows the signed-out lobby.</summary>
    public void LogOut()
    {
        // A second press while the sign-out is on its way belongs to the same sign-out.
        if (signOutInFlight) return;
        LogOutAsync().Forget("Log-out");
    }

    private bool signOutInFlight;

    /// <summary>Whether a sign-out is waiting for the service's answer.</summary>
    internal bool IsSigningOut => signOutInFlight;

    private async Task LogOutAsync()
    {
        var auth = Authentication;
        if (!auth.IsSignedIn)
        {
            UpdateStatus("No user is currently signed in.");
            return;
        }
        try
        {
            var signOut = auth.SignOutAsync();
            // The player is signed out on this device at once; the service's answer only matters to the log.
            userID = "";
            HandleAuthButtons();
            // A successful sign-in left the button disabled; whoever signs in next needs it back.
            if (Login_Btn != null) Login_Btn.Interactable = true;
            Multiplayer_UI.Instance?.InitializePlayWithFriendsUI();
            UpdateStatus("User has been successfully logged out.");
            signOutInFlight = true;
            try
            {
                await signOut;
            }
            finally
            {
                signOutInFlight = false;
            }
        }
        catch (RequestFailedException ex)
        {
            Log.Error("Failed to log out: " + ex.Message);
        }
    }

    /// <summary>Empties the four input fields of the sign-in and sign-up panels.</summary>
    public void ResetInputFields()
    {
        if (SignUp_Username != null) SignUp_Username.text = "";
        if (SignUp_Password != null) SignUp_Password.text = "";
        if (LogIn_Username != null) LogIn_Username.text = "";
        if (LogIn_Password != null) LogIn_Password.text = "";
    }
}
