namespace Holdem.Server.Auth;

/// <summary>Who a token signs in: the sign-in account, its name (null when anonymous) and its backend player.</summary>
public sealed record TokenIdentity(string UserId, string? Username, int? PlayerId, DateTime ExpiresAt);
