using System.Diagnostics;
using System.Globalization;
using Holdem.Server;
using Holdem.Server.Tables;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.TableCapacity;

/// <summary>
/// How many server-dealt tables one server and its table host deal at once: tables of four bots are
/// added one at a time, and after each the tool watches the table host's reports of how late its
/// tables' frames came (a turn timer ends no sooner than the first frame after its time). It stops
/// when that lateness passes the limit and prints the number of tables that stayed within it, with
/// the machine's load average beside it, and the table host's memory per table: its resident memory
/// after each step less what it held before the first table, divided by the tables it deals. The
/// bots run in this process, beside the server, so on a busy machine the lateness measures the machine as
/// much as the table host; the table host's own processor time a table (its user and system time over each
/// step, per table) does not depend on them.
/// </summary>
/// <remarks>dotnet run -c Release --project tools/Holdem.TableCapacity -- [--max-tables 60] [--batch 4] [--step-seconds 15] [--limit-ms 100]:
/// tables are added <c>--batch</c> at a time, each batch watched for <c>--step-seconds</c>.</remarks>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int maxTables = Option(args, "--max-tables", 60);
        int stepSeconds = Option(args, "--step-seconds", 15);
        int limitMs = Option(args, "--limit-ms", 100);
        int batch = Math.Max(1, Option(args, "--batch", 4));
        var directory = Path.Combine(Path.GetTempPath(), "holdem-capacity-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var options = new HoldemServerOptions
        {
            DatabasePath = Path.Combine(directory, "holdem.db"),
            PasswordIterations = 1_000,
            SignInLimitPerAddress = 1_000_000,
            SignInLimitPerName = 1_000,
        };
        foreach (var (key, value) in new Dictionary<string, string>
        {
            ["Tables:HostPath"] = Path.Combine(AppContext.BaseDirectory, "Holdem.TableSilo.dll"),
            ["Tables:MaxTables"] = (maxTables + 5).ToString(CultureInfo.InvariantCulture),
            ["Tables:StartHostEarly"] = "true",
            ["Auth:AnonymousLimitPerAddress"] = "1000000",
            ["Lobbies:GetsPerWindow"] = "1000000",
            ["Lobbies:QueriesPerWindow"] = "1000000",
            ["Lobbies:HeartbeatsPerWindow"] = "1000000",
            ["Lobbies:WritesPerWindow"] = "1000000",
            ["Lobbies:MaxHostedLobbies"] = "1000000",
        })
            options.Extra[key] = value;
        await using var server = await HoldemServer.StartAsync(options);
        var supervisor = server.Services.GetRequiredService<TableSupervisor>();
        Console.WriteLine($"Server at {server.BaseAddress}; {Environment.ProcessorCount} cores; limit {limitMs} ms; {batch} tables and {stepSeconds} s a step");
        // The table host starts with the server and readies its first table before it reports ready.
        var idle = await IdleHostMemoryAsync(supervisor);
        Console.WriteLine($"Table host {supervisor.HostProcessId}: {Mb(idle)} MB resident before the first table");
        double? perTable = null;
        var cpuShares = new List<double>();

        var tables = new List<BotTable>();
        int within = 0;
        double? over = null;
        try
        {
            for (int n = batch; n <= maxTables; n += batch)
            {
                int first = tables.Count + 1;
                tables.AddRange(await Task.WhenAll(Enumerable.Range(first, batch).Select(i => Task.Run(() => BotTable.StartAsync(server.BaseAddress, i)))));
                var cpuBefore = HostCpu(supervisor);
                var wall = Stopwatch.StartNew();
                double worst = await WorstSlipAsync(supervisor, TimeSpan.FromSeconds(stepSeconds));
                double cpuShare = (HostCpu(supervisor) - cpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds / tables.Count;
                cpuShares.Add(cpuShare);
                long resident = HostMemory(supervisor);
                double share = (resident - idle) / (double)tables.Count;
                Console.WriteLine($"{n,3} tables ({tables.Count(t => t.Over)} ended): worst frame {worst,7:F1} ms late; " +
                    $"host {Mb(resident)} MB, {Mb(share)} MB a table, {cpuShare * 100:F2} % of a core a table; load average {LoadAverage()}");
                // A single late frame (the shared machine busy for a moment) is looked at again before it counts.
                if (worst > limitMs)
                {
                    worst = await WorstSlipAsync(supervisor, TimeSpan.FromSeconds(stepSeconds));
                    Console.WriteLine($"{n,3} tables, again: worst frame {worst,7:F1} ms late; load average {LoadAverage()}");
                }
                if (worst > limitMs)
                {
                    over = worst;
                    break;
                }
                within = n;
                perTable = share;
            }
        }
        finally
        {
            foreach (var t in tables) t.Dispose();
        }
        var next = over is { } late ? $"{within + batch} tables made it {late:F1} ms" : $"stopped at --max-tables {maxTables} without passing it";
        Console.WriteLine($"Capacity: {within} tables of four bots within {limitMs} ms of turn-timer slip ({next}); " +
            $"{(perTable is { } mb ? Mb(mb) : "?")} MB of table host memory a table; " +
            $"{(cpuShares.Count > 0 ? (Median(cpuShares) * 100).ToString("F2", CultureInfo.InvariantCulture) : "?")} % of a core a table (median of the steps); " +
            $"{Environment.ProcessorCount} cores, load average {LoadAverage()}");
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>The worst lateness the table host reported over the next <paramref name="span"/>.</summary>
    private static async Task<double> WorstSlipAsync(TableSupervisor supervisor, TimeSpan span)
    {
        var seen = supervisor.LastLoad;
        double worst = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            await Task.Delay(250);
            var load = supervisor.LastLoad;
            if (load is null || ReferenceEquals(load, seen)) continue;
            seen = load;
            worst = Math.Max(worst, load.WorstSlipMs);
        }
        return worst;
    }

    /// <summary>The table host's resident memory once it has started and settled, before any table.</summary>
    private static async Task<long> IdleHostMemoryAsync(TableSupervisor supervisor)
    {
        var clock = Stopwatch.StartNew();
        while (supervisor.HostProcessId is null && clock.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(100);
        await Task.Delay(TimeSpan.FromSeconds(5));
        return HostMemory(supervisor);
    }

    /// <summary>The table host process's resident memory in bytes (0 when it cannot be read).</summary>
    private static long HostMemory(TableSupervisor supervisor)
    {
        if (supervisor.HostProcessId is not { } pid) return 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>The table host process's user and system time so far (zero when it cannot be read).</summary>
    private static TimeSpan HostCpu(TableSupervisor supervisor)
    {
        if (supervisor.HostProcessId is not { } pid) return TimeSpan.Zero;
        try
        {
            // The fields after the command's closing parenthesis: utime and stime are the 12th and 13th.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            // The kernel counts in clock ticks of 1/100 s on Linux.
            return TimeSpan.FromSeconds(ticks / 100.0);
        }
        catch (IOException)
        {
            return TimeSpan.Zero;
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Mb(double bytes) => (bytes / (1024 * 1024)).ToString("F1", CultureInfo.InvariantCulture);

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
