namespace Holdem.Relay;

/// <summary>Why the relay closed or refused a connection; the first byte of its disconnect data.</summary>
public enum RelayDisconnectReason : byte
{
    /// <summary>The connection dropped or timed out without a word from the relay.</summary>
    ConnectionLost = 0,
    UnknownAllocation = 1,
    AllocationFull = 2,
    BadProof = 3,
    HostLeft = 4,
    HostAlreadyConnected = 5,
    ProtocolError = 6,
    ProofTimeout = 7,
    HostNotConnected = 8,
    /// <summary>This side closed the connection itself.</summary>
    Closed = 9,
    RelayShuttingDown = 10,
    /// <summary>The allocation's host ended this member's connection.</summary>
    RemovedByHost = 11,
    /// <summary>A newer connection of the same member took this one's place.</summary>
    Replaced = 12,
}
