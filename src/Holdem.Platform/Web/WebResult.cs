namespace Holdem.Platform;

/// <summary>
/// The outcome of one web request: its kind, the HTTP status (0 without an answer), the body as text
/// (empty without one) and, for a failure, an error text in the words players and logs see.
/// </summary>
public sealed record WebResult(WebOutcome Outcome, int Status, string Text, string Error)
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public bool IsSuccess => Outcome == WebOutcome.Success;

    /// <summary>The answer's headers by name (any letter case), several values joined by commas; empty without an answer.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = NoHeaders;

    /// <summary>One header of the answer, or null when it has none.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    public override string ToString() => IsSuccess ? $"{Status} ({Text.Length} chars)" : $"{Outcome}: {Error}";
}
