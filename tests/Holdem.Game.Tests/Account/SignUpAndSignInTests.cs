/*
 * Exercises sign-up, sign-in, sign-out and the restoring of a session through the lobby's own
 * fields and buttons, against a running account server. A sign-in completes in steps: Auth.userID
 * and the feedback text come from the account service, and authenticatedUserID turns non-zero once
 * the backend record is linked, so tests wait for the step they need before checking it.
 * SignedUpPlayer creates an account in a lobby of its own, and SignIn fills in the form of
 * another. Tests about restarts give two fixtures the same data folder, one after the other.
 */
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer.Auth;

namespace Holdem.Game.Tests.Account;

/// <summary>
/// The server and its accounts outlive a single test, so a fixed name that was signed up in one
/// test would be taken in another.
/// </summary>
[Collection(AccountServerCollection.Name)]
public class SignUpAndSignInTests
{
    private readonly AccountServer server;

    public SignUpAndSignInTests(AccountServer server) => this.server = server;

    /// <summary>
    /// Each row breaks a rule at or near its limit. The names are 2 characters, 21 characters, one
    /// with a space and one with a #. The passwords lack a symbol, are only 4 long, lack a capital,
    /// or come to 4 + 27 = 31 characters, one over the limit. Where a value is empty, the message
    /// about missing credentials is expected in place of the rule for that field.
    /// </summary>
    public static TheoryData<string, string, string> RefusedSignUps => new()
    {
        { "ab", "Str0ng!pass", AuthManager.InvalidUsernameMessage },
        { new string('a', 21), "Str0ng!pass", AuthManager.InvalidUsernameMessage },
        { "two words", "Str0ng!pass", AuthManager.InvalidUsernameMessage },
        { "name#1", "Str0ng!pass", AuthManager.InvalidUsernameMessage },
        { "abc", "", AuthManager.EmptyCredentialsMessage },
        { "", "Str0ng!pass", AuthManager.EmptyCredentialsMessage },
        { "abc", "Passw0rd", AuthManager.InvalidPasswordMessage },
        { "abc", "Pa0!", AuthManager.InvalidPasswordMessage },
        { "abc", "passw0rd!", AuthManager.InvalidPasswordMessage },
        { "abc", "Aa0!" + new string('x', 27), AuthManager.InvalidPasswordMessage },
    };

    [Theory]
    [MemberData(nameof(RefusedSignUps))]
    public async Task A_sign_up_breaking_a_rule_shows_the_rule_and_signs_nobody_up(string name, string password, string message)
    {
        using var lobby = new LobbyFixture(server.Origin);
        lobby.Do(() =>
        {
            lobby.Get<InputField>("SignUp_Username").text = name;
            lobby.Get<InputField>("SignUp_Password").text = password;
            lobby.Get<Button>("SignUp_Btn").onClick.Invoke();
        });
        await lobby.Until(() => lobby.TextOf("feedbackUI").Length > 0, "a message");
        // Three more seconds let a sign-up that was sent in spite of the message come back and
        // show itself in the checks below.
        lobby.Runtime.Advance(3);
        Assert.Equal(message, lobby.TextOf("feedbackUI"));
        Assert.Equal("", lobby.Auth.userID);
        Assert.False(lobby.Object("AuthenticatedPanel").ActiveSelf);
    }

