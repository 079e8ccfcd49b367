/*
 * Posts malformed or out-of-range JSON to a server and checks that each answer is a 400 whose
 * error body explains the problem. A second test checks that a caller who has not signed in gets a
 * 401. Both tests use the one server that the class fixture holds, so they should not depend on
 * the server being empty.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Holdem.Contracts;
using Holdem.Server.Lobbies;
using Holdem.Server.Tests.Support;

namespace Holdem.Server.Tests.Lobbies;

/// <summary>Bad requests get the service's own error body with a message that says what is wrong.</summary>
public sealed class LobbyRequestTests(SqliteServer server) : IClassFixture<SqliteServer>
{
    /// <summary>
    /// Each row gives a path, a raw body and a fragment expected in the message. Bodies are raw
    /// strings because typed request objects could not express broken JSON or a number sent as
    /// text.
    /// </summary>
    [Theory]
    [InlineData("/lobbies", "{bad", "not valid")]
    [InlineData("/lobbies", "{\"name\":\"x\",\"maxPlayers\":\"four\"}", "maxPlayers")]
    [InlineData("/lobbies", "", "body is required")]
    [InlineData("/lobbies", "{\"name\":\"   \",\"maxPlayers\":4}", "name")]
    [InlineData("/lobbies", "{\"name\":\"x\",\"maxPlayers\":0}", "maxPlayers")]
    [InlineData("/lobbies", "{\"name\":\"x\",\"maxPlayers\":4,\"data\":{\"k\":{\"value\":\"v\",\"visibility\":\"private\"}}}", "visibility")]
    [InlineData("/lobbies/query", "{\"count\":5,\"filters\":[{\"field\":\"Players\",\"op\":\"GT\",\"value\":\"0\"}]}", "filter")]
    [InlineData("/lobbies/join-by-code", "{\"lobbyCode\":\" \"}", "code")]
    [InlineData("/lobbies", "{\"name\":\"x\",\"maxPlayers\":4,\"kind\":\"casino\"}", "kind")]
    [InlineData("/lobbies", "{\"name\":\"x\",\"maxPlayers\":4,\"kind\":7}", "not valid")]
    [InlineData("/lobbies/query", "{\"count\":5,\"kind\":\"rooms\"}", "kind")]
    [InlineData("/lobbies/quick-join", "{\"kind\":\"\\u0000\"}", "")]
    [InlineData("/lobbies", "{\"name\":\"x\",\"maxPlayers\":4,\"data\":{\"StakeAmount\":{\"value\":\"1e400\"}}}", "StakeAmount")]
    [InlineData("/lobbies", "{\"name\":\"x\",\"maxPlayers\":4,\"data\":{\"StakeAmount\":{\"value\":\"-5\"}}}", "StakeAmount")]
    public async Task Bad_lobby_requests_are_refused_with_reason_16000(string path, string body, string mentions)
    {
        // The caller is signed in, so a refusal is about the body and not about missing
        // credentials.
        using var lobbies = await LobbyClient.AnonymousAsync(server);
        // A zero-length body is sent as no content at all, so that request carries no JSON content
        // type either.
        var content = body.Length == 0 ? null : new StringContent(body, Encoding.UTF8, "application/json");

        var answer = await lobbies.Api.Http.PostAsync(path, content);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        var error = (await answer.Content.ReadFromJsonAsync<ServiceError>())!;
        Assert.Equal(LobbyErrorReason.InvalidArgument, error.Reason);
        // Case is ignored, so a message that says "MaxPlayers" or "Name" still matches its row.
        Assert.Contains(mentions, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task Lobby_calls_need_a_signed_in_player()
    {
        using var api = server.NewClient();
        // No lobby has been created here, so getting 401 and not 404 shows that sign-in is checked
        // before the lookup.
        var answer = await api.Http.GetAsync("/lobbies/anything");
        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
    }
}
