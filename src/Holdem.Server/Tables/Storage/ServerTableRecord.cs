namespace Holdem.Server.Tables.Storage;

/// <summary>
/// A table the server deals: which lobby it plays, which node's table host runs it, the table's own
/// sign-in identity (its credential's account), the players it was started with and how it ended.
/// </summary>
public sealed class ServerTableRecord
{
    public string Id { get; set; } = "";
    public string LobbyId { get; set; } = "";
    /// <summary>The node (the relay registry's node name) whose table host runs the table.</summary>
    public string Node { get; set; } = "";
    /// <summary>The sign-in account the table's credential belongs to; it hosts the lobby while the table runs.</summary>
    public string HostUserId { get; set; } = "";
    public ServerTableStatus Status { get; set; }
    public DateTime StartedAt { get; set; }
    public DateTime? EndedAt { get; set; }
    /// <summary>How the table ended, in words ("paid to …", "a player left", "the server restarted").</summary>
    public string? Outcome { get; set; }
    /// <summary>The lobby service's id of the final winner, once paid.</summary>
    public string? WinnerPlayerId { get; set; }
    public long? PaidCents { get; set; }
    /// <summary>The players seated, in lobby order: lobby id, backend id and name (JSON).</summary>
    public string PlayersJson { get; set; } = "[]";
    public int Version { get; set; }
}
