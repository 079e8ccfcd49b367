/*
 * Serves the /auth routes that create accounts, check credentials, and hand out or revoke bearer
 * tokens. The handlers that issue tokens make their throttle and input checks first, then call
 * AccountService, and ask TokenService for a token once they hold a user. Sign-up and anonymous
 * sign-in also draw on one shared quota of new accounts per address, taken before the account is
 * created and given back if none was. Expected refusals are returned as problem responses, while
 * exceptions from the services pass through to the caller.
 */
using System.Security.Claims;
using Holdem.Contracts;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Holdem.Server.Auth;

/// <summary>The sign-in service: sign-up, sign-in, anonymous sign-in, sign-out and "who am I".</summary>
public static class AuthEndpoints
{
    public static IEndpointRouteBuilder MapAuth(this IEndpointRouteBuilder app)
    {
        // Sign-up, sign-in and anonymous stay open because they are how a caller gets a token; the
        // other two act on the token the request carries.
        var group = app.MapGroup("/auth").WithTags("Sign-in");
        group.MapPost("/sign-up", SignUpAsync);
        group.MapPost("/sign-in", SignInAsync);
        group.MapPost("/anonymous", AnonymousAsync);
        group.MapPost("/sign-out", SignOutAsync).RequireAuthorization();
        group.MapGet("/me", WhoAmI).RequireAuthorization();
        return app;
    }

    private static async Task<Results<Ok<SignInResponse>, ProblemHttpResult>> SignUpAsync(
        CredentialsRequest? body, HttpContext http, AccountService accounts, TokenService tokens, SignInThrottle throttle,
        AddressLimiter limiter, AuthSettings settings, CancellationToken ct)
    {
        // A missing body or field becomes an empty string, so it reaches the rule check below
        // instead of throwing. The name is trimmed but the password is kept exactly as sent.
        var username = body?.Username?.Trim() ?? "";
        var password = body?.Password ?? "";
        if (!throttle.TryBegin(http.Connection.RemoteIpAddress, null))
            return Problem(StatusCodes.Status429TooManyRequests, "Sign-up failed", SignInThrottle.TooMany);
        // Checked before a place in the account quota is taken, so a name or password that breaks
        // the rules uses none of it.
        if (CredentialRules.Validate(username, password) is { } rule)
            return Problem(StatusCodes.Status400BadRequest, "Sign-up failed", rule);
        var key = AccountKey(http);
        if (TakeAccount(http, limiter, settings, key) is not { } taken)
            return Problem(StatusCodes.Status429TooManyRequests, "Sign-up failed", TooManyAccounts);
        User? user;
        try
        {
            user = await accounts.SignUpAsync(username, password, ct);
        }
        catch
        {
            // The catch covers cancellation too. Token issuing is left outside the try: by then
            // the account exists, so its place stays used even if no token comes back.
            limiter.Return(key, taken);
            throw;
        }
        if (user is null)
        {
            // No account was made: the place goes back, so a taken name costs the address nothing.
            limiter.Return(key, taken);
            return Problem(StatusCodes.Status409Conflict, "Sign-up failed", AccountService.NameTaken);
        }
        return TypedResults.Ok(new SignInResponse(user.Id, user.Username!, await tokens.IssueAsync(user.Id, ct)));
    }

    public const string TooManyAccounts = "Too many new accounts from this address. Please try again later.";

    /// <summary>
    /// The prefix keeps these stamps apart from other uses of the same limiter. With 5 accounts a
    /// minute allowed, 3 sign-ups leave room for 2 anonymous sign-ins.
    /// </summary>
    private static string AccountKey(HttpContext http) => "accounts|" + SignInThrottle.AddressKey(http.Connection.RemoteIpAddress);

    /// <summary>One of the address's new accounts for the minute and the hour; null (with Retry-After set) when they are used up.</summary>
    private static DateTimeOffset? TakeAccount(HttpContext http, AddressLimiter limiter, AuthSettings settings, string key)
    {
        var taken = limiter.TryTake(key, settings.AccountsPerAddressPerMinute, settings.AccountsPerAddressPerHour, out var wait);
        // Retry-After takes whole seconds, so the wait is rounded up and a client that obeys it
        // does not come back early: 12.3 seconds is sent as 13.
        if (taken is null)
            http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return taken;
    }

