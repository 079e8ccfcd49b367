using Holdem.Server.Infrastructure;
using Holdem.Server.Players;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Auth;

/// <summary>Accounts of the sign-in service and the backend player record each named account has.</summary>
public sealed class AccountService(IDbContextFactory<HoldemDbContext> factory, PasswordHasher hasher, TimeProvider clock)
{
    public const string NameTaken = "This username cannot be used. Please choose another one.";

    /// <summary>Creates a named account and its backend player; null when the name is already taken.</summary>
    public async Task<User?> SignUpAsync(string username, string password, CancellationToken ct)
    {
        var normalized = username.ToUpperInvariant();
        var hash = hasher.Hash(password);
        var now = clock.GetUtcNow().UtcDateTime;
        // Sign-ups of one name take turns (in this process, and on PostgreSQL across instances
        // through a lock on the name), so the second finds the first's account and is told the
        // name is taken instead of running into the unique index.
        var turn = nameTurns[(int)(NameLockKey(normalized) & (nameTurns.Length - 1))];
        await turn.WaitAsync(ct);
        try
        {
            return await SignUpInTurnAsync(username, normalized, hash, now, ct);
        }
        finally
        {
            turn.Release();
        }
    }

    private async Task<User?> SignUpInTurnAsync(string username, string normalized, string hash, DateTime now, CancellationToken ct)
    {
        await using var db = await factory.CreateDbContextAsync(ct);
        await using var tx = await db.Database.BeginTransactionAsync(ct);
        if (db.IsPostgres)
            await db.Database.ExecuteSqlRawAsync("SELECT pg_advisory_xact_lock({0})", [NameLockKey(normalized)], ct);
        if (await db.Users.AnyAsync(u => u.NormalizedUsername == normalized, ct)
            || await db.Players.AnyAsync(p => p.NormalizedUsername == normalized, ct))
            return null;
        var player = new Player { Username = username, NormalizedUsername = normalized, LastSeen = now };
        db.Players.Add(player);
        try
        {
            await db.SaveChangesAsync(ct);
            var user = new User
            {
                Id = NewUserId(),
                Username = username,
                NormalizedUsername = normalized,
                PasswordHash = hash,
                PlayerId = player.Id,
                CreatedAt = now,
            };
            db.Users.Add(user);
            await db.SaveChangesAsync(ct);
            await tx.CommitAsync(ct);
            return user;
        }
        catch (DbUpdateException e) when (!DatabaseFaults.IsUnavailable(e))
        {
            // Someone took the name between the check and the insert.
            return null;
        }
    }

    public async Task<User> CreateAnonymousAsync(CancellationToken ct)
    {
        await using var db = await factory.CreateDbContextAsync(ct);
        var user = new User { Id = NewUserId(), CreatedAt = clock.GetUtcNow().UtcDateTime };
        db.Users.Add(user);
        await db.SaveChangesAsync(ct);
        return user;
    }

    /// <summary>The named account whose password this is, or null (unknown name and wrong password alike).</summary>
    public async Task<User?> VerifyAsync(string username, string password, CancellationToken ct)
    {
        // Every account was made under the sign-up rules, so a name or a password outside them
        // matches none: refused without a database read or a password hash.
        if (!CredentialRules.IsValidUsername(username.Trim()) || password.Length > CredentialRules.MaxPasswordLength)
            return null;
        var normalized = username.Trim().ToUpperInvariant();
        await using var db = await factory.CreateDbContextAsync(ct);
        var user = await db.Users.AsNoTracking().SingleOrDefaultAsync(u => u.NormalizedUsername == normalized, ct);
        return hasher.Verify(password, user?.PasswordHash) ? user : null;
    }

    /// <summary>The backend player of a named account, created on its first login, with its last-seen time set to now.</summary>
    public async Task<Player> TouchPlayerAsync(User user, CancellationToken ct)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        await using var db = await factory.CreateDbContextAsync(ct);
        if (user.PlayerId is { } id)
        {
            await db.Players.Where(p => p.Id == id).ExecuteUpdateAsync(s => s.SetProperty(p => p.LastSeen, now), ct);
            return await db.Players.AsNoTracking().SingleAsync(p => p.Id == id, ct);
        }
        await using var tx = await db.Database.BeginTransactionAsync(ct);
        var player = new Player { Username = user.Username!, NormalizedUsername = user.NormalizedUsername!, LastSeen = now };
        db.Players.Add(player);
        try
        {
            await db.SaveChangesAsync(ct);
        }
        catch (DbUpdateException e) when (!DatabaseFaults.IsUnavailable(e))
        {
            // A concurrent first login created it: use that one.
            await tx.RollbackAsync(ct);
            var linked = await FindLinkedAsync(user.Id, ct);
            return linked ?? throw new InvalidOperationException("The account's player record could not be created");
        }
        await db.Users.Where(u => u.Id == user.Id).ExecuteUpdateAsync(s => s.SetProperty(u => u.PlayerId, player.Id), ct);
        await tx.CommitAsync(ct);
        return player;
    }

    private async Task<Player?> FindLinkedAsync(string userId, CancellationToken ct)
    {
        await using var db = await factory.CreateDbContextAsync(ct);
        var id = await db.Users.Where(u => u.Id == userId).Select(u => u.PlayerId).SingleAsync(ct);
        return id is null ? null : await db.Players.AsNoTracking().SingleAsync(p => p.Id == id, ct);
    }

    private readonly SemaphoreSlim[] nameTurns = Enumerable.Range(0, 64).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

    private static long NameLockKey(string normalized) =>
        BitConverter.ToInt64(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("sign-up:" + normalized)));

    private static string NewUserId() => Guid.NewGuid().ToString("N");
}
