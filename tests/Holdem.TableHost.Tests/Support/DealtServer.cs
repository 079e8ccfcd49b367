using Holdem.Server;
using Holdem.Server.Infrastructure;
using Holdem.Server.Tables.Storage;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Holdem.TableHost.Tests.Support;

/// <summary>
/// The real server on a free loopback port over a temporary SQLite file, dealing friends' tables
/// with the table host built beside these tests, its tables' clocks at <see cref="ClockRate"/>.
/// </summary>
public class DealtServer : IAsyncLifetime
{
    public const double ClockRate = 4;

    /// <summary>How long the server's tables play on with nobody at them (2 minutes in play).</summary>
    public static readonly TimeSpan AbandonedAfter = TimeSpan.FromSeconds(10);

    /// <summary>The operator's key the test server is given: it reads every table's hands whole.</summary>
    public const string OperatorKey = "test-operator-key";

    private string directory = "";

    public HoldemServer Server { get; private set; } = null!;

    public Uri Origin => Server.BaseAddress;

    /// <summary>The settings a dealing server is started with, for the embedded server and the server process alike.</summary>
    public static Dictionary<string, string> Settings() => new()
    {
        ["Tables:HostPath"] = Path.Combine(AppContext.BaseDirectory, "Holdem.TableSilo.dll"),
        ["Tables:ClockRate"] = ClockRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Tables:KeepAliveInterval"] = "00:00:02",
        ["Tables:AbandonedAfter"] = AbandonedAfter.ToString(),
        ["Tables:StartHostEarly"] = "true",
        ["Operator:Key"] = OperatorKey,
        ["Auth:PasswordIterations"] = "1000",
        ["Auth:SignInLimitPerAddress"] = "100000",
        ["Auth:AnonymousLimitPerAddress"] = "100000",
        ["Lobbies:GetsPerWindow"] = "100000",
        ["Lobbies:QueriesPerWindow"] = "100000",
        ["Lobbies:HeartbeatsPerWindow"] = "100000",
        ["Lobbies:WritesPerWindow"] = "100000",
        // Every test player comes from this machine's one address.
        ["Auth:AccountsPerAddressPerMinute"] = "0",
        ["Auth:AccountsPerAddressPerHour"] = "0",
        ["Lobbies:PublicLobbiesPerAddressPerMinute"] = "0",
        ["Lobbies:PublicLobbiesPerAddressPerHour"] = "0",
        ["Lobbies:MaxPublicLobbiesPerAddress"] = "0",
    };

    /// <summary>Why the tests on this server are skipped (no database for them); null when they run.</summary>
    public string? SkipReason { get; protected set; }

    /// <summary>Points the server at its database: a SQLite file in a temporary folder.</summary>
    protected virtual Task ConfigureDatabaseAsync(HoldemServerOptions options)
    {
        directory = Path.Combine(Path.GetTempPath(), "holdem-dealt-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        options.DatabasePath = Path.Combine(directory, "holdem.db");
        return Task.CompletedTask;
    }

    protected virtual Task DropDatabaseAsync()
    {
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    public async Task InitializeAsync()
    {
        var options = new HoldemServerOptions
        {
            PasswordIterations = 1_000,
            SignInLimitPerAddress = 100_000,
            SignInLimitPerName = 1_000,
        };
        options.ConfigureLogging = l => l.AddProvider(new ServerLog());
        foreach (var (key, value) in Settings()) options.Extra[key] = value;
        await ConfigureDatabaseAsync(options);
        if (SkipReason is null) Server = await HoldemServer.StartAsync(options);
    }

    /// <summary>The table dealt for a lobby, as the server records it.</summary>
    public async Task<ServerTableRecord?> TableOfAsync(string lobbyId)
    {
        await using var db = await Server.Services.GetRequiredService<IDbContextFactory<TableDbContext>>().CreateDbContextAsync();
        return await db.Tables.AsNoTracking().FirstOrDefaultAsync(t => t.LobbyId == lobbyId);
    }

    public async Task<List<TableHandRecord>> HandsOfAsync(string tableId)
    {
        await using var db = await Server.Services.GetRequiredService<IDbContextFactory<TableDbContext>>().CreateDbContextAsync();
        return await db.Hands.AsNoTracking().Where(h => h.TableId == tableId).OrderBy(h => h.Hand).ToListAsync();
    }

    /// <summary>The table's checkpoint as its silo last wrote it, or null when there is none.</summary>
    public async Task<Holdem.TableCluster.TableCheckpoint?> CheckpointOfAsync(string tableId)
    {
        await using var db = await Server.Services.GetRequiredService<IDbContextFactory<Holdem.Server.Tables.Cluster.ClusterDbContext>>().CreateDbContextAsync();
        var row = await db.Checkpoints.AsNoTracking().SingleOrDefaultAsync(c => c.Id.EndsWith("/" + tableId));
        return row is null ? null
            : System.Text.Json.JsonSerializer.Deserialize<Holdem.TableCluster.TableCheckpoint>(row.Data, new System.Text.Json.JsonSerializerOptions(System.Text.Json.JsonSerializerDefaults.Web));
    }

    public async Task<HoldemDbContext> MainDbAsync() =>
        await Server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>().CreateDbContextAsync();

    public async Task DisposeAsync()
    {
        if (SkipReason is not null) return;
        await Server.DisposeAsync();
        await DropDatabaseAsync();
    }
}

[CollectionDefinition(Name)]
public sealed class DealtServerCollection : ICollectionFixture<DealtServer>
{
    public const string Name = "Dealing server";
}

/// <summary>The dealing server on a PostgreSQL database made for it (from <c>HOLDEM_TEST_PG</c>) and dropped after.</summary>
public sealed class PostgresDealtServer : DealtServer
{
    private string? admin;
    private string? database;

    protected override Task ConfigureDatabaseAsync(HoldemServerOptions options)
    {
        admin = Environment.GetEnvironmentVariable("HOLDEM_TEST_PG");
        if (string.IsNullOrWhiteSpace(admin))
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException("HOLDEM_TEST_PG is not set, and under CI the PostgreSQL tests must run");
            SkipReason = "HOLDEM_TEST_PG is not set: PostgreSQL tests skipped";
            return Task.CompletedTask;
        }
        database = "holdem_dealt_" + Guid.NewGuid().ToString("N")[..16];
        options.ConnectionString = new Npgsql.NpgsqlConnectionStringBuilder(admin) { Database = database, MaxPoolSize = 8 }.ToString();
        return Task.CompletedTask;
    }

    protected override async Task DropDatabaseAsync()
    {
        Npgsql.NpgsqlConnection.ClearAllPools();
        await using var connection = new Npgsql.NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var drop = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
