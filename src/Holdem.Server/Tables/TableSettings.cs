namespace Holdem.Server.Tables;

/// <summary>Settings of the server-dealt tables (configuration section "Tables").</summary>
public sealed class TableSettings
{
    public const string Section = "Tables";

    /// <summary>The table silo program's file name, beside the server, used when <see cref="HostPath"/> is not set.</summary>
    public const string DefaultHostFile = "Holdem.TableSilo.dll";

    /// <summary>The table silo program: a .dll is run by the dotnet host, anything else started
    /// directly. Unset: Holdem.TableSilo.dll beside the server, when it is there.</summary>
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

    /// <summary>The Orleans cluster id of the nodes and table silos of one PostgreSQL database.</summary>
    public string ClusterId { get; set; } = "holdem-tables";

    /// <summary>The address other silos and nodes reach this node's table silo at (PostgreSQL only; one machine's cluster is on loopback).</summary>
    public string SiloAddress { get; set; } = "127.0.0.1";

    /// <summary>How often a node of a PostgreSQL cluster asks the tables still running in the database whether they are dealt somewhere.</summary>
    public TimeSpan WatchInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Whether the computer seats of the server's Spin &amp; Go tables may be dealt premium hands
    /// (the player is told so); off unless the operator turns it on.</summary>
    public bool SpinAndGoFavoredDealing { get; set; }

    /// <summary>How fast a dealt table's clock runs against the real one: 1 in play; tests raise it to play tables quickly.</summary>
    public double ClockRate { get; set; } = 1;

    /// <summary>How long a started table plays on with no player connected before it ends and every stake goes back (real time).</summary>
    public TimeSpan AbandonedAfter { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The table silo program to run, or null when none is configured or found: the setting, else
    /// the program beside the server (a deployment, the desktop game), else, for a server run from
    /// the source tree (its own build, or a test or tool project's that hosts it), the table silo
    /// project's build of the same configuration.
    /// </summary>
    public string? ResolveHostPath()
    {
        if (!string.IsNullOrWhiteSpace(HostPath))
            return Path.GetFullPath(HostPath);
        var beside = Path.Combine(AppContext.BaseDirectory, DefaultHostFile);
        if (File.Exists(beside)) return beside;
        // src/Holdem.Server/bin/Debug/net10.0/ → src/Holdem.TableSilo/bin/Debug/net10.0/, and from
        // tests/X/bin/Debug/net10.0/ or tools/X/… to the same place under src/.
        var output = new DirectoryInfo(AppContext.BaseDirectory);
        if (output.Parent?.Parent?.Parent?.Parent is not { } sources) return null;
        foreach (var folder in new[] { sources.FullName, Path.Combine(sources.Parent?.FullName ?? sources.FullName, "src") })
        {
            var built = Path.Combine(folder, "Holdem.TableSilo", "bin", output.Parent.Name, output.Name, DefaultHostFile);
            if (File.Exists(built)) return built;
        }
        return null;
    }
}
