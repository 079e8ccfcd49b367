/*
 * Runs one theory with a row for each button name, and the switch picks the matching scenario.
 * Each case brings a fresh lobby to the point where the button can be used, presses it twice,
 * waits for the answer and checks a result that a second effect would change. Money cases compare
 * the server's balance, while account cases compare the panels and feedback text. All of them end
 * at the shared check of the error log. A new button needs both an InlineData row and a case,
 * because a name without a case would reach that last check having pressed nothing.
 */
using System.Globalization;
using Holdem.Engine.Logging;
using Holdem.Engine.UI;
using Holdem.Game.Bank;

namespace Holdem.Game.Tests.Account;

/// <summary>Every button that spends money or changes the account, pressed twice at once: one effect, and no error for the success.</summary>
[Collection(AccountServerCollection.Name)]
public class DoublePressTests
{
    private readonly AccountServer server;

    public DoublePressTests(AccountServer server) => this.server = server;

    [Theory]
    [InlineData("SignUp_Btn")]
    [InlineData("Login_Btn")]
    [InlineData("DepositBtn")]
    [InlineData("WithdrawBtn")]
    [InlineData("confirmBuyIn")]
    [InlineData("LogOut")]
    public async Task A_double_press_takes_effect_once_and_reports_success(string button)
    {
        using var lobby = new LobbyFixture(server.Origin);
        // Both clicks happen inside one Do, with no frame run between them, so the second arrives
        // before the game has handled an answer to the first.
        void Twice(string name) => lobby.Do(() =>
        {
            var b = lobby.Get<Button>(name);
            b.onClick.Invoke();
            b.onClick.Invoke();
        });
        // Asks the server for the balance instead of reading the label, so a second charge or
        // credit is seen even if the screen does not show it.
        async Task<float> Balance()
        {
            var fetch = lobby.In(() => lobby.Auth.FetchTotalBalanceAsync(lobby.Auth.authenticatedUserID));
            await lobby.Until(() => fetch.IsCompleted, "the balance");
            return await fetch;
        }

        switch (button)
        {
            case "SignUp_Btn":
                {
                    var name = LobbyFixture.UniqueName("dp");
                    lobby.Do(() =>
                    {
                        lobby.Get<InputField>("SignUp_Username").text = name;
                        lobby.Get<InputField>("SignUp_Password").text = LobbyFixture.Password;
                    });
                    Twice(button);
                    // The wait accepts any feedback that begins with Sign-up. A failure worded
                    // that way then ends the wait and is shown by the assertion, not hidden behind
                    // a timeout.
                    await lobby.Until(() => lobby.TextOf("feedbackUI").StartsWith("Sign-up", StringComparison.Ordinal), "the answer");
                    Assert.StartsWith("Sign-up successful", lobby.TextOf("feedbackUI"));
                    // The success text is not the end of the sign-up: the id stays 0 until the
                    // backend record has been linked.
                    await lobby.Until(() => lobby.Auth.authenticatedUserID != 0, "the backend record");
                    break;
                }
            case "Login_Btn":
                {
                    var name = await lobby.SignUpAsync();
                    // SignUpAsync leaves the player signed in, so the login form can only be
                    // tested after logging out.
                    lobby.Do(() => lobby.Auth.LogOut());
                    await lobby.Until(() => lobby.Object("UnAuthenticatedPanel").ActiveSelf, "the log-out");
                    lobby.Do(() =>
                    {
                        lobby.Get<InputField>("LogIn_Username").text = name;
                        lobby.Get<InputField>("LogIn_Password").text = LobbyFixture.Password;
                    });
                    Twice(button);
                    await lobby.Until(() => lobby.TextOf("feedbackUI").StartsWith("Login", StringComparison.Ordinal), "the answer");
                    Assert.StartsWith("Login successful", lobby.TextOf("feedbackUI"));
                    await lobby.Until(() => lobby.Object("AuthenticatedPanel").ActiveSelf, "the signed-in lobby");
                    break;
                }
            case "DepositBtn":
                {
                    await lobby.SignUpAsync();
                    lobby.Do(() => lobby.Wallet.ToggleDepositUI(true));
                    lobby.Do(() =>
                    {
                        lobby.Get<InputField>("Deposit_PhoneNumber_InputField").text = "+256700000001";
                        lobby.Get<InputField>("Deposit_Amount_InputField").text = "5000";
                    });
                    Twice(button);
                    // This wait relies on the press itself raising isDepositLoading. If the flag
                    // went up later, the wait could end before the deposit had begun.
                    await lobby.Until(() => !lobby.Wallet.isDepositLoading, "the deposit");
                    // The extra half second gives a late second request time to show up before the
                    // balance is read.
                    lobby.Runtime.Advance(0.5);
                    // One deposit gives 5000 and two would give 10000.
                    Assert.Equal(5000f, await Balance());
                    Assert.NotEqual("", lobby.TextOf("Deposit_ResponseUI"));
                    break;
                }
            case "WithdrawBtn":
                {
                    await lobby.SignUpWithBalanceAsync(5000);
                    lobby.Do(() => lobby.Wallet.ToggleWithdrawUI(true));
                    lobby.Do(() =>
                    {
                        lobby.Get<InputField>("Withdraw_PhoneNumber_InputField").text = "+256700000001";
                        lobby.Get<InputField>("Withdraw_Amount_InputField").text = "2000";
                    });
                    Twice(button);
                    await lobby.Until(() => !lobby.Wallet.isWithdrawLoading, "the withdrawal");
                    lobby.Runtime.Advance(0.5);
                    // 5000 - 2000 = 3000. A second withdrawal would also be affordable and leave
                    // 1000, so the account cannot mask it by running out of money.
                    Assert.Equal(3000f, await Balance());
                    Assert.Equal(MoneyTransactionsManager.WithdrawSuccessful, lobby.TextOf("Withdraw_ResponseUI"));
                    break;
                }
            case "confirmBuyIn":
                {
                    await lobby.SignUpWithBalanceAsync(5000);
                    lobby.Do(() => lobby.Get<Button>("spinButtons_0").onClick.Invoke());
                    Twice(button);
                    await lobby.Until(() => lobby.SceneName == "SpinAndGo", "the table");
                    // One buy-in of 500 leaves 4500 and two would leave 4000. The balance can
                    // still be fetched here because the account component comes along to the table
                    // scene.
                    Assert.Equal(4500f, await Balance());
                    break;
                }
            case "LogOut":
                {
                    await lobby.SignUpAsync();
                    // The fixture's lobby has no LogOut button, so Twice would throw. The method
                    // is called twice directly instead, within one Do.
                    lobby.Do(() =>
                    {
                        lobby.Auth.LogOut();
                        lobby.Auth.LogOut();
                    });
                    lobby.Runtime.Advance(0.5);
                    Assert.True(lobby.Object("UnAuthenticatedPanel").ActiveSelf);
                    Assert.Equal("User has been successfully logged out.", lobby.TextOf("feedbackUI"));
                    break;
                }
        }
        // A case can show the right result and still have logged a failure for the ignored press,
        // which this catches. The second argument lists the logged errors in the test output.
        Assert.False(lobby.Runtime.Log.Contains(LogLevel.Error, "failed"), string.Join("\n", lobby.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)));
    }
}
