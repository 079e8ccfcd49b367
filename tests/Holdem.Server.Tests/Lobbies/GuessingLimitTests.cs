/*
 * Drives two guessing limits over HTTP until they refuse: player look-ups by name, and joins with
 * lobby codes that do not exist. Each test signs up its own players on the shared server, so one
 * test's guesses are not made by the other's players. The first checks the form of the refusal,
 * the second that it holds back the guesser but not another player.
 */
using System.Net;
using Holdem.Contracts;
using Holdem.Server.Tests.Support;

namespace Holdem.Server.Tests.Lobbies;

/// <summary>Names and codes cannot be tried in bulk: look-ups by name and unknown lobby codes are rate limited.</summary>
public sealed class GuessingLimitTests(SqliteServer server) : IClassFixture<SqliteServer>
{
    [Fact]
    public async Task Player_look_ups_by_name_stop_after_twenty_a_minute()
    {
        using var api = server.NewClient();
        await api.SignUpAsync();
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 21; i++)
            codes.Add((await api.Http.GetAsync($"/api/Players/by-name/someone{i}")).StatusCode);

        // Only the first twenty answers are asserted here; the refusal is checked on the request
        // after the loop, the twenty-second.
        Assert.All(codes[..20], c => Assert.Equal(HttpStatusCode.NotFound, c));
        var refused = await api.Http.GetAsync("/api/Players/by-name/someone");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);
        Assert.Equal("text/plain", refused.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task Unknown_lobby_codes_stop_after_five_per_player_while_a_known_code_costs_nothing()
    {
        using var host = await LobbyClient.SignUpAsync(server);
        host.PaysStake = 500;
        var lobby = (await host.CreateAsync("Guarded")).Ok;
        using var guesser = await LobbyClient.SignUpAsync(server);

        var reasons = new List<int?>();
        for (var i = 0; i < 6; i++)
            reasons.Add((await guesser.JoinByCodeAsync($"ZZZZZ{i}")).Reason);

        // Five misses are answered as not found, and the sixth, ZZZZZ5, is refused before the
        // guesser learns whether that code exists.
        Assert.All(reasons[..5], r => Assert.Equal(LobbyErrorReason.NotFound, r));
        Assert.Equal(LobbyErrorReason.RateLimited, reasons[5]);
        // Even the right code waits now; another player with it gets in.
        Assert.Equal(LobbyErrorReason.RateLimited, (await guesser.JoinByCodeAsync(lobby.LobbyCode!)).Reason);
        using var friend = await LobbyClient.SignUpAsync(server);
        friend.PaysStake = 500;
        Assert.Equal(HttpStatusCode.OK, (await friend.JoinByCodeAsync(lobby.LobbyCode!)).Status);
    }
}
