/*
 * Opens the lobby with nobody signed in and checks what its buttons show, hide and record.
 * OpenLobbyAsync loads the scene, waits for the account set-up and lets the screen settle; tests
 * that need a player then call SignInLocally, which writes the account's fields without a server.
 * Press finds one shown control by name, proves by hit test that it can be reached, clicks it and
 * runs two frames, after which Shown and TextOf read the outcome. Objects are found by name, so
 * renaming one in the scene breaks the tests that use it.
 */
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Game.Scenes;
using Holdem.Platform;

namespace Holdem.Game.Tests.Scenes;

/// <summary>
/// The lobby's buttons, pressed through the hit test as a player would, do what their names say:
/// the sign-in panels, the tabs, the wallet forms and the buy-in pop-up open and close.
/// </summary>
public class LobbyBindingsTests
{
    private static async Task<Runtime> OpenLobbyAsync(string? favoredGames = null)
    {
        var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 }) { RethrowExceptions = true };
        rt.Services.Set<IReachability>(new FixedReachability(true));
        // Written before the scene loads, so the setting is in place from the lobby's first frame.
        // Null leaves it unset.
        if (favoredGames != null) rt.Settings.SetString(LobbyScene.FavoredDealingSettingKey, favoredGames);
        GameScenes.RegisterAll(rt);
        rt.Scenes.LoadNow(LobbyScene.Name);
        rt.Tick();
        // The account restores no session here (nobody signed in); wait until it has looked.
        Assert.True(await rt.RunUntilAsync(() => AuthManager.Instance?.SceneSetUpTask.IsCompleted == true, TimeSpan.FromSeconds(20)));
        // A new screen takes presses once it has settled.
        rt.Advance(UiSystem.SettleSeconds);
        return rt;
    }

    /// <summary>
    /// Stands in for a sign-in by setting the id and balance directly. HandleAuthButtons then has
    /// to run for the header to change from the signed-out panel to the signed-in one.
    /// </summary>
    private static void SignInLocally(Runtime rt, float balance)
    {
        using (rt.Enter())
        {
            var account = AuthManager.Instance!;
            account.userID = "player-1";
            account.playerTotalBalance = balance;
            account.HandleAuthButtons();
        }
        rt.Tick();
    }

    /// <summary>Presses the shown object of that name (under <paramref name="under"/> when several share it).</summary>
    private static void Press(Runtime rt, string name, string? under = null)
    {
        using (rt.Enter())
        {
            // This search takes in active objects only, so a hidden control of the same name does
            // not count. Several shown ones fail the assertion unless the parent's name narrows
            // them to one.
            var target = rt.Scenes.FindObjectsOfType<Selectable>()
                .Select(s => s.SceneObject)
                .Where(o => o.Name == name && (under == null || o.Parent?.Name == under))
                .ToList();
            Assert.True(target.Count == 1, $"{target.Count} shown objects named {name}");
            // The click below names its target outright, so this check is what proves that a press
            // at the control's centre would reach it and not something lying over it.
            var (_, control) = rt.Ui.HitTest(Center(rt, target[0]));
            Assert.True(control?.SceneObject == target[0], $"{name} cannot be pressed (covered or disabled)");
            rt.Ui.Click(target[0]);
        }
        rt.Tick();
        rt.Tick();
    }

    /// <summary>
    /// Layout runs first so that the rectangle reflects what is shown now. Callers already hold the
    /// runtime's scope.
    /// </summary>
    private static System.Numerics.Vector2 Center(Runtime rt, SceneObject o)
    {
        rt.Ui.Layout();
        return o.Transform.ScreenRect.Center;
    }

    /// <summary>
    /// Hidden objects are found too and give false, while a name missing from the scene throws. A
    /// misspelt name therefore cannot pass as hidden.
    /// </summary>
    private static bool Shown(Runtime rt, string name)
    {
        using (rt.Enter()) return rt.Scenes.FindIncludingInactive(name)!.ActiveInHierarchy;
    }

    /// <summary>
    /// Reads the label whether or not it is visible, so a test that cares about visibility checks
    /// Shown as well.
    /// </summary>
    private static string TextOf(Runtime rt, string name)
    {
        using (rt.Enter()) return rt.Scenes.FindIncludingInactive(name)!.GetComponent<Text>()!.text;
    }

    [Fact]
    public async Task Sign_in_and_sign_up_panels_open_switch_and_close()
    {
        using var rt = await OpenLobbyAsync();
        Assert.True(Shown(rt, "UnAuthenticatedPanel"));
        Assert.False(Shown(rt, "AuthenticatedPanel"));

        // The signed-out header and the sign-up form each have a control of this name, so the
        // parent is given to say which one is meant.
        Press(rt, "EnableLoginTab", under: "UnAuthenticatedPanel");
        Assert.True(Shown(rt, "logIn_Panel"));
        Assert.False(Shown(rt, "signUp_Panel"));

        Press(rt, "EnableSignUpTab", under: "logIn_Panel");
        Assert.True(Shown(rt, "signUp_Panel"));
        Assert.False(Shown(rt, "logIn_Panel"));

        Press(rt, "ClosePanel", under: "signUp_Panel");
        Assert.False(Shown(rt, "AuthPanel"));

        // Back to sign-in by way of the sign-up panel's link; an empty form is refused with the feedback toast.
        Press(rt, "EnableSignUpTab", under: "UnAuthenticatedPanel");
        Press(rt, "EnableLoginTab", under: "signUp_Panel");
        Press(rt, "Login_Btn");
        Assert.Equal(AuthManager.EmptyCredentialsMessage, TextOf(rt, "feedbackUI"));
        Assert.True(Shown(rt, "feedbackUI_Backdrop"));
        AssertMessageInside(rt, "logIn_Panel", "Login_Btn");

        // The sign-up form's refusal sits in that form; with the forms closed it is the toast again.
        Press(rt, "EnableSignUpTab", under: "logIn_Panel");
        Press(rt, "SignUp_Btn");
        Assert.Equal(AuthManager.EmptyCredentialsMessage, TextOf(rt, "feedbackUI"));
        AssertMessageInside(rt, "signUp_Panel", "SignUp_Btn");
        Press(rt, "ClosePanel", under: "signUp_Panel");
        // Sent while both forms are closed, which is the case where the message belongs in the
        // toast.
        using (rt.Enter()) AuthManager.Instance!.UpdateStatus("User has been successfully logged out.");
        rt.Tick();
        using (rt.Enter())
        {
            rt.Ui.Layout();
            var toast = rt.Scenes.Find("feedbackUI_Backdrop")!.Transform.ScreenRect;
            // Y grows downwards, so the toast's lower edge must lie in the bottom fifth of the
            // screen: past 864 on a screen 1080 high.
            Assert.True(toast.Bottom > rt.ScreenHeight * 0.8f, $"the toast sits at {toast}");
        }
    }

    /// <summary>The message and its backdrop lie inside the form's card and clear of its button.</summary>
    private static void AssertMessageInside(Runtime rt, string form, string button)
    {
        using (rt.Enter())
        {
            rt.Ui.Layout();
            var card = rt.Scenes.Find(form)!.Transform.ScreenRect;
            var press = rt.Scenes.Find(button)!.Transform.ScreenRect;
            foreach (var name in new[] { "feedbackUI", "feedbackUI_Backdrop" })
            {
                var r = rt.Scenes.Find(name)!.Transform.ScreenRect;
                // The intersection equals the message's rectangle only when no part of it sticks
                // out of the card.
                Assert.True(card.Intersect(r) == r, $"{name} {r} is not inside {form} {card}");
                Assert.False(r.Overlaps(press), $"{name} {r} covers {button} {press}");
            }
        }
    }

    [Theory]
    [InlineData(0, MultiplayerManager.GameMode.SpinAndGo)]
    [InlineData(1, MultiplayerManager.GameMode.PlayWithFriends)]
    [InlineData(2, MultiplayerManager.GameMode.Tournament)]
    public async Task Each_tab_shows_its_section_only_and_sets_the_mode(int tab, MultiplayerManager.GameMode mode)
    {
        using var rt = await OpenLobbyAsync();
        // Tab 2 is reached by way of tab 1, and tab 1 gets pressed twice, so a repeated press must
        // leave its section showing. Tab 0 is pressed straight from the opened lobby.
        if (tab != 0) Press(rt, "buttons_1");
        Press(rt, $"buttons_{tab}");

        // Checks all three sections, so one left open beside the chosen one fails as surely as a
        // missing one.
        for (int i = 0; i < 3; i++) Assert.Equal(i == tab, Shown(rt, $"sections_{i}"));
        using (rt.Enter()) Assert.Equal(mode, MultiplayerManager.Instance!.activeGameMode);
    }

    [Fact]
    public async Task A_spin_and_go_choice_while_signed_out_opens_the_sign_in_panel_and_records_nothing()
    {
        using var rt = await OpenLobbyAsync();
        Press(rt, "spinButtons_1");

        Assert.True(Shown(rt, "logIn_Panel"));
        Assert.False(Shown(rt, "popUpUI"));
        using (rt.Enter()) Assert.Equal("", DataManager.Instance!.GameName);
    }

    [Fact]
    public async Task Wallet_forms_open_and_close_and_a_short_balance_leads_from_the_buy_in_to_the_deposit_form()
    {
        using var rt = await OpenLobbyAsync();
        // A balance of 800 is too small for the choice pressed below, which makes the buy-in offer
        // a deposit in place of the confirm button.
        SignInLocally(rt, balance: 800);
        Assert.True(Shown(rt, "AuthenticatedPanel"));

        Press(rt, "ToggleDepositUI");
        Assert.True(Shown(rt, "DepositUI"));
        Press(rt, "CloseDepositUI");
        Assert.False(Shown(rt, "DepositUI"));
        Press(rt, "ToggleWithdrawUI");
        Assert.True(Shown(rt, "WithdrawUI"));
        Press(rt, "CloseWithdrawUI");
        Assert.False(Shown(rt, "WithdrawUI"));

        Press(rt, "spinButtons_1");
        Assert.True(Shown(rt, "buyInUI"));
        Assert.Equal("Play - Silver Spin & Go", TextOf(rt, "buyInHeader"));
        Assert.True(Shown(rt, "cannotBuyIn"));
        Assert.False(Shown(rt, "confirmBuyIn"));

        // One press does two things: it closes the pop-up and opens the deposit form.
        Press(rt, "DepositFromBuyIn", under: "cannotBuyIn");
        Assert.False(Shown(rt, "popUpUI"));
        Assert.True(Shown(rt, "DepositUI"));
    }

    [Fact]
    public async Task The_sound_and_speed_switches_take_no_press_through_an_open_pop_up()
    {
        using var rt = await OpenLobbyAsync();
        SignInLocally(rt, balance: 800);
        // Both switches must be pressable at first; otherwise the refusals below would prove
        // nothing about the pop-up.
        Assert.True(Pressable(rt, "MuteToggle") && Pressable(rt, "TableSpeedToggle"));

        Press(rt, "spinButtons_1");
        Assert.True(Shown(rt, "buyInUI"));
        Assert.False(Pressable(rt, "MuteToggle"));
        Assert.False(Pressable(rt, "TableSpeedToggle"));
        // The buy-in is closed first, so that the deposit form alone accounts for the second pair
        // of refusals.
        Press(rt, "HideBuyInUI");

        Press(rt, "ToggleDepositUI");
        Assert.False(Pressable(rt, "MuteToggle"));
        Assert.False(Pressable(rt, "TableSpeedToggle"));
    }

    /// <summary>
    /// Asks the same question as Press but returns the answer in place of failing. It is false when
    /// something else lies at the object's centre or when no control is hit there.
    /// </summary>
    private static bool Pressable(Runtime rt, string name)
    {
        using (rt.Enter())
        {
            var target = rt.Scenes.FindIncludingInactive(name)!;
            return rt.Ui.HitTest(Center(rt, target)).Control?.SceneObject == target;
        }
    }

    /// <summary>
    /// The setting holds a game's name or an asterisk. The name "Silver Spin &amp; Go" matches
    /// choice 1 and leaves choice 0 alone, the asterisk takes in choice 2 without naming it, and an
    /// unset setting favours nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData("Silver Spin & Go", 1, true)]
    [InlineData("Silver Spin & Go", 0, false)]
    [InlineData("*", 2, true)]
    public async Task The_buy_in_says_so_exactly_when_the_operator_turned_favoured_dealing_on_for_the_choice(string? setting, int choice, bool notice)
    {
        using var rt = await OpenLobbyAsync(setting);
        // 10,000 covers the choices used here, so the confirm button shows and the notice is the
        // only thing that varies.
        SignInLocally(rt, balance: 10_000);
        Assert.Equal(notice, TagShown(rt, choice));

        Press(rt, $"spinButtons_{choice}");
        Assert.True(Shown(rt, "confirmBuyIn"));
        Assert.Equal(notice, Shown(rt, "favoredDealingNotice"));
        // The ordinary table note and the notice exclude each other: exactly one of them shows.
        Assert.Equal(!notice, Shown(rt, "TableNote"));
        using (rt.Enter()) Assert.Equal(notice, DataManager.Instance!.favoredDealing);
        Press(rt, "HideBuyInUI");
        Assert.False(Shown(rt, "popUpUI"));
    }

    /// <summary>
    /// Looks below the given choice's button, because the tag has the same name under the different
    /// choices.
    /// </summary>
    private static bool TagShown(Runtime rt, int choice)
    {
        using (rt.Enter()) return rt.Scenes.FindIncludingInactive($"spinButtons_{choice}")!.FindChild("FavoredDealingTag")!.ActiveInHierarchy;
    }
}
