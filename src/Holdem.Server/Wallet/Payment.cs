namespace Holdem.Server.Wallet;

/// <summary>
/// One step with the payment provider, written before the provider is asked, so a crash between
/// the provider's answer and the balance change leaves a record the start-up pass can finish: a
/// deposit is collected, then credited; a withdrawal is debited, then paid out.
/// </summary>
public sealed class Payment
{
    public long Id { get; set; }
    public int PlayerId { get; set; }
    public PaymentKind Kind { get; set; }
    public PaymentStatus Status { get; set; }
    public long AmountCents { get; set; }
    /// <summary>The full number: a payout the start-up pass finishes must know where to send it.</summary>
    public string Phone { get; set; } = "";
    /// <summary>Our reference, sent with the request: the provider answers a lookup by it.</summary>
    public string Reference { get; set; } = "";
    public string? ProviderReference { get; set; }
    public string? Network { get; set; }
    /// <summary>The server process that asked the provider.</summary>
    public string Node { get; set; } = "";
    /// <summary>The idempotency key of the request that started it, whose answer the outcome completes.</summary>
    public string? RequestKey { get; set; }
    public DateTime CreatedAt { get; set; }
    public DateTime? ClosedAt { get; set; }
    public int Version { get; set; }
}
