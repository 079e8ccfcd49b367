/*
 * Drives the lobby scene through its screen against the account server and checks what the player
 * would read there. Each test opens its own runtime with OpenAsync, then alternates input (Click,
 * Type) with Until, which keeps the runtime running while server replies come in. Input finds its
 * targets among the shown controls, whereas the text readers also find inactive objects, so a
 * field can be checked after its panel has closed. The helpers enter the runtime themselves around
 * scene access, so test bodies can call them directly.
 */
using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Game.Scenes;
using Holdem.Game.Tests.Account;
using Holdem.Platform;

namespace Holdem.Game.Tests.Scenes;

/// <summary>
/// The authored lobby against the real server, driven through the screen as a player would: typed
/// into its fields and clicked through the hit test.
/// </summary>
[Collection(AccountServerCollection.Name)]
public sealed class LobbySceneJourneyTests(AccountServer server)
{
    /// <summary>
    /// Backend, reachability and scene registrations are all in place before the lobby loads.
    /// Waiting for SceneSetUpTask keeps a test from clicking while the account set-up is still
    /// running.
    /// </summary>
    private static async Task<Runtime> OpenAsync(Uri origin)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        DeviceServices.UseBackend(rt, origin, probeReachability: false);
        rt.Services.Set<IReachability>(new FixedReachability(true));
        GameScenes.RegisterAll(rt);
        rt.Scenes.LoadNow(GameScenes.Lobby);
        rt.Tick();
        await Until(rt, () => AuthManager.Instance?.SceneSetUpTask.IsCompleted == true, "the account set-up");
        return rt;
    }

    /// <summary>
    /// Gives the condition 20 seconds, then fails with the last eight log messages, so a timeout
    /// shows what the game was doing.
    /// </summary>
    private static async Task Until(Runtime rt, Func<bool> condition, string what)
    {
        if (await rt.RunUntilAsync(condition, TimeSpan.FromSeconds(20))) return;
        Assert.Fail("timed out waiting for " + what + "; the game's log ends:\n"
            + string.Join("\n", rt.Log.Entries.TakeLast(8).Select(e => e.Message)));
    }

    /// <summary>
    /// Reads an InputField's content, where TextOf reads a Text label; a name carrying the other
    /// component fails on the null.
    /// </summary>
    private static string TextOf2(Runtime rt, string name)
    {
        using (rt.Enter()) return rt.Scenes.FindIncludingInactive(name)!.GetComponent<InputField>()!.text;
    }

    private static bool SessionHeld(Runtime rt) => DeviceServices.Backend(rt).HasToken;

    /// <summary>
    /// Single throws when no shown control matches or when several do. Passing the direct parent's
    /// name as under narrows the match.
    /// </summary>
    private static SceneObject Shown(Runtime rt, string name, string? under = null)
    {
        using (rt.Enter())
            return rt.Scenes.FindObjectsOfType<Selectable>().Select(s => s.SceneObject)
                .Single(o => o.Name == name && (under == null || o.Parent?.Name == under));
    }

    /// <summary>
    /// The target is looked up before the wait, so a control that is not shown fails at once
    /// instead of after the settling time.
    /// </summary>
    private static void Click(Runtime rt, string name, string? under = null)
    {
        var target = Shown(rt, name, under);
        // A new screen takes presses once it has settled, as a player's would.
        rt.AdvanceUntil(() => rt.Ui.IsSettled, 1);
        using (rt.Enter()) rt.Ui.Click(target);
        rt.Tick();
    }

    /// <summary>
    /// Ui.Type names no target, so the click has to come first to put the focus in the field.
    /// </summary>
    private static void Type(Runtime rt, string name, string text)
    {
        Click(rt, name);
        using (rt.Enter()) rt.Ui.Type(text);
        rt.Tick();
    }

    private static string TextOf(Runtime rt, string name)
    {
        using (rt.Enter()) return rt.Scenes.FindIncludingInactive(name)!.GetComponent<Text>()!.text;
    }

    /// <summary>
    /// ActiveInHierarchy also turns false when a parent is hidden, not just the object itself.
    /// </summary>
    private static bool IsShown(Runtime rt, string name)
    {
        using (rt.Enter()) return rt.Scenes.FindIncludingInactive(name)!.ActiveInHierarchy;
    }

    [Fact]
    public async Task A_player_signs_up_logs_out_and_signs_back_in_from_the_same_lobby()
    {
        using var rt = await OpenAsync(server.Origin);
        var name = LobbyFixture.UniqueName("s");

        Click(rt, "EnableSignUpTab", under: "UnAuthenticatedPanel");
        Type(rt, "SignUp_Username", name);
        Type(rt, "SignUp_Password", LobbyFixture.Password);
        Click(rt, "SignUp_Btn");
        await Until(rt, () => IsShown(rt, "AuthenticatedPanel") && TextOf(rt, "profileNameUI") == name, "the signed-in header");
        Assert.Equal("UGX 0", TextOf(rt, "userMoneyUI"));

        // The header can show before the sign-up has ended; the emptied password field marks its
        // end, and logging out waits for that.
        await Until(rt, () => TextOf2(rt, "SignUp_Password") == "", "the sign-up to finish");
        Click(rt, "LogOut");
        await Until(rt, () => IsShown(rt, "UnAuthenticatedPanel") && !SessionHeld(rt), "the signed-out header and the session revoked");
        Assert.Equal("User has been successfully logged out.", TextOf(rt, "feedbackUI"));

        // Signing in, out and in again: the sign-in button works again for the player who just left.
        for (int round = 0; round < 2; round++)
        {
            Click(rt, "EnableLoginTab", under: "UnAuthenticatedPanel");
            // Checked before typing, so a button left disabled by the previous round is reported
            // as such and not as a later timeout.
            using (rt.Enter()) Assert.True(AuthManager.Instance!.Login_Btn!.Interactable, $"sign-in button disabled in round {round}");
            Type(rt, "LogIn_Username", name);
            Type(rt, "LogIn_Password", LobbyFixture.Password);
            Click(rt, "Login_Btn");
            // Signed in once the header shows and the sign-in has emptied its fields (its last step).
            await Until(rt, () => IsShown(rt, "AuthenticatedPanel") && TextOf2(rt, "LogIn_Password") == "", "the signed-in header after signing back in");
            Assert.Equal(name, TextOf(rt, "profileNameUI"));
            Click(rt, "LogOut");
            await Until(rt, () => IsShown(rt, "UnAuthenticatedPanel") && !SessionHeld(rt), "the signed-out header and the session revoked");
        }
    }

    [Fact]
    public async Task A_deposit_made_in_the_lobby_pays_for_the_buy_in_and_the_table_opens()
    {
        using var rt = await OpenAsync(server.Origin);
        var name = LobbyFixture.UniqueName("d");
        Click(rt, "EnableSignUpTab", under: "UnAuthenticatedPanel");
        Type(rt, "SignUp_Username", name);
        Type(rt, "SignUp_Password", LobbyFixture.Password);
        Click(rt, "SignUp_Btn");
        await Until(rt, () => IsShown(rt, "AuthenticatedPanel") && TextOf(rt, "profileNameUI") == name, "the signed-in header");

        Click(rt, "ToggleDepositUI");
        Type(rt, "Deposit_PhoneNumber_InputField", "+256700123456");
        Type(rt, "Deposit_Amount_InputField", "25000");
        Click(rt, "DepositBtn");
        await Until(rt, () => TextOf(rt, "userMoneyUI") == "UGX 25,000", "the deposited balance in the header");
        Click(rt, "CloseDepositUI");

        // The buy-in screen sees the balance the deposit left, not the one from before it.
        Click(rt, "spinButtons_1");
        // Read straight after the click with no Until, so the screen must open with the balance
        // already filled in.
        Assert.Equal("25,000", TextOf(rt, "buyInBalanceUI"));
        Assert.True(IsShown(rt, "confirmBuyIn"));
        Assert.False(IsShown(rt, "cannotBuyIn"));

        Click(rt, "confirmBuyIn");
        await Until(rt, () => rt.Scenes.ActiveScene.Name == SpinAndGoScene.Name, "the table scene");
        // The 25,000 deposited less a stake of 1,000 leaves 24,000. The balance is awaited
        // separately because the table scene may become active before it updates.
        await Until(rt, () => AuthManager.Instance?.playerTotalBalance == 24_000f, "the balance after the buy-in");
    }
}
