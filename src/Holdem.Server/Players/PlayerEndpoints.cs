/*
 * Maps the login, balance and name look-up routes and answers them from the account service and
 * the players table. Login checks a password and needs no token, while the other two require a
 * signed-in caller. Balance answers only for the caller's own id, and a look-up must pass a
 * per-player rate limit before it reaches the database. Refusals go out through PlainText.Error
 * and results as JSON.
 */
using System.Globalization;
using System.Security.Claims;
using Holdem.Contracts;
using Holdem.Server.Auth;
using Holdem.Server.Hosting;
using Holdem.Server.Infrastructure;
using Holdem.Server.Lobbies;
using Holdem.Server.Wallet;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Players;

/// <summary>The players root of the game's backend: login, balance and look-up by name.</summary>
public static class PlayerEndpoints
{
    public const string TooManyLookups = "Too many requests. Please wait a moment and try again.";
    /// <summary>
    /// Passed to the limiter with LookupWindow: 20 look-ups a minute, counted under the caller's
    /// auth player id.
    /// </summary>
    public const int LookupsPerWindow = 20;
    public static readonly TimeSpan LookupWindow = TimeSpan.FromMinutes(1);

    public static IEndpointRouteBuilder MapPlayers(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("").WithTags("Players");
        // Carries no RequireAuthorization, since a caller may have no token yet; LoginAsync reads
        // one itself if it was sent.
        group.MapPost(PlayerRoutes.Login, LoginAsync);
        group.MapGet(PlayerRoutes.BalanceTemplate, BalanceAsync).RequireAuthorization();
        group.MapGet(PlayerRoutes.ByNameTemplate, ByNameAsync).RequireAuthorization();
        return app;
    }

    /// <summary>Checks the same password as the sign-in service and answers the backend record with its integer id.</summary>
    private static async Task<IResult> LoginAsync(HttpRequest request, AccountService accounts, SignInThrottle throttle, CancellationToken ct)
    {
        // A missing body or field becomes an empty string and is refused with 400 before the
        // throttle is asked, so it uses up no attempt. The name is trimmed, the password is taken
        // exactly as sent.
        var body = await PlainText.ReadJsonAsync<LoginRequest>(request, ct);
        var username = body?.Username?.Trim() ?? "";
        var password = body?.Password ?? "";
        if (username.Length == 0 || password.Length == 0)
            return PlainText.Error(StatusCodes.Status400BadRequest, CredentialRules.Empty);
        var address = request.HttpContext.Connection.RemoteIpAddress;
        // The game logs in to the backend right after signing in: that sign-in was counted already,
        // and its token proves it, so the login does not count a second attempt.
        if (!await SignedInAsAsync(request.HttpContext, username) && !throttle.TryBegin(address, username))
            return PlainText.Error(StatusCodes.Status429TooManyRequests, SignInThrottle.TooMany);
        // A matching token only skips the throttle's count; the password is still verified here.
        var user = await accounts.VerifyAsync(username, password, ct);
        if (user is null)
        {
            // Also reached by callers whose token skipped TryBegin, so a wrong password is
            // recorded on both paths.
            throttle.RecordFailure(address, username);
            return PlainText.Error(StatusCodes.Status401Unauthorized, "Invalid username or password.");
        }
        var player = await accounts.TouchPlayerAsync(user, ct);
        return Results.Json(new PlayerApiResponse("Login successful", ToResponse(player)));
    }

    /// <summary>
    /// True only if the request's token authenticates and its name claim equals the typed name,
    /// ignoring case: a token for "anna" covers "Anna" but not "ben". The scheme is invoked by hand
    /// because the login route does not demand authorization.
    /// </summary>
    private static async Task<bool> SignedInAsAsync(HttpContext http, string username)
    {
        if (BearerTokenHandler.ReadToken(http.Request) is null)
            return false;
        var result = await http.AuthenticateAsync(HoldemClaims.Scheme);
        return result.Succeeded
            && string.Equals(result.Principal.FindFirstValue(ClaimTypes.Name), username, StringComparison.OrdinalIgnoreCase);
    }

