namespace Holdem.Server.Wallet;

/// <summary>
/// A money request the client marked with an <c>Idempotency-Key</c>: claimed in the same transaction
/// as its ledger change, holding the answer once there is one, so a repeat gets that answer again.
/// </summary>
public sealed class IdempotencyRecord
{
    public const int MaxKeyLength = 100;

    public int PlayerId { get; set; }
    /// <summary>The operation word: deposit, withdraw, buyin or reward.</summary>
    public string Endpoint { get; set; } = "";
    public string Key { get; set; } = "";
    /// <summary>A digest of what the request asked for; the same key with another request is refused.</summary>
    public string RequestHash { get; set; } = "";
    /// <summary>The HTTP status of the answer; null while the request is still being worked on.</summary>
    public int? Status { get; set; }
    public string Body { get; set; } = "";
    public bool IsJson { get; set; }
    /// <summary>The Spin &amp; Go prize drawn with a buy-in, sent again with a repeat.</summary>
    public long? PrizeCents { get; set; }
    public DateTime CreatedAt { get; set; }
}
