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
public sealed class DealtServer : IAsyncLifetime
{
    public const double ClockRate = 4;

    private string directory = "";

    public HoldemServer Server { get; private set; } = null!;

    public Uri Origin => Server.BaseAddress;

    /// <summary>The settings a dealing server is started with, for the embedded server and the server process alike.</summary>
    public static Dictionary<string, string> Settings() => new()
    {
        ["Tables:HostPath"] = Path.Combine(AppContext.BaseDirectory, "Holdem.TableHost.dll"),
        ["Tables:ClockRate"] = ClockRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Tables:KeepAliveInterval"] = "00:00:02",
        ["Auth:PasswordIterations"] = "1000",
        ["Auth:SignInLimitPerAddress"] = "100000",
        ["Auth:AnonymousLimitPerAddress"] = "100000",
        ["Lobbies:GetsPerWindow"] = "100000",
        ["Lobbies:QueriesPerWindow"] = "100000",
        ["Lobbies:HeartbeatsPerWindow"] = "100000",
        ["Lobbies:WritesPerWindow"] = "100000",
    };

    public async Task InitializeAsync()
    {
        directory = Path.Combine(Path.GetTempPath(), "holdem-dealt-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var options = new HoldemServerOptions
        {
            DatabasePath = Path.Combine(directory, "holdem.db"),
            PasswordIterations = 1_000,
            SignInLimitPerAddress = 100_000,
            SignInLimitPerName = 1_000,
        };
        options.ConfigureLogging = l => l.AddProvider(new ServerLog());
        foreach (var (key, value) in Settings()) options.Extra[key] = value;
        Server = await HoldemServer.StartAsync(options);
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

    public async Task<HoldemDbContext> MainDbAsync() =>
        await Server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>().CreateDbContextAsync();

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class DealtServerCollection : ICollectionFixture<DealtServer>
{
    public const string Name = "Dealing server";
}
