namespace Holdem.Server.Wallet;

/// <summary>The <c>Wallet</c> settings section.</summary>
public sealed class WalletSettings
{
    public const string Section = "Wallet";

    /// <summary>What the house wallet holds when the database is new, in shillings.</summary>
    public decimal HouseFloat { get; set; } = 1_000_000m;

    /// <summary>The largest amount one call may move, in shillings.</summary>
    public decimal MaxAmount { get; set; } = 10_000_000m;

    public long HouseFloatCents => Money.ToCents(HouseFloat);
    public long MaxAmountCents => Money.ToCents(MaxAmount);
}
