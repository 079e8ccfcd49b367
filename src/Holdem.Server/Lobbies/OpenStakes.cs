using Holdem.Server.Infrastructure;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Lobbies;

/// <summary>Reads which friends' stake a player's next lobby would take and which one a lobby holds, so that a lobby is entered only for its own stake.</summary>
internal sealed class OpenStakes(IDbContextFactory<HoldemDbContext> factory)
{
    /// <summary>The amount of the player's newest open stake that is not a Spin &amp; Go one, in hundredths; null when none.</summary>
    public async Task<long?> NewestCentsAsync(int backendPlayerId, CancellationToken ct)
    {
        await using var db = await factory.CreateDbContextAsync(ct);
        return await db.Stakes.AsNoTracking()
            .Where(s => s.PlayerId == backendPlayerId && s.Status == StakeStatus.Open && s.Table != StakeTable.SpinAndGo)
            .OrderByDescending(s => s.Id).Select(s => (long?)s.AmountCents).FirstOrDefaultAsync(ct);
    }

    /// <summary>Whether a stake of this amount is attached to the lobby for the player.</summary>
    public async Task<bool> IsAttachedAsync(int backendPlayerId, string lobbyId, long cents, CancellationToken ct)
    {
        await using var db = await factory.CreateDbContextAsync(ct);
        return await db.Stakes.AsNoTracking().AnyAsync(s =>
            s.PlayerId == backendPlayerId && s.LobbyId == lobbyId && s.Status == StakeStatus.Attached && s.AmountCents == cents, ct);
    }
}
