namespace Holdem.Server.Auth;

/// <summary>An account of the sign-in service. Anonymous users have no name and no password.</summary>
public sealed class User
{
    public string Id { get; set; } = "";
    public string? Username { get; set; }
    /// <summary>The name in upper case, so that "Ann" and "ann" cannot both be taken.</summary>
    public string? NormalizedUsername { get; set; }
    public string? PasswordHash { get; set; }
    /// <summary>The backend player record this account is linked to, once there is one.</summary>
    public int? PlayerId { get; set; }
    public DateTime CreatedAt { get; set; }
}
