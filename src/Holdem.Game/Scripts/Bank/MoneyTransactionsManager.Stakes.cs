using System.Collections;
using System.Globalization;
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

    /// <summary>Sent with a buy-in to say which kind of table it pays for.</summary>
    public const string TableHeader = "X-Holdem-Table";

    /// <summary>Sent with every money call, new for each action the player confirmed: should the call
    /// reach the backend twice, the money moves once.</summary>
    public const string IdempotencyKeyHeader = "Idempotency-Key";

    /// <summary>On a buy-in's answer: the Spin &amp; Go prize the backend drew for the table.</summary>
    public const string PrizeHeader = "X-Holdem-Prize";

    /// <summary>A fresh idempotency key.</summary>
    public static string NewIdempotencyKey() => Guid.NewGuid().ToString("N");

    /// <summary>The buy-in and reward body: {"playerId":7, "amount":500}, the amount a JSON number whatever the locale.</summary>
    public static string StakeBody(int playerId, float amount) =>
        string.Format(CultureInfo.InvariantCulture, "{{\"playerId\":{0}, \"amount\":{1}}}", playerId, amount.ToString("G7", CultureInfo.InvariantCulture));

    /// <summary>
    /// Charges a buy-in. On success the balances are refreshed and, 1.5 seconds after that, the table
    /// scene loads (none for a friends' table, whose lobby the caller opens). The outcome is reported
    /// to the buy-in screens.
    /// </summary>
    public IEnumerator BuyInRoutine(int playerId, float amount, string redirectionScene)
    {
        isBuyInLoading = true;
        var headers = new Dictionary<string, string> { [IdempotencyKeyHeader] = NewIdempotencyKey() };
        if (string.IsNullOrEmpty(redirectionScene)) headers[TableHeader] = "friends";
        else if (redirectionScene == Holdem.Game.Scenes.GameScenes.SpinAndGo) headers[TableHeader] = "spin-and-go";
        var request = Backend.PostJsonAsync(Origin + "/api/MoneyTransaction/buyin", StakeBody(playerId, amount), headers);
        yield return request;
        isBuyInLoading = false;
        var result = GameTasks.ResultOf(request);
        var screens = Multiplayer_UI.Instance;
        if (result.IsSuccess)
        {
            if (DataManager.Instance is { } data) data.drawnPrize = ReadPrize(result);
            if (string.IsNullOrEmpty(redirectionScene)) screens?.UpdateMultiplayerBuyInUI(BuyInSuccessful);
            else screens?.UpdateBuyInUI(BuyInSuccessful);
            var account = AuthManager.Instance;
            if (account != null) yield return account.UpdatePlayerBalanceAsync();
            yield return new WaitForSeconds(1.5f);
            if (!string.IsNullOrEmpty(redirectionScene)) SceneManager.LoadScene(redirectionScene);
        }
        else
        {
            var text = result.Text ?? "";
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
        var headers = new Dictionary<string, string> { [IdempotencyKeyHeader] = NewIdempotencyKey() };
        var request = Backend.PostJsonAsync(Origin + "/api/MoneyTransaction/reward", StakeBody(userID, amount), headers);
        sentRewards.Get(Runtime).Add(request);
        yield return request;
        var result = GameTasks.ResultOf(request);
        if (!result.IsSuccess)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "TopUp Failed: {0} - {1}", result.Outcome, result.Text));
            answered?.Invoke(false);
            yield break;
        }
        if (!TryParseNumber(result.Text, out _))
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
        var headers = new Dictionary<string, string> { ["Accept"] = "application/json" };
        var result = await Backend.GetAsync(Origin + "/api/MoneyTransaction/check-wallet-balance", headers);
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
        if (TryParseNumber(result.Text, out var value)) BankAmount = value;
        else Log.Error("Failed to parse balance from response.");
    }

    /// <summary>The prize a buy-in's answer carries, in whole shillings; null when it carries none.</summary>
    public static int? ReadPrize(WebResult result) =>
        TryParseNumber(result.Header(PrizeHeader), out var prize) && prize >= 1 && prize <= int.MaxValue ? (int)prize : null;

    /// <summary>A body that is a bare decimal number (not a JSON object).</summary>
    private static bool TryParseNumber(string? text, out float value) =>
        float.TryParse((text ?? "").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
