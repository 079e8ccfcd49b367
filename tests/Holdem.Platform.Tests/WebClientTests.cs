/*
 * Checks how WebClient sorts its results and where BackendConnection sends its token. A call that
 * gets no HTTP answer ends as ConnectionError with a fixed text, while an error status ends as
 * ProtocolError and keeps its status and body. LoopbackHttp plays the servers, and its recorded
 * requests show what was really sent.
 */
namespace Holdem.Platform.Tests;

public class WebClientTests
{
    [Fact]
    public async Task An_unknown_host_fails_with_the_cannot_resolve_text()
    {
        // The .invalid top-level domain is reserved and does not resolve, so the failure comes
        // from the name lookup.
        var result = await new WebClient().GetAsync("http://no-such-host.invalid/api");
        Assert.Equal(WebOutcome.ConnectionError, result.Outcome);
        Assert.Equal(WebErrors.CannotResolveHost, result.Error);
        Assert.Equal(0, result.Status);
    }

    [Fact]
    public async Task A_closed_port_fails_with_the_cannot_connect_text()
    {
        var result = await new WebClient().GetAsync($"http://127.0.0.1:{LoopbackHttp.FreePort()}/");
        Assert.Equal(WebOutcome.ConnectionError, result.Outcome);
        Assert.Equal(WebErrors.CannotConnect, result.Error);
    }

    [Fact]
    public async Task An_error_status_is_a_protocol_error_that_keeps_the_body()
    {
        using var server = new LoopbackHttp(400, "Insufficient balance");
        var result = await new WebClient().PostJsonAsync(server.Origin + "/buyin", "{}");
        Assert.Equal(WebOutcome.ProtocolError, result.Outcome);
        Assert.Equal(400, result.Status);
        Assert.Equal("Insufficient balance", result.Text);
        Assert.StartsWith("HTTP/1.1 400", result.Error);
    }

    [Fact]
    public async Task A_slow_answer_ends_with_the_timeout_text()
    {
        // The answer is held for 3 s against a timeout of 200 ms, a gap wide enough for a slow
        // machine.
        using var server = new LoopbackHttp(200, "late", delay: TimeSpan.FromSeconds(3));
        var result = await new WebClient().GetAsync(server.Origin + "/", timeout: TimeSpan.FromMilliseconds(200));
        Assert.Equal(WebOutcome.ConnectionError, result.Outcome);
        Assert.Equal(WebErrors.Timeout, result.Error);
    }

    [Fact]
    public async Task The_bearer_token_goes_only_to_the_backend_and_never_with_an_anonymous_call()
    {
        using var backend = new LoopbackHttp();
        using var other = new LoopbackHttp();
        var connection = new BackendConnection(new Uri(backend.Origin)) { };
        connection.AccessToken = "secret-token";

        await connection.GetAsync(connection.Url("/api/Players/7/balance"));
        await connection.PostJsonAsync(connection.Url("/api/Players/login"), "{}", anonymous: true);
        await connection.GetAsync(other.Origin + "/updates/latest.json");

        // The order follows the calls: the balance request carries the token, and the anonymous
        // login has no header although a token is set.
        Assert.Equal(new string?[] { "Bearer secret-token", null }, backend.Requests.Select(r => r.Authorization).ToArray());
        Assert.Null(Assert.Single(other.Requests).Authorization);
    }
}
