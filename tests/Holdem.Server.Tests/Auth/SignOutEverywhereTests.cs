using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Holdem.Contracts;
using Holdem.Server.Tests.Lobbies;
using Holdem.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Holdem.Server.Tests.Auth;

/// <summary>
/// Two server instances on one PostgreSQL, each keeping the tokens it checked for a few seconds: a
/// sign-out on one is refused by the other within a second, while a token nobody signed out is
/// still served from the other's memory.
/// </summary>
public sealed class SignOutEverywhereTests(Xunit.Abstractions.ITestOutputHelper output) : IAsyncLifetime
{
    private readonly ClockedPostgresServer server = new(new ManualClock());

    public Task InitializeAsync() => server.InitializeAsync();

    public Task DisposeAsync() => server.DisposeAsync();

    [SkippableFact]
    public async Task A_token_signed_out_on_one_instance_is_refused_by_the_other_within_a_second()
    {
        server.SkipIfUnavailable();
        await using var other = await server.StartSecondInstanceAsync();
        using var onA = server.NewClient();
        var me = await onA.SignUpAsync();
        using var onB = new HttpClient { BaseAddress = other.BaseAddress };

        var times = new List<TimeSpan>();
        for (var round = 0; round < 30; round++)
        {
            var signIn = await onA.Http.PostAsJsonAsync("/auth/sign-in", new CredentialsRequest(me.Username, ApiClient.Password));
            var token = (await signIn.Content.ReadFromJsonAsync<SignInResponse>())!.Token;
            // B has checked the token, so it holds it in memory.
            Assert.Equal(HttpStatusCode.OK, await MeAsync(onB, token));

            Assert.Equal(HttpStatusCode.NoContent, (await SignOutAsync(onA.Http, token)).StatusCode);
            var watch = Stopwatch.StartNew();
            while (await MeAsync(onB, token) != HttpStatusCode.Unauthorized)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"round {round}: the other instance still took the token after {watch.Elapsed}");
                await Task.Delay(10);
            }
            times.Add(watch.Elapsed);
        }
        times.Sort();
        output.WriteLine($"refused on the other instance after: median {times[15].TotalMilliseconds:0.0} ms, slowest {times[^1].TotalMilliseconds:0.0} ms (30 rounds)");

        // A token nobody signed out stays in B's memory: its row gone behind the service's back
        // (no sign-out, so no word to the instances), B still takes it from what it checked.
        var kept = (await (await onA.Http.PostAsJsonAsync("/auth/sign-in", new CredentialsRequest(me.Username, ApiClient.Password)))
            .Content.ReadFromJsonAsync<SignInResponse>())!.Token;
        Assert.Equal(HttpStatusCode.OK, await MeAsync(onB, kept));
        await using (var db = new NpgsqlConnection(other.Services.GetRequiredService<Holdem.Server.Infrastructure.DatabaseTarget>().ConnectionString))
        {
            await db.OpenAsync();
            await using var delete = new NpgsqlCommand("DELETE FROM access_tokens", db);
            await delete.ExecuteNonQueryAsync();
        }
        Assert.Equal(HttpStatusCode.OK, await MeAsync(onB, kept));
    }

    private static Task<HttpResponseMessage> SignOutAsync(HttpClient http, string token) =>
        http.SendAsync(new HttpRequestMessage(HttpMethod.Post, "/auth/sign-out") { Headers = { Authorization = new AuthenticationHeaderValue("Bearer", token) } });

    private static async Task<HttpStatusCode> MeAsync(HttpClient http, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/auth/me") { Headers = { Authorization = new AuthenticationHeaderValue("Bearer", token) } };
        return (await http.SendAsync(request)).StatusCode;
    }
}
