using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Infrastructure;

/// <summary>Hands out contexts of the configured provider as the common base type.</summary>
internal sealed class HoldemDbFactory<TContext>(IDbContextFactory<TContext> inner) : IDbContextFactory<HoldemDbContext>
    where TContext : HoldemDbContext
{
    public HoldemDbContext CreateDbContext() => inner.CreateDbContext();

    public async Task<HoldemDbContext> CreateDbContextAsync(CancellationToken cancellationToken = default) =>
        await inner.CreateDbContextAsync(cancellationToken);
}
