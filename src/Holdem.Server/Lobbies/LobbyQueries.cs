/*
 * Builds the filtering and sorting part of a lobby list query without running it. QueryAsync
 * starts from the open, live, non-private lobbies, passes the query through Filter once per
 * filter, so that all filters must hold together, and then through Order once before it applies
 * skip and take. Both methods only add expressions, and the database does the work when QueryAsync
 * calls ToListAsync. A null result means the request is unsupported, which QueryAsync answers with
 * a 400 error.
 */
using System.Globalization;
using Holdem.Contracts;
using Holdem.Server.Lobbies.Storage;

namespace Holdem.Server.Lobbies;

/// <summary>Turns the query's filters and orders into SQL-translatable conditions.</summary>
internal static class LobbyQueries
{
    /// <summary>The query narrowed by one filter, or null when the field, operator or value is not supported.</summary>
    public static IQueryable<LobbyRecord>? Filter(IQueryable<LobbyRecord> query, LobbyQueryFilter filter)
    {
        // Field and operator match in any letter case; a null operator stays null and ends in the
        // null arm of the switches below.
        var op = filter.Op?.ToUpperInvariant();
        switch (filter.Field?.ToLowerInvariant())
        {
            case "availableslots":
            case "maxplayers":
                // Only a whole number within int range parses, so "2.5", "abc" or a missing value
                // refuses the filter.
                if (!int.TryParse(filter.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return null;
                // Free places are computed in the query as MaxPlayers - PlayerCount. Quick join's
                // "AvailableSlots GT 0" keeps a lobby with 5 of 6 places taken (1 > 0) and drops
                // one with 6 of 6 (0 > 0).
                var slots = filter.Field.Equals("availableslots", StringComparison.OrdinalIgnoreCase);
                return (op, slots) switch
                {
                    ("EQ", true) => query.Where(l => l.MaxPlayers - l.PlayerCount == n),
                    ("NE", true) => query.Where(l => l.MaxPlayers - l.PlayerCount != n),
                    ("GT", true) => query.Where(l => l.MaxPlayers - l.PlayerCount > n),
                    ("GE", true) => query.Where(l => l.MaxPlayers - l.PlayerCount >= n),
                    ("LT", true) => query.Where(l => l.MaxPlayers - l.PlayerCount < n),
                    ("LE", true) => query.Where(l => l.MaxPlayers - l.PlayerCount <= n),
                    ("EQ", false) => query.Where(l => l.MaxPlayers == n),
                    ("NE", false) => query.Where(l => l.MaxPlayers != n),
                    ("GT", false) => query.Where(l => l.MaxPlayers > n),
                    ("GE", false) => query.Where(l => l.MaxPlayers >= n),
                    ("LT", false) => query.Where(l => l.MaxPlayers < n),
                    ("LE", false) => query.Where(l => l.MaxPlayers <= n),
                    _ => null,
                };
            case "name":
                var name = filter.Value ?? "";
                return op switch
                {
                    "EQ" => query.Where(l => l.Name == name),
                    "NE" => query.Where(l => l.Name != name),
                    _ => null,
                };
            default:
                return null;
        }
    }

    /// <summary>The query in the requested order (newest first when none), ties broken by id; null for an unknown field.</summary>
    public static IQueryable<LobbyRecord>? Order(IQueryable<LobbyRecord> query, List<LobbyQueryOrder>? orders)
    {
        if (orders is null || orders.Count == 0) return query.OrderByDescending(l => l.CreatedAt).ThenBy(l => l.Id);
        IOrderedQueryable<LobbyRecord>? ordered = null;
        foreach (var order in orders)
        {
            // The first order opens the sort and later ones only break its ties through ThenBy; a
            // second OrderBy would override the earlier sort. Name ascending, then created
            // descending, puts the newest first among equal names.
            ordered = (order.Field?.ToLowerInvariant(), order.Asc) switch
            {
                ("created", true) => ordered is null ? query.OrderBy(l => l.CreatedAt) : ordered.ThenBy(l => l.CreatedAt),
                ("created", false) => ordered is null ? query.OrderByDescending(l => l.CreatedAt) : ordered.ThenByDescending(l => l.CreatedAt),
                ("lastupdated", true) => ordered is null ? query.OrderBy(l => l.UpdatedAt) : ordered.ThenBy(l => l.UpdatedAt),
                ("lastupdated", false) => ordered is null ? query.OrderByDescending(l => l.UpdatedAt) : ordered.ThenByDescending(l => l.UpdatedAt),
                ("name", true) => ordered is null ? query.OrderBy(l => l.Name) : ordered.ThenBy(l => l.Name),
                ("name", false) => ordered is null ? query.OrderByDescending(l => l.Name) : ordered.ThenByDescending(l => l.Name),
                ("availableslots", true) => ordered is null ? query.OrderBy(l => l.MaxPlayers - l.PlayerCount) : ordered.ThenBy(l => l.MaxPlayers - l.PlayerCount),
                ("availableslots", false) => ordered is null ? query.OrderByDescending(l => l.MaxPlayers - l.PlayerCount) : ordered.ThenByDescending(l => l.MaxPlayers - l.PlayerCount),
                ("maxplayers", true) => ordered is null ? query.OrderBy(l => l.MaxPlayers) : ordered.ThenBy(l => l.MaxPlayers),
                ("maxplayers", false) => ordered is null ? query.OrderByDescending(l => l.MaxPlayers) : ordered.ThenByDescending(l => l.MaxPlayers),
                _ => null,
            };
            // Stop at once: with a null carried into the next round, a later valid order would
            // start a new sort and hide the unknown field.
            if (ordered is null) return null;
        }
        // The id makes the order total, so lobbies with equal sort values keep their places
        // between pages cut by Skip and Take. The list is not empty here, so the loop has set the
        // sort.
        return ordered!.ThenBy(l => l.Id);
    }
}
