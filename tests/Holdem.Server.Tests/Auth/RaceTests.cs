/*
 * Sends overlapping requests to a server and checks that the outcome is one that a sequence could
 * have given. The tests live in a generic base class, and the two sealed classes at the end run
 * them against SQLite and PostgreSQL. xUnit shares one fixture among the tests of a class, so
 * names are random and logged errors are compared with a starting count.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Holdem.Contracts;
using Holdem.Server.Tests.Support;

namespace Holdem.Server.Tests.Auth;

/// <summary>Requests that meet at the same moment are answered as if they had come one after the other.</summary>
public abstract class RaceTests<TServer>(TServer server) : IClassFixture<TServer> where TServer : ServerFixture
{
    [SkippableFact]
    public async Task The_same_name_signed_up_at_once_gets_one_account_and_409s()
    {
        server.SkipIfUnavailable();
        var errors = server.Log.Errors.Count;
        var name = "r" + Guid.NewGuid().ToString("N")[..12];
        using var api = server.NewClient();

        // WhenAll walks the sequence at once, so all eight posts are under way before any answer
        // is awaited. One must get 200 and the other seven 409.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            api.Http.PostAsJsonAsync("/auth/sign-up", new CredentialsRequest(name, ApiClient.Password))));

        Assert.Equal(1, answers.Count(a => a.StatusCode == HttpStatusCode.OK));
        Assert.All(answers.Where(a => a.StatusCode != HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.Conflict, a.StatusCode));
        // A lost race must not show up as a logged error either; on failure the message lists the
        // new entries.
        Assert.True(server.Log.Errors.Count == errors, string.Join("\n", server.Log.Errors.Skip(errors)));
    }

    [SkippableFact]
    public async Task A_signed_out_token_stops_working_even_while_it_is_being_checked()
    {
        server.SkipIfUnavailable();
        using var api = server.NewClient();
        var me = await api.SignUpAsync();
        // The overlap is a matter of timing, so 30 rounds with a fresh token raise the chance of
        // hitting it.
        for (var round = 0; round < 30; round++)
        {
            var signIn = await api.Http.PostAsJsonAsync("/auth/sign-in", new CredentialsRequest(me.Username, ApiClient.Password));
            var token = (await signIn.Content.ReadFromJsonAsync<SignInResponse>())!.Token;
            // ToList starts these six checks now, before the sign-out; a lazy sequence would not
            // send them until it was enumerated.
            var checks = Enumerable.Range(0, 6).Select(_ => MeAsync(api, token)).ToList();
            var signOut = api.Http.SendAsync(new HttpRequestMessage(HttpMethod.Post, "/auth/sign-out")
            {
                Headers = { Authorization = new AuthenticationHeaderValue("Bearer", token) },
            });
            checks.AddRange(Enumerable.Range(0, 6).Select(_ => MeAsync(api, token)));
            Assert.Equal(HttpStatusCode.NoContent, (await signOut).StatusCode);
            // These answers are not compared, since a check that overlaps the sign-out may go
            // either way. They must finish first, so that the check below also shows that none of
            // them left the token accepted.
            await Task.WhenAll(checks);

            Assert.Equal(HttpStatusCode.Unauthorized, await MeAsync(api, token));
        }
    }

    private static async Task<HttpStatusCode> MeAsync(ApiClient api, string token)
    {
        // The token is set on the request because parallel calls share the client; it takes
        // precedence over a default header.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/auth/me") { Headers = { Authorization = new AuthenticationHeaderValue("Bearer", token) } };
        return (await api.Http.SendAsync(request)).StatusCode;
    }
}

public sealed class SqliteRaceTests(SqliteServer server) : RaceTests<SqliteServer>(server);

public sealed class PostgresRaceTests(PostgresServer server) : RaceTests<PostgresServer>(server);
