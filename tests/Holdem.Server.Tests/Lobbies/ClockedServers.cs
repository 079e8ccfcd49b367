using Holdem.Server.Tests.Support;

namespace Holdem.Server.Tests.Lobbies;

/// <summary>A server whose clock the test moves, and which can start a second instance on its database.</summary>
public interface IClockedServer
{
    /// <summary>Another server process on the same database (the caller disposes it).</summary>
    Task<HoldemServer> StartSecondInstanceAsync();
}

/// <summary>A server on a fresh SQLite file whose clock the test moves.</summary>
public sealed class ClockedSqliteServer(ManualClock clock) : SqliteServer, IClockedServer
{
    private string? databasePath;

    protected override void Configure(HoldemServerOptions options) => ClockedServer.Configure(options, clock);

    protected override async Task<string?> PrepareDatabaseAsync(HoldemServerOptions options)
    {
        var skip = await base.PrepareDatabaseAsync(options);
        databasePath = options.DatabasePath;
        return skip;
    }

    public Task<HoldemServer> StartSecondInstanceAsync() =>
        HoldemServer.StartAsync(new HoldemServerOptions { DatabasePath = databasePath, Clock = clock, PasswordIterations = 1_000 }.With(clock));
}

/// <summary>A server on a fresh PostgreSQL database whose clock the test moves.</summary>
public sealed class ClockedPostgresServer(ManualClock clock) : PostgresServer, IClockedServer
{
    private string? connectionString;

    protected override void Configure(HoldemServerOptions options) => ClockedServer.Configure(options, clock);

    protected override async Task<string?> PrepareDatabaseAsync(HoldemServerOptions options)
    {
        var skip = await base.PrepareDatabaseAsync(options);
        connectionString = options.ConnectionString;
        return skip;
    }

    public Task<HoldemServer> StartSecondInstanceAsync() =>
        HoldemServer.StartAsync(new HoldemServerOptions { ConnectionString = connectionString, Clock = clock, PasswordIterations = 1_000 }.With(clock));
}

internal static class ClockedServer
{
    /// <summary>The test's clock, and a sweep of silent lobbies every 0.2 s of real time instead of 5 s.</summary>
    public static void Configure(HoldemServerOptions options, ManualClock clock)
    {
        options.Clock = clock;
        options.Extra["Lobbies:SweepInterval"] = "00:00:00.2";
    }

    public static HoldemServerOptions With(this HoldemServerOptions options, ManualClock clock)
    {
        Configure(options, clock);
        return options;
    }
}
