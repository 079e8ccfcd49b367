namespace Holdem.Platform;

/// <summary>
/// The answer to a backend call: the web result as it came (its status and text say why a call
/// failed, in the server's words), and, when the call succeeded and its answer could be read, the
/// value read from it. A call that succeeded with an answer that could not be read has
/// <see cref="IsRead"/> false and the reader's message in <see cref="ReadError"/>.
/// </summary>
public sealed record BackendAnswer<T>(WebResult Result, bool IsRead, T Value, string ReadError)
{
    public bool IsSuccess => Result.IsSuccess;

    /// <summary>The answer's body, empty without one.</summary>
    public string Text => Result.Text ?? "";

    internal static BackendAnswer<T> Failed(WebResult result) => new(result, false, default!, "");

    internal static BackendAnswer<T> Read(WebResult result, T value) => new(result, true, value, "");

    internal static BackendAnswer<T> Unreadable(WebResult result, string error) => new(result, false, default!, error);
}
