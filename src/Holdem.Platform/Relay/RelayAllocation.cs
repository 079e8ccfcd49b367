namespace Holdem.Platform;

/// <summary>
/// A place on the relay: the allocation's id, its key (base64, 32 bytes; the only secret, never
/// written to a log), the relay node's address, and for a join the join code it was found by.
/// </summary>
public sealed record RelayAllocation(Guid AllocationId, string Key, string ConnectionType, string Region, int MaxConnections,
    string Node, string Host, int Port, string? JoinCode = null)
{
    public override string ToString() => $"RelayAllocation {{ {AllocationId} on {Node} {Host}:{Port}, {ConnectionType}, {Region} }}";
}
