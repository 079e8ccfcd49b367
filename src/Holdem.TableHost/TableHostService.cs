using System.Collections.Concurrent;
using System.Text.Json;
using Holdem.Contracts;
using Holdem.Engine;

namespace Holdem.TableHost;

/// <summary>
/// The tables of one table host process, each dealt by a runtime of its own on a thread of its own:
/// a slow table cannot hold another's turn timers back, and one process serves the node's tables
/// without paying a process start and a runtime's memory for each.
/// </summary>
public sealed class TableHostService(TextWriter events, TextWriter log)
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    private readonly ConcurrentDictionary<string, HostedTable> tables = new();
    private readonly Lock writeGate = new();

    /// <summary>How the tables of this process are paced and given up; tests shorten the waits.</summary>
    public HostedTableTimings Timings { get; init; } = new();

    public int Tables => tables.Count;

    /// <summary>Reads commands until the input ends, then ends every table and waits for them.</summary>
    public async Task RunAsync(TextReader commands)
    {
        WarmUp();
        Report(new TableHostEvent(TableHostEvent.Ready));
        using var stop = new CancellationTokenSource();
        var loads = ReportLoadAsync(stop.Token);
        while (await commands.ReadLineAsync() is { } line)
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            TableHostCommand? command;
            try
            {
                command = JsonSerializer.Deserialize<TableHostCommand>(line, Json);
            }
            catch (JsonException e)
            {
                Log("A command that is not JSON was ignored: " + e.Message);
                continue;
            }
            if (command is not null) Handle(command);
        }
        Log("The server closed the command input; every table ends.");
        foreach (var table in tables.Values) table.StopServerGone();
        await Task.WhenAll(tables.Values.Select(t => t.Finished));
        await stop.CancelAsync();
        await loads;
    }

    /// <summary>Every few seconds: how many tables run and the latest any of their frames came in that time.</summary>
    private async Task ReportLoadAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Timings.LoadReport, ct);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var running = tables.Values.ToList();
            var worst = running.Select(t => t.Slip.TakeRecentWorst()).DefaultIfEmpty(TimeSpan.Zero).Max();
            Report(new TableHostEvent(TableHostEvent.Load, Tables: running.Count, WorstSlipMs: Math.Round(worst.TotalMilliseconds, 1)));
        }
    }

    /// <summary>
    /// Builds the table scene once before the first table: its first build compiles much of the game,
    /// which would otherwise stall the first table's frames long enough for the relay to give up on
    /// its key proof.
    /// </summary>
    public static void WarmUp()
    {
        using var runtime = new Runtime(new RuntimeOptions { Name = "warm-up" });
        HostTableScene.Register(runtime);
        using (runtime.Enter()) runtime.Scenes.LoadNow(HostTableScene.Name);
        for (int i = 0; i < 3; i++) runtime.Tick();
    }

    public void Handle(TableHostCommand command)
    {
        switch (command.Type)
        {
            case TableHostCommand.Start when command is { LobbyId: not null, Server: not null, Credential: not null, Players: not null }:
                var table = new HostedTable(command, Timings, Report, Log);
                if (!tables.TryAdd(command.TableId, table))
                {
                    Log($"Table {command.TableId} is dealt already.");
                    return;
                }
                table.Finished.ContinueWith(_ => tables.TryRemove(command.TableId, out HostedTable? _), TaskScheduler.Default);
                table.Start();
                break;
            case TableHostCommand.Stop:
                if (tables.TryGetValue(command.TableId, out var stopping)) stopping.Stop("the server ended the table");
                break;
            default:
                Log($"A command of type \"{command.Type}\" for table {command.TableId} was ignored.");
                break;
        }
    }

    private void Report(TableHostEvent e)
    {
        var line = JsonSerializer.Serialize(e, Json);
        lock (writeGate)
        {
            events.WriteLine(line);
            events.Flush();
        }
    }

    private void Log(string text)
    {
        lock (writeGate)
        {
            log.WriteLine(text);
            log.Flush();
        }
    }
}
