using System.Collections.Concurrent;
using System.Text.Json;
using Holdem.Contracts;
using Holdem.TableHost;

namespace Holdem.TableSilo;

/// <summary>
/// The tables this silo deals now, each a grain activation stepping its table on a grain timer.
/// Their events go to the node that started this silo as JSON lines on standard output, as the
/// table host's do, and their log to standard error.
/// </summary>
public sealed class TableRoster(TextWriter events, TextWriter log)
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private readonly ConcurrentDictionary<string, HostedTable> tables = new();
    private readonly Lock writeGate = new();

    /// <summary>How the tables of this silo are paced and given up; tests shorten the waits.</summary>
    public HostedTableTimings Timings { get; init; } = new();

    public int Count => tables.Count;

    public void Add(HostedTable table)
    {
        tables[table.Id] = table;
        table.Finished.ContinueWith(_ => tables.TryRemove(table.Id, out HostedTable? _), TaskScheduler.Default);
    }

    /// <summary>The node has gone: every table ends at its next frame; completes when their last calls are done.</summary>
    public Task StopAllAsync()
    {
        var now = tables.Values.ToList();
        foreach (var table in now) table.StopServerGone();
        return Task.WhenAll(now.Select(t => t.Finished));
    }

    /// <summary>How many tables run and the latest any of their frames came since the last call.</summary>
    public TableHostEvent TakeLoad()
    {
        var running = tables.Values.ToList();
        var worst = running.Select(t => t.Slip.TakeRecentWorst()).DefaultIfEmpty(TimeSpan.Zero).Max();
        return new TableHostEvent(TableHostEvent.Load, Tables: running.Count, WorstSlipMs: Math.Round(worst.TotalMilliseconds, 1));
    }

    public void Report(TableHostEvent e)
    {
        var line = JsonSerializer.Serialize(e, Json);
        lock (writeGate)
        {
            events.WriteLine(line);
            events.Flush();
        }
    }

    public void Log(string text)
    {
        lock (writeGate)
        {
            log.WriteLine(text);
            log.Flush();
        }
    }
}
