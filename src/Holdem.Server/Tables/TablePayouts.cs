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
            var pool = attached.Sum(s => s.AmountCents);
            var amount = pool * WalletService.LobbyPayoutPercent / 100;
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
