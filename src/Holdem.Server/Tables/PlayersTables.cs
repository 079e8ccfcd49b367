using System.Text.Json;
using Holdem.Server.Tables.Storage;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Tables;

/// <summary>The running table a player has a seat at, from the table rows of every node.</summary>
internal static class PlayersTables
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>The newest running table that seated <paramref name="playerId"/>, or none.</summary>
    public static async Task<ServerTableRecord?> RunningTableOfAsync(IDbContextFactory<TableDbContext> tables, string playerId, CancellationToken ct)
    {
        await using var db = await tables.CreateDbContextAsync(ct);
        // The player list is JSON: the text search narrows the rows, the parsed list decides.
        var candidates = await db.Tables.AsNoTracking()
            .Where(t => t.Status == ServerTableStatus.Running && t.PlayersJson.Contains(playerId))
            .OrderByDescending(t => t.StartedAt)
            .ToListAsync(ct);
        return candidates.FirstOrDefault(t => Seats(t).Any(p => p.Id == playerId));
    }

    /// <summary>The newest table, running or ended, that seated <paramref name="playerId"/>, or none.</summary>
    public static async Task<ServerTableRecord?> LatestTableOfAsync(IDbContextFactory<TableDbContext> tables, string playerId, CancellationToken ct)
    {
        await using var db = await tables.CreateDbContextAsync(ct);
        var candidates = await db.Tables.AsNoTracking()
            .Where(t => t.PlayersJson.Contains(playerId))
            .OrderByDescending(t => t.StartedAt)
            .Take(20)
            .ToListAsync(ct);
        return candidates.FirstOrDefault(t => Seats(t).Any(p => p.Id == playerId));
    }

    private static List<TableSupervisor.SeatedPlayer> Seats(ServerTableRecord table)
    {
        try
        {
            return JsonSerializer.Deserialize<List<TableSupervisor.SeatedPlayer>>(table.PlayersJson, Json) ?? new();
        }
        catch (JsonException)
        {
            return new();
        }
    }
}
