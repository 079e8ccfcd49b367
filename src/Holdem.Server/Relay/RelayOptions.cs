namespace Holdem.Server.Relay;

/// <summary>Settings of the relay (configuration section "Relay").</summary>
public sealed class RelayOptions
{
    public const string Section = "Relay";

    /// <summary>The address the UDP endpoint listens on.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>The UDP port; 0 takes a free one (the embedded server and tests).</summary>
    public int Port { get; set; }

    /// <summary>The address clients are told to reach this node at; the bind address when empty.</summary>
    public string? PublicHost { get; set; }

    /// <summary>This node's name in allocations, so that several relay nodes can share one service.</summary>
    public string NodeName { get; set; } = "relay-1";

    /// <summary>The region answered for allocations that name none.</summary>
    public string DefaultRegion { get; set; } = "local";

    /// <summary>Time a connection has to prove it holds the key.</summary>
    public TimeSpan ProofTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>An allocation whose host has not connected within this time ends.</summary>
    public TimeSpan UnclaimedLifetime { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Times one allocation admits the same member per minute (its member ids are never reused).</summary>
    public int MemberAdmissionsPerMinute { get; set; } = 12;

    /// <summary>
    /// The secret every node of one deployment shares for its node control API; empty turns the API
    /// off, so that allocations are reachable only through the instance that holds them.
    /// </summary>
    public string? NodeKey { get; set; }

    /// <summary>This instance's address as the other instances reach it (its node control API);
    /// by default the first address it serves on.</summary>
    public string? ControlUrl { get; set; }

    /// <summary>How far ahead a live allocation's entry in the shared registry is kept; renewed every third of it.</summary>
    public TimeSpan Lease { get; set; } = TimeSpan.FromMinutes(3);

    /// <summary>Allocations one player may request per minute.</summary>
    public int AllocationsPerMinute { get; set; } = 10;
}
