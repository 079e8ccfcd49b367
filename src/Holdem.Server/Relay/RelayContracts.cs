namespace Holdem.Server.Relay;

// The relay service's request and answer bodies, together because each is one line.

/// <summary>Ask for an allocation of at most <paramref name="MaxConnections"/> members besides the host.</summary>
public sealed record AllocateRequest(int MaxConnections, string? Region = null);

/// <summary>Where the allocation lives: the relay node's name and its UDP address.</summary>
public sealed record RelayEndpoint(string Node, string Host, int Port);

/// <summary>An allocation for its host: the relay to connect to, the id and the key (base64, 32 bytes).</summary>
public sealed record AllocationResponse(Guid AllocationId, string Key, string ConnectionType, string Region, int MaxConnections, RelayEndpoint Relay);

public sealed record JoinCodeResponse(Guid AllocationId, string JoinCode);

public sealed record JoinRequest(string JoinCode);

/// <summary>A member's view of an allocation joined by code: the same relay, id and key as the host's.</summary>
public sealed record JoinAllocationResponse(Guid AllocationId, string Key, string ConnectionType, string Region, string JoinCode, RelayEndpoint Relay);
