using Holdem.Server.Auth;
using Holdem.Server.Infrastructure;
using Holdem.Server.Players;
using Holdem.Server.Wallet;
using Microsoft.AspNetCore.DataProtection;

namespace Holdem.Server.Hosting;

/// <summary>
/// Builds the one server process with all its areas. Settings come, lowest first, from
/// appsettings.json, environment variables prefixed <c>HOLDEM_</c> (sections joined by <c>__</c>),
/// the command line, and last the in-process overrides of <see cref="HoldemServer"/>.
/// </summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static WebApplicationBuilder CreateBuilder(string[] args, IReadOnlyDictionary<string, string?>? overrides = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(ServerApp).Assembly.GetName().Name,
        });
        builder.Configuration.AddEnvironmentVariables("HOLDEM_");
        builder.Configuration.AddCommandLine(args);
        if (overrides is not null)
            builder.Configuration.AddInMemoryCollection(overrides);

        builder.Logging.ClearProviders();
        if (string.Equals(builder.Configuration["Logging:Format"], "simple", StringComparison.OrdinalIgnoreCase))
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        else
            builder.Logging.AddJsonConsole(o => o.IncludeScopes = true);
        // EF Core logs every failed command, query and save with its stack trace; while the database
        // is away that is every call. The callers log what matters: an outage once (DatabaseOutage),
        // any other fault where it is handled.
        foreach (var category in EfFailureCategories) builder.Logging.AddFilter(category, LogLevel.Critical);

        builder.Services.AddSingleton(TimeProvider.System);
        // Nothing here keeps data protected by the framework's keys (bearer tokens live in the
        // database), so keys stay in memory instead of being written unencrypted to the user's home.
        builder.Services.AddDataProtection().UseEphemeralDataProtectionProvider();
        builder.Services.AddProblemDetails();
        builder.Services.AddExceptionHandler<BackendErrorWriter>();
        builder.Services.AddHoldemDatabase(builder.Configuration);
        builder.Services.AddHoldemAuth(builder.Configuration);
        builder.Services.AddHoldemWallet(builder.Configuration);
        ServerAreas.AddServices(builder);
        return builder;
    }

    private static readonly string[] EfFailureCategories =
    [
        "Microsoft.EntityFrameworkCore.Database.Command", "Microsoft.EntityFrameworkCore.Database.Connection",
        "Microsoft.EntityFrameworkCore.Query", "Microsoft.EntityFrameworkCore.Update",
    ];

    /// <summary>Serves on the configured <c>Urls</c> (default http://127.0.0.1:5080) unless Kestrel endpoints are configured.</summary>
    public static void UseConfiguredAddresses(WebApplicationBuilder builder)
    {
        if (!builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
            builder.WebHost.UseUrls((builder.Configuration["Urls"] ?? DefaultUrl).Split(';', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Builds the application, maps every area and brings the database up to date.</summary>
    public static async Task<WebApplication> BuildAsync(WebApplicationBuilder builder, CancellationToken ct)
    {
        var app = builder.Build();
        app.UseExceptionHandler();
        app.UseMiddleware<LoopbackHttpPolicy>();
        app.UseMiddleware<RequestLimits>();
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapHealth();
        app.MapAuth();
        app.MapPlayers();
        app.MapWallet();
        ServerAreas.Map(app);
        try
        {
            await DatabaseSetup.PrepareAsync(app.Services, ct);
        }
        catch
        {
            await app.DisposeAsync();
            DatabaseSetup.ReleaseFiles();
            throw;
        }
        WarnAboutWeakSettings(app);
        return app;
    }

    private static void WarnAboutWeakSettings(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Holdem.Server");
        var auth = app.Services.GetRequiredService<AuthSettings>();
        if (auth.PasswordIterations < AuthSettings.RecommendedIterations)
            log.LogWarning("Password hashing uses {Iterations} rounds, fewer than {Recommended}: only for tests",
                auth.PasswordIterations, AuthSettings.RecommendedIterations);
    }
}
