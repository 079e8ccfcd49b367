using System.Text.Json;
using Holdem.Contracts;
using Holdem.Server.Lobbies;
using Holdem.Server.Tables.Storage;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Tables;

internal sealed partial class TableSupervisor
{
    /// <summary>A settlement, or why the table's call was refused.</summary>
    public readonly record struct SettleOutcome(TableSettlement? Settlement, ServiceError? Error);

    /// <summary>
    /// The table host reports its final winner: 95 % of the lobby's stakes go to that player, once.
    /// The same report again (its answer was lost on the way) is answered the same and moves nothing.
    /// </summary>
    public async Task<SettleOutcome> PayWinnerAsync(string tableId, string callerId, string winnerPlayerId, CancellationToken ct)
    {
        var (record, error) = await OwnTableAsync(tableId, callerId, ct, settledToo: true);
        if (record is null) return new(null, error);
        var winner = Seated(record).Find(p => p.Id == winnerPlayerId);
        if (winner?.BackendId is not { } backendId)
            return new(null, new ServiceError(403, LobbyErrorReason.Forbidden, "The winner is not a player of this table."));
        if (record.Status == ServerTableStatus.Running)
        {
            try
            {
                await payouts.PayWinnerAsync(tableId, record.LobbyId, backendId, ct);
            }
            catch (WalletRefusal refusal)
            {
                return new(null, new ServiceError(refusal.StatusCode, LobbyErrorReason.Forbidden, refusal.Message));
            }
            var (settled, _) = await RecordOutcomeAsync(record, "won by " + winner.Name + ", but its stakes had gone back already", ct);
            await FinishAsync(record, settled?.Status == ServerTableStatus.Paid ? "its table has a winner" : "its table was settled", stopHost: false, ct);
            record = settled ?? record;
        }
        else if (runs.ContainsKey(tableId))
        {
            // Settled before, but its lobby's end did not go through (the database went away): finish it now.
            await FinishAsync(record, "its table was settled", stopHost: false, ct);
        }
        return record.Status == ServerTableStatus.Paid && record.WinnerPlayerId == winnerPlayerId
            ? new(new TableSettlement("paid", Money.ToAmount(record.PaidCents ?? 0)), null)
            : new(null, Over(record));
    }

    /// <summary>The table host ends a table without a final winner (a player left, nobody came): every stake goes back.</summary>
    public async Task<SettleOutcome> EndWithoutWinnerAsync(string tableId, string callerId, string reason, CancellationToken ct)
    {
        var (record, error) = await OwnTableAsync(tableId, callerId, ct, settledToo: true);
        if (record is null) return new(null, error);
        if (record.Status == ServerTableStatus.Running)
        {
            await RefundAsync(record, "the table ended without a winner: " + Cut(reason), stopHost: false, ct);
            record = await ReadAsync(tableId, ct) ?? record;
        }
        else if (runs.ContainsKey(tableId))
        {
            await FinishAsync(record, "its table was settled", stopHost: false, ct);
        }
        return record.Status == ServerTableStatus.Refunded ? new(new TableSettlement("refunded", 0), null) : new(null, Over(record));
    }

    /// <summary>
    /// The table host reports that the one player of its Spin &amp; Go table lost it (a computer seat
    /// won, or the player left): the stake closes unpaid, once. Refused at a friends' table.
    /// </summary>
    public async Task<SettleOutcome> LoseAsync(string tableId, string callerId, string reason, CancellationToken ct)
    {
        var (record, error) = await OwnTableAsync(tableId, callerId, ct, settledToo: true);
        if (record is null) return new(null, error);
        if (record.Status == ServerTableStatus.Running)
        {
            if (!await payouts.LoseAsync(tableId, record.LobbyId, ct) && await payouts.OutcomeAsync(record.LobbyId, ct) is null)
                return new(null, new ServiceError(409, LobbyErrorReason.Conflict, "Only a Spin & Go table is lost; this table pays its winner."));
            var (settled, _) = await RecordOutcomeAsync(record, "lost: " + Cut(reason), ct);
            await FinishAsync(record, "its table was lost", stopHost: false, ct);
            record = settled ?? record;
        }
        else if (runs.ContainsKey(tableId))
        {
            await FinishAsync(record, "its table was settled", stopHost: false, ct);
        }
        return record.Status == ServerTableStatus.Lost ? new(new TableSettlement("lost", 0), null) : new(null, Over(record));
    }

