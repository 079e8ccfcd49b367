using Holdem.Contracts;

namespace Holdem.Platform;

/// <summary>
/// A lobby service call that did not succeed: the service's numeric reason (16001 not found, 16429
/// rate limited, …; see <see cref="LobbyErrorReason"/>), the HTTP status and a readable message. A
/// call that got no answer at all carries reason 0 and status 0, with the transfer's error text.
/// </summary>
public sealed class LobbyServiceException : Exception
{
    /// <summary>The reason of a call that never got an answer (no connection, a time-out).</summary>
    public const int NoAnswer = 0;

    public LobbyServiceException(int reason, int status, string message, WebOutcome outcome = WebOutcome.ProtocolError) : base(message)
    {
        Reason = reason;
        Status = status;
        Outcome = outcome;
    }

    public int Reason { get; }

    public int Status { get; }

    public WebOutcome Outcome { get; }

    /// <summary>How long the service asked to be left alone before the next call (its <c>Retry-After</c>), when it said.</summary>
    public TimeSpan? RetryAfter { get; init; }

    /// <summary>A <c>Retry-After</c> value in whole seconds, the form the service sends; null for anything else.</summary>
    public static TimeSpan? ParseRetryAfter(string? header) =>
        int.TryParse(header?.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int seconds)
            ? TimeSpan.FromSeconds(seconds)
            : null;

    public override string ToString() => $"Lobby service error {Reason} ({Status}): {Message}";
}
