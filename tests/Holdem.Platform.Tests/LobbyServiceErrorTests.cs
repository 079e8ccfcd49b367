/*
 * Checks how LobbyServiceClient.ErrorOf turns a failed WebResult into an error. No server is
 * involved: each row builds the result by hand. The first theory covers reason, status and
 * message, the second the wait taken from the Retry-After header.
 */
using Holdem.Contracts;

namespace Holdem.Platform.Tests;

/// <summary>A failed lobby call is read by the service's reason when it sent its own error body, and by the status otherwise.</summary>
public class LobbyServiceErrorTests
{
    [Theory]
    [InlineData(WebOutcome.ProtocolError, 404, """{"status":404,"reason":16001,"message":"Lobby not found."}""", LobbyErrorReason.NotFound, "Lobby not found.")]
    [InlineData(WebOutcome.ProtocolError, 429, """{"status":429,"reason":16429,"message":"Too many requests; slow down."}""", LobbyErrorReason.RateLimited, "Too many requests; slow down.")]
    [InlineData(WebOutcome.ProtocolError, 401, """{"type":"about:blank","title":"Unauthorized","status":401,"detail":"Sign in first."}""", LobbyErrorReason.Forbidden, "Sign in first.")]
    [InlineData(WebOutcome.ProtocolError, 429, "slow down", LobbyErrorReason.RateLimited, "slow down")]
    [InlineData(WebOutcome.ProtocolError, 502, "", LobbyServiceException.NoAnswer, "HTTP/1.1 502 Bad Gateway")]
    [InlineData(WebOutcome.ConnectionError, 0, "", LobbyServiceException.NoAnswer, WebErrors.CannotConnect)]
    public void Errors_carry_the_services_reason_or_the_one_their_status_stands_for(WebOutcome outcome, int status, string body, int reason, string message)
    {
        // The status line is only the last resort for the message: the body's message, its detail
        // or its plain text wins. A 429 with the body "slow down" reads "slow down", not "HTTP/1.1
        // 429 Bad Gateway".
        var error = LobbyServiceClient.ErrorOf(new WebResult(outcome, status, body, outcome == WebOutcome.ConnectionError ? WebErrors.CannotConnect : $"HTTP/1.1 {status} Bad Gateway"));
        Assert.Equal((reason, status, message), (error.Reason, error.Status, error.Message));
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData(" 120 ", 120)]
    [InlineData("Wed, 21 Oct 2026 07:28:00 GMT", null)]
    [InlineData("soon", null)]
    [InlineData(null, null)]
    public void A_refusal_carries_how_long_the_service_asked_to_wait(string? header, int? seconds)
    {
        // Header names ignore case in HTTP, so the dictionary does too.
        var headers = header == null ? new Dictionary<string, string>() : new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Retry-After"] = header };
        var error = LobbyServiceClient.ErrorOf(new WebResult(WebOutcome.ProtocolError, 429,
            """{"status":429,"reason":16429,"message":"Too many requests; slow down."}""", "HTTP/1.1 429")
        { Headers = headers });
        // Only whole seconds are read: " 120 " gives two minutes. The date form, though legal in
        // HTTP, gives null like a missing header.
        Assert.Equal(seconds.HasValue ? TimeSpan.FromSeconds(seconds.Value) : null, error.RetryAfter);
    }
}
