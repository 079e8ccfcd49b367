using System.Security.Cryptography;
using System.Text;
using Holdem.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Caching.Memory;

namespace Holdem.Server.Auth;

/// <summary>
/// Issues and checks bearer tokens: 32 random bytes the client keeps, of which the database keeps
/// only the SHA-256. Checked tokens are remembered for a few seconds so that a poll does not cost a
/// database read. A sign-out drops the token from this instance's memory at once and, on
/// PostgreSQL, from every other instance's through a notification (<see cref="TokenRevocationListener"/>);
/// while an instance is not listening it remembers nothing, so a sign-out elsewhere is never missed.
/// </summary>
public sealed class TokenService(IDbContextFactory<HoldemDbContext> factory, AuthSettings settings, IMemoryCache cache, TimeProvider clock,
    DatabaseTarget database)
{
    public static readonly TimeSpan CacheTime = TimeSpan.FromSeconds(15);

    /// <summary>The PostgreSQL channel on which a sign-out names the revoked token's hash to every instance.</summary>
    public const string RevokedChannel = "holdem_token_revoked";

    // SQLite is one process: nothing is revoked where this instance would not see it.
    private volatile bool listening = !database.IsPostgres;
    private long generation;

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
        var seen = Interlocked.Read(ref generation);
        if (listening && cache.TryGetValue(CacheKey(hash), out Cached? known) && known is not null && known.Generation == seen)
            return known.Identity.ExpiresAt > now ? known.Identity : null;
        await using var db = await factory.CreateDbContextAsync(ct);
        var found = await (from t in db.AccessTokens
                           join u in db.Users on t.UserId equals u.Id
                           where t.TokenHash == hash && t.ExpiresAt > now
                           select new TokenIdentity(u.Id, u.Username, u.PlayerId, t.ExpiresAt)).SingleOrDefaultAsync(ct);
        if (found is null || cache.TryGetValue(RevokedKey(hash), out _))
            return null;
        cache.Set(CacheKey(hash), new Cached(found, seen), CacheTime);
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
    /// check running at the same moment can neither find the row afterwards nor cache it again; then
    /// every other instance is told to do the same.
    /// </summary>
    public async Task RevokeAsync(string token, CancellationToken ct)
    {
        var hash = HashOf(token);
        await using var db = await factory.CreateDbContextAsync(ct);
        await db.AccessTokens.Where(t => t.TokenHash == hash).ExecuteDeleteAsync(ct);
        Forget(hash);
        if (database.IsPostgres)
            await db.Database.ExecuteSqlRawAsync("SELECT pg_notify({0}, {1})", [RevokedChannel, hash], ct);
    }

    /// <summary>Another instance revoked the token with this hash: it is refused here from now on.</summary>
    internal void Forget(string hash)
    {
        cache.Set(RevokedKey(hash), true, CacheTime + CacheTime);
        cache.Remove(CacheKey(hash));
    }

    /// <summary>
    /// The instance hears other instances' sign-outs again: what it remembered from before may have
    /// been revoked meanwhile, so all of that is dropped before remembering anything new.
    /// </summary>
    internal void Listening()
    {
        Interlocked.Increment(ref generation);
        listening = true;
    }

    /// <summary>The instance no longer hears other instances' sign-outs: every check reads the database until it does again.</summary>
    internal void Deaf() => listening = false;

    private sealed record Cached(TokenIdentity Identity, long Generation);

    private static string CacheKey(string hash) => "token:" + hash;

    private static string RevokedKey(string hash) => "revoked:" + hash;

    // Every request's check hashes its token: on the stack, so the only allocation is the hex text.
    internal static string HashOf(string token)
    {
        var length = Encoding.UTF8.GetMaxByteCount(token.Length);
        Span<byte> bytes = length <= 1024 ? stackalloc byte[length] : new byte[length];
        var used = Encoding.UTF8.GetBytes(token, bytes);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bytes[..used], hash);
        return Convert.ToHexString(hash);
    }

    private static string Base64UrlEncode(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