    private static ServiceError Over(ServerTableRecord record) =>
        new(409, LobbyErrorReason.Conflict, "This table is over: " + (record.Outcome ?? record.Status.ToString()) + ".");

    private static List<SeatedPlayer> Seated(ServerTableRecord record) =>
        JsonSerializer.Deserialize<List<SeatedPlayer>>(record.PlayersJson, Json) ?? [];

    private async Task<ServerTableRecord?> ReadAsync(string tableId, CancellationToken ct)
    {
        await using var db = await tables.CreateDbContextAsync(ct);
        return await db.Tables.AsNoTracking().FirstOrDefaultAsync(t => t.Id == tableId, ct);
    }

    /// <summary>
    /// Writes on the table's row what its stakes came to, read from the ledger, so the row and the
    /// ledger always agree: Paid, to the player the prize went to, Lost (a Spin &amp; Go table whose
    /// stake closed unpaid) or Refunded, for <paramref name="why"/>. Nothing is written while a stake is still in play, nor on a row
    /// already settled. Answers the row as it stands and whether this call settled it.
    /// </summary>
    private async Task<(ServerTableRecord? Row, bool Changed)> RecordOutcomeAsync(ServerTableRecord record, string why, CancellationToken ct)
    {
        if (await payouts.OutcomeAsync(record.LobbyId, ct) is not { } money) return (null, false);
        var winner = money.WinnerBackendId is { } id ? Seated(record).Find(p => p.BackendId == id) : null;
        var paid = money.WinnerBackendId is not null;
        var outcome = paid ? "paid to " + Cut(winner?.Name ?? "player " + money.WinnerBackendId) : Cut(why);
        var status = paid ? ServerTableStatus.Paid : money.Lost ? ServerTableStatus.Lost : ServerTableStatus.Refunded;
        int changed;
        await using (var db = await tables.CreateDbContextAsync(ct))
        {
            changed = await db.Tables.Where(t => t.Id == record.Id && t.Status == ServerTableStatus.Running).ExecuteUpdateAsync(u => u
                .SetProperty(t => t.Status, status)
                .SetProperty(t => t.EndedAt, Now)
                .SetProperty(t => t.WinnerPlayerId, paid ? winner?.Id : null)
                .SetProperty(t => t.PaidCents, paid ? money.PaidCents : null)
                .SetProperty(t => t.Outcome, outcome)
                .SetProperty(t => t.Version, t => t.Version + 1), ct);
        }
        if (changed > 0)
            log.LogInformation("Server-dealt table {Table} of lobby {Lobby} settled: {Outcome}", record.Id, record.LobbyId, outcome);
        return (await ReadAsync(record.Id, ct), changed > 0);
    }

    /// <summary>Stores one finished hand of the table, whole; the same hand sent again is kept once.</summary>
    public async Task<ServiceError?> RecordHandAsync(string tableId, string callerId, TableHandRequest hand, CancellationToken ct)
    {
        var (record, error) = await OwnTableAsync(tableId, callerId, ct, settledToo: true);
        if (record is null) return error;
        if (hand.Hand < 1) return new ServiceError(400, LobbyErrorReason.InvalidArgument, "A hand number starts at 1.");
        await using var db = await tables.CreateDbContextAsync(ct);
        if (await db.Hands.AnyAsync(h => h.TableId == tableId && h.Hand == hand.Hand, ct)) return null;
        db.Hands.Add(new TableHandRecord { TableId = tableId, Hand = hand.Hand, RecordedAt = Now, RecordJson = hand.Record.GetRawText() });
        try
        {
            await db.SaveChangesAsync(ct);
            metrics.HandFinished();
        }
        catch (DbUpdateException e) when (!Infrastructure.DatabaseFaults.IsUnavailable(e))
        {
            // The same hand arrived twice at once: one copy is kept.
        }
        return null;
    }

