using System.Globalization;
using System.Net;
using Holdem.Server.Hosting;
using Holdem.Server.Infrastructure;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Holdem.Server;

/// <summary>
/// The whole server (every area) running inside another process on 127.0.0.1: the desktop game
/// starts one when no server is configured, and tests start one per fixture.
/// </summary>
public sealed class HoldemServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private HoldemServer(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The server's address, such as http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The relay's UDP port on 127.0.0.1; 0 when the relay area is not there.</summary>
    public int RelayPort => app.Services.GetService<IRelayEndpoint>()?.Port ?? 0;

    public IServiceProvider Services => app.Services;

    public static async Task<HoldemServer> StartAsync(HoldemServerOptions options, CancellationToken ct = default)
    {
        var builder = ServerApp.CreateBuilder([], ToSettings(options));
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);
        options.ConfigureServices?.Invoke(builder.Services);
        if (options.Clock is not null)
            builder.Services.AddSingleton(options.Clock);
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        var app = await ServerApp.BuildAsync(builder, ct);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            // A taken port or a failing area: nothing may stay open behind a server that never started.
            // The background work that started before the port was taken is stopped and waited for
            // first; disposing alone leaves it running on the database after the caller has gone.
            try
            {
                await app.StopAsync(CancellationToken.None);
            }
            catch (Exception stopping) when (stopping is not OutOfMemoryException)
            {
                // The start's own fault is the one to report.
            }
            await app.DisposeAsync();
            DatabaseSetup.ReleaseFiles();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new HoldemServer(app, new Uri(address.TrimEnd('/') + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        DatabaseSetup.ReleaseFiles();
    }

    private static Dictionary<string, string?> ToSettings(HoldemServerOptions o)
    {
        string Text(decimal d) => d.ToString(CultureInfo.InvariantCulture);
        var database = o.ConnectionString ?? o.DatabasePath
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Holdem", DatabaseTarget.DefaultSqliteFile);
        var settings = new Dictionary<string, string?>
        {
            [DatabaseTarget.SettingKey] = database,
            ["Wallet:HouseFloat"] = Text(o.HouseFloat),
            ["Wallet:MaxAmount"] = Text(o.MaxAmount),
            ["Auth:PasswordIterations"] = o.PasswordIterations.ToString(CultureInfo.InvariantCulture),
            ["Auth:SignInLimitPerName"] = o.SignInLimitPerName.ToString(CultureInfo.InvariantCulture),
            ["Auth:SignInLimitPerAddress"] = o.SignInLimitPerAddress.ToString(CultureInfo.InvariantCulture),
            ["Auth:SignInWindow"] = o.SignInWindow.ToString("c", CultureInfo.InvariantCulture),
            // A server inside the game or a test starts its table host only when a table needs it.
            ["Tables:StartHostEarly"] = "false",
            // It serves this machine alone, on its loopback address: a limit per address would only
            // be a cap on the player's own machine (and on every test's clients). Tests of the
            // limits set them.
            ["Auth:AccountsPerAddressPerMinute"] = "0",
            ["Auth:AccountsPerAddressPerHour"] = "0",
            ["Lobbies:PublicLobbiesPerAddressPerMinute"] = "0",
            ["Lobbies:PublicLobbiesPerAddressPerHour"] = "0",
            ["Lobbies:MaxPublicLobbiesPerAddress"] = "0",
        };
        foreach (var (key, value) in o.Extra)
            settings[key] = value;
        return settings;
    }
}
