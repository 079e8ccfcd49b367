/*
 * Sends the HTTP requests that tests need for accounts, wallet and balances. SignUpAsync comes
 * first: it stores the bearer token in the client's default headers, and later calls on the same
 * instance carry it. The wallet methods go through PostTextAsync and return the raw response, so
 * that tests can check refusals too, while the balance methods assert success and return the
 * number. One instance therefore stands for one player at a time.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Holdem.Contracts;

namespace Holdem.Server.Tests.Support;

/// <summary>Talks to the server the way the game does: exact bodies, bearer token on every call but login.</summary>
public sealed class ApiClient(HttpClient http) : IDisposable
{
    /// <summary>
    /// Shared by all players signed up here, so a test can log in again knowing only the name.
    /// </summary>
    public const string Password = "Secret1!pass";

    public HttpClient Http { get; } = http;

    /// <summary>Signs up a fresh player, logs in to the backend and keeps the token for later calls.</summary>
    public async Task<SignedIn> SignUpAsync(string? name = null)
    {
        // A "p" and 10 hex digits, 11 characters in all, which keeps names apart when tests share
        // a server.
        name ??= "p" + Guid.NewGuid().ToString("N")[..10];
        var signUp = await Http.PostAsJsonAsync("/auth/sign-up", new CredentialsRequest(name, Password));
        Assert.Equal(HttpStatusCode.OK, signUp.StatusCode);
        var auth = (await signUp.Content.ReadFromJsonAsync<SignInResponse>())!;
        // Like the game, the backend login carries the token the sign-up gave.
        Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", auth.Token);
        var login = await Http.PostAsJsonAsync("/api/Players/login", new LoginRequest(name, Password, ""));
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        var player = (await login.Content.ReadFromJsonAsync<PlayerApiResponse>())!.Player;
        // Carries two ids: the one from the sign-up and the numeric one from the backend login,
        // which the wallet calls take.
        return new SignedIn(name, auth.PlayerId, player.Id, auth.Token);
    }

    /// <summary>
    /// Takes the body as finished text, so a test controls its exact form, even a malformed one.
    /// Both headers are left out when their argument is null.
    /// </summary>
    public Task<HttpResponseMessage> PostTextAsync(string path, string json, string? tableKind = null, string? key = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (tableKind is not null)
            request.Headers.Add(StakeTables.Header, tableKind);
        // Skips header validation, so that tests can also send keys that the strict Add might
        // reject.
        if (key is not null)
            request.Headers.TryAddWithoutValidation(WalletHeaders.IdempotencyKey, key);
        return Http.SendAsync(request);
    }

    /// <summary>
    /// Uses the stake format instead of the JSON serializer; the table kind travels as a header,
    /// not in the body.
    /// </summary>
    public Task<HttpResponseMessage> BuyInAsync(int playerId, float amount, string? tableKind = null, string? key = null) =>
        PostTextAsync("/api/MoneyTransaction/buyin", StakeRequest.Format(playerId, amount), tableKind, key);

    public Task<HttpResponseMessage> RewardAsync(int playerId, float amount, string? key = null) =>
        PostTextAsync("/api/MoneyTransaction/reward", StakeRequest.Format(playerId, amount), key: key);

    public Task<HttpResponseMessage> DepositAsync(int playerId, double amount, string phone = "+256700123456", string? key = null) =>
        PostTextAsync("/api/MoneyTransaction/deposit", JsonSerializer.Serialize(new MoneyTransactionRequest(playerId, amount, phone)), key: key);

    public Task<HttpResponseMessage> WithdrawAsync(int playerId, double amount, string phone = "+256700123456", string? key = null) =>
        PostTextAsync("/api/MoneyTransaction/withdraw", JsonSerializer.Serialize(new MoneyTransactionRequest(playerId, amount, phone)), key: key);

    /// <summary>The Spin &amp; Go prize a buy-in's answer carries.</summary>
    public static decimal PrizeOf(HttpResponseMessage buyIn) =>
        decimal.Parse(buyIn.Headers.GetValues(WalletHeaders.Prize).Single(), System.Globalization.CultureInfo.InvariantCulture);

    public async Task<decimal> BalanceAsync(int playerId)
    {
        var answer = await Http.GetAsync($"/api/Players/{playerId}/balance");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (await answer.Content.ReadFromJsonAsync<BalanceApiResponse>())!.TotalBalance;
    }

    public async Task<decimal> HouseBalanceAsync()
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/api/MoneyTransaction/check-wallet-balance");
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        var answer = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The answer is a bare number, parsed with the invariant culture so that the decimal point
        // is read alike on every machine.
        return decimal.Parse(await answer.Content.ReadAsStringAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Disposes the HttpClient passed to the constructor, so an instance must not share it with
    /// code that outlives it.
    /// </summary>
    public void Dispose() => Http.Dispose();
}

/// <summary>
/// Username and Token serve the login side, AuthId is the sign-up's id, and PlayerId is the
/// backend's number.
/// </summary>
public sealed record SignedIn(string Username, string AuthId, int PlayerId, string Token);
