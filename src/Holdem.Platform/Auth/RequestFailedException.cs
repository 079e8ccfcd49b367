namespace Holdem.Platform;

/// <summary>A request to the sign-in service failed for another reason than a refusal: no connection, a server fault.</summary>
public sealed class RequestFailedException : Exception
{
    public RequestFailedException(string message, WebOutcome outcome = WebOutcome.ConnectionError) : base(message) => Outcome = outcome;

    public WebOutcome Outcome { get; }
}
