namespace Holdem.Server.Wallet;

/// <summary>The money one buy-in put on a table, and what became of it.</summary>
public sealed class Stake
{
    public long Id { get; set; }
    public int PlayerId { get; set; }
    public long AmountCents { get; set; }
    public StakeTable Table { get; set; }
    public StakeStatus Status { get; set; }
    /// <summary>The lobby the stake was attached to; null while open.</summary>
    public string? LobbyId { get; set; }
    /// <summary>Whether the stake's player created (hosts) the lobby.</summary>
    public bool IsHost { get; set; }
    public DateTime OpenedAt { get; set; }
    public DateTime? ClosedAt { get; set; }
    /// <summary>The Spin &amp; Go prize the server drew when the buy-in was paid: the most a reward from
    /// this stake pays. Null for a friends' table stake.</summary>
    public long? PrizeCents { get; set; }
    public int Version { get; set; }
}
