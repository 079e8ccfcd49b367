namespace Holdem.Contracts;

/// <summary>The numeric reasons of lobby service errors; the game acts on 16001 and 16429.</summary>
public static class LobbyErrorReason
{
    public const int InvalidArgument = 16000;
    public const int NotFound = 16001;
    public const int Forbidden = 16003;
    public const int LobbyFull = 16004;
    public const int AlreadyMember = 16005;
    /// <summary>The lobby belongs to another screen: a lobby-room lobby asked for as a friends' one, or the other way round.</summary>
    public const int WrongKind = 16006;
    public const int Conflict = 16009;
    public const int RateLimited = 16429;
    /// <summary>The service cannot reach its database for a moment; <c>Retry-After</c> says when to try again.</summary>
    public const int Unavailable = 16503;
}
