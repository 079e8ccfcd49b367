using System.Collections;
using System.Globalization;
using Holdem.Contracts;
using Holdem.Engine.Logging;
using Holdem.Engine.Routines;
using Holdem.Engine.Scenes;
using Holdem.Game.Multiplayer;
using Holdem.Game.Multiplayer.Auth;
using Holdem.Platform;

namespace Holdem.Game.Bank;

public sealed partial class MoneyTransactionsManager
{
    public const string BuyInSuccessful = "Buy-in successful!";

    /// <summary>
    /// Charges a buy-in. On success the balances are refreshed and, 1.5 seconds after that, the table
    /// scene loads (none for a friends' table, whose lobby the caller opens). The outcome is reported
    /// to the buy-in screens.
    /// </summary>
    public IEnumerator BuyInRoutine(int playerId, float amount, string redirectionScene)
    {
        isBuyInLoading = true;
        string? table = string.IsNullOrEmpty(redirectionScene) ? StakeTables.Friends
            : redirectionScene == Holdem.Game.Scenes.GameScenes.SpinAndGo ? StakeTables.SpinAndGo : null;
        var request = Wallet.BuyInAsync(playerId, amount, table, WalletClient.NewIdempotencyKey());
        yield return request;
        isBuyInLoading = false;
        var result = GameTasks.ResultOf(request);
        var screens = Multiplayer_UI.Instance;
        if (result.IsSuccess)
        {
            if (DataManager.Instance is { } data) data.drawnPrize = result.Value;
            if (string.IsNullOrEmpty(redirectionScene)) screens?.UpdateMultiplayerBuyInUI(BuyInSuccessful);
            else screens?.UpdateBuyInUI(BuyInSuccessful);
            var account = AuthManager.Instance;
            if (account != null) yield return account.UpdatePlayerBalanceAsync();
            yield return new WaitForSeconds(1.5f);
            if (!string.IsNullOrEmpty(redirectionScene)) SceneManager.LoadScene(redirectionScene);
        }
        else
        {
            var text = result.Text;
            screens?.UpdateBuyInUI(text);
            if (string.IsNullOrEmpty(redirectionScene)) screens?.UpdateMultiplayerBuyInUI(text);
        }
    }

    private static readonly Holdem.Engine.PerRuntime<List<Task<WebResult>>> sentRewards = new(() => new());

    /// <summary>
    /// Every reward call this runtime has sent, answered or not. The request goes on even when the
    /// wallet that sent it is replaced, so a device about to go away (a headless player's process
    /// ending) waits for these first: the prize must not be lost with the process.
    /// </summary>
    public static IReadOnlyList<Task<WebResult>> SentRewards(Holdem.Engine.Runtime runtime) => sentRewards.Get(runtime);

    /// <summary>
    /// Credits a reward through the backend, then refreshes the balance shown; failures are logged.
    /// <paramref name="answered"/> hears whether the backend confirmed the credit, once it has answered.
    /// </summary>
    public IEnumerator RewardRoutine(int userID, float amount, Action<bool>? answered = null)
    {
        var request = Wallet.RewardAsync(userID, amount, WalletClient.NewIdempotencyKey());
        sentRewards.Get(Runtime).Add(WebResultOf(request));
        yield return request;
        var result = GameTasks.ResultOf(request);
        if (!result.IsSuccess)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "TopUp Failed: {0} - {1}", result.Result.Outcome, result.Text));
            answered?.Invoke(false);
            yield break;
        }
        if (!result.IsRead)
            Log.Warning("TopUp Successful, but response format is unexpected: " + result.Text);
        answered?.Invoke(true);
        // The winner usually heads back to the lobby at once, and the lobby's own fetch may have been
        // answered before the credit: fetch once more so the balance shown includes the prize.
        var account = AuthManager.Instance;
        if (account != null) yield return account.FetchTotalBalanceAsync(account.authenticatedUserID);
    }

    /// <summary>Refreshes <see cref="BankAmount"/>: the number on success, 0 on a failed request, unchanged when the answer is not a number.</summary>
    public async Task FetchWalletBalanceAsync()
    {
        var answer = await Wallet.HouseBalanceAsync();
        var result = answer.Result;
        if (result.Outcome == WebOutcome.DataProcessingError)
        {
            BankAmount = 0f;
            Log.Error("Error parsing response: " + result.Error);
            return;
        }
        if (!result.IsSuccess)
        {
            BankAmount = 0f;
            return;
        }
        if (answer.IsRead) BankAmount = answer.Value;
        else Log.Error("Failed to parse balance from response.");
    }

    private static async Task<WebResult> WebResultOf<T>(Task<BackendAnswer<T>> call) => (await call).Result;
}
