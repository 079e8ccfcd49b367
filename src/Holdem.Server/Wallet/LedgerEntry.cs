namespace Holdem.Server.Wallet;

/// <summary>
/// One movement of money. A player's entries sum to the player's balance and the house entries
/// (<see cref="PlayerId"/> null) to the house wallet's, sub-account by sub-account.
/// </summary>
public sealed class LedgerEntry
{
    public long Id { get; set; }
    /// <summary>The player whose balance moved; null for the house wallet.</summary>
    public int? PlayerId { get; set; }
    /// <summary>The house sub-account that moved; null for a player's entry.</summary>
    public int? HouseAccount { get; set; }
    public LedgerKind Kind { get; set; }
    /// <summary>Signed: positive adds to the balance, negative takes from it.</summary>
    public long AmountCents { get; set; }
    /// <summary>The player's balance after this entry, or for a house entry its sub-account's.</summary>
    public long BalanceAfterCents { get; set; }
    public DateTime At { get; set; }
    public string Reason { get; set; } = "";
    public long? StakeId { get; set; }
    /// <summary>The mobile-money payment this entry credits, debits or returns.</summary>
    public long? PaymentId { get; set; }
}
