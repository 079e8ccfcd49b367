/*
 * Serves the sign-in routes under /auth. Sign-up, sign-in and anonymous sign-in pass a throttle
 * that can answer 429, then have AccountService create or check the account, and last have
 * TokenService issue the token returned with the user id, so no token is issued without an
 * account. Sign-out and /me require an authorized caller and work from the request's token or
 * claims. Refusals go out as problem responses.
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
        var group = app.MapGroup("/auth").WithTags("Sign-in");
        group.MapPost("/sign-up", SignUpAsync);
        group.MapPost("/sign-in", SignInAsync);
        group.MapPost("/anonymous", AnonymousAsync);
        group.MapPost("/sign-out", SignOutAsync).RequireAuthorization();
        group.MapGet("/me", WhoAmI).RequireAuthorization();
        return app;
    }

    private static async Task<Results<Ok<SignInResponse>, ProblemHttpResult>> SignUpAsync(
        CredentialsRequest? body, HttpContext http, AccountService accounts, TokenService tokens, SignInThrottle throttle, CancellationToken ct)
    {
        // A missing body or field becomes empty text and is left to the rule check below. Only the
        // name is trimmed; spaces in a password count.
        var username = body?.Username?.Trim() ?? "";
        var password = body?.Password ?? "";
        // Asked before validation and password hashing, so a throttled caller costs neither. No
        // name is passed, only the address.
        if (!throttle.TryBegin(http.Connection.RemoteIpAddress, null))
            return Problem(StatusCodes.Status429TooManyRequests, "Sign-up failed", SignInThrottle.TooMany);
        if (CredentialRules.Validate(username, password) is { } rule)
            return Problem(StatusCodes.Status400BadRequest, "Sign-up failed", rule);
        var user = await accounts.SignUpAsync(username, password, ct);
        // Null covers a name found in advance and one lost to a concurrent insert; both answer
        // 409.
        if (user is null)
            return Problem(StatusCodes.Status409Conflict, "Sign-up failed", AccountService.NameTaken);
        return TypedResults.Ok(new SignInResponse(user.Id, user.Username!, await tokens.IssueAsync(user.Id, ct)));
    }

    private static async Task<Results<Ok<SignInResponse>, ProblemHttpResult>> SignInAsync(
        CredentialsRequest? body, HttpContext http, AccountService accounts, TokenService tokens, SignInThrottle throttle,
        ILoggerFactory logs, CancellationToken ct)
    {
        var username = body?.Username?.Trim() ?? "";
        var password = body?.Password ?? "";
        if (username.Length == 0 || password.Length == 0)
            return Problem(StatusCodes.Status400BadRequest, "Sign-in failed", CredentialRules.Empty);
        // Blank input has already been answered with 400, so it never reaches the throttle.
        if (!throttle.TryBegin(http.Connection.RemoteIpAddress, username))
            return Problem(StatusCodes.Status429TooManyRequests, "Sign-in failed", SignInThrottle.TooMany);
        var user = await accounts.VerifyAsync(username, password, ct);
        // VerifyAsync returns null for an unknown name and a wrong password alike, and the single
        // 401 text keeps them indistinguishable to the caller.
        if (user is null)
        {
            throttle.RecordFailure(http.Connection.RemoteIpAddress, username);
            logs.CreateLogger("Holdem.Server.Auth").LogInformation("Failed sign-in from {Address}", http.Connection.RemoteIpAddress);
            return Problem(StatusCodes.Status401Unauthorized, "Sign-in failed", "Invalid username or password.");
        }
        return TypedResults.Ok(new SignInResponse(user.Id, user.Username!, await tokens.IssueAsync(user.Id, ct)));
    }

    private static async Task<Results<Ok<SignInResponse>, ProblemHttpResult>> AnonymousAsync(
        HttpContext http, AccountService accounts, TokenService tokens, SignInThrottle throttle, CancellationToken ct)
    {
        if (!throttle.TryBeginAnonymous(http.Connection.RemoteIpAddress))
            return Problem(StatusCodes.Status429TooManyRequests, "Sign-in failed", SignInThrottle.TooMany);
        var user = await accounts.CreateAnonymousAsync(ct);
        // An anonymous account has no username, so the response carries an empty one.
        return TypedResults.Ok(new SignInResponse(user.Id, "", await tokens.IssueAsync(user.Id, ct)));
    }

    private static async Task<NoContent> SignOutAsync(HttpContext http, TokenService tokens, CancellationToken ct)
    {
        // With no token to read, nothing is revoked and the answer is still 204.
        if (BearerTokenHandler.ReadToken(http.Request) is { } token)
            await tokens.RevokeAsync(token, ct);
        return TypedResults.NoContent();
    }

    /// <summary>
    /// The id is taken as non-null because the route requires authorization; a caller without a
    /// name claim gets an empty name.
    /// </summary>
    private static Ok<WhoAmIResponse> WhoAmI(ClaimsPrincipal user) =>
        TypedResults.Ok(new WhoAmIResponse(
            user.GetAuthPlayerId()!, user.FindFirstValue(ClaimTypes.Name) ?? "",
            user.HasClaim(c => c.Type == HoldemClaims.Anonymous), user.GetBackendPlayerId()));

    private static ProblemHttpResult Problem(int status, string title, string detail) =>
        TypedResults.Problem(detail: detail, statusCode: status, title: title);
}
