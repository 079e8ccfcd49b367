namespace Holdem.Platform;

/// <summary>
/// A place on the relay: the allocation's id, a key (base64, 32 bytes; a secret, never written to
/// a log), the relay node's address, and for a join the join code it was found by. The host's key
/// is the allocation's secret, and it also carries the seat key (a secret too) that checks seat
/// passes; a member's key is its own, made for its player id, which it carries with its seat pass.
/// </summary>
public sealed record RelayAllocation(Guid AllocationId, string Key, string ConnectionType, string Region, int MaxConnections,
    string Node, string Host, int Port, string? JoinCode = null, string? SeatKey = null, string? PlayerId = null, string? SeatPass = null)
{
    public override string ToString() => $"RelayAllocation {{ {AllocationId} on {Node} {Host}:{Port}, {ConnectionType}, {Region} }}";
}
