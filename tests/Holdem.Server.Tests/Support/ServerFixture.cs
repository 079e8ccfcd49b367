using Holdem.Server;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Holdem.Server.Tests.Support;

/// <summary>
/// One running server (the library entry point on a free loopback port) over a real database of
/// its own. PostgreSQL fixtures read <c>HOLDEM_TEST_PG</c>; without it their tests are skipped,
/// except under CI (<c>CI=true</c>), where they fail.
/// </summary>
public abstract class ServerFixture : IAsyncLifetime
{
    public HoldemServer Server { get; private set; } = null!;

    /// <summary>Errors the server logged; tests name the first one when they fail.</summary>
    public ErrorCollector Log { get; } = new();

    public string FirstError => Log.Errors.TryPeek(out var e) ? e : "(no server error logged)";

    /// <summary>Why the tests of this fixture cannot run here; null when they can.</summary>
    public string? SkipReason { get; private set; }

    protected abstract Task<string?> PrepareDatabaseAsync(HoldemServerOptions options);

    protected virtual Task DropDatabaseAsync() => Task.CompletedTask;

    /// <summary>Lets a fixture loosen or tighten settings (rate limits, caps).</summary>
    protected virtual void Configure(HoldemServerOptions options) { }

    public async Task InitializeAsync()
    {
        var options = new HoldemServerOptions
        {
            PasswordIterations = 1_000,
            SignInLimitPerAddress = 100_000,
            SignInLimitPerName = 1_000,
            HouseFloat = 1_000_000m,
            ConfigureLogging = b => b.AddProvider(Log).SetMinimumLevel(LogLevel.Information),
        };
        // Every test client signs in from this machine's one address.
        options.Extra["Auth:AnonymousLimitPerAddress"] = "100000";
        Configure(options);
        SkipReason = await PrepareDatabaseAsync(options);
        if (SkipReason is null)
            Server = await HoldemServer.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        if (SkipReason is not null)
            return;
        await Server.DisposeAsync();
        await DropDatabaseAsync();
    }

    public ApiClient NewClient() => new(new HttpClient { BaseAddress = Server.BaseAddress });

    /// <summary>A client whose connections come from another loopback address (127.0.0.2 …), as another machine's would.</summary>
    public ApiClient NewClientFrom(System.Net.IPAddress local) => new(new HttpClient(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            try
            {
                socket.Bind(new System.Net.IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    { BaseAddress = Server.BaseAddress });

    /// <summary>Marks the calling test skipped (or failed under CI) when this fixture cannot run.</summary>
    public void SkipIfUnavailable() => Skip.If(SkipReason is not null, SkipReason);
}

/// <summary>A server on a fresh SQLite file in the temporary folder.</summary>
public class SqliteServer : ServerFixture
{
    private string? directory;

    protected override Task<string?> PrepareDatabaseAsync(HoldemServerOptions options)
    {
        directory = Path.Combine(Path.GetTempPath(), "holdem-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        options.DatabasePath = Path.Combine(directory, "server.db");
        return Task.FromResult<string?>(null);
    }

    protected override Task DropDatabaseAsync()
    {
        try { Directory.Delete(directory!, recursive: true); }
        catch (IOException) { } // a file still open on some systems; the temporary folder is cleaned later
        return Task.CompletedTask;
    }
}

/// <summary>A server on a PostgreSQL database created for this fixture and dropped after it.</summary>
public class PostgresServer : ServerFixture
{
    public const string Variable = "HOLDEM_TEST_PG";
    private const int MaxPoolSize = 8;
    private string? adminConnection;
    private string? database;

    protected override Task<string?> PrepareDatabaseAsync(HoldemServerOptions options)
    {
        adminConnection = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(adminConnection))
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"{Variable} is not set, and under CI the PostgreSQL tests must run");
            return Task.FromResult<string?>($"{Variable} is not set: PostgreSQL tests skipped");
        }
        database = "holdem_test_" + Guid.NewGuid().ToString("N")[..16];
        // Several fixtures' servers run at once against one PostgreSQL (100 connections at most):
        // a small pool each keeps their bursts from being refused "too many clients".
        options.ConnectionString = new NpgsqlConnectionStringBuilder(adminConnection) { Database = database, MaxPoolSize = MaxPoolSize }.ToString();
        return Task.FromResult<string?>(null);
    }

    protected override async Task DropDatabaseAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(adminConnection);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