    /// <summary>The table, when the caller holds its credential; a settled table takes no more calls except its history.</summary>
    private async Task<(ServerTableRecord? Record, ServiceError? Error)> OwnTableAsync(string tableId, string callerId, CancellationToken ct,
        bool settledToo = false)
    {
        await using var db = await tables.CreateDbContextAsync(ct);
        var record = await db.Tables.AsNoTracking().FirstOrDefaultAsync(t => t.Id == tableId, ct);
        if (record is null) return (null, new ServiceError(404, LobbyErrorReason.NotFound, "Table not found."));
        if (record.HostUserId != callerId)
            return (null, new ServiceError(403, LobbyErrorReason.Forbidden, "Only the table's own host may do this."));
        if (!settledToo && record.Status != ServerTableStatus.Running)
            return (null, new ServiceError(409, LobbyErrorReason.Conflict, "This table is over."));
        return (record, null);
    }

    /// <summary>
    /// Gives the table's stakes back (only those still attached: a stake is never refunded twice, nor
    /// refunded once paid) and ends the table and its lobby; the row records what the stakes came to.
    /// Says whether the table was still running.
    /// </summary>
    private async Task<bool> RefundAsync(ServerTableRecord record, string why, bool stopHost, CancellationToken ct)
    {
        await payouts.RefundAsync(record.LobbyId, ct);
        var (_, changed) = await RecordOutcomeAsync(record, why, ct);
        await FinishAsync(record, why, stopHost, ct);
        return changed;
    }

    /// <summary>
    /// Refunds a table by its id, logging instead of throwing (the table host died, the server stops).
    /// While the database is away it is tried again until it is taken, or until the server stops.
    /// </summary>
    private async Task SettleQuietlyAsync(string tableId, string why, CancellationToken ct)
    {
        for (var wait = TimeSpan.FromSeconds(1); ; wait = TimeSpan.FromSeconds(Math.Min(wait.TotalSeconds * 2, 10)))
        {
            try
            {
                var record = await ReadAsync(tableId, ct);
                if (record is null)
                {
                    runs.TryRemove(tableId, out _);
                    return;
                }
                await RefundAsync(record, why, stopHost: true, ct);
                return;
            }
            catch (Exception e) when (outage.Failed(e) && !ct.IsCancellationRequested)
            {
                try
                {
                    await Task.Delay(wait, ct);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
            catch (Exception e)
            {
                // The table stays running in the database: the next start of this node refunds it.
                log.LogError(e, "Refunding server-dealt table {Table} failed ({Why}); the next start-up of this node refunds it", tableId, why);
                return;
            }
        }
    }

    /// <summary>
    /// A settled table: its lobby ends and its credential stops working. A table the server settled
    /// on its own is taken down in the host; one the host settled plays out there (the winner shown
    /// until the players leave).
    /// </summary>
    private async Task FinishAsync(ServerTableRecord record, string why, bool stopHost, CancellationToken ct)
    {
        await using (var scope = scopes.CreateAsyncScope())
            await scope.ServiceProvider.GetRequiredService<LobbyService>().EndForTableAsync(record.LobbyId, why, ct);
        if (runs.TryRemove(record.Id, out var run))
        {
            await tokens.RevokeAsync(run.Credential, ct);
            if (stopHost) _ = StopInClusterAsync(run, why);
        }
        else
        {
            await using var db = await main.CreateDbContextAsync(ct);
            await db.AccessTokens.Where(t => t.UserId == record.HostUserId).ExecuteDeleteAsync(ct);
        }
    }

    /// <summary>Tells a table's grain to end; a silo that has gone has ended it already.</summary>
    private async Task StopInClusterAsync(Run run, string why)
    {
        try
        {
            await run.Silo.StopAsync(run.TableId, Cut(why));
        }
        catch (Exception e)
        {
            log.LogInformation("Server-dealt table {Table} could not be told to end ({Fault}); its silo has gone", run.TableId, e.GetBaseException().Message);
        }
    }

    private static string Cut(string text) => text.Length > 200 ? text[..200] : text;
}
