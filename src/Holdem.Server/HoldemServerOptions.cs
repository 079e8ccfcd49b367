namespace Holdem.Server;

/// <summary>Settings of a server started inside another process by <see cref="HoldemServer.StartAsync"/>.</summary>
public sealed class HoldemServerOptions
{
    /// <summary>The SQLite file to use; ignored when <see cref="ConnectionString"/> is set.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>A PostgreSQL connection string; when set the server uses PostgreSQL.</summary>
    public string? ConnectionString { get; set; }

    public decimal HouseFloat { get; set; } = 1_000_000m;

    public decimal MaxAmount { get; set; } = 10_000_000m;

    /// <summary>PBKDF2 rounds; tests lower it to keep sign-ups fast.</summary>
    public int PasswordIterations { get; set; } = 210_000;

    public int SignInLimitPerName { get; set; } = 10;

    public int SignInLimitPerAddress { get; set; } = 60;

    public TimeSpan SignInWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>The loopback port to serve on; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>Further settings by configuration key (other areas' settings, e.g. "Lobbies:HeartbeatTimeout").</summary>
    public Dictionary<string, string?> Extra { get; } = new();

    /// <summary>The server's clock; tests pass a manual one to step over lobby heartbeats and rate windows.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>Replaces or adds services after the server's own, e.g. another <c>IPaymentProvider</c>
    /// (the last registration of a service wins).</summary>
    public Action<IServiceCollection>? ConfigureServices { get; set; }

    /// <summary>Where the server's logs go; by default nowhere.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
}
