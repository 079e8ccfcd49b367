namespace Holdem.Server.Lobbies;

/// <summary>Settings of the lobby service (configuration section "Lobbies").</summary>
public sealed class LobbyOptions
{
    public const string Section = "Lobbies";

    /// <summary>A lobby whose host sends no heartbeat for this long is gone.</summary>
    public TimeSpan HeartbeatTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>A friends' buy-in that no lobby took within this long of being paid (its create or join
    /// failed, or the game closed) is given back by the periodic sweep.</summary>
    public TimeSpan UnattachedStakeTimeout { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>The public list and quick join show only lobbies whose host's last heartbeat is at most
    /// this old, so that lobbies nobody keeps alive do not crowd out the live ones; shorter than
    /// <see cref="HeartbeatTimeout"/>, longer than the game's 15-second heartbeat.</summary>
    public TimeSpan ListedHeartbeatAge { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Public lobbies (created public, or made public) one address may open in any minute and in any hour; 0 for no limit.</summary>
    public int PublicLobbiesPerAddressPerMinute { get; set; } = 4;

    public int PublicLobbiesPerAddressPerHour { get; set; } = 20;

    /// <summary>Live public lobbies created from one address at once, whatever the accounts; 0 for no limit.</summary>
    public int MaxPublicLobbiesPerAddress { get; set; } = 4;

    /// <summary>How often this instance looks for lobbies past their heartbeat (real time).</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a lobby read on this instance may be served from memory; other instances'
    /// changes show within this time, well inside a 2-second poll.</summary>
    public TimeSpan CacheLifetime { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>The length of every rate-limit window.</summary>
    public TimeSpan RateWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Lobby gets per player and window (the game polls at most 10 per 10 s).</summary>
    public int GetsPerWindow { get; set; } = 20;

    /// <summary>List queries per player and window (the game lists once per 5 s).</summary>
    public int QueriesPerWindow { get; set; } = 10;

    /// <summary>Heartbeats per player and window (the game beats once per 15 or 25 s).</summary>
    public int HeartbeatsPerWindow { get; set; } = 5;

    /// <summary>Live lobbies one player may host at once (the game hosts one at a time).</summary>
    public int MaxHostedLobbies { get; set; } = 2;

    /// <summary>Join-by-code attempts with a code that matches no lobby, per player and window;
    /// <see cref="CodeMissesPerAddressPerMinute"/> bounds them per address across that address's players.</summary>
    public int CodeMissesPerWindow { get; set; } = 5;

    public int CodeMissesPerAddressPerMinute { get; set; } = 30;

    /// <summary>Creates, joins, updates, removals and deletes per player and window.</summary>
    public int WritesPerWindow { get; set; } = 20;
}
