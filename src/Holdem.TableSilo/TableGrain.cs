using System.Text.Json;
using Holdem.Contracts;
using Holdem.TableCluster;
using Holdem.TableHost;
using Orleans.Runtime;

namespace Holdem.TableSilo;

/// <summary>
/// A server-dealt table as a grain: its frames run on a grain timer of the activation (one turn per
/// frame, then the timer is set for the next frame's time), so no thread waits for any table and a
/// slow frame of one table holds back no other's. The activation owns the table's runtime and its
/// relay connection.
/// </summary>
public sealed class TableGrain(TableRoster roster, ILocalSiloDetails silo) : Grain, ITableGrain
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private HostedTable? table;
    private IGrainTimer? frames;

    public Task<bool> DealAsync(TableOrder order)
    {
        if (table is not null) return Task.FromResult(false);
        var players = JsonSerializer.Deserialize<List<LobbyPlayerResponse>>(order.PlayersJson, Json) ?? [];
        var command = new TableHostCommand(TableHostCommand.Start, this.GetPrimaryKeyString(), order.LobbyId, order.Server, order.Credential,
            players, order.ClockRate);
        table = new HostedTable(command, roster.Timings, roster.Report, roster.Log);
        roster.Add(table);
        table.Open();
        frames = this.RegisterGrainTimer(StepAsync, new GrainTimerCreationOptions(TimeSpan.Zero, Timeout.InfiniteTimeSpan) { KeepAlive = true });
        return Task.FromResult(true);
    }

    private Task StepAsync(CancellationToken ct)
    {
        if (table!.Step())
        {
            var wait = table.UntilNextFrame;
            frames!.Change(wait > TimeSpan.Zero ? wait : TimeSpan.Zero, Timeout.InfiniteTimeSpan);
        }
        else
        {
            // Over: the table's last calls finish in the background; the activation is collected once idle.
            frames!.Dispose();
        }
        return Task.CompletedTask;
    }

    public Task StopAsync(string reason)
    {
        table?.Stop(reason);
        return Task.CompletedTask;
    }

    public Task<TableReport> ReportAsync()
    {
        var stage = table is null ? TableStage.Unknown : table.Finished.IsCompleted ? TableStage.Over : TableStage.Dealing;
        var slip = table?.Slip;
        return Task.FromResult(new TableReport(stage, table?.Outcome, silo.SiloAddress.ToString(),
            Math.Round((slip?.Worst ?? TimeSpan.Zero).TotalMilliseconds, 1), slip?.Frames ?? 0, slip?.LateFrames ?? 0));
    }

    /// <summary>An activation that goes while its table plays (the silo stops) ends the table first: its stakes go back.</summary>
    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken ct)
    {
        if (table is { } playing && !playing.Finished.IsCompleted)
        {
            frames?.Dispose();
            playing.Stop("the table silo stopped: " + reason.Description);
            while (playing.Step())
            {
            }
            try
            {
                await playing.Finished.WaitAsync(ct);
            }
            catch (OperationCanceledException)
            {
            }
        }
        await base.OnDeactivateAsync(reason, ct);
    }
}