    [Fact]
    public async Task A_double_pressed_sign_up_creates_the_account_once_and_reports_its_success()
    {
        using var lobby = new LobbyFixture(server.Origin);
        var name = LobbyFixture.UniqueName("dbl");
        lobby.Do(() =>
        {
            lobby.Get<InputField>("SignUp_Username").text = name;
            lobby.Get<InputField>("SignUp_Password").text = LobbyFixture.Password;
            // Both presses fall inside one Do, so no answer can arrive between them and the second
            // meets a sign-up that is still underway.
            lobby.Get<Button>("SignUp_Btn").onClick.Invoke();
            lobby.Get<Button>("SignUp_Btn").onClick.Invoke();
        });
        Assert.False(lobby.Get<Button>("SignUp_Btn").Interactable);
        await lobby.Until(() => lobby.TextOf("feedbackUI").StartsWith("Sign-up", StringComparison.Ordinal), "the sign-up's answer");
        Assert.Equal("Sign-up successful. Welcome, " + name + "!", lobby.TextOf("feedbackUI"));
        // The success text appears before the backend id is certain to be there, so the id is
        // awaited on its own.
        await lobby.Until(() => lobby.Auth.authenticatedUserID != 0, "the backend record");
        // A second request would find the name taken, and its refusal could replace the success
        // text a moment later. The extra second gives it time to do so.
        lobby.Runtime.Advance(1);
        Assert.DoesNotContain("failed", lobby.TextOf("feedbackUI"), StringComparison.OrdinalIgnoreCase);
        Assert.Equal(name, lobby.Auth.playerName);
        await lobby.Until(() => lobby.Get<Button>("SignUp_Btn").Interactable, "the button to be usable again");
    }

    [Theory]
    [InlineData(3, "", "Passw0r d")]                          // the shortest name; a space is the symbol
    [InlineData(20, "", "Str0ng!pass")]                       // the longest name
    [InlineData(14, "  ", "Aa0!xxxxxxxxxxxxxxxxxxxxxxxxxx")]  // spaces around the name are trimmed; a 30-character password
    public async Task A_sign_up_within_the_rules_links_the_backend_record_and_shows_the_signed_in_lobby(int length, string padding, string password)
    {
        using var lobby = new LobbyFixture(server.Origin);
        // Unique on the shared server, of the given length, using every kind of allowed character.
        var unique = ("u.-_@" + Guid.NewGuid().ToString("N"))[..length];
        // With two spaces on each side, a 14-character name is typed as 18 characters; the checks
        // below expect the 14 without them.
        var typed = padding + unique + padding;

        lobby.Do(() =>
        {
            lobby.Get<InputField>("SignUp_Username").text = typed;
            lobby.Get<InputField>("SignUp_Password").text = password;
            lobby.Get<Button>("SignUp_Btn").onClick.Invoke();
        });
        await lobby.Until(() => lobby.TextOf("feedbackUI").Length > 0, "a message");
        Assert.Equal("Sign-up successful. Welcome, " + unique + "!", lobby.TextOf("feedbackUI"));
        // The welcome text does not mean that the backend has answered. The stored UserID checked
        // below needs this id.
        await lobby.Until(() => lobby.Auth.authenticatedUserID != 0, "the backend login");

        Assert.NotEqual("", lobby.Auth.userID);
        Assert.Equal(unique, lobby.Auth.playerName);
        Assert.True(lobby.Object("AuthenticatedPanel").ActiveSelf);
        Assert.False(lobby.Object("UnAuthenticatedPanel").ActiveSelf);
        Assert.False(lobby.Object("AuthPanel").ActiveSelf);
        lobby.Do(() =>
        {
            Assert.Equal(unique, PrefsHelper.GetString("Username"));
            Assert.Equal(lobby.Auth.authenticatedUserID, PrefsHelper.GetInt("UserID"));
            Assert.Equal(password, PrefsHelper.GetPassword());
            // The password has to come back from GetPassword without any setting existing under
            // the plain key Password.
            Assert.False(lobby.Runtime.Settings.HasKey("Password"));
        });
    }

