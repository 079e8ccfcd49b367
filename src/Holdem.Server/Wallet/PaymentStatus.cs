namespace Holdem.Server.Wallet;

public enum PaymentStatus
{
    /// <summary>The provider was or is being asked; its outcome is not booked yet.</summary>
    Pending,
    /// <summary>Collected and credited, or debited and paid out.</summary>
    Completed,
    /// <summary>A collection the provider declined or never made: nothing moved.</summary>
    Failed,
    /// <summary>A payout the provider declined or never made: the debit went back to the balance.</summary>
    Refunded,
}
