namespace Holdem.Contracts;

/// <summary>The numeric reasons of relay service errors.</summary>
public static class RelayErrorReason
{
    public const int InvalidArgument = 15000;
    public const int NotFound = 15001;
    public const int Forbidden = 15003;
    public const int RateLimited = 15429;
    public const int Unavailable = 15503;
}
