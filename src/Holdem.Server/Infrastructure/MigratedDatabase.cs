using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Infrastructure;

/// <summary>
/// Hands out contexts of the configured provider (<typeparamref name="TContext"/>) as their common
/// base (<typeparamref name="TBase"/>), bringing that base's tables up to date before the first one,
/// exactly once: a failed migration (the database away) is tried again by the next caller.
/// </summary>
internal sealed class MigratedDatabase<TBase, TContext>(IDbContextFactory<TContext> inner, ILogger<MigratedDatabase<TBase, TContext>> logger)
    : IDbContextFactory<TBase> where TBase : DbContext where TContext : TBase
{
    // "Table" for TableDbContext, "Cluster" for ClusterDbContext: the tables the log line names.
    private static readonly string Tables = typeof(TBase).Name.Replace("DbContext", "", StringComparison.Ordinal);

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

    public TBase CreateDbContext() => throw new NotSupportedException(Tables + " contexts are created asynchronously.");

    public async Task<TBase> CreateDbContextAsync(CancellationToken cancellationToken = default)
    {
        await EnsureReadyAsync().WaitAsync(cancellationToken);
        return await inner.CreateDbContextAsync(cancellationToken);
    }

    private async Task MigrateAsync()
    {
        await using var db = await inner.CreateDbContextAsync();
        await db.Database.MigrateAsync();
        logger.LogInformation("{Tables} tables ready", Tables);
    }
}
