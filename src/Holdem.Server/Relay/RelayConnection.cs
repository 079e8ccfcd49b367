using Holdem.Relay;
using LiteNetLib;

namespace Holdem.Server.Relay;

/// <summary>One UDP peer of the relay node, from its connection request until it leaves.</summary>
internal sealed class RelayConnection
{
    public required NetPeer Peer { get; init; }
    public required RelayRole Role { get; init; }
    public required Guid AllocationId { get; init; }
    /// <summary>The member identity the connection named (a player id); empty for the host.</summary>
    public required string Identity { get; init; }
    public required byte[] Challenge { get; init; }
    public required DateTimeOffset AcceptedAt { get; init; }
    public RelayAllocation? Allocation { get; set; }
    public bool Admitted { get; set; }
    public ushort RelayId { get; set; }
}
