using Holdem.Server.Wallet;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Infrastructure;

/// <summary>Brings the database up to date at start-up and opens the house wallet's sub-accounts, the first with its float.</summary>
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
            // Also when another instance starting at the same moment created the database first.
            catch (Exception e) when ((DatabaseFaults.IsUnavailable(e) || e.GetBaseException() is Npgsql.PostgresException { SqlState: "42P04" })
                && !ct.IsCancellationRequested)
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
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await OpenHouseAccountsAsync(factory, settings, log, ct);
                return;
            }
            catch (DbUpdateException) when (attempt < 3)
            {
                // Another instance may have opened the same rows at the same moment; look again.
            }
        }
    }

    /// <summary>Makes sure sub-accounts 0 to K-1 exist. A new house gets its float on sub-account 0,
    /// with the ledger row that explains it; rows added later start empty.</summary>
    private static async Task OpenHouseAccountsAsync(IDbContextFactory<HoldemDbContext> factory, WalletSettings settings,
        ILogger log, CancellationToken ct)
    {
        await using var db = await factory.CreateDbContextAsync(ct);
        var existing = await db.HouseWallet.Select(h => h.Id).ToListAsync(ct);
        var missing = Enumerable.Range(0, settings.HouseAccounts).Except(existing).ToList();
        if (missing.Count == 0)
            return;
        await using var tx = await db.Database.BeginTransactionAsync(ct);
        var opening = existing.Count == 0;
        foreach (var id in missing)
            db.HouseWallet.Add(new HouseWallet { Id = id, BalanceCents = opening && id == 0 ? settings.HouseFloatCents : 0 });
        if (opening)
        {
            db.Ledger.Add(new LedgerEntry
            {
                PlayerId = null,
                HouseAccount = 0,
                Kind = LedgerKind.HouseFloat,
                AmountCents = settings.HouseFloatCents,
                BalanceAfterCents = settings.HouseFloatCents,
                At = DateTime.UtcNow,
                Reason = "Opening float of the house wallet",
            });
        }
        await db.SaveChangesAsync(ct);
        await tx.CommitAsync(ct);
        if (opening)
            log.LogInformation("House wallet opened with a float of {Float} UGX over {Accounts} sub-accounts",
                Money.ToAmount(settings.HouseFloatCents), settings.HouseAccounts);
        else
            log.LogInformation("House wallet grew by {Count} empty sub-accounts", missing.Count);
    }

    /// <summary>Lets go of pooled SQLite handles so the file can be moved or deleted after the server stops.</summary>
    public static void ReleaseFiles() => SqliteConnection.ClearAllPools();
}
