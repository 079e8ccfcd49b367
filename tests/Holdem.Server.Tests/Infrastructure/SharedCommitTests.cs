/*
 * Starts sixty wallet updates of one player together through DatabaseWork, makes every third one
 * throw, and checks that what remains is exactly the work of the other forty. Each unit's own task
 * must report its own result or refusal, and the final balance and ledger audit show that no
 * failed amount stayed behind.
 */
using Holdem.Server.Infrastructure;
using Holdem.Server.Tests.Support;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Server.Tests.Infrastructure;

/// <summary>On SQLite the units waiting at one moment share a commit: one that fails takes only its
/// own changes with it, and the others land.</summary>
public sealed class SharedCommitTests(SqliteServer fixture) : IClassFixture<SqliteServer>
{
    [Fact]
    public async Task A_failing_unit_among_many_at_once_loses_only_its_own_changes()
    {
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        var work = fixture.Server.Services.GetRequiredService<DatabaseWork>();

        // ToList starts all sixty units before any is awaited; a lazy Select would run them one by
        // one inside the loop below.
        var units = Enumerable.Range(1, 60).Select(i => work.RunAsync(async (db, ct) =>
        {
            var player = await db.Players.SingleAsync(p => p.Id == me.PlayerId, ct);
            player.BalanceCents += i;
            db.Ledger.Add(new LedgerEntry { PlayerId = player.Id, Kind = LedgerKind.Deposit, AmountCents = i, BalanceAfterCents = player.BalanceCents, At = DateTime.UtcNow, Reason = "unit " + i });
            await db.SaveChangesAsync(ct);
            // Thrown after SaveChangesAsync, so the unit's rows have already been written and only
            // a rollback can remove them.
            if (i % 3 == 0)
                throw new WalletRefusal(400, "refused " + i);
            return i;
        }, default)).ToList();

        foreach (var (unit, i) in units.Select((u, n) => (u, n + 1)))
        {
            if (i % 3 == 0)
                Assert.Equal("refused " + i, (await Assert.ThrowsAsync<WalletRefusal>(() => unit)).Message);
            else
                Assert.Equal(i, await unit);
        }
        // 1 to 60 adds up to 1830 and the multiples of 3 to 630, leaving 1200 cents, a balance of
        // 12.00.
        var kept = Enumerable.Range(1, 60).Where(i => i % 3 != 0).Sum();
        Assert.Equal(kept / 100m, await api.BalanceAsync(me.PlayerId));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }
}
