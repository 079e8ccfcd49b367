namespace Holdem.Contracts;

/// <summary>Headers of the money calls beside their bodies.</summary>
public static class WalletHeaders
{
    /// <summary>Optional on deposit, withdraw, buy-in and reward: a new value per action the player
    /// confirmed. A repeat with the same key gets the first answer and moves no money again.</summary>
    public const string IdempotencyKey = "Idempotency-Key";

    /// <summary>Set on a repeat's answer.</summary>
    public const string Replayed = "Idempotent-Replayed";

    /// <summary>On a buy-in's answer (unless it was for a friends' table): the Spin &amp; Go prize the
    /// server drew, a bare number of shillings.</summary>
    public const string Prize = "X-Holdem-Prize";
}
