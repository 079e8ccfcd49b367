using System.Text.Json;
using Holdem.Contracts;
using Holdem.Engine.Storage;

namespace Holdem.Platform;

/// <summary>
/// Client of the hosted sign-in service: sign-up and sign-in by user name and password, anonymous
/// sign-in, sign-out, and whether a player is signed in. A successful sign-in hands its bearer token
/// to the <see cref="BackendConnection"/>, and keeps it in the protected credential store so the
/// player is still signed in at the next start.
/// </summary>
public sealed class AuthenticationClient
{
    /// <summary>The credential-store entry holding the session token.</summary>
    public const string SessionTokenKey = "SessionToken";

    private readonly BackendConnection backend;
    private readonly CredentialStore? credentials;

    public AuthenticationClient(BackendConnection backend, CredentialStore? credentials = null)
    {
        this.backend = backend;
        this.credentials = credentials;
    }

    public BackendConnection Backend => backend;

    /// <summary>True once <see cref="InitializeAsync"/> has finished.</summary>
    public bool IsInitialized { get; private set; }

    public bool IsSignedIn { get; private set; }

    /// <summary>The sign-in service's player id; empty when nobody is signed in.</summary>
    public string PlayerId { get; private set; } = "";

    /// <summary>The signed-in player's user name (empty for an anonymous player).</summary>
    public string PlayerName { get; private set; } = "";

    /// <summary>
    /// The services initialisation: picks up a session kept from an earlier run when the service
    /// still honours it. Without a connection the player simply starts signed out.
    /// </summary>
    public async Task InitializeAsync()
    {
        if (IsInitialized) return;
        var token = credentials?.Get(SessionTokenKey);
        if (!string.IsNullOrEmpty(token) && !IsSignedIn)
        {
            backend.AccessToken = token;
            var result = await backend.GetAsync(backend.Url(AuthRoutes.Me)).ConfigureAwait(true);
            if (result.IsSuccess && TryRead<WhoAmIResponse>(result.Text, out var me) && !string.IsNullOrEmpty(me.PlayerId))
            {
                IsSignedIn = true;
                PlayerId = me.PlayerId;
                PlayerName = me.Username ?? "";
            }
            else
            {
                backend.AccessToken = null;
                // A token the service refused is forgotten; one that could not be checked is kept for the next start.
                if (result.Outcome == WebOutcome.ProtocolError && result.Status is 401 or 403) credentials?.Delete(SessionTokenKey);
            }
        }
        IsInitialized = true;
    }

    /// <exception cref="AuthenticationException">The service refused the sign-up.</exception>
    /// <exception cref="RequestFailedException">The service could not be reached or failed.</exception>
    public Task SignUpWithUsernamePasswordAsync(string username, string password) =>
        SignInAsync(AuthRoutes.SignUp, new CredentialsRequest(username, password));

    /// <exception cref="AuthenticationException">The service refused the sign-in.</exception>
    /// <exception cref="RequestFailedException">The service could not be reached or failed.</exception>
    public Task SignInWithUsernamePasswordAsync(string username, string password) =>
        SignInAsync(AuthRoutes.SignIn, new CredentialsRequest(username, password));

    public Task SignInAnonymouslyAsync() => SignInAsync(AuthRoutes.Anonymous, null);

    /// <summary>Signs out: the service forgets the token and so does this device.</summary>
    public async Task SignOutAsync()
    {
        if (!IsSignedIn) return;
        var hadToken = backend.HasToken;
        IsSignedIn = false;
        PlayerId = "";
        PlayerName = "";
        credentials?.Delete(SessionTokenKey);
        if (hadToken)
        {
            // The token is still attached for this one call, so the service can revoke it.
            var revoked = backend.AccessToken;
            var result = await backend.PostJsonAsync(backend.Url(AuthRoutes.SignOut), "{}").ConfigureAwait(true);
            // A sign-in that finished while this call was on its way holds a new token, which stays.
            if (backend.AccessToken == revoked) backend.AccessToken = null;
            if (!result.IsSuccess && result.Outcome != WebOutcome.ProtocolError)
                throw new RequestFailedException(result.Error, result.Outcome);
        }
    }

    private async Task SignInAsync(string path, CredentialsRequest? body)
    {
        var json = body == null ? "{}" : JsonSerializer.Serialize(body, AuthWire.Options);
        var result = await backend.PostJsonAsync(backend.Url(path), json, anonymous: true).ConfigureAwait(true);
        if (result.Outcome == WebOutcome.ProtocolError && result.Status is >= 400 and < 500)
            throw new AuthenticationException(AuthWire.Reason(result), result.Status);
        if (!result.IsSuccess)
            throw new RequestFailedException(result.Outcome == WebOutcome.ProtocolError ? AuthWire.Reason(result) : result.Error, result.Outcome);
        if (!TryRead<SignInResponse>(result.Text, out var answer) || string.IsNullOrEmpty(answer.Token) || string.IsNullOrEmpty(answer.PlayerId))
            throw new RequestFailedException("The sign-in service gave an answer that could not be read.", WebOutcome.DataProcessingError);
        backend.AccessToken = answer.Token;
        credentials?.Set(SessionTokenKey, answer.Token);
        IsSignedIn = true;
        PlayerId = answer.PlayerId;
        PlayerName = answer.Username ?? body?.Username ?? "";
    }

    private static bool TryRead<T>(string text, out T value) where T : class
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(text, AuthWire.Options)!;
            return value != null;
        }
        catch (JsonException)
        {
            value = null!;
            return false;
        }
    }
}
