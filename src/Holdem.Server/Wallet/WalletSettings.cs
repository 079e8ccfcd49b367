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

    /// <summary>Refuses settings the wallet cannot work with, naming the setting.</summary>
    public WalletSettings Validate()
    {
        if (MaxAmount < 0.01m || MaxAmount > 1_000_000_000_000m)
            throw new InvalidOperationException($"{Section}:MaxAmount must be between 0.01 and 1,000,000,000,000 (it is {MaxAmount})");
        if (Math.Abs(HouseFloat) > 1_000_000_000_000m)
            throw new InvalidOperationException($"{Section}:HouseFloat must be within 1,000,000,000,000 (it is {HouseFloat})");
        return this;
    }
    public long MaxAmountCents => Money.ToCents(MaxAmount);
}
