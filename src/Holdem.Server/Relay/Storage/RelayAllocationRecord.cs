namespace Holdem.Server.Relay.Storage;

/// <summary>
/// Where an allocation lives, shared by every instance: its id, join code, the node that holds it
/// and until when it counts as live. Never its key: that stays in the owning node's memory, and
/// another instance asks the node for it over the node control API.
/// </summary>
public sealed class RelayAllocationRecord
{
    public required string Id { get; set; }
    /// <summary>In upper case; null until the host asks for one.</summary>
    public string? JoinCode { get; set; }
    public required string Node { get; set; }
    public required string OwnerPlayerId { get; set; }
    /// <summary>The lobby the host was in when it made the allocation; only its players may join.</summary>
    public string? LobbyId { get; set; }
    public DateTime CreatedAt { get; set; }
    /// <summary>An unclaimed allocation lives briefly; a claimed one's node keeps pushing this forward while its host is connected.</summary>
    public DateTime ExpiresAt { get; set; }
}
