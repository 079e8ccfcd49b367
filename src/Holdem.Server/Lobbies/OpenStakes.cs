using Holdem.Server.Infrastructure;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Lobbies;

/// <summary>Reads which friends' stake a player's next lobby would take, so that a lobby is joined only for its own stake.</summary>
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
}
