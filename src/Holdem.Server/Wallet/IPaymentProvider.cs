namespace Holdem.Server.Wallet;

/// <summary>
/// Moves money between a player's mobile-money account and the game. The sandbox approves at once;
/// a real mobile-money provider implements the same two calls.
/// </summary>
public interface IPaymentProvider
{
    /// <summary>Takes money from the player's phone for a deposit.</summary>
    Task<PaymentResult> CollectAsync(PaymentRequest request, CancellationToken ct);

    /// <summary>Sends money to the player's phone for a withdrawal.</summary>
    Task<PaymentResult> PayOutAsync(PaymentRequest request, CancellationToken ct);
}
