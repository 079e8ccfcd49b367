using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Tables.Storage;

/// <summary>
/// Hands out table contexts of the configured provider, bringing the table tables up to date before
/// the first one, exactly once (a failed migration, the database away, is tried again by the next caller).
/// </summary>
internal sealed class TableDatabase<TContext>(IDbContextFactory<TContext> inner, ILogger<TableDatabase<TContext>> logger)
    : IDbContextFactory<TableDbContext> where TContext : TableDbContext
{
    private readonly Lock gate = new();
    private Task? migrated;

    public Task EnsureReadyAsync()
    {
        lock (gate)
        {
            if (migrated is null || migrated.IsFaulted || migrated.IsCanceled)
                migrated = MigrateAsync();
            return migrated;
        }
    }

    public TableDbContext CreateDbContext() => throw new NotSupportedException("Table contexts are created asynchronously.");

    public async Task<TableDbContext> CreateDbContextAsync(CancellationToken cancellationToken = default)
    {
        await EnsureReadyAsync().WaitAsync(cancellationToken);
        return await inner.CreateDbContextAsync(cancellationToken);
    }

    private async Task MigrateAsync()
    {
        await using var db = await inner.CreateDbContextAsync();
        await db.Database.MigrateAsync();
        logger.LogInformation("Table tables ready");
    }
}
