using Holdem.Engine;
using Holdem.Platform;
using Holdem.Server;
using Microsoft.Extensions.Logging;

namespace Holdem.Desktop.Backend;

/// <summary>
/// The backend the desktop game talks to. An address given with <c>--backend</c>, or stored in the
/// "BackendOrigin" setting, names an external server. Without one the game starts the whole server
/// inside its own process on 127.0.0.1, with its database in the user's data folder so accounts and
/// balances are kept between runs; one command is then the whole game on one machine.
/// </summary>
public sealed class DesktopBackend : IAsyncDisposable
{
    /// <summary>The embedded server's database file, in the game's data folder.</summary>
    public const string DatabaseFileName = "holdem-server.db";

    private readonly BackendReachability probe;

    private DesktopBackend(Uri origin, HoldemServer? embedded, BackendReachability probe)
    {
        Origin = origin;
        Embedded = embedded;
        this.probe = probe;
    }

    public Uri Origin { get; }

    /// <summary>The server running in this process, or null when an external one is used.</summary>
    public HoldemServer? Embedded { get; }

    /// <summary>
    /// Picks the backend (starting the embedded server when none is named) and installs the desktop's
    /// device services on the runtime, pointed at it.
    /// </summary>
    public static async Task<DesktopBackend> StartAsync(Runtime runtime, Uri? backendOption, TextWriter progress,
        string? dataDirectory = null, CancellationToken ct = default)
    {
        var external = backendOption ?? StoredOrigin(runtime, progress);
        HoldemServer? embedded = null;
        Uri origin;
        if (external != null)
        {
            origin = external;
            progress.WriteLine($"Holdem: using the server at {origin}");
        }
        else
        {
            var folder = dataDirectory ?? runtime.Options.DataDirectory ?? RuntimeOptions.DefaultDataDirectory;
            Directory.CreateDirectory(folder);
            var database = Path.Combine(folder, DatabaseFileName);
            progress.WriteLine($"Holdem: starting the local server (accounts kept in {database}) ...");
            var server = new HoldemServerOptions
            {
                DatabasePath = database,
                ConfigureLogging = logging => logging.AddSimpleConsole(o => o.SingleLine = true),
            };
            // Only the server's own problems reach the game's console; requests are not worth a line each.
            server.Extra["Logging:LogLevel:Default"] = "Warning";
            server.Extra["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning";
            server.Extra["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Warning";
            // The address is chosen here (a free loopback port), so the stand-alone server's default address is no news.
            server.Extra["Logging:LogLevel:Microsoft.AspNetCore.Server.Kestrel"] = "Error";
            embedded = await HoldemServer.StartAsync(server, ct);
            origin = embedded.BaseAddress;
            progress.WriteLine($"Holdem: local server ready at {origin}");
        }
        var probe = DeviceServices.InstallDesktop(runtime, origin);
        return new DesktopBackend(origin, embedded, probe);
    }

    /// <summary>The stored external origin, when the setting holds a usable web address.</summary>
    private static Uri? StoredOrigin(Runtime runtime, TextWriter progress)
    {
        var text = runtime.Settings.GetString(BackendConnection.OriginSettingKey, "").Trim();
        if (text.Length == 0) return null;
        if (TryParseOrigin(text, out var origin)) return origin;
        progress.WriteLine($"Holdem: the stored server address '{text}' is not an https address (or http on this machine); starting the local server instead.");
        return null;
    }

    /// <summary>
    /// Reads a server address (its path, if any, is ignored): https, or plain http only to this machine,
    /// because passwords and session tokens would otherwise cross the network in the clear.
    /// </summary>
    public static bool TryParseOrigin(string text, out Uri origin)
    {
        origin = null!;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return false;
        bool secure = uri.Scheme == Uri.UriSchemeHttps;
        bool local = uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
        if (!secure && !local) return false;
        origin = new Uri(uri.GetLeftPart(UriPartial.Authority));
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        await probe.DisposeAsync();
        if (Embedded != null) await Embedded.DisposeAsync();
    }
}
