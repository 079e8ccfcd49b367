namespace Holdem.Server.Lobbies.Storage;

/// <summary>
/// One lobby as stored: a single row, players and entries as JSON, so that every change of a lobby
/// is one guarded row update. <see cref="Version"/> is the concurrency check: an update made from
/// a stale copy fails and is retried from a fresh one.
/// </summary>
public sealed class LobbyRecord
{
    public required string Id { get; set; }
    public required string Name { get; set; }
    public required string Code { get; set; }
    public required string HostPlayerId { get; set; }
    public int MaxPlayers { get; set; }
    /// <summary>Kept beside the players so the list query can filter on free places in SQL.</summary>
    public int PlayerCount { get; set; }
    public bool IsPrivate { get; set; }
    public DateTime CreatedAt { get; set; }
    public DateTime UpdatedAt { get; set; }
    public DateTime LastHeartbeatAt { get; set; }
    /// <summary>Set when the lobby ends; the row stays until its stakes are settled, then goes.</summary>
    public DateTime? EndedAt { get; set; }
    public string DataJson { get; set; } = "{}";
    public string PlayersJson { get; set; } = "[]";
    public int Version { get; set; }

    /// <summary>The screen the lobby was made for (<see cref="Contracts.LobbyKinds"/>); only friends' lobbies take stakes.</summary>
    public string Kind { get; set; } = Contracts.LobbyKinds.Friends;

    /// <summary>The lobby's stake in hundredths of a UGX, fixed when it is created; 0 for a free lobby.</summary>
    public long StakeCents { get; set; }

    /// <summary>False while a lobby with a stake waits for its host's stake: the list and quick join leave it out.</summary>
    public bool HostPaid { get; set; } = true;

    /// <summary>The address the lobby was created from (an IPv6 one by its /64), so that one address cannot fill the public list.</summary>
    public string? HostAddress { get; set; }

    public LobbyRecord Copy() => (LobbyRecord)MemberwiseClone();
}
