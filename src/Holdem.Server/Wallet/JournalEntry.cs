namespace Holdem.Server.Wallet;

/// <summary>One line of a <see cref="JournalPaymentProvider"/> journal: "collect" or "payout".</summary>
public sealed record JournalEntry(string Kind, string Reference, int PlayerId, long AmountCents, string ProviderReference);
