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

    public override string ToString() => $"Lobby service error {Reason} ({Status}): {Message}";
}