    private static async Task<IResult> BalanceAsync(int id, ClaimsPrincipal user, IDbContextFactory<HoldemDbContext> factory, CancellationToken ct)
    {
        // Compared before any query, so another player's id gets 403 whether or not it exists.
        if (user.GetBackendPlayerId() != id)
            return PlainText.Error(StatusCodes.Status403Forbidden, WalletRefusal.NotYourAccount().Message);
        await using var db = await factory.CreateDbContextAsync(ct);
        // The cast to long? keeps a missing row (null, answered 404) apart from a balance of 0;
        // without it both would read as 0.
        var cents = await db.Players.Where(p => p.Id == id).Select(p => (long?)p.BalanceCents).SingleOrDefaultAsync(ct);
        return cents is { } c
            ? Results.Json(new BalanceApiResponse(Money.ToAmount(c)))
            : PlainText.Error(StatusCodes.Status404NotFound, "Player not found");
    }

    /// <summary>The name is one path segment; a "/" in it arrives as %2F, which the server leaves encoded
    /// in the route value, so the segment is decoded exactly once from the raw request target.</summary>
    private static async Task<IResult> ByNameAsync(HttpContext http, ClaimsPrincipal user, IDbContextFactory<HoldemDbContext> factory,
        PlayerRateLimiter limiter, CancellationToken ct)
    {
        // A table looks up one winner by name; a stream of look-ups is someone listing the players.
        if (limiter.TryAcquire(user.GetAuthPlayerId() ?? "", "player-by-name", LookupsPerWindow, LookupWindow) is { } wait)
        {
            // Whole seconds, rounded up so the client does not return too early, and at least 1: a
            // wait of 12.2 s gives 13.
            http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return PlainText.Error(StatusCodes.Status429TooManyRequests, TooManyLookups);
        }
        var username = ReadNameSegment(http);
        if (string.IsNullOrWhiteSpace(username))
            return PlainText.Error(StatusCodes.Status404NotFound, "Player not found");
        var normalized = username.ToUpperInvariant();
        await using var db = await factory.CreateDbContextAsync(ct);
        // Compares with the stored upper-case name, so case does not matter. SingleOrDefaultAsync
        // throws on two matches, so normalized names must be unique.
        var found = await db.Players.AsNoTracking().Where(p => p.NormalizedUsername == normalized)
            .Select(p => new PlayerIdResponse(p.Id, p.Username)).SingleOrDefaultAsync(ct);
        return found is null ? PlainText.Error(StatusCodes.Status404NotFound, "Player not found") : Results.Json(found);
    }

    /// <summary>
    /// Cuts the query off before decoding, so an encoded "?" stays in the name: "a%2Fb%3F?x=1"
    /// after the prefix becomes "a/b?". Null, when the prefix is absent or decoding fails, ends as
    /// a 404 in ByNameAsync.
    /// </summary>
    internal static string? ReadNameSegment(HttpContext http)
    {
        var raw = http.Features.Get<IHttpRequestFeature>()?.RawTarget ?? http.Request.Path.ToString();
        var query = raw.IndexOf('?');
        if (query >= 0)
            raw = raw[..query];
        var start = raw.IndexOf(PlayerRoutes.ByNamePrefix, StringComparison.OrdinalIgnoreCase);
        if (start < 0)
            return null;
        var segment = raw[(start + PlayerRoutes.ByNamePrefix.Length)..];
        try
        {
            return Uri.UnescapeDataString(segment);
        }
        catch (UriFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// SpecifyKind labels LastSeen as UTC without shifting it, so the "O" format ends in "Z"; a
    /// value of unspecified kind would be written with no offset.
    /// </summary>
    internal static PlayerResponse ToResponse(Player p) => new(
        p.Id, p.Username, p.Email, DateTime.SpecifyKind(p.LastSeen, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture),
        Money.ToAmount(p.BalanceCents), Money.ToAmount(p.WinningsCents), Money.ToAmount(p.LossesCents), []);
}
