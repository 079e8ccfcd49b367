using System.Security.Cryptography;
using System.Text;
using Holdem.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Caching.Memory;

namespace Holdem.Server.Auth;

/// <summary>
/// Issues and checks bearer tokens: 32 random bytes the client keeps, of which the database keeps
/// only the SHA-256. Checked tokens are remembered for a few seconds so that a poll does not cost a
/// database read; a sign-out on this instance forgets at once, on another within that time.
/// </summary>
public sealed class TokenService(IDbContextFactory<HoldemDbContext> factory, AuthSettings settings, IMemoryCache cache, TimeProvider clock)
{
    public static readonly TimeSpan CacheTime = TimeSpan.FromSeconds(15);

    public async Task<string> IssueAsync(string userId, CancellationToken ct)
    {
        var token = Base64UrlEncode(RandomNumberGenerator.GetBytes(32));
        var now = clock.GetUtcNow().UtcDateTime;
        await using var db = await factory.CreateDbContextAsync(ct);
        db.AccessTokens.Add(new AccessToken { TokenHash = HashOf(token), UserId = userId, CreatedAt = now, ExpiresAt = now + settings.TokenLifetime });
        await db.SaveChangesAsync(ct);
        // The account's expired tokens are of no use to anyone; dropping them keeps the table small.
        await db.AccessTokens.Where(t => t.UserId == userId && t.ExpiresAt <= now).ExecuteDeleteAsync(ct);
        return token;
    }

    /// <summary>The account a token belongs to, or null for an unknown, revoked or expired token.</summary>
    public async Task<TokenIdentity?> ResolveAsync(string token, CancellationToken ct)
    {
        var hash = HashOf(token);
        var now = clock.GetUtcNow().UtcDateTime;
        if (cache.TryGetValue(CacheKey(hash), out TokenIdentity? known) && known is not null)
            return known.ExpiresAt > now ? known : null;
        await using var db = await factory.CreateDbContextAsync(ct);
        var found = await (from t in db.AccessTokens
                           join u in db.Users on t.UserId equals u.Id
                           where t.TokenHash == hash && t.ExpiresAt > now
                           select new TokenIdentity(u.Id, u.Username, u.PlayerId, t.ExpiresAt)).SingleOrDefaultAsync(ct);
        if (found is null || cache.TryGetValue(RevokedKey(hash), out _))
            return null;
        cache.Set(CacheKey(hash), found, CacheTime);
        // A sign-out may have deleted the row after this read and cleared the cache before the line
        // above: its mark is set before it clears, so looking again here catches every such order.
        if (cache.TryGetValue(RevokedKey(hash), out _))
        {
            cache.Remove(CacheKey(hash));
            return null;
        }
        return found;
    }

    /// <summary>
    /// Ends a token: its row goes first, then a mark that it was revoked, then the cached copy, so a
    /// check running at the same moment can neither find the row afterwards nor cache it again.
    /// </summary>
    public async Task RevokeAsync(string token, CancellationToken ct)
    {
        var hash = HashOf(token);
        await using (var db = await factory.CreateDbContextAsync(ct))
            await db.AccessTokens.Where(t => t.TokenHash == hash).ExecuteDeleteAsync(ct);
        cache.Set(RevokedKey(hash), true, CacheTime + CacheTime);
        cache.Remove(CacheKey(hash));
    }

    private static string CacheKey(string hash) => "token:" + hash;

    private static string RevokedKey(string hash) => "revoked:" + hash;

    private static string HashOf(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64UrlEncode(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
