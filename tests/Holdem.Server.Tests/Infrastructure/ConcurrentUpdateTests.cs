using Holdem.Server.Infrastructure;
using Holdem.Server.Tests.Support;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Server.Tests.Infrastructure;

/// <summary>
/// A writer that changes a player between another transaction's read and its write makes that
/// transaction run again on fresh data: both changes land. (PostgreSQL only: on SQLite a writing
/// transaction holds the file's write lock from its start, so nobody can get in between.)
/// </summary>
public sealed class ConcurrentUpdateTests(PostgresServer fixture) : IClassFixture<PostgresServer>
{
    [SkippableFact]
    public async Task A_stale_write_is_run_again_and_neither_change_is_lost()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        var me = await api.SignUpAsync();
        await api.DepositAsync(me.PlayerId, 100);
        var work = fixture.Server.Services.GetRequiredService<DatabaseWork>();
        var wallet = fixture.Server.Services.GetRequiredService<WalletService>();
        var retriesBefore = work.Retries;
        var attempts = 0;

        await work.RunAsync(async (db, ct) =>
        {
            attempts++;
            var player = await db.Players.SingleAsync(p => p.Id == me.PlayerId, ct); // read without a lock
            if (attempts == 1) // another writer commits a deposit in between
                await wallet.DepositAsync(KeyedRequest.Of(me.PlayerId, KeyedRequest.Deposit, null), 5_000, PhoneNumber.TryParse("+256700123456")!, ct);
            db.Ledger.Add(new LedgerEntry { PlayerId = player.Id, Kind = LedgerKind.Deposit, AmountCents = 700, BalanceAfterCents = player.BalanceCents + 700, At = DateTime.UtcNow, Reason = "test" });
            player.BalanceCents += 700;
            player.Version++;
        }, default);

        Assert.Equal(2, attempts);
        Assert.Equal(retriesBefore + 1, work.Retries);
        Assert.Equal(157m, await api.BalanceAsync(me.PlayerId));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }
}
