namespace Holdem.Server.Wallet;

/// <summary>The <c>Wallet</c> settings section.</summary>
public sealed class WalletSettings
{
    public const string Section = "Wallet";

    /// <summary>What the house wallet holds when the database is new, in shillings.</summary>
    public decimal HouseFloat { get; set; } = 1_000_000m;

    /// <summary>The largest amount one call may move, in shillings.</summary>
    public decimal MaxAmount { get; set; } = 10_000_000m;

    /// <summary>How many rows the house wallet is split into, so that players' buy-ins and prizes do
    /// not all queue on one row. Raising it adds empty rows; lowering it leaves the old rows, which
    /// still count towards the house balance.</summary>
    public int HouseAccounts { get; set; } = 16;

    /// <summary>How long a payment may stay pending before the recovery pass finishes it; longer than
    /// any live request waits for the provider, so a pass never takes over a payment still in flight.</summary>
    public TimeSpan PendingPaymentGrace { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>How often the recovery pass looks for pending payments after the one at start-up.</summary>
    public TimeSpan RecoveryInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The longest a request waits for the payment provider.</summary>
    public TimeSpan ProviderTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long an idempotency key and its answer are kept.</summary>
    public TimeSpan IdempotencyKeyLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>When set, the sandbox provider writes every collection and payout to this file (one
    /// line each, on disk before it answers) and looks payments up there, across restarts.</summary>
    public string? SandboxJournal { get; set; }

    /// <summary>How long the sandbox provider takes to answer, as a real one would.</summary>
    public TimeSpan SandboxDelay { get; set; } = TimeSpan.Zero;

    public long HouseFloatCents => Money.ToCents(HouseFloat);

    /// <summary>Refuses settings the wallet cannot work with, naming the setting.</summary>
    public WalletSettings Validate()
    {
        if (MaxAmount < 0.01m || MaxAmount > 1_000_000_000_000m)
            throw new InvalidOperationException($"{Section}:MaxAmount must be between 0.01 and 1,000,000,000,000 (it is {MaxAmount})");
        if (Math.Abs(HouseFloat) > 1_000_000_000_000m)
            throw new InvalidOperationException($"{Section}:HouseFloat must be within 1,000,000,000,000 (it is {HouseFloat})");
        if (HouseAccounts is < 1 or > 1024)
            throw new InvalidOperationException($"{Section}:HouseAccounts must be between 1 and 1024 (it is {HouseAccounts})");
        if (ProviderTimeout <= TimeSpan.Zero || PendingPaymentGrace < TimeSpan.Zero || RecoveryInterval <= TimeSpan.Zero
            || IdempotencyKeyLifetime <= TimeSpan.Zero || SandboxDelay < TimeSpan.Zero)
            throw new InvalidOperationException($"{Section}: the times ProviderTimeout, RecoveryInterval and IdempotencyKeyLifetime must be positive, PendingPaymentGrace and SandboxDelay not negative");
        return this;
    }
    public long MaxAmountCents => Money.ToCents(MaxAmount);
}
