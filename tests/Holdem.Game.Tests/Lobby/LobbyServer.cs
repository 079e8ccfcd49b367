using Holdem.Server;

namespace Holdem.Game.Tests.Lobby;

/// <summary>
/// The real services server on a free loopback port over a temporary SQLite file, for the lobby
/// client's tests. Its lobby rate limits are raised: the tests run the game's clock faster than
/// real time, so a client polling every 1.1 game seconds sends many more requests per real second.
/// </summary>
public sealed class LobbyServer : IAsyncLifetime
{
    private string directory = "";

    public HoldemServer Server { get; private set; } = null!;

    public Uri Origin => Server.BaseAddress;

    public async Task InitializeAsync()
    {
        (Server, directory) = await StartAsync();
    }

    /// <summary>Starts a server of its own (for a test that needs no other lobby on it).</summary>
    public static async Task<(HoldemServer Server, string Directory)> StartAsync(Action<HoldemServerOptions>? configure = null)
    {
        var directory = Path.Combine(Path.GetTempPath(), "holdem-lobby-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var options = new HoldemServerOptions
        {
            DatabasePath = Path.Combine(directory, "holdem.db"),
            PasswordIterations = 1_000,
            SignInLimitPerAddress = 100_000,
        };
        options.Extra["Auth:AnonymousLimitPerAddress"] = "100000";
        foreach (var limit in new[] { "GetsPerWindow", "QueriesPerWindow", "HeartbeatsPerWindow", "WritesPerWindow" })
            options.Extra["Lobbies:" + limit] = "100000";
        configure?.Invoke(options);
        return (await HoldemServer.StartAsync(options), directory);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class LobbyServerCollection : ICollectionFixture<LobbyServer>
{
    public const string Name = "Lobby server";
}
