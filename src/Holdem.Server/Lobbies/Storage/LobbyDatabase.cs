using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Lobbies.Storage;

/// <summary>
/// Hands out lobby contexts of the configured provider, bringing the lobby tables up to date
/// before the first one: whichever of start-up or a first request comes first runs the migrations,
/// exactly once.
/// </summary>
internal sealed class LobbyDatabase<TContext>(IDbContextFactory<TContext> inner, ILogger<LobbyDatabase<TContext>> logger)
    : IDbContextFactory<LobbyDbContext>, ILobbyDatabase where TContext : LobbyDbContext
{
    private readonly Lock gate = new();
    private Task? migrated;

    /// <summary>The migration, started once; a failed one (the database away) is started again by the next caller.</summary>
    public Task EnsureReadyAsync()
    {
        lock (gate)
        {
            if (migrated is null || migrated.IsFaulted || migrated.IsCanceled)
                migrated = MigrateAsync(inner, logger);
            return migrated;
        }
    }

    public LobbyDbContext CreateDbContext() => throw new NotSupportedException("Lobby contexts are created asynchronously.");

    public async Task<LobbyDbContext> CreateDbContextAsync(CancellationToken cancellationToken = default)
    {
        await EnsureReadyAsync().WaitAsync(cancellationToken);
        return await inner.CreateDbContextAsync(cancellationToken);
    }

    private static async Task MigrateAsync(IDbContextFactory<TContext> inner, ILogger logger)
    {
        await using var db = await inner.CreateDbContextAsync();
        await db.Database.MigrateAsync();
        logger.LogInformation("Lobby tables ready");
    }
}

/// <summary>Lets start-up bring the lobby tables up to date without knowing the provider.</summary>
internal interface ILobbyDatabase
{
    Task EnsureReadyAsync();
}

/// <summary>Migrates the lobby tables when the server starts, so a fresh database has them before any request.</summary>
internal sealed class LobbyDatabaseStartup(IDbContextFactory<LobbyDbContext> factory) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (factory is not ILobbyDatabase database) return;
        // The server waited for the database before this; should it go away again meanwhile, wait again.
        while (true)
        {
            try
            {
                await database.EnsureReadyAsync().WaitAsync(cancellationToken);
                return;
            }
            catch (Exception e) when (Infrastructure.DatabaseFaults.IsUnavailable(e) && !cancellationToken.IsCancellationRequested)
            {
                await Task.Delay(TimeSpan.FromSeconds(1), cancellationToken);
            }
        }
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
