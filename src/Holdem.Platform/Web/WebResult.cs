namespace Holdem.Platform;

/// <summary>
/// The outcome of one web request: its kind, the HTTP status (0 without an answer), the body as text
/// (empty without one) and, for a failure, an error text in the words players and logs see.
/// </summary>
public sealed record WebResult(WebOutcome Outcome, int Status, string Text, string Error)
{
    public bool IsSuccess => Outcome == WebOutcome.Success;

    public override string ToString() => IsSuccess ? $"{Status} ({Text.Length} chars)" : $"{Outcome}: {Error}";
}
