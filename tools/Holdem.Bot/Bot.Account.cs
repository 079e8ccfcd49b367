using System.Globalization;
using System.Security.Cryptography;
using Holdem.Engine.UI;
using Holdem.Game;
using Holdem.Game.Bank;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Platform;

namespace Holdem.Bot;

internal sealed partial class Bot
{
    private const double WebSeconds = 60;

    /// <summary>
    /// Signs in with a known password (given, or kept from the last run), or signs up. The game keeps
    /// the name in the bot's settings and the password in its protected credential store, both in the
    /// bot's own data folder, so the next run signs in with it.
    /// </summary>
    private async Task SignInAsync()
    {
        await Until(() => DeviceServices.Authentication(Runtime).IsInitialized, WebSeconds, "the sign-in service");
        var kept = PrefsHelper.GetString(AuthManager.UsernameKey, "") == Name ? PrefsHelper.GetPassword() : null;
        var password = options.Password ?? kept;
        string? refusal = null;
        if (password != null)
        {
            refusal = await PressAsync(BotLobbyScene.LogInName, BotLobbyScene.LogInPassword, BotLobbyScene.LogInButton, password, "Login successful");
            if (refusal == null) return;
        }
        password ??= NewPassword();
        var signUpRefusal = await PressAsync(BotLobbyScene.SignUpName, BotLobbyScene.SignUpPassword, BotLobbyScene.SignUpButton, password, "Sign-up successful");
        if (signUpRefusal == null)
        {
            Say("signed up; its password is kept in " + (Runtime.Credentials.FilePath ?? "memory"));
            return;
        }
        throw new BotFailure(refusal == null
            ? signUpRefusal + (options.Password == null ? " (the name may be another player's: give its password with --password)" : "")
            : $"{refusal}; then {signUpRefusal}");
    }

    /// <summary>Types the name and password into a panel and presses its button; null when the player is signed in and linked, else the refusal shown.</summary>
    private async Task<string?> PressAsync(string nameField, string passwordField, string button, string password, string success)
    {
        var account = Account;
        var feedback = account.feedbackUI!;
        feedback.text = "";
        // The link to the backend record is made last; clearing it shows when this sign-in made it.
        account.authenticatedUserID = 0;
        Find<InputField>(nameField).text = Name;
        Find<InputField>(passwordField).text = password;
        Find<Button>(button).onClick.Invoke();
        await Until(() => feedback.text.Length > 0, WebSeconds, "the sign-in answer");
        if (!feedback.text.StartsWith(success, StringComparison.Ordinal)) return feedback.text;
        await Until(() => account.authenticatedUserID != 0 || Runtime.Log.Contains(Holdem.Engine.Logging.LogLevel.Error, "Authentication failed"),
            WebSeconds, "the backend record");
        if (account.authenticatedUserID == 0) throw new BotFailure("signed in, but the backend has no record of the player");
        // The panel empties its fields once everything is done.
        await Until(() => Find<InputField>(nameField).text.Length == 0, WebSeconds, "the sign-in to finish");
        return null;
    }

    /// <summary>A password the sign-up rules accept: upper and lower case, a digit and a symbol, from the cryptographic source.</summary>
    public static string NewPassword()
    {
        const string letters = "abcdefghijkmnopqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        var chars = new char[16];
        for (int i = 0; i < chars.Length; i++) chars[i] = letters[RandomNumberGenerator.GetInt32(letters.Length)];
        return "Bot-" + new string(chars) + "a7K";
    }

    /// <summary>The balance as the backend has it now.</summary>
    private async Task<float> FetchBalanceAsync()
    {
        var account = Account;
        int id = account.authenticatedUserID != 0 ? account.authenticatedUserID : PrefsHelper.GetInt(AuthManager.UserIdKey, 0);
        if (id == 0) throw new BotFailure("the player's backend record is not known");
        // A failed fetch answers 0 and logs it; the log tells the two apart.
        int errors = Runtime.Log.Entries.Count(e => e.Message.StartsWith("Error fetching balance", StringComparison.Ordinal));
        var balance = await Answer(account.FetchTotalBalanceAsync(id), "the balance");
        if (Runtime.Log.Entries.Count(e => e.Message.StartsWith("Error fetching balance", StringComparison.Ordinal)) > errors)
            throw new BotFailure("the balance could not be read");
        return balance;
    }

    /// <summary>Deposits through the deposit form when the balance is short of the stake.</summary>
    private async Task EnsureBalanceAsync(int stake)
    {
        float balance = await FetchBalanceAsync();
        if (balance >= stake) return;
        int amount = options.Deposit ?? (int)Math.Ceiling(stake - balance);
        if (balance + amount < stake) throw new BotFailure($"a deposit of {amount} would not cover the stake of {stake} (balance {balance})");
        var wallet = Wallet;
        wallet.ToggleDepositUI(true);
        Find<InputField>(BotLobbyScene.DepositPhone).text = options.Phone;
        Find<InputField>(BotLobbyScene.DepositAmount).text = amount.ToString(CultureInfo.InvariantCulture);
        var response = wallet.Deposit_ResponseUI!;
        Find<Button>(BotLobbyScene.DepositButton).onClick.Invoke();
        await Frames(1);
        await Until(() => !wallet.isDepositLoading, WebSeconds, "the deposit");
        float after = await FetchBalanceAsync();
        if (after < balance + amount) throw new BotFailure($"the deposit of {amount} was not made: {response.text}");
        wallet.ToggleDepositUI(false);
        Say($"deposited {amount}");
    }

    /// <summary>
    /// Pays the stake through the wallet's buy-in for a friends' table, before the player enters the
    /// lobby (the server attaches it to the lobby the player then creates or joins).
    /// </summary>
    private async Task PayStakeAsync(LobbyChoice lobby)
    {
        var data = DataManager.Instance ?? throw new BotFailure("the chosen-game component is gone");
        data.SetGameData(lobby.Name, lobby.Stake, lobby.LobbyId ?? "");
        var account = Account;
        var feedback = Screens.multiplayerBuyIn_feedbackUI!;
        feedback.text = "";
        var wallet = Wallet;
        var routine = wallet.StartCoroutine(wallet.BuyInRoutine(account.authenticatedUserID, lobby.Stake, ""));
        await Until(() => routine.IsDone, WebSeconds, "the stake's payment");
        if (feedback.text != MoneyTransactionsManager.BuyInSuccessful)
            throw new BotFailure($"the stake of {lobby.Stake} was refused: {(feedback.text.Length > 0 ? feedback.text : "no answer")}");
        stakeOpen = lobby.Stake;
        Say($"paid the stake of {lobby.Stake}");
    }
}
