namespace Holdem.Server.Wallet;

/// <summary>
/// Moves money between a player's mobile-money account and the game. Every request carries our own
/// reference; a provider must treat a second request with the same reference as the same payment
/// and must answer a lookup by it, so that a payment interrupted by a crash can be finished.
/// </summary>
public interface IPaymentProvider
{
    /// <summary>Takes money from the player's phone for a deposit.</summary>
    Task<PaymentResult> CollectAsync(PaymentRequest request, CancellationToken ct);

    /// <summary>Sends money to the player's phone for a withdrawal.</summary>
    Task<PaymentResult> PayOutAsync(PaymentRequest request, CancellationToken ct);

    /// <summary>What became of the payment with our <paramref name="reference"/>; null when the
    /// provider never received it.</summary>
    Task<PaymentResult?> FindAsync(string reference, CancellationToken ct);
}
