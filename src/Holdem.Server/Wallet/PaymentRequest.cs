namespace Holdem.Server.Wallet;

/// <summary>One payment to or from a player's phone; <paramref name="Reference"/> is ours and names it at the provider.</summary>
public sealed record PaymentRequest(int PlayerId, decimal Amount, PhoneNumber Phone, string Reference);
