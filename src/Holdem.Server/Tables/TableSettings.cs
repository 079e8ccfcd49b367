namespace Holdem.Server.Tables;

/// <summary>Settings of the server-dealt tables (configuration section "Tables").</summary>
public sealed class TableSettings
{
    public const string Section = "Tables";

    /// <summary>The table host program's file name, beside the server, used when <see cref="HostPath"/> is not set.</summary>
    public const string DefaultHostFile = "Holdem.TableHost.dll";

    /// <summary>The table host program: a .dll is run by the dotnet host, anything else started
    /// directly. Unset: Holdem.TableHost.dll beside the server, when it is there.</summary>
    public string? HostPath { get; set; }

    /// <summary>The address the table host reaches this server at; unset, the first address served
    /// (a wildcard address becomes 127.0.0.1).</summary>
    public string? ServerUrl { get; set; }

    /// <summary>How often the lobbies of the tables this node runs are kept alive; well inside the lobby heartbeat timeout.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Whether the table host starts with the server (the first table then does not wait for
    /// it); an embedded server starts it at its first table instead.</summary>
    public bool StartHostEarly { get; set; } = true;

    /// <summary>How long a crashed table host waits before it is started again.</summary>
    public TimeSpan RestartDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The most tables one node runs at once; a start beyond it is refused until one ends.</summary>
    public int MaxTables { get; set; } = 200;

    /// <summary>Whether the computer seats of the server's Spin &amp; Go tables may be dealt premium hands
    /// (the player is told so); off unless the operator turns it on.</summary>
    public bool SpinAndGoFavoredDealing { get; set; }

    /// <summary>How fast a dealt table's clock runs against the real one: 1 in play; tests raise it to play tables quickly.</summary>
    public double ClockRate { get; set; } = 1;

    /// <summary>How long a started table plays on with no player connected before it ends and every stake goes back (real time).</summary>
    public TimeSpan AbandonedAfter { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The table host program to run, or null when none is configured or found: the setting, else
    /// the program beside the server (a deployment, the desktop game), else, for a server run from
    /// the source tree, the table host project's build of the same configuration beside it.
    /// </summary>
    public string? ResolveHostPath()
    {
        if (!string.IsNullOrWhiteSpace(HostPath))
            return Path.GetFullPath(HostPath);
        var beside = Path.Combine(AppContext.BaseDirectory, DefaultHostFile);
        if (File.Exists(beside)) return beside;
        // src/Holdem.Server/bin/Debug/net10.0/ → src/Holdem.TableHost/bin/Debug/net10.0/
        var output = new DirectoryInfo(AppContext.BaseDirectory);
        if (output.Parent?.Parent?.Parent?.Parent is not { } sources) return null;
        var built = Path.Combine(sources.FullName, "Holdem.TableHost", "bin", output.Parent.Name, output.Name, DefaultHostFile);
        return File.Exists(built) ? built : null;
    }
}
