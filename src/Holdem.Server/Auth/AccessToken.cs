namespace Holdem.Server.Auth;

/// <summary>An issued bearer token. Only its SHA-256 is stored, so a copy of the database signs nobody in.</summary>
public sealed class AccessToken
{
    public string TokenHash { get; set; } = "";
    public string UserId { get; set; } = "";
    public DateTime CreatedAt { get; set; }
    public DateTime ExpiresAt { get; set; }
}
