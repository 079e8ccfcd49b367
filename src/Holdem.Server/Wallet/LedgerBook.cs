using Holdem.Server.Infrastructure;
using Holdem.Server.Players;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Wallet;

/// <summary>
/// The general code that changes balances (the usual steps also have direct statements of their own,
/// in WalletService.Postgres.cs and WalletService.Sqlite.cs, which keep the same rules). Each change
/// writes its ledger row in the same transaction.
/// Every transaction takes its player rows first (in id order) and the house sub-account rows last
/// (in sub-account order), so two transactions never wait on each other in a circle.
/// </summary>
internal static class LedgerBook
{
    /// <summary>Reads a player for change. On PostgreSQL the row is locked until the transaction ends, so
    /// writers of the same player queue up instead of failing; the version check catches the rest.</summary>
    public static async Task<Player> LockPlayerAsync(HoldemDbContext db, int playerId, CancellationToken ct)
    {
        var found = db.IsPostgres
            ? (await db.Players.FromSqlInterpolated($"SELECT * FROM players WHERE \"Id\" = {playerId} FOR UPDATE").ToListAsync(ct)).SingleOrDefault()
            : await db.Players.SingleOrDefaultAsync(p => p.Id == playerId, ct);
        return found ?? throw new WalletRefusal(StatusCodes.Status404NotFound, "Player not found");
    }

    public static void ChangePlayer(HoldemDbContext db, Player player, long deltaCents, LedgerKind kind,
        string reason, long? stakeId, DateTime now, long? paymentId = null)
    {
        if (player.BalanceCents + deltaCents < 0)
            throw WalletRefusal.InsufficientBalance();
        player.BalanceCents += deltaCents;
        player.Version++;
        db.Ledger.Add(new LedgerEntry
        {
            PlayerId = player.Id,
            Kind = kind,
            AmountCents = deltaCents,
            BalanceAfterCents = player.BalanceCents,
            At = now,
            Reason = reason,
            StakeId = stakeId,
            PaymentId = paymentId,
        });
    }

    /// <summary>Adds to (or takes from) the house sub-account of <paramref name="playerId"/> with one
    /// relative update: the row's lock orders concurrent writers and none of their changes is lost.
    /// The player's row is always taken before the house's: on PostgreSQL <see cref="LockPlayerAsync"/>
    /// already holds it; on SQLite the pending player changes are written first. The house may go
    /// below zero.</summary>
    public static async Task ChangeHouseAsync(HoldemDbContext db, int accounts, int playerId, long deltaCents, LedgerKind kind,
        string reason, long? stakeId, DateTime now, CancellationToken ct)
    {
        if (!db.IsPostgres)
            await db.SaveChangesAsync(ct);
        var account = HouseWallet.AccountOf(playerId, accounts);
        var after = (await db.Database.SqlQuery<long>(
                $"UPDATE house_wallet SET \"BalanceCents\" = \"BalanceCents\" + {deltaCents} WHERE \"Id\" = {account} RETURNING \"BalanceCents\" AS \"Value\"")
            .ToListAsync(ct)).SingleOrDefault(long.MinValue);
        if (after == long.MinValue)
            throw new InvalidOperationException($"House sub-account {account} is missing");
        db.Ledger.Add(new LedgerEntry
        {
            PlayerId = null,
            HouseAccount = account,
            Kind = kind,
            AmountCents = deltaCents,
            BalanceAfterCents = after,
            At = now,
            Reason = reason,
            StakeId = stakeId,
        });
    }
}
