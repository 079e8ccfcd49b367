namespace Holdem.Server.Wallet;

/// <summary>The provider's answer; <see cref="Message"/> is shown to the player when not approved.</summary>
public sealed record PaymentResult(bool Approved, string Reference, string Network, string? Message = null);
