/*
 * Drives the sign-in service with JSON requests over HTTP, and looks into the database and the
 * captured log where an answer alone proves too little. The tests share one server through the
 * class fixture, while each HTTP test opens its own client, whose default headers carry the token.
 * An account has two ids: AuthId, which the sign-in answers return as PlayerId, and the wallet's
 * PlayerId, which the /api/Players routes take. The last test uses PasswordHasher directly,
 * without the server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Holdem.Contracts;
using Holdem.Server.Auth;
using Holdem.Server.Infrastructure;
using Holdem.Server.Tests.Support;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Server.Tests.Auth;

/// <summary>The sign-in service over HTTP: rules, tokens, anonymous players, sign-out, what reaches the logs.</summary>
public sealed class SignInTests(SqliteServer fixture) : IClassFixture<SqliteServer>
{
    /// <summary>
    /// The rows sit just outside the rules: names of 2 and 21 characters where 3 to 20 are allowed,
    /// and a password of 31 where 30 is the most. "Secret12" lacks a symbol and "secret1!pass" a
    /// capital letter. A name of spaces alone gets the Empty message, so emptiness is judged before
    /// the shape of the name.
    /// </summary>
    [Theory]
    [InlineData("ab", "Secret1!pass", CredentialRules.BadUsername)]
    [InlineData("abcdefghijklmnopqrstu", "Secret1!pass", CredentialRules.BadUsername)]
    [InlineData("ann smith", "Secret1!pass", CredentialRules.BadUsername)]
    [InlineData("ann/smith", "Secret1!pass", CredentialRules.BadUsername)]
    [InlineData("ann", "", CredentialRules.Empty)]
    [InlineData("", "Secret1!pass", CredentialRules.Empty)]
    [InlineData("   ", "Secret1!pass", CredentialRules.Empty)]
    [InlineData("ann", "Secret12", CredentialRules.BadPassword)]
    [InlineData("ann", "Secret1!Secret1!Secret1!Secret1", CredentialRules.BadPassword)]
    [InlineData("ann", "secret1!pass", CredentialRules.BadPassword)]
    public async Task Sign_up_refuses_what_the_game_refuses(string username, string password, string message)
    {
        using var api = fixture.NewClient();
        var answer = await api.Http.PostAsJsonAsync("/auth/sign-up", new CredentialsRequest(username, password));
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal(message, await DetailAsync(answer));
    }

    [Theory]
    [InlineData(3, "", "Secret1 pass")] // the shortest name; a space is the symbol
    [InlineData(20, "", "Aa1!Aa1!Aa1!Aa1!Aa1!Aa1!Aa1!Aa")] // the longest name and password
    [InlineData(12, ".-_@", "Secret1!pass")] // every allowed symbol
    public async Task Sign_up_accepts_the_edges_of_the_rules_and_trims_the_name(int length, string symbols, string password)
    {
        // Random hex keeps the names apart in the shared database. The symbols come first so that
        // the cut cannot lose them: length 12 gives ".-_@" and 8 hex digits.
        var name = (symbols + Guid.NewGuid().ToString("N"))[..length];
        using var api = fixture.NewClient();
        // The padding makes the 20-character name 23 long as sent, so the service must trim before
        // it checks the length.
        var answer = await api.Http.PostAsJsonAsync("/auth/sign-up", new CredentialsRequest("  " + name + " ", password));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var auth = (await answer.Content.ReadFromJsonAsync<SignInResponse>())!;
        Assert.Equal(name, auth.Username);
        Assert.False(string.IsNullOrEmpty(auth.PlayerId));
        Assert.False(string.IsNullOrEmpty(auth.Token));
    }

    [Fact]
    public async Task A_taken_name_and_a_wrong_password_say_what_failed_without_telling_which_names_exist()
    {
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();

        // Sent in capitals, so the conflict depends on a comparison that ignores case.
        var again = await api.Http.PostAsJsonAsync("/auth/sign-up", new CredentialsRequest(me.Username.ToUpperInvariant(), "Other1!pass"));
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Equal(AccountService.NameTaken, await DetailAsync(again));

        var wrong = await api.Http.PostAsJsonAsync("/auth/sign-in", new CredentialsRequest(me.Username, "Wrong1!pass"));
        // Uses the password that is right for the existing account, so only the name can be at
        // fault.
        var unknown = await api.Http.PostAsJsonAsync("/auth/sign-in", new CredentialsRequest("nobody" + me.Username, ApiClient.Password));
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.StatusCode);
        // The two answers are compared with each other rather than with a fixed text: the wording
        // may change, but only for both together.
        Assert.Equal(await DetailAsync(wrong), await DetailAsync(unknown));

        // The spaces show that sign-in trims the name as sign-up does; otherwise a padded name
        // could register but not return.
        var right = await api.Http.PostAsJsonAsync("/auth/sign-in", new CredentialsRequest(" " + me.Username + " ", ApiClient.Password));
        Assert.Equal(HttpStatusCode.OK, right.StatusCode);
        Assert.Equal(me.AuthId, (await right.Content.ReadFromJsonAsync<SignInResponse>())!.PlayerId);
    }

    [Fact]
    public async Task Who_am_i_names_both_ids_and_sign_out_ends_the_token()
    {
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();

        var who = await api.Http.GetFromJsonAsync<WhoAmIResponse>("/auth/me");
        // SignUpAsync has left its token on the client, so the request is signed in. The third
        // value tells whether the player is anonymous and the fourth is the wallet id.
        Assert.Equal(new WhoAmIResponse(me.AuthId, me.Username, false, me.PlayerId), who);

        Assert.Equal(HttpStatusCode.NoContent, (await api.Http.PostAsync("/auth/sign-out", null)).StatusCode);
        // The client still sends the old token, so the 401 comes from the server refusing it, here
        // and on the wallet route below.
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.Http.GetAsync("/auth/me")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await api.Http.GetAsync($"/api/Players/{me.PlayerId}/balance")).StatusCode);
    }

    [Fact]
    public async Task An_anonymous_player_is_signed_in_but_has_no_wallet()
    {
        using var api = fixture.NewClient();
        var answer = await api.Http.PostAsync("/auth/anonymous", null);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var auth = (await answer.Content.ReadFromJsonAsync<SignInResponse>())!;
        Assert.Equal("", auth.Username);
        // The raw post does not put the token on the client. Without this line the calls below
        // would be unauthenticated and could not show the 403 they expect.
        api.Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", auth.Token);

        var who = await api.Http.GetFromJsonAsync<WhoAmIResponse>("/auth/me");
        // The wallet id is null for an anonymous player, which is why the wallet calls below
        // answer 403 although the token is valid.
        Assert.Equal(new WhoAmIResponse(auth.PlayerId, "", true, null), who);
        Assert.Equal(HttpStatusCode.Forbidden, (await api.BuyInAsync(0, 100)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await api.Http.GetAsync("/api/Players/0/balance")).StatusCode);
    }

    [Fact]
    public async Task Passwords_are_stored_as_salted_slow_hashes_and_no_secret_or_phone_number_is_logged()
    {
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        // The deposit and the withdrawal give the phone number its chance to reach the ledger and
        // the log; without them the checks for its absence would prove little.
        await api.DepositAsync(me.PlayerId, 1000, "+256772345678");
        await api.WithdrawAsync(me.PlayerId, 500, "+256772345678");

        var factory = fixture.Server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        var hash = await db.Users.Where(u => u.Id == me.AuthId).Select(u => u.PasswordHash).SingleAsync();
        // The stored text opens with the algorithm and the iteration count, separated by dollar
        // signs.
        Assert.StartsWith("pbkdf2-sha512$1000$", hash);
        Assert.DoesNotContain(ApiClient.Password, hash);
        var tokenHashes = await db.AccessTokens.Select(t => t.TokenHash).ToListAsync();
        // Joined into one string, so a single search covers all the rows, including tokens that
        // other tests left in the shared database.
        Assert.DoesNotContain(me.Token, string.Join("", tokenHashes));
        // Kept as the hex SHA-256 of the token's UTF-8 text: tokens issued before any change to the check stay valid.
        Assert.Contains(Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(me.Token))), tokenHashes);
        // Searched without the plus sign, so the number is found in either notation.
        Assert.DoesNotContain(await db.Ledger.Select(e => e.Reason).ToListAsync(), r => r.Contains("256772345678"));

        var logs = fixture.Log.All.ToArray();
        // Nine stars and the last three digits make up the twelve digits of the number. This
        // proves that the number was logged in masked form, so the next check does not pass merely
        // because nothing was written.
        Assert.Contains(logs, l => l.Contains("*********678"));
        Assert.DoesNotContain(logs, l => l.Contains("256772345678") || l.Contains(ApiClient.Password) || l.Contains(me.Token));
    }

    [Fact]
    public void The_same_password_hashes_differently_and_still_verifies()
    {
        var hasher = new PasswordHasher(new AuthSettings { PasswordIterations = 1000 });
        var a = hasher.Hash("Secret1!pass");
        var b = hasher.Hash("Secret1!pass");
        // Equal passwords must give different texts, so Verify cannot hash again and compare
        // unless it takes the salt from the stored text.
        Assert.NotEqual(a, b);
        Assert.True(hasher.Verify("Secret1!pass", a));
        Assert.False(hasher.Verify("Secret1!pasS", a));
        Assert.False(hasher.Verify("Secret1!pass", null));
        // Four parts like a real hash, but with an unknown algorithm and contents that do not
        // decode. A null or malformed hash must give false, not an exception.
        Assert.False(hasher.Verify("Secret1!pass", "garbage$1$%%$%%"));
        // The low count above is for this test only; settings left alone must use the recommended
        // one.
        Assert.Equal(AuthSettings.RecommendedIterations, new AuthSettings().PasswordIterations);
    }

    /// <summary>
    /// Reads the "detail" text of an error answer. GetProperty throws when the field is missing, so
    /// an error in any other shape fails the test.
    /// </summary>
    private static async Task<string?> DetailAsync(HttpResponseMessage answer)
    {
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("detail").GetString();
    }
}
