using System.Security.Claims;
using System.Text;
using Holdem.Contracts;
using Holdem.Server.Auth;
using Holdem.Server.Hosting;

namespace Holdem.Server.Wallet;

/// <summary>
/// The wallet root of the game's backend. Every call needs the bearer token of the player whose money
/// it moves; the bodies and answers are the game's own, failures a plain sentence.
/// </summary>
public static class WalletEndpoints
{
    /// <summary>How many times the largest single amount a reward may be: eight seats of the largest stake.</summary>
    public const int MaxPrizeMultiple = 8;

    public static IEndpointRouteBuilder MapWallet(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("").WithTags("Wallet").RequireAuthorization();
        group.MapPost(WalletRoutes.Deposit, (HttpRequest r, ClaimsPrincipal u, WalletService w, WalletSettings s, CancellationToken ct) =>
            TransferAsync(r, u, w, s, deposit: true, ct));
        group.MapPost(WalletRoutes.Withdraw, (HttpRequest r, ClaimsPrincipal u, WalletService w, WalletSettings s, CancellationToken ct) =>
            TransferAsync(r, u, w, s, deposit: false, ct));
        group.MapPost(WalletRoutes.BuyIn, BuyInAsync);
        group.MapPost(WalletRoutes.Reward, RewardAsync);
        group.MapGet(WalletRoutes.HouseBalance, async (WalletService w, CancellationToken ct) =>
            PlainText.Number(Money.ToText(await w.HouseBalanceCentsAsync(ct))));
        return app;
    }

    private static async Task<IResult> TransferAsync(HttpRequest request, ClaimsPrincipal user, WalletService wallet,
        WalletSettings settings, bool deposit, CancellationToken ct)
    {
        var body = await PlainText.ReadJsonAsync<MoneyTransactionRequest>(request, ct);
        if (body is null)
            return PlainText.Error(StatusCodes.Status400BadRequest, PlainText.BadBody);
        if (user.GetBackendPlayerId() != body.PlayerId)
            return Refused(WalletRefusal.NotYourAccount());
        if (!Money.TryToCents(body.Amount, settings.MaxAmountCents, out var cents, out var error))
            return PlainText.Error(StatusCodes.Status400BadRequest, error);
        if (PhoneNumber.TryParse(body.PhoneNumber) is not { } phone)
            return PlainText.Error(StatusCodes.Status400BadRequest, PhoneNumber.Invalid);
        if (!TryReadKey(request, out var key))
            return PlainText.Error(StatusCodes.Status400BadRequest, BadKey);
        var keyed = KeyedRequest.Of(body.PlayerId, deposit ? KeyedRequest.Deposit : KeyedRequest.Withdraw, key, cents, phone.Value);
        return await Guarded(request, () => deposit
            ? wallet.DepositAsync(keyed, cents, phone, ct)
            : wallet.WithdrawAsync(keyed, cents, phone, ct));
    }

    private static async Task<IResult> BuyInAsync(HttpRequest request, ClaimsPrincipal user, WalletService wallet,
        WalletSettings settings, CancellationToken ct)
    {
        var body = await PlainText.ReadJsonAsync<StakeRequest>(request, ct);
        if (body is null)
            return PlainText.Error(StatusCodes.Status400BadRequest, PlainText.BadBody);
        if (user.GetBackendPlayerId() != body.PlayerId)
            return Refused(WalletRefusal.NotYourAccount());
        if (!Money.TryToCents(body.Amount, settings.MaxAmountCents, out var cents, out var error))
            return PlainText.Error(StatusCodes.Status400BadRequest, error);
        if (ReadTable(request) is not { } table)
            return PlainText.Error(StatusCodes.Status400BadRequest, $"Unknown table kind; use {StakeTables.SpinAndGo} or {StakeTables.Friends}");
        if (!TryReadKey(request, out var key))
            return PlainText.Error(StatusCodes.Status400BadRequest, BadKey);
        var keyed = KeyedRequest.Of(body.PlayerId, KeyedRequest.BuyIn, key, cents, table);
        return await Guarded(request, () => wallet.BuyInAsync(keyed, cents, table, ct));
    }

    /// <summary>A Spin &amp; Go player's claim of its own prize; <c>playerId</c> is the winner and must be the
    /// caller. A lobby's table is never paid this way: the server settles every table with a stake.</summary>
    private static async Task<IResult> RewardAsync(HttpRequest request, ClaimsPrincipal user, WalletService wallet,
        WalletSettings settings, CancellationToken ct)
    {
        var body = await PlainText.ReadJsonAsync<StakeRequest>(request, ct);
        if (body is null)
            return PlainText.Error(StatusCodes.Status400BadRequest, PlainText.BadBody);
        if (user.GetBackendPlayerId() is not { } caller)
            return Refused(WalletRefusal.NotYourAccount());
        // A prize is bounded by the stakes it comes from; the limit only has to let the largest
        // one through (a full lobby of maximal stakes), or a rightful winner could not be paid.
        if (!Money.TryToCents(body.Amount, settings.MaxAmountCents * MaxPrizeMultiple, out var cents, out var error))
            return PlainText.Error(StatusCodes.Status400BadRequest, error);
        if (!TryReadKey(request, out var key))
            return PlainText.Error(StatusCodes.Status400BadRequest, BadKey);
        var keyed = KeyedRequest.Of(caller, KeyedRequest.Reward, key, body.PlayerId, cents);
        return await Guarded(request, () => wallet.RewardAsync(keyed, body.PlayerId, cents, ct));
    }

    public const string BadKey = "Idempotency-Key must be 1 to 100 visible characters (letters, digits, punctuation)";

    /// <summary>The optional idempotency key: absent is fine; present, it must be one value of 1 to 100
    /// visible ASCII characters.</summary>
    private static bool TryReadKey(HttpRequest request, out string? key)
    {
        key = null;
        var values = request.Headers[WalletHeaders.IdempotencyKey];
        if (values.Count == 0)
            return true;
        if (values.Count > 1)
            return false;
        var text = values[0]?.Trim() ?? "";
        if (text.Length is 0 or > IdempotencyRecord.MaxKeyLength || text.Any(ch => ch is < '!' or > '~'))
            return false;
        key = text;
        return true;
    }

    /// <summary>The table kind from the optional header or <c>?table=</c>; undecided when neither is given.</summary>
    private static StakeTable? ReadTable(HttpRequest request)
    {
        var text = request.Headers[StakeTables.Header].ToString();
        if (text.Length == 0)
            text = request.Query["table"].ToString();
        return text.Trim().ToLowerInvariant() switch
        {
            "" => StakeTable.Undecided,
            StakeTables.SpinAndGo => StakeTable.SpinAndGo,
            StakeTables.Friends => StakeTable.Friends,
            _ => null,
        };
    }

    private static async Task<IResult> Guarded(HttpRequest request, Func<Task<WalletAnswer>> call)
    {
        WalletAnswer answer;
        try
        {
            answer = await call();
        }
        catch (WalletRefusal refusal)
        {
            return Refused(refusal);
        }
        var headers = request.HttpContext.Response.Headers;
        if (answer.Replayed)
            headers[WalletHeaders.Replayed] = "true";
        if (answer.PrizeCents is { } prize)
            headers[WalletHeaders.Prize] = Money.ToText(prize);
        return answer.IsJson
            ? Results.Text(answer.Body, "application/json; charset=utf-8", Encoding.UTF8, answer.Status)
            : PlainText.Error(answer.Status, answer.Body);
    }

    private static IResult Refused(WalletRefusal refusal) => PlainText.Error(refusal.StatusCode, refusal.Message);
}
