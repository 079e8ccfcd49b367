namespace Holdem.Server.Players;

/// <summary>
/// The backend's record of a player. Money is kept in hundredths of a shilling so that sums are exact;
/// <see cref="Version"/> is the concurrency check every balance change goes through.
/// </summary>
public sealed class Player
{
    public int Id { get; set; }
    public string Username { get; set; } = "";
    public string NormalizedUsername { get; set; } = "";
    public string Email { get; set; } = "";
    public DateTime LastSeen { get; set; }
    public long BalanceCents { get; set; }
    public long WinningsCents { get; set; }
    public long LossesCents { get; set; }
    public int Version { get; set; }
}
