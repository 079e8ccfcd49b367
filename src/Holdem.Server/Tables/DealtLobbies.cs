using Holdem.Server.Lobbies;
using Holdem.Server.Tables.Storage;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Tables;

/// <summary>A lobby is held by its table while the table's record says it is running, on whichever node.</summary>
internal sealed class DealtLobbies(IDbContextFactory<TableDbContext> tables) : IDealtLobbies
{
    public async Task<bool> IsDealtAsync(string lobbyId, CancellationToken ct)
    {
        await using var db = await tables.CreateDbContextAsync(ct);
        return await db.Tables.AnyAsync(t => t.LobbyId == lobbyId && t.Status == ServerTableStatus.Running, ct);
    }
}
