namespace Holdem.Server.Tables.Storage;

public enum ServerTableStatus
{
    /// <summary>Dealt now: its stakes are in play.</summary>
    Running = 0,
    /// <summary>Its final winner was paid from the stakes.</summary>
    Paid = 1,
    /// <summary>It ended without a winner and every stake went back.</summary>
    Refunded = 2,
    /// <summary>A Spin &amp; Go table its player lost: the stake closed unpaid.</summary>
    Lost = 3,
}