    [Fact]
    public async Task Sign_in_welcomes_back_closes_the_panel_after_2_seconds_and_shows_name_and_balance()
    {
        // The account is made in a separate lobby that is already disposed, so the one below
        // starts signed out.
        var name = await SignedUpPlayer();
        using var lobby = new LobbyFixture(server.Origin);
        lobby.Do(() => lobby.Panels.EnableLoginTab());
        Assert.True(lobby.Object("logIn_Panel").ActiveInHierarchy);

        // The spaces around the name must be dropped, since the welcome text is compared with the
        // bare name.
        SignIn(lobby, "  " + name + " ", LobbyFixture.Password);
        await lobby.Until(() => lobby.TextOf("feedbackUI").Length > 0, "a message");
        Assert.Equal("Login successful. Welcome back, " + name + "!", lobby.TextOf("feedbackUI"));
        Assert.False(lobby.Get<Button>("Login_Btn").Interactable);
        // The panel has to stay for 2 seconds so that the welcome can be read: at 1.9 it is still
        // open, and the wait that follows sees it close.
        lobby.Runtime.Advance(1.9);
        Assert.True(lobby.Object("AuthPanel").ActiveSelf);
        await lobby.Until(() => !lobby.Object("AuthPanel").ActiveSelf, "the panel to close");
        await lobby.Until(() => lobby.Auth.authenticatedUserID != 0, "the backend login");
        await lobby.Until(() => lobby.TextOf("userMoneyUI") == "UGX 0", "the balance");

        Assert.True(lobby.Object("AuthenticatedPanel").ActiveSelf);
        // After a success the button stays unusable, unlike after a refusal, and the typed
        // password is gone from the field.
        Assert.False(lobby.Get<Button>("Login_Btn").Interactable);
        Assert.Equal("", lobby.Get<InputField>("LogIn_Password").text);
    }

    [Fact]
    public async Task A_wrong_password_shows_the_services_reason_and_the_button_works_again()
    {
        var name = await SignedUpPlayer();
        using var lobby = new LobbyFixture(server.Origin);
        SignIn(lobby, name, "Wr0ng!password");
        await lobby.Until(() => lobby.TextOf("feedbackUI").StartsWith("Login failed: "), "the refusal");
        // Being longer than the prefix proves that a reason was added, without tying the test to
        // the service's wording.
        Assert.True(lobby.TextOf("feedbackUI").Length > "Login failed: ".Length);
        Assert.True(lobby.Get<Button>("Login_Btn").Interactable);
        Assert.Equal("", lobby.Auth.userID);
        Assert.Equal("", lobby.Get<InputField>("LogIn_Username").text);
    }

    [Theory]
    [InlineData("abc", "")]
    [InlineData("", "Str0ng!pass")]
    public void Sign_in_with_an_empty_value_asks_for_both(string name, string password)
    {
        using var lobby = new LobbyFixture(server.Origin);
        // The answer is checked without waiting, so the empty value has to be caught locally,
        // before any request is sent.
        SignIn(lobby, name, password);
        Assert.Equal(AuthManager.EmptyCredentialsMessage, lobby.TextOf("feedbackUI"));
        Assert.True(lobby.Get<Button>("Login_Btn").Interactable);
    }

    [Fact]
    public async Task A_two_character_name_is_sent_to_the_service_at_sign_in()
    {
        using var lobby = new LobbyFixture(server.Origin);
        // Sign-up turns this name away for its length, but sign-in does not apply that rule. The
        // prefix Login failed shows that the request was made and refused.
        SignIn(lobby, "ab", LobbyFixture.Password);
        await lobby.Until(() => lobby.TextOf("feedbackUI").Length > 0, "an answer");
        Assert.StartsWith("Login failed: ", lobby.TextOf("feedbackUI"));
    }

    [Fact]
    public async Task An_unreachable_host_asks_the_player_to_check_the_connection()
    {
        // The .invalid ending is reserved and never resolves, so the request fails at the name
        // lookup, whatever network the test runs on.
        using var lobby = new LobbyFixture(new Uri("http://no-such-host.invalid"));
        SignIn(lobby, "someone", LobbyFixture.Password);
        await lobby.Until(() => lobby.TextOf("feedbackUI").Length > 0, "the failure");
        Assert.Equal("Request failed: Please check your internet connection", lobby.TextOf("feedbackUI"));
        Assert.True(lobby.Get<Button>("Login_Btn").Interactable);
    }

