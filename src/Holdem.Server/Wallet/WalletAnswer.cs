namespace Holdem.Server.Wallet;

/// <summary>
/// What a money call answers, kept whole so that a repeat with the same idempotency key gets exactly
/// the first answer: the status, the body (JSON or a plain sentence) and, for a buy-in, the prize drawn.
/// </summary>
public sealed record WalletAnswer(int Status, string Body, bool IsJson, long? PrizeCents = null, bool Replayed = false)
{
    public static WalletAnswer Text(int status, string message) => new(status, message, false);

    public static WalletAnswer From(WalletRefusal refusal) => Text(refusal.StatusCode, refusal.Message);

    public bool IsSuccess => Status is >= 200 and < 300;
}
