using System.Security.Cryptography;
using System.Text;

namespace Holdem.Server.Wallet;

/// <summary>
/// A money request as the idempotency keys see it: whose it is, which operation, the client's key
/// (null when it sent none) and a digest of what it asks for, so that the same key with a different
/// request can be told apart from a repeat.
/// </summary>
public sealed record KeyedRequest(int PlayerId, string Endpoint, string? Key, string Hash)
{
    public const string Deposit = "deposit";
    public const string Withdraw = "withdraw";
    public const string BuyIn = "buyin";
    public const string Reward = "reward";

    /// <summary>Builds the request from the values that decide what it does (not the body's spelling).</summary>
    public static KeyedRequest Of(int playerId, string endpoint, string? key, params object?[] values)
    {
        var text = string.Join('|', values.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)));
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(endpoint + "|" + text)));
        return new KeyedRequest(playerId, endpoint, key, hash);
    }
}
