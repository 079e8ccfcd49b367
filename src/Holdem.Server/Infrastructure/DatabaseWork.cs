using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;

namespace Holdem.Server.Infrastructure;

/// <summary>
/// Runs a unit of work in one database transaction and runs it again, on a fresh context, when a
/// concurrent writer got there first (a stale version, a PostgreSQL serialization failure or
/// deadlock, a busy SQLite file). A refusal the work throws itself is not retried.
/// On SQLite, which lets one writer in at a time and waits for the disk at every commit, the units
/// waiting at the same moment run one after another in one transaction, each inside a savepoint of
/// its own, and share its commit: a unit that fails rolls back to its savepoint alone, and no unit's
/// caller hears of success before the commit is on disk.
/// </summary>
public sealed class DatabaseWork(IDbContextFactory<HoldemDbContext> factory, ILogger<DatabaseWork> log)
{
    public const int MaxAttempts = 30;

    /// <summary>The most SQLite units that share one commit.</summary>
    public const int MaxBatch = 64;

    // SQLite lets one writer in at a time; queueing the writers of this process here keeps them
    // from spinning on the file lock.
    private readonly SemaphoreSlim sqliteWriters = new(1, 1);
    private readonly Channel<Unit> sqliteQueue = Channel.CreateUnbounded<Unit>(new UnboundedChannelOptions { SingleReader = true });
    private int writerStarted;
    private bool? isPostgres;

    /// <summary>How many units of work had to run again after a conflict (for tests and the load tool).</summary>
    public long Retries => Interlocked.Read(ref retries);
    private long retries;

    public async Task<T> RunAsync<T>(Func<HoldemDbContext, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        if (!await IsPostgresAsync(ct))
        {
            var unit = new Unit(async (db, c) => await work(db, c), ct);
            if (Interlocked.Exchange(ref writerStarted, 1) == 0)
                _ = Task.Run(WriteSqliteBatchesAsync, CancellationToken.None);
            await sqliteQueue.Writer.WriteAsync(unit, ct);
            return (T)(await unit.Done.Task)!;
        }
        return await RunAloneAsync(work, ct);
    }

    public Task RunAsync(Func<HoldemDbContext, CancellationToken, Task> work, CancellationToken ct) =>
        RunAsync<bool>(async (db, c) => { await work(db, c); return true; }, ct);

    /// <summary>
    /// On PostgreSQL, one statement, or one batch of them (which the server runs as one implicit
    /// transaction), that commits on its own: no BEGIN before it and no COMMIT after it, so the whole
    /// change is one round trip and its rows are held for no longer than the statement runs. The work
    /// must make all of its change in that one statement or batch; an error in it keeps nothing. Run
    /// again after a conflict. On SQLite it is an ordinary unit of work.
    /// </summary>
    public async Task<T> RunStatementAsync<T>(Func<HoldemDbContext, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        if (!await IsPostgresAsync(ct))
            return await RunAsync(work, ct);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var db = await factory.CreateDbContextAsync(ct);
                await db.Database.OpenConnectionAsync(ct);
                return await work(db, ct);
            }
            catch (Exception e) when (IsConflict(e) && attempt < MaxAttempts)
            {
                Interlocked.Increment(ref retries);
                log.LogDebug("Concurrent update, running the statement again (attempt {Attempt})", attempt + 1);
            }
            await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.Next(1, 5 * attempt)), ct);
        }
    }

    /// <summary>One unit in its own transaction, run again after a conflict.</summary>
    private async Task<T> RunAloneAsync<T>(Func<HoldemDbContext, CancellationToken, Task<T>> work, CancellationToken ct)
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

    /// <summary>The one SQLite writer of this process: takes every unit waiting, runs them in one
    /// transaction and commits once. Runs for the life of the process.</summary>
    private async Task WriteSqliteBatchesAsync()
    {
        var batch = new List<Unit>(MaxBatch);
        while (await sqliteQueue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && sqliteQueue.Reader.TryRead(out var unit))
                batch.Add(unit);
            try
            {
                await sqliteWriters.WaitAsync();
                try
                {
                    await RunBatchAsync(batch);
                }
                finally
                {
                    sqliteWriters.Release();
                }
            }
            catch (Exception e)
            {
                // The shared commit failed: nothing of the batch is kept, so each unit runs again on its own.
                log.LogDebug(e, "A batch of {Count} units failed to commit; running them one by one", batch.Count);
                foreach (var unit in batch.Where(u => !u.Done.Task.IsCompleted))
                    _ = RunOnItsOwnAsync(unit);
            }
        }
    }

    private async Task RunBatchAsync(List<Unit> batch)
    {
        await using var db = await factory.CreateDbContextAsync();
        await using var tx = await db.Database.BeginTransactionAsync();
        db.Database.AutoSavepointsEnabled = false;
        var succeeded = new List<(Unit Unit, object? Result)>();
        var failed = new List<(Unit Unit, Exception Error)>();
        for (var i = 0; i < batch.Count; i++)
        {
            var unit = batch[i];
            if (unit.Cancel.IsCancellationRequested)
            {
                failed.Add((unit, new OperationCanceledException(unit.Cancel)));
                continue;
            }
            var savepoint = "u" + i;
            await tx.CreateSavepointAsync(savepoint);
            try
            {
                var result = await unit.Work(db, unit.Cancel);
                await db.SaveChangesAsync(unit.Cancel);
                await tx.ReleaseSavepointAsync(savepoint);
                succeeded.Add((unit, result));
            }
            catch (Exception e)
            {
                await tx.RollbackToSavepointAsync(savepoint);
                failed.Add((unit, e));
            }
            db.ChangeTracker.Clear();
        }
        await tx.CommitAsync();
        foreach (var (unit, result) in succeeded)
            unit.Done.TrySetResult(result);
        foreach (var (unit, error) in failed)
        {
            if (IsConflict(error))
                _ = RunOnItsOwnAsync(unit); // a writer outside this process got in: run it again
            else if (error is OperationCanceledException && unit.Cancel.IsCancellationRequested)
                unit.Done.TrySetCanceled(unit.Cancel);
            else
                unit.Done.TrySetException(error);
        }
    }

    private async Task RunOnItsOwnAsync(Unit unit)
    {
        try
        {
            Interlocked.Increment(ref retries);
            unit.Done.TrySetResult(await RunAloneAsync(unit.Work, unit.Cancel));
        }
        catch (OperationCanceledException) when (unit.Cancel.IsCancellationRequested)
        {
            unit.Done.TrySetCanceled(unit.Cancel);
        }
        catch (Exception e)
        {
            unit.Done.TrySetException(e);
        }
    }

    private async ValueTask<bool> IsPostgresAsync(CancellationToken ct)
    {
        if (isPostgres is { } known)
            return known;
        await using var db = await factory.CreateDbContextAsync(ct);
        return (isPostgres = db.IsPostgres).Value;
    }

    internal static bool IsConflict(Exception e) => e switch
    {
        DbUpdateConcurrencyException => true,
        PostgresException pg => pg.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected,
        SqliteException sq => sq.SqliteErrorCode is 5 or 6, // SQLITE_BUSY, SQLITE_LOCKED
        _ => e.InnerException is not null && IsConflict(e.InnerException),
    };

    private sealed class Unit(Func<HoldemDbContext, CancellationToken, Task<object?>> work, CancellationToken cancel)
    {
        public Func<HoldemDbContext, CancellationToken, Task<object?>> Work { get; } = work;
        public CancellationToken Cancel { get; } = cancel;
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
