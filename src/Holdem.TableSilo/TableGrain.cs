using System.Text.Json;
using Holdem.Contracts;
using Holdem.TableCluster;
using Holdem.TableHost;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;

namespace Holdem.TableSilo;

/// <summary>
/// A server-dealt table as a grain: its frames run on a grain timer of the activation (one turn per
/// frame, then the timer is set for the next frame's time), so no thread waits for any table and a
/// slow frame of one table holds back no other's. The activation owns the table's runtime and its
/// relay connection. Its checkpoint (grain state) is written when it is dealt, at every hand's end,
/// and with its result before the result is reported to the server.
/// </summary>
public sealed class TableGrain(
    TableRoster roster,
    ILocalSiloDetails silo,
    [PersistentState("table", TableCheckpointStorage.Name)] IPersistentState<TableCheckpoint> checkpoint,
    ILogger<TableGrain> log) : Grain, ITableGrain
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private HostedTable? table;
    private IGrainTimer? frames;
    private bool dirty;
    private bool settling;

    public async Task<bool> DealAsync(TableOrder order)
    {
        if (table is not null || checkpoint.RecordExists) return false;
        var players = JsonSerializer.Deserialize<List<LobbyPlayerResponse>>(order.PlayersJson, Json) ?? [];
        var spinAndGo = order.SpinAndGoJson is { } json ? JsonSerializer.Deserialize<SpinAndGoTable>(json, Json) : null;
        var command = new TableHostCommand(TableHostCommand.Start, this.GetPrimaryKeyString(), order.LobbyId, order.Server, order.Credential,
            players, order.ClockRate, spinAndGo, order.AbandonedSeconds);
        checkpoint.State = new TableCheckpoint
        {
            Stage = TableStage.Dealing,
            LobbyId = order.LobbyId,
            Server = order.Server,
            PlayersJson = order.PlayersJson,
            ClockRate = order.ClockRate,
            StartedAt = DateTime.UtcNow,
            UpdatedAt = DateTime.UtcNow,
        };
        await checkpoint.WriteStateAsync();

        table = new HostedTable(command, roster.Timings, roster.Report, roster.Log);
        table.HandEnded += OnHandEnded;
        table.Settling += OnSettling;
        roster.Add(table);
        table.Open();
        frames = this.RegisterGrainTimer(StepAsync, new GrainTimerCreationOptions(TimeSpan.Zero, Timeout.InfiniteTimeSpan) { KeepAlive = true });
        return true;
    }

    private void OnHandEnded(TableSnapshot snapshot)
    {
        var state = checkpoint.State;
        state.Hand = snapshot.Hand;
        state.Seats = snapshot.Seats.Select(s => new SeatCheckpoint(s.Name, s.Stack, s.Dealer)).ToList();
        state.Hands.Add(snapshot.HandJson);
        dirty = true;
    }

    private void OnSettling(string result)
    {
        checkpoint.State.Result = result;
        dirty = true;
        settling = true;
    }

    private async Task StepAsync(CancellationToken ct)
    {
        var playing = table!.Step();
        if (dirty) await SaveAsync();
        if (settling)
        {
            // The result is kept; now it may be reported.
            settling = false;
            table.ReleaseSettlement();
        }
        if (playing)
        {
            var wait = table.UntilNextFrame;
            frames!.Change(wait > TimeSpan.Zero ? wait : TimeSpan.Zero, Timeout.InfiniteTimeSpan);
            return;
        }
        // Over: the table's last calls finish in the background; the activation is collected once idle.
        frames!.Dispose();
        checkpoint.State.Stage = TableStage.Over;
        checkpoint.State.Result ??= table.Outcome;
        await SaveAsync();
    }

    /// <summary>Writes the checkpoint; a table plays on without one rather than stop (the failure is logged).</summary>
    private async Task SaveAsync()
    {
        dirty = false;
        checkpoint.State.UpdatedAt = DateTime.UtcNow;
        try
        {
            await checkpoint.WriteStateAsync();
        }
        catch (Exception e)
        {
            log.LogWarning("The checkpoint of table {Table} at hand {Hand} was not written: {Fault}", this.GetPrimaryKeyString(), checkpoint.State.Hand,
                e.GetBaseException().Message);
        }
    }

    public Task StopAsync(string reason)
    {
        table?.Stop(reason);
        return Task.CompletedTask;
    }

    public Task<TableReport> ReportAsync()
    {
        var stage = table is not null ? (table.Finished.IsCompleted ? TableStage.Over : TableStage.Dealing)
            : checkpoint.RecordExists ? (checkpoint.State.Stage == TableStage.Dealing ? TableStage.Lost : checkpoint.State.Stage)
            : TableStage.Unknown;
        var slip = table?.Slip;
        return Task.FromResult(new TableReport(stage, table?.Outcome ?? checkpoint.State.Result, silo.SiloAddress.ToString(),
            Math.Round((slip?.Worst ?? TimeSpan.Zero).TotalMilliseconds, 1), slip?.Frames ?? 0, slip?.LateFrames ?? 0, checkpoint.State.Hand));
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
