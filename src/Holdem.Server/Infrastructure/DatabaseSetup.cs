using Holdem.Server.Wallet;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Infrastructure;

/// <summary>Brings the database up to date at start-up and opens the house wallet with its float.</summary>
internal static class DatabaseSetup
{
    /// <summary>
    /// Brings the database up to date, waiting for it as long as it takes when it is not there yet
    /// (a server and its database started together, or the database restarting): the server starts
    /// serving once it answers instead of giving up.
    /// </summary>
    public static async Task PrepareAsync(IServiceProvider services, CancellationToken ct)
    {
        var log = services.GetRequiredService<ILoggerFactory>().CreateLogger("Holdem.Server.Database");
        var wait = TimeSpan.FromMilliseconds(500);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await PrepareOnceAsync(services, log, ct);
                return;
            }
            catch (Exception e) when (DatabaseFaults.IsUnavailable(e) && !ct.IsCancellationRequested)
            {
                log.LogWarning("The database is not answering yet (attempt {Attempt}): {Fault}; trying again in {Seconds} s",
                    attempt, e.GetBaseException().Message, wait.TotalSeconds);
            }
            await Task.Delay(wait, ct);
            wait = TimeSpan.FromMilliseconds(Math.Min(wait.TotalMilliseconds * 2, 5000));
        }
    }

    private static async Task PrepareOnceAsync(IServiceProvider services, ILogger log, CancellationToken ct)
    {
        var target = services.GetRequiredService<DatabaseTarget>();
        var factory = services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using (var db = await factory.CreateDbContextAsync(ct))
        {
            if (!db.IsPostgres)
            {
                // Readers never wait for the writer in write-ahead-log mode; the mode stays set in the file.
                await db.Database.OpenConnectionAsync(ct);
                await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", ct);
            }
            await db.Database.MigrateAsync(ct);
        }
        log.LogInformation("Database ready: {Database}", target.Describe());

        var settings = services.GetRequiredService<WalletSettings>();
        await using (var db = await factory.CreateDbContextAsync(ct))
        {
            if (await db.HouseWallet.AnyAsync(ct))
                return;
            try
            {
                await using var tx = await db.Database.BeginTransactionAsync(ct);
                var now = DateTime.UtcNow;
                db.HouseWallet.Add(new HouseWallet { BalanceCents = settings.HouseFloatCents });
                db.Ledger.Add(new LedgerEntry
                {
                    PlayerId = null,
                    Kind = LedgerKind.HouseFloat,
                    AmountCents = settings.HouseFloatCents,
                    BalanceAfterCents = settings.HouseFloatCents,
                    At = now,
                    Reason = "Opening float of the house wallet",
                });
                await db.SaveChangesAsync(ct);
                await tx.CommitAsync(ct);
                log.LogInformation("House wallet opened with a float of {Float} UGX", Money.ToAmount(settings.HouseFloatCents));
            }
            catch (DbUpdateException)
            {
                // Another instance may have opened it at the same moment; anything else is a real fault.
                if (await StillMissingAsync(factory, ct))
                    throw;
            }
        }
    }

    private static async Task<bool> StillMissingAsync(IDbContextFactory<HoldemDbContext> factory, CancellationToken ct)
    {
        await using var db = await factory.CreateDbContextAsync(ct);
        return !await db.HouseWallet.AnyAsync(ct);
    }

    /// <summary>Lets go of pooled SQLite handles so the file can be moved or deleted after the server stops.</summary>
    public static void ReleaseFiles() => SqliteConnection.ClearAllPools();
}
