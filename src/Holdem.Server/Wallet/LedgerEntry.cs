namespace Holdem.Server.Wallet;

/// <summary>
/// One movement of money. A player's entries sum to the player's balance and the house entries
/// (<see cref="PlayerId"/> null) to the house wallet's.
/// </summary>
public sealed class LedgerEntry
{
    public long Id { get; set; }
    /// <summary>The player whose balance moved; null for the house wallet.</summary>
    public int? PlayerId { get; set; }
    public LedgerKind Kind { get; set; }
    /// <summary>Signed: positive adds to the balance, negative takes from it.</summary>
    public long AmountCents { get; set; }
    public long BalanceAfterCents { get; set; }
    public DateTime At { get; set; }
    public string Reason { get; set; } = "";
    public long? StakeId { get; set; }
}