    [Fact]
    public async Task Log_out_shows_the_signed_out_lobby_and_keeps_the_backend_id()
    {
        using var lobby = new LobbyFixture(server.Origin);
        await lobby.SignUpAsync();
        int backendId = lobby.Auth.authenticatedUserID;

        lobby.Do(() => lobby.Auth.LogOut());
        // The text, the empty userID and the switched panels are checked straight after the call:
        // the lobby does not wait for the service to sign the player out.
        Assert.Equal("User has been successfully logged out.", lobby.TextOf("feedbackUI"));
        Assert.Equal("", lobby.Auth.userID);
        Assert.False(lobby.Object("AuthenticatedPanel").ActiveSelf);
        Assert.True(lobby.Object("UnAuthenticatedPanel").ActiveSelf);
        Assert.Equal(backendId, lobby.Auth.authenticatedUserID);
        // The sign-out must be over before the next call; otherwise that call could meet one still
        // underway instead of a signed-out player.
        await lobby.Until(() => !lobby.Auth.IsSigningOut, "the service's answer");

        lobby.Do(() => lobby.Auth.LogOut());
        Assert.Equal("No user is currently signed in.", lobby.TextOf("feedbackUI"));
        Assert.Equal(backendId, lobby.Auth.authenticatedUserID);
    }

