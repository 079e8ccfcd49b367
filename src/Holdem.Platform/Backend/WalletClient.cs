using System.Globalization;
using Holdem.Contracts;

namespace Holdem.Platform;

/// <summary>
/// Client of the backend's wallet: deposits and withdrawals by phone number, the buy-in charged before
/// a table, the reward credited to a winner, and the house wallet's balance. Every money call carries
/// an idempotency key, new for each action the player confirmed: should the call reach the backend
/// twice, the money moves once. Calls go out with the bearer token of the
/// <see cref="BackendConnection"/>; nothing is retried here.
/// </summary>
public sealed class WalletClient
{
    private readonly BackendConnection backend;

    public WalletClient(BackendConnection backend) => this.backend = backend;

    public BackendConnection Backend => backend;

    /// <summary>A fresh idempotency key.</summary>
    public static string NewIdempotencyKey() => Guid.NewGuid().ToString("N");

    /// <summary>A deposit from the phone number; the answer holds the new balance and the service's message.</summary>
    public Task<BackendAnswer<MoneyTransactionResponse>> DepositAsync(MoneyTransactionRequest request, string idempotencyKey) =>
        TransferAsync(WalletRoutes.Deposit, request, idempotencyKey);

    /// <summary>A withdrawal to the phone number; the answer holds the new balance.</summary>
    public Task<BackendAnswer<MoneyTransactionResponse>> WithdrawAsync(MoneyTransactionRequest request, string idempotencyKey) =>
        TransferAsync(WalletRoutes.Withdraw, request, idempotencyKey);

    /// <summary>
    /// Charges a buy-in for a table of the given kind (<see cref="StakeTables"/>; null lets the server
    /// decide by what the player does next). A successful answer's value is the Spin &amp; Go prize the
    /// server drew, in whole shillings, or null when it drew none (a friends' table).
    /// </summary>
    public async Task<BackendAnswer<int?>> BuyInAsync(int playerId, float amount, string? table, string idempotencyKey)
    {
        var headers = new Dictionary<string, string> { [WalletHeaders.IdempotencyKey] = idempotencyKey };
        if (table != null) headers[StakeTables.Header] = table;
        var result = await backend.PostJsonAsync(backend.Url(WalletRoutes.BuyIn), StakeRequest.Format(playerId, amount), headers).ConfigureAwait(true);
        return result.IsSuccess ? BackendAnswer<int?>.Read(result, ReadPrize(result)) : BackendAnswer<int?>.Failed(result);
    }

    /// <summary>Credits a reward to the winner <paramref name="playerId"/>; the answer's value is the amount paid.</summary>
    public async Task<BackendAnswer<float>> RewardAsync(int playerId, float amount, string idempotencyKey)
    {
        var headers = new Dictionary<string, string> { [WalletHeaders.IdempotencyKey] = idempotencyKey };
        return ReadNumber(await backend.PostJsonAsync(backend.Url(WalletRoutes.Reward), StakeRequest.Format(playerId, amount), headers).ConfigureAwait(true));
    }

    /// <summary>The house wallet's balance.</summary>
    public async Task<BackendAnswer<float>> HouseBalanceAsync()
    {
        var headers = new Dictionary<string, string> { ["Accept"] = "application/json" };
        return ReadNumber(await backend.GetAsync(backend.Url(WalletRoutes.HouseBalance), headers).ConfigureAwait(true));
    }

    /// <summary>The prize a buy-in's answer carries, in whole shillings; null when it carries none.</summary>
    public static int? ReadPrize(WebResult result) =>
        TryParseNumber(result.Header(WalletHeaders.Prize), out var prize) && prize >= 1 && prize <= int.MaxValue ? (int)prize : null;

    /// <summary>A body that is a bare decimal number (not a JSON object).</summary>
    public static bool TryParseNumber(string? text, out float value) =>
        float.TryParse((text ?? "").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private async Task<BackendAnswer<MoneyTransactionResponse>> TransferAsync(string path, MoneyTransactionRequest request, string idempotencyKey)
    {
        var headers = new Dictionary<string, string> { [WalletHeaders.IdempotencyKey] = idempotencyKey };
        var result = await backend.PostJsonAsync(backend.Url(path), BackendJson.Write(request), headers).ConfigureAwait(true);
        if (!result.IsSuccess) return BackendAnswer<MoneyTransactionResponse>.Failed(result);
        // These answers are matched by their exact member names.
        return BackendJson.TryRead<MoneyTransactionResponse>(result.Text, BackendJson.ExactCase, out var answer, out var error)
            ? BackendAnswer<MoneyTransactionResponse>.Read(result, answer)
            : BackendAnswer<MoneyTransactionResponse>.Unreadable(result, error);
    }

    private static BackendAnswer<float> ReadNumber(WebResult result)
    {
        if (!result.IsSuccess) return BackendAnswer<float>.Failed(result);
        return TryParseNumber(result.Text, out var value)
            ? BackendAnswer<float>.Read(result, value)
            : BackendAnswer<float>.Unreadable(result, "The answer is not a number: " + result.Text);
    }
}
