/*
 * Builds a private PostgreSQL server from the installed programs, for tests that need to take
 * their database down and bring it back. Create prepares the folder, the cluster and the database
 * and leaves the server running; Stop and Start may then alternate on the same data and port, and
 * Dispose stops it and removes the folder. Every step is a shell command passed through Run, which
 * throws when the command fails.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Holdem.TableHost.Tests.Support;

/// <summary>
/// A PostgreSQL cluster of this test's own (its own port and data folder) that the test may stop and
/// start, so the shared test database other tests use is never touched.
/// </summary>
internal sealed class OwnPostgres : IDisposable
{
    private readonly string bin;
    private readonly string directory;
    private readonly int port;

    private OwnPostgres(string bin, string directory, int port)
    {
        this.bin = bin;
        this.directory = directory;
        this.port = port;
    }

    /// <summary>
    /// The port is fixed for the instance's life, so this string stays valid across Stop and Start;
    /// the short timeout makes connecting to a stopped server fail quickly.
    /// </summary>
    public string ConnectionString => $"Host=127.0.0.1;Port={port};Username=holdem;Password=holdem;Database=holdem;Timeout=3;Command Timeout=10";

    /// <summary>Why no cluster can be made here (no PostgreSQL installed), or null.</summary>
    public static string? Unavailable() =>
        Binaries() is null ? "PostgreSQL's programs (initdb, pg_ctl) are not installed here" : null;

    /// <summary>
    /// Takes the last folder in ordinal order that contains pg_ctl, so 16 is chosen over 14; null
    /// when there is none.
    /// </summary>
    private static string? Binaries() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "pg_ctl")))
                .OrderBy(d => d, StringComparer.Ordinal).LastOrDefault()
            : null;

    public static OwnPostgres Create()
    {
        var bin = Binaries() ?? throw new InvalidOperationException("PostgreSQL is not installed");
        var directory = Path.Combine(Path.GetTempPath(), "holdem-own-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(directory);
        // Port 0 lets the system pick a free port, and the listener is closed so that PostgreSQL
        // can bind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var pg = new OwnPostgres(bin, directory, port);
        File.WriteAllText(Path.Combine(directory, "pw"), "holdem");
        // Runs as the current user, before initdb, because the postgres account must own the
        // folder to create the data in it and read the password file.
        pg.Run("chown -R postgres " + directory, asPostgres: false);
        pg.Run($"{bin}/initdb -D {directory}/data -U holdem --pwfile={directory}/pw -A scram-sha-256");
        pg.Start();
        // createdb connects over TCP, so the server must already be accepting connections; the -w
        // in Start waits for that.
        pg.Run($"PGPASSWORD=holdem {bin}/createdb -h 127.0.0.1 -p {port} -U holdem holdem");
        return pg;
    }

    /// <summary>
    /// The socket goes in the cluster's own folder, away from other servers. After an immediate
    /// stop, PostgreSQL replays its log here, so committed data is back.
    /// </summary>
    public void Start() => Run($"{bin}/pg_ctl -D {directory}/data -o '-c listen_addresses=127.0.0.1 -p {port} -k {directory}' -l {directory}/log start -w");

    /// <summary>Stops the server at once, as a crash or a lost database host would: open connections break.</summary>
    public void Stop() => Run($"{bin}/pg_ctl -D {directory}/data -m immediate stop -w");

    /// <summary>
    /// Under root the command goes through su, because initdb and pg_ctl refuse to run as root;
    /// otherwise a plain shell runs it as the current user.
    /// </summary>
    private void Run(string command, bool asPostgres = true)
    {
        var root = Environment.UserName == "root";
        var start = new ProcessStartInfo(root && asPostgres ? "su" : "sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (root && asPostgres)
            foreach (var a in new[] { "postgres", "-s", "/bin/sh", "-c", command }) start.ArgumentList.Add(a);
        else
            foreach (var a in new[] { "-c", command }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading one stream asynchronously while draining the other keeps a full pipe from
        // blocking the child forever.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{command} failed ({process.ExitCode}): {output.Result} {error}");
    }

    /// <summary>
    /// Stop throws if the test has already stopped the server, so that failure is ignored and the
    /// folder is still deleted.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Stop();
        }
        catch (InvalidOperationException)
        {
        }
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
