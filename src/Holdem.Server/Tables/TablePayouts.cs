using Holdem.Server.Infrastructure;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Tables;

/// <summary>
/// The money of server-dealt tables, from the stakes attached to the table's lobby: the final winner
/// is paid 95 % of them and they all close, in one transaction with its ledger rows; a table without
/// a winner gives them back. Either takes only stakes still attached, so a table pays or refunds once
/// however often it is asked, and never both.
/// </summary>
internal sealed class TablePayouts(DatabaseWork work, WalletService stakes, WalletSettings settings, ILogger<TablePayouts> log)
{
    /// <summary>
    /// Pays the table's winner; answers the amount paid, or null when the lobby has no attached stake
    /// left (paid or refunded already). A winner without a stake in the lobby is refused.
    /// </summary>
    public async Task<long?> PayWinnerAsync(string tableId, string lobbyId, int winnerBackendId, CancellationToken ct)
    {
        var paid = await work.RunAsync(async (db, c) =>
        {
            var now = DateTime.UtcNow;
            var attached = await db.Stakes.Where(s => s.LobbyId == lobbyId && s.Status == StakeStatus.Attached)
                .OrderBy(s => s.Id).ToListAsync(c);
            if (attached.Count == 0)
                return (long?)null;
            if (attached.All(s => s.PlayerId != winnerBackendId))
                throw new WalletRefusal(StatusCodes.Status403Forbidden, "The winner is not a player of this table");
            // A Spin & Go table pays the prize drawn at its buy-in; a friends' table 95 % of its pool.
            var amount = attached[0].Table == StakeTable.SpinAndGo
                ? attached.Sum(s => s.PrizeCents ?? 0)
                : attached.Sum(s => s.AmountCents) * WalletService.LobbyPayoutPercent / 100;
            foreach (var stake in attached)
            {
                stake.Status = StakeStatus.Paid;
                stake.ClosedAt = now;
                stake.Version++;
            }
            var winner = await LedgerBook.LockPlayerAsync(db, winnerBackendId, c);
            LedgerBook.ChangePlayer(db, winner, amount, LedgerKind.Reward, $"Won server-dealt table {tableId}", attached[0].Id, now);
            winner.WinningsCents += amount;
            await LedgerBook.ChangeHouseAsync(db, settings.HouseAccounts, winnerBackendId, -amount, LedgerKind.Reward,
                $"Prize of server-dealt table {tableId} to player {winnerBackendId}", attached[0].Id, now, c);
            return amount;
        }, ct);
        if (paid is { } cents)
            log.LogInformation("Server-dealt table {Table} paid {Amount} to player {Winner}", tableId, Money.ToAmount(cents), winnerBackendId);
        return paid;
    }

    /// <summary>
    /// The one player of a Spin &amp; Go table lost it: its stake closes unpaid, once (the buy-in stays
    /// with the house, where it went at the buy-in). Answers whether this call closed it.
    /// </summary>
    public async Task<bool> LoseAsync(string tableId, string lobbyId, CancellationToken ct)
    {
        var lost = await work.RunAsync(async (db, c) =>
        {
            var now = DateTime.UtcNow;
            var attached = await db.Stakes.Where(s => s.LobbyId == lobbyId && s.Status == StakeStatus.Attached && s.Table == StakeTable.SpinAndGo)
                .ToListAsync(c);
            foreach (var stake in attached)
            {
                stake.Status = StakeStatus.Lost;
                stake.ClosedAt = now;
                stake.Version++;
            }
            return attached.Count;
        }, ct);
        if (lost > 0)
            log.LogInformation("Spin & Go table {Table} was lost: its stake closes unpaid", tableId);
        return lost > 0;
    }

    /// <summary>
    /// What the lobby's stakes came to, read from the ledger: null while any is still attached (the
    /// table's money is in play); else the prize and the player it went to, or no winner when the
    /// stakes went back.
    /// </summary>
    public Task<StakesOutcome?> OutcomeAsync(string lobbyId, CancellationToken ct) =>
        work.RunStatementAsync(async (db, c) =>
        {
            var all = await db.Stakes.AsNoTracking().Where(s => s.LobbyId == lobbyId).OrderBy(s => s.Id).ToListAsync(c);
            if (all.Count == 0 || all.Any(s => s.Status == StakeStatus.Attached)) return (StakesOutcome?)null;
            var paid = all.Where(s => s.Status == StakeStatus.Paid).ToList();
            if (paid.Count == 0) return new StakesOutcome(null, 0, all.Any(s => s.Status == StakeStatus.Lost));
            var first = paid[0].Id;
            var prize = await db.Ledger.AsNoTracking().Where(e => e.StakeId == first && e.PlayerId != null && e.Kind == LedgerKind.Reward)
                .Select(e => new { e.PlayerId, e.AmountCents }).FirstOrDefaultAsync(c);
            return new StakesOutcome(prize?.PlayerId, prize?.AmountCents ?? paid.Sum(s => s.AmountCents) * WalletService.LobbyPayoutPercent / 100);
        }, ct);

    /// <summary>A settled lobby's money: the winner's backend id and prize, or no winner (the stakes went back, or the Spin &amp; Go table was lost).</summary>
    public readonly record struct StakesOutcome(int? WinnerBackendId, long PaidCents, bool Lost = false);

    /// <summary>Gives every stake of the table's lobby still attached back to its player.</summary>
    public Task RefundAsync(string lobbyId, CancellationToken ct) => stakes.RefundLobbyAsync(lobbyId, ct);

    /// <summary>
    /// Once the server deals a lobby's table, no player's reward call may pay from its stakes: a host's
    /// stake attached while players hosted money tables stops counting as the host's, so the reward
    /// finds no table of the caller's.
    /// </summary>
    public Task ReleaseHostClaimAsync(string lobbyId, CancellationToken ct) =>
        work.RunAsync(async (db, c) =>
        {
            var hosts = await db.Stakes.Where(s => s.LobbyId == lobbyId && s.IsHost).ToListAsync(c);
            foreach (var stake in hosts)
            {
                stake.IsHost = false;
                stake.Version++;
            }
        }, ct);
}
