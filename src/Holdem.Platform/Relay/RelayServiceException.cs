namespace Holdem.Platform;

/// <summary>
/// The relay service refused a request or could not be reached: its message, its numeric reason
/// (15001 unknown allocation or join code, 15003 not allowed, 15429 rate limited, 15000 bad request;
/// 0 when no answer came) and the HTTP status (0 without an answer).
/// </summary>
public sealed class RelayServiceException : Exception
{
    public const int NotFound = 15001;
    public const int Forbidden = 15003;
    public const int RateLimited = 15429;

    public RelayServiceException(string message, int reason, int status) : base(message)
    {
        Reason = reason;
        Status = status;
    }

    public int Reason { get; }

    public int Status { get; }
}
