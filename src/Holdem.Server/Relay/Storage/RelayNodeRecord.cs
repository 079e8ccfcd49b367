namespace Holdem.Server.Relay.Storage;

/// <summary>A relay node as the other instances reach it: its control API and the UDP address its clients are told.</summary>
public sealed class RelayNodeRecord
{
    public required string Name { get; set; }
    public required string ControlUrl { get; set; }
    public required string RelayHost { get; set; }
    public int RelayPort { get; set; }
    public DateTime LastSeenAt { get; set; }
}
