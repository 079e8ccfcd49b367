using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;

namespace Holdem.Server.Infrastructure;

/// <summary>
/// Runs a unit of work in one database transaction and runs it again, on a fresh context, when a
/// concurrent writer got there first (a stale version, a PostgreSQL serialization failure or
/// deadlock, a busy SQLite file). A refusal the work throws itself is not retried.
/// </summary>
public sealed class DatabaseWork(IDbContextFactory<HoldemDbContext> factory, ILogger<DatabaseWork> log)
{
    public const int MaxAttempts = 30;

    // SQLite lets one writer in at a time; queueing the writers of this process here keeps them
    // from spinning on the file lock.
    private readonly SemaphoreSlim sqliteWriters = new(1, 1);

    /// <summary>How many units of work had to run again after a conflict (for tests and the load tool).</summary>
    public long Retries => Interlocked.Read(ref retries);
    private long retries;

    public async Task<T> RunAsync<T>(Func<HoldemDbContext, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var db = await factory.CreateDbContextAsync(ct);
            var gated = !db.IsPostgres;
            if (gated)
                await sqliteWriters.WaitAsync(ct);
            try
            {
                await using var tx = await db.Database.BeginTransactionAsync(ct);
                // The whole unit commits or rolls back as one; savepoints around each save would only cost round trips.
                db.Database.AutoSavepointsEnabled = false;
                var result = await work(db, ct);
                await db.SaveChangesAsync(ct);
                await tx.CommitAsync(ct);
                return result;
            }
            catch (Exception e) when (IsConflict(e) && attempt < MaxAttempts)
            {
                Interlocked.Increment(ref retries);
                log.LogDebug("Concurrent update, running the transaction again (attempt {Attempt})", attempt + 1);
            }
            finally
            {
                if (gated)
                    sqliteWriters.Release();
            }
            await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.Next(1, 5 * attempt)), ct);
        }
    }

    public Task RunAsync(Func<HoldemDbContext, CancellationToken, Task> work, CancellationToken ct) =>
        RunAsync<bool>(async (db, c) => { await work(db, c); return true; }, ct);

    internal static bool IsConflict(Exception e) => e switch
    {
        DbUpdateConcurrencyException => true,
        PostgresException pg => pg.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected,
        SqliteException sq => sq.SqliteErrorCode is 5 or 6, // SQLITE_BUSY, SQLITE_LOCKED
        _ => e.InnerException is not null && IsConflict(e.InnerException),
    };
}