    [Fact]
    public async Task A_session_from_an_earlier_start_is_still_signed_in()
    {
        // Only this folder links the two fixtures, so whatever keeps the player signed in has to
        // be stored in it.
        var data = Path.Combine(Path.GetTempPath(), "holdem-session-" + Guid.NewGuid().ToString("N"));
        try
        {
            string name;
            // The first lobby is disposed before the second opens the same folder, as happens when
            // the game is closed and started again.
            using (var first = new LobbyFixture(server.Origin, data))
                name = await first.SignUpAsync();
            using var second = new LobbyFixture(server.Origin, data);
            await second.Until(() => second.Auth.userID != "" && second.TextOf("profileNameUI") == name, "the session to be restored");
            Assert.True(second.Object("AuthenticatedPanel").ActiveSelf);
            Assert.NotEqual(0, second.Auth.authenticatedUserID);
        }
        finally
        {
            // A folder that is still in use should not turn a passed test into a failure or hide
            // the real error.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task With_the_developer_setting_on_start_up_signs_in_with_the_stored_credentials_and_without_it_does_not()
    {
        var data = Path.Combine(Path.GetTempPath(), "holdem-developer-" + Guid.NewGuid().ToString("N"));
        var empty = Path.Combine(Path.GetTempPath(), "holdem-developer-" + Guid.NewGuid().ToString("N"));
        try
        {
            string name;
            using (var first = new LobbyFixture(server.Origin, data))
            {
                name = await first.SignUpAsync();
                // Signing out ends the kept session; the name and password stay stored.
                first.Do(() => first.Auth.LogOut());
                await first.Until(() => first.Object("UnAuthenticatedPanel").ActiveSelf, "the sign-out");
            }

            // Off by default: nobody is signed in at start-up.
            using (var off = new LobbyFixture(server.Origin, data))
            {
                off.Runtime.Advance(1);
                // An empty userID means something only after the set-up is complete; earlier it
                // would be empty in either mode.
                await off.Until(() => off.Auth.SceneSetUpTask.IsCompleted, "the set-up");
                Assert.False(off.Auth.InDeveloperMode);
                Assert.Equal("", off.Auth.userID);
            }

            // The key is written straight into the data folder between two starts, because the
            // mode has to be on before the next lobby begins its set-up.
            new Holdem.Engine.Storage.Settings(data).SetInt(AuthManager.DeveloperModeKey, 1);
            using (var on = new LobbyFixture(server.Origin, data))
            {
                Assert.True(on.Auth.InDeveloperMode);
                // The earlier sign-out ended the session, so this sign-in can come only from the
                // stored name and password.
                await on.Until(() => on.Auth.userID != "" && on.Object("AuthenticatedPanel").ActiveSelf && on.Auth.playerName == name, "the automatic sign-in");
                Assert.NotEqual(0, on.Auth.authenticatedUserID);
            }

            // On, but nothing stored: the start-up logs it and shows the signed-out lobby.
            new Holdem.Engine.Storage.Settings(empty).SetInt(AuthManager.DeveloperModeKey, 1);
            using var bare = new LobbyFixture(server.Origin, empty);
            await bare.Until(() => bare.Runtime.Log.Contains(Holdem.Engine.Logging.LogLevel.Information, "Developer Mode: No credentials found in PrefsHelper."), "the log line");
            await bare.Until(() => bare.Auth.SceneSetUpTask.IsCompleted, "the set-up");
            Assert.Equal("", bare.Auth.userID);
            Assert.True(bare.Object("UnAuthenticatedPanel").ActiveSelf);
        }
        finally
        {
            // Each folder has its own try, so a failure on the first does not leave the second
            // behind. A folder that was never created raises a kind of IOException and is passed
            // over too.
            foreach (var d in new[] { data, empty })
                try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Coming_back_to_the_lobby_replaces_the_account_with_the_lobbys_own_still_signed_in()
    {
        using var lobby = new LobbyFixture(server.Origin);
        var name = await lobby.SignUpAsync();
        // Kept so that the manager made by the first lobby can be told apart from its replacement
        // after the scene changes.
        var first = lobby.Auth;
        lobby.Do(() => SceneManager.LoadScene("SpinAndGo"));
        lobby.Runtime.Tick();
        // The table scene goes on using the same manager, which therefore survives the first scene
        // change.
        Assert.Same(first, lobby.Auth);

        lobby.Do(() => SceneManager.LoadScene("Lobby"));
        lobby.Runtime.Tick();
        await lobby.Until(() => lobby.TextOf("profileNameUI") == name && lobby.Object("AuthenticatedPanel").ActiveSelf, "the lobby's own account");
        Assert.NotSame(first, lobby.Auth);
        // One more tick lets a removal that is carried out at the end of a frame finish before
        // IsDestroyed is read.
        lobby.Runtime.Tick();
        Assert.True(first.IsDestroyed);
        // Inactive managers are counted too, so an old one that is switched off but not destroyed
        // would fail here.
        Assert.Single(lobby.Runtime.Scenes.FindObjectsOfType<AuthManager>(true));
        Assert.Equal(name, lobby.Auth.playerName);
        Assert.NotEqual("", lobby.Auth.userID);
    }

    /// <summary>
    /// Amounts such as 19,500 must appear in full, not shortened or rounded. The values are whole
    /// numbers that a float holds exactly, so an inexact display would come from the formatting.
    /// </summary>
    [Theory]
    [InlineData(0f, "UGX 0")]
    [InlineData(9500f, "UGX 9,500")]
    [InlineData(19500f, "UGX 19,500")]
    [InlineData(12345f, "UGX 12,345")]
    [InlineData(1234567f, "UGX 1,234,567")]
    public void The_lobby_header_shows_the_exact_balance(float amount, string shown)
    {
        using var lobby = new LobbyFixture(server.Origin);
        lobby.Do(() => lobby.Auth.UpdateUserMoneyUI(amount));
        Assert.Equal(shown, lobby.TextOf("userMoneyUI"));
    }

    /// <summary>
    /// Returns the new player's name. The lobby is disposed on return while the account stays on
    /// the server, ready for LobbyFixture.Password.
    /// </summary>
    private async Task<string> SignedUpPlayer()
    {
        using var lobby = new LobbyFixture(server.Origin);
        return await lobby.SignUpAsync();
    }

    /// <summary>
    /// Returns as soon as the press has been handled. Only local refusals can be checked at once;
    /// for the service's answer the caller has to wait with Until.
    /// </summary>
    private static void SignIn(LobbyFixture lobby, string name, string password) => lobby.Do(() =>
    {
        lobby.Get<InputField>("LogIn_Username").text = name;
        lobby.Get<InputField>("LogIn_Password").text = password;
        lobby.Get<Button>("Login_Btn").onClick.Invoke();
    });
}
