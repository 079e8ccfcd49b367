/*
 * Recomputes player and house balances from the ledger and fails the calling test on the first
 * mismatch. The server overload only opens a context and hands it to the other, which works from
 * single accounts up to the total of all money.
 */
using Holdem.Server;
using Holdem.Server.Infrastructure;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Testing;

/// <summary>Reads the database behind a running server and checks that the ledger explains every balance.</summary>
public static class LedgerAudit
{
    public static async Task AssertBalancedAsync(HoldemServer server)
    {
        var factory = server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        await AssertBalancedAsync(db);
    }

    /// <summary>
    /// The queries run one after another with no shared transaction, so call this when nothing is
    /// writing; a movement between two reads would look like a mismatch.
    /// </summary>
    public static async Task AssertBalancedAsync(HoldemDbContext db)
    {
        var sums = await db.Ledger.Where(e => e.PlayerId != null).GroupBy(e => e.PlayerId!.Value)
            .Select(g => new { Id = g.Key, Sum = g.Sum(e => e.AmountCents) }).ToDictionaryAsync(x => x.Id, x => x.Sum);
        var players = await db.Players.Select(p => new { p.Id, p.BalanceCents }).ToListAsync();
        foreach (var p in players)
        {
            Assert.True(p.BalanceCents >= 0, $"player {p.Id} has a negative balance");
            // A player without entries is missing from the sums and counts as 0, so its balance
            // must be 0 too.
            Assert.Equal(p.BalanceCents, sums.GetValueOrDefault(p.Id));
        }
        var houseSum = await db.Ledger.Where(e => e.PlayerId == null).SumAsync(e => e.AmountCents);
        // Each house sub-account is explained by its own entries, the newest of which shows its balance.
        var accounts = await db.HouseWallet.ToListAsync();
        // Id order makes the last entry of each account its newest, which the running-balance
        // check below relies on.
        var entries = await db.Ledger.Where(e => e.PlayerId == null).OrderBy(e => e.Id).ToListAsync();
        Assert.All(entries, e => Assert.NotNull(e.HouseAccount));
        foreach (var account in accounts)
        {
            var own = entries.Where(e => e.HouseAccount == account.Id).ToList();
            Assert.Equal(account.BalanceCents, own.Sum(e => e.AmountCents));
            if (own.Count > 0)
                Assert.Equal(account.BalanceCents, own[^1].BalanceAfterCents);
        }
        // Also catches entries naming an account that has no wallet row, which the loop never
        // visits.
        Assert.Equal(accounts.Sum(a => a.BalanceCents), houseSum);
        // Money only enters or leaves through deposits, withdrawals and the float.
        var outside = await db.Ledger.Where(e => e.Kind == LedgerKind.Deposit || e.Kind == LedgerKind.Withdrawal
            || e.Kind == LedgerKind.HouseFloat || (e.Kind == LedgerKind.Refund && e.StakeId == null)).SumAsync(e => e.AmountCents);
        // Transfers between players and house cancel out: after a deposit of 1000 cents and 300
        // lost to the house, 1000 = 700 + 300.
        Assert.Equal(outside, players.Sum(p => p.BalanceCents) + houseSum);
    }
}
