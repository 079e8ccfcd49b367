/*
 * Authenticates a request from its Authorization header. ReadToken extracts the token,
 * TokenService resolves it to an account, and that account becomes claims on a principal under the
 * HoldemBearer scheme. When authorization then refuses the request, the challenge or forbidden
 * override answers through AreaErrors, which picks the body's form from the path.
 */
using System.Globalization;
using System.Security.Claims;
using System.Text.Encodings.Web;
using Holdem.Server.Hosting;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

namespace Holdem.Server.Auth;

/// <summary>Reads "Authorization: Bearer ..." and turns a valid token into the principal described in <see cref="HoldemClaims"/>.</summary>
internal sealed class BearerTokenHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, TokenService tokens)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var token = ReadToken(Request);
        // A missing header, another scheme or an unusable token length counts as no credentials at
        // all; only a token that was read but does not resolve is a failure.
        if (token is null)
            return AuthenticateResult.NoResult();
        var identity = await tokens.ResolveAsync(token, Context.RequestAborted);
        if (identity is null)
            return AuthenticateResult.Fail("Unknown or expired token");
        var claims = new List<Claim> { new(ClaimTypes.NameIdentifier, identity.UserId) };
        if (identity.Username is not null)
            claims.Add(new Claim(ClaimTypes.Name, identity.Username));
        else
            claims.Add(new Claim(HoldemClaims.Anonymous, "true"));
        // Written as plain invariant digits because GetBackendPlayerId parses it that way; with no
        // linked player the claim is left out and that method returns null.
        if (identity.PlayerId is { } backendId)
            claims.Add(new Claim(HoldemClaims.BackendId, backendId.ToString(CultureInfo.InvariantCulture)));
        var principal = new ClaimsPrincipal(new ClaimsIdentity(claims, HoldemClaims.Scheme));
        return AuthenticateResult.Success(new AuthenticationTicket(principal, HoldemClaims.Scheme));
    }

    // Each area answers a missing token in its own error form: plain text for the game's backend,
    // the JSON error with its reason for the lobby service and the relay.
    protected override Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        // Set before the body is written, since headers cannot change once the response has
        // started.
        Response.Headers.WWWAuthenticate = "Bearer";
        return AreaErrors.WriteAsync(Context, StatusCodes.Status401Unauthorized, "Please sign in first");
    }

    protected override Task HandleForbiddenAsync(AuthenticationProperties properties) =>
        AreaErrors.WriteAsync(Context, StatusCodes.Status403Forbidden, "You are not allowed to do this");

    public static string? ReadToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            return null;
        var token = header[prefix.Length..].Trim();
        // An issued token is 32 bytes in unpadded base64url, so 43 characters; the cap keeps much
        // longer input from being hashed and looked up, and a blank token becomes null.
        return token.Length is > 0 and <= 200 ? token : null;
    }
}
