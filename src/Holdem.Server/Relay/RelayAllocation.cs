using Holdem.Relay;

namespace Holdem.Server.Relay;

/// <summary>
/// One reservation on this relay node: who asked for it, its secret and limits, and the live
/// connections, at most one per member identity. Guarded by the registry's lock.
/// </summary>
internal sealed class RelayAllocation
{
    public required Guid Id { get; init; }
    /// <summary>The allocation's secret: the host's key, from which every member's own key is derived.</summary>
    public required byte[] Key { get; init; }
    public required byte[] AdmissionKey { get; init; }
    /// <summary>The host's secret for checking the seat passes the service gives the players it lets join.</summary>
    public required byte[] SeatKey { get; init; }
    public required string OwnerPlayerId { get; init; }
    public required int MaxConnections { get; init; }
    public required string Region { get; init; }
    public required DateTimeOffset CreatedAt { get; init; }
    public string? JoinCode { get; set; }
    /// <summary>The lobby its host was in when it was made: only that lobby's players may join it.</summary>
    public string? LobbyId { get; set; }
    public bool Ended { get; set; }
    public bool HostClaimed { get; set; }
    public RelayConnection? Host { get; set; }
    public Dictionary<ushort, RelayConnection> Members { get; } = new();
    public ushort LastMemberId { get; set; }
    /// <summary>Per member identity, when it was admitted in the last minute.</summary>
    public Dictionary<string, Queue<DateTimeOffset>> RecentAdmissions { get; } = new(StringComparer.Ordinal);

    public string Base64Key => Convert.ToBase64String(Key);

    /// <summary>The key of one member (base64): what that member's join answers.</summary>
    public string Base64MemberKey(string identity) => Convert.ToBase64String(RelayKeys.MemberKey(Key, Id, identity));

    /// <summary>The seat pass of one member (base64), which the host checks with the seat key.</summary>
    public string Base64SeatPass(string identity) => Convert.ToBase64String(RelayKeys.SeatPass(SeatKey, Id, identity));

    /// <summary>The member's live connection, if it has one.</summary>
    public RelayConnection? MemberNamed(string identity) => Members.Values.FirstOrDefault(m => m.Identity == identity);

    public string Base64SeatKey => Convert.ToBase64String(SeatKey);

    public static RelayAllocation Create(string ownerPlayerId, int maxConnections, string region, DateTimeOffset now)
    {
        var id = Guid.NewGuid();
        var key = RelayKeys.NewAllocationKey();
        return new RelayAllocation
        {
            Id = id,
            Key = key,
            AdmissionKey = RelayKeys.AdmissionKey(key, id),
            SeatKey = RelayKeys.NewSeatKey(),
            OwnerPlayerId = ownerPlayerId,
            MaxConnections = maxConnections,
            Region = region,
            CreatedAt = now,
        };
    }
}
