/*
 * Gives the account tests one running server with a throwaway database. xUnit creates the fixture
 * once for the collection, awaits InitializeAsync before its first test and DisposeAsync after its
 * last, so Server and Origin are usable only in between. Tests in the collection share the
 * database, so one can see what another stored.
 */
using Holdem.Server;

namespace Holdem.Game.Tests.Account;

/// <summary>The real services server on a free loopback port over a temporary SQLite file, shared by the account tests.</summary>
public sealed class AccountServer : IAsyncLifetime
{
    /// <summary>The version the server publishes in its update document.</summary>
    public const string PublishedVersion = "1.0.10";
    public const string PublishedDescription = "Version 1.0.10 brings faster tables.";
    public const string PublishedUrl = "https://example.com/holdem/1.0.10";

    private string directory = "";

    public HoldemServer Server { get; private set; } = null!;

    public Uri Origin => Server.BaseAddress;

    public async Task InitializeAsync()
    {
        // A new name for each run keeps test processes running side by side out of each other's
        // database.
        directory = Path.Combine(Path.GetTempPath(), "holdem-account-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var options = new HoldemServerOptions
        {
            DatabasePath = Path.Combine(directory, "holdem.db"),
            PasswordIterations = 1_000,
            SignInLimitPerAddress = 100_000,
            SignInLimitPerName = 1_000,
            HouseFloat = 1_000_000m,
        };
        options.Extra["Updates:Version"] = PublishedVersion;
        options.Extra["Updates:Description"] = PublishedDescription;
        options.Extra["Updates:Url"] = PublishedUrl;
        Server = await HoldemServer.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        // Deleted only after the server has stopped using the database. A file that is still held
        // leaves the directory behind without failing the tests.
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class AccountServerCollection : ICollectionFixture<AccountServer>
{
    public const string Name = "Account server";
}
