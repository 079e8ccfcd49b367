namespace Holdem.Server.Wallet;

/// <summary>One payment to or from a player's phone.</summary>
public sealed record PaymentRequest(int PlayerId, decimal Amount, PhoneNumber Phone);