    private static async Task<Results<Ok<SignInResponse>, ProblemHttpResult>> SignInAsync(
        CredentialsRequest? body, HttpContext http, AccountService accounts, TokenService tokens, SignInThrottle throttle,
        ILoggerFactory logs, CancellationToken ct)
    {
        var username = body?.Username?.Trim() ?? "";
        var password = body?.Password ?? "";
        // Empty fields are refused before the throttle is asked, so they count against neither the
        // address nor the name.
        if (username.Length == 0 || password.Length == 0)
            return Problem(StatusCodes.Status400BadRequest, "Sign-in failed", CredentialRules.Empty);
        if (!throttle.TryBegin(http.Connection.RemoteIpAddress, username))
            return Problem(StatusCodes.Status429TooManyRequests, "Sign-in failed", SignInThrottle.TooMany);
        var user = await accounts.VerifyAsync(username, password, ct);
        // Null stands for an unknown name as well as a wrong password, and both get the same
        // answer, so the reply does not reveal which names exist. The failure is recorded under
        // the same trimmed name that TryBegin was given.
        if (user is null)
        {
            throttle.RecordFailure(http.Connection.RemoteIpAddress, username);
            logs.CreateLogger("Holdem.Server.Auth").LogInformation("Failed sign-in from {Address}", http.Connection.RemoteIpAddress);
            return Problem(StatusCodes.Status401Unauthorized, "Sign-in failed", "Invalid username or password.");
        }
        return TypedResults.Ok(new SignInResponse(user.Id, user.Username!, await tokens.IssueAsync(user.Id, ct)));
    }

    private static async Task<Results<Ok<SignInResponse>, ProblemHttpResult>> AnonymousAsync(
        HttpContext http, AccountService accounts, TokenService tokens, SignInThrottle throttle, AddressLimiter limiter, AuthSettings settings,
        CancellationToken ct)
    {
        // Anonymous sign-in has its own throttle check, separate from the one for sign-up and
        // sign-in, and must then pass the account quota as well.
        if (!throttle.TryBeginAnonymous(http.Connection.RemoteIpAddress))
            return Problem(StatusCodes.Status429TooManyRequests, "Sign-in failed", SignInThrottle.TooMany);
        var key = AccountKey(http);
        if (TakeAccount(http, limiter, settings, key) is not { } taken)
            return Problem(StatusCodes.Status429TooManyRequests, "Sign-in failed", TooManyAccounts);
        User user;
        try
        {
            user = await accounts.CreateAnonymousAsync(ct);
        }
        catch
        {
            limiter.Return(key, taken);
            throw;
        }
        return TypedResults.Ok(new SignInResponse(user.Id, "", await tokens.IssueAsync(user.Id, ct)));
    }

    private static async Task<NoContent> SignOutAsync(HttpContext http, TokenService tokens, CancellationToken ct)
    {
        // Revokes the token this request presented; the answer is 204 whether or not one could be
        // read.
        if (BearerTokenHandler.ReadToken(http.Request) is { } token)
            await tokens.RevokeAsync(token, ct);
        return TypedResults.NoContent();
    }

    /// <summary>
    /// An account without a name claim is reported with an empty name, matching what anonymous
    /// sign-in returns.
    /// </summary>
    private static Ok<WhoAmIResponse> WhoAmI(ClaimsPrincipal user) =>
        TypedResults.Ok(new WhoAmIResponse(
            user.GetAuthPlayerId()!, user.FindFirstValue(ClaimTypes.Name) ?? "",
            user.HasClaim(c => c.Type == HoldemClaims.Anonymous), user.GetBackendPlayerId()));

    private static ProblemHttpResult Problem(int status, string title, string detail) =>
        TypedResults.Problem(detail: detail, statusCode: status, title: title);
}
