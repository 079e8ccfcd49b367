using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Tables.Cluster;

/// <summary>
/// Brings the cluster's tables up to date once, before this node's table silo starts: the silo
/// writes checkpoints, and on PostgreSQL every silo and client of the cluster reads its membership,
/// from them. A failed migration (the database away) is tried again by the next caller.
/// </summary>
internal sealed class ClusterDatabase<TContext>(IDbContextFactory<TContext> inner, ILogger<ClusterDatabase<TContext>> logger)
    : IDbContextFactory<ClusterDbContext> where TContext : ClusterDbContext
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

    public ClusterDbContext CreateDbContext() => throw new NotSupportedException("Cluster contexts are created asynchronously.");

    public async Task<ClusterDbContext> CreateDbContextAsync(CancellationToken cancellationToken = default)
    {
        await EnsureReadyAsync().WaitAsync(cancellationToken);
        return await inner.CreateDbContextAsync(cancellationToken);
    }

    private async Task MigrateAsync()
    {
        await using var db = await inner.CreateDbContextAsync();
        await db.Database.MigrateAsync();
        logger.LogInformation("Cluster tables ready");
    }
}
