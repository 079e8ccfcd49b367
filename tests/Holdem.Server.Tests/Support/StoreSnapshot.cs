/*
 * Reads counts and sums through the wallet and lobby contexts of a running server, using its own
 * service container. As a record it compares by value, so two snapshots are equal only when all
 * the numbers match.
 */
using Holdem.Server.Infrastructure;
using Holdem.Server.Lobbies.Storage;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Server.Tests.Support;

/// <summary>What the database behind a server holds, in few enough numbers to compare before and after a burst of requests.</summary>
public sealed record StoreSnapshot(int Users, int Tokens, int Players, long Balances, int Ledger, int Stakes, long House,
    int Payments, int IdempotencyKeys, int Lobbies, long LobbyVersions)
{
    public static async Task<StoreSnapshot> TakeAsync(HoldemServer server)
    {
        var factory = server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        var lobbies = server.Services.GetRequiredService<IDbContextFactory<LobbyDbContext>>();
        await using var ldb = await lobbies.CreateDbContextAsync();
        // The queries run one after another without a shared transaction, so take a snapshot once
        // requests have settled. The sums show what counts cannot: a lobby edited in place keeps
        // Lobbies the same, but a raised Version changes LobbyVersions.
        return new StoreSnapshot(
            await db.Users.CountAsync(), await db.AccessTokens.CountAsync(), await db.Players.CountAsync(),
            await db.Players.SumAsync(p => p.BalanceCents), await db.Ledger.CountAsync(), await db.Stakes.CountAsync(),
            await db.HouseWallet.SumAsync(h => h.BalanceCents), await db.Payments.CountAsync(), await db.IdempotencyKeys.CountAsync(),
            await ldb.Lobbies.CountAsync(), await ldb.Lobbies.SumAsync(l => (long)l.Version));
    }
}
