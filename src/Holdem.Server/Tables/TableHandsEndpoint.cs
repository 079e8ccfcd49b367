using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Holdem.Contracts;
using Holdem.Game.Logic;
using Holdem.Server.Auth;
using Holdem.Server.Lobbies;
using Holdem.Server.Tables.Storage;
using Microsoft.EntityFrameworkCore;
using Microsoft.Net.Http.Headers;

namespace Holdem.Server.Tables;

/// <summary>
/// A server-dealt table's hands, one hand record a line (JSON Lines), oldest first: to a player who
/// sat at the table, with other seats' hole cards only where they were shown; to the operator, whole.
/// The operator signs with the bearer key of the setting <c>Operator:Key</c>; with no key set
/// nobody is the operator.
/// </summary>
public static class TableHandsEndpoint
{
    public const string OperatorKeySetting = "Operator:Key";
    public const string ContentType = "application/jsonl; charset=utf-8";

    public static IEndpointRouteBuilder MapTableHands(this IEndpointRouteBuilder app)
    {
        // Signed in by a player's token or by the operator's key, which is no token: the check is here.
        app.MapGet("/tables/{tableId}/hands", ListAsync).AllowAnonymous().WithTags("Tables");
        return app;
    }

    private static async Task<IResult> ListAsync(string tableId, HttpContext context, IConfiguration configuration,
        IDbContextFactory<TableDbContext> tables, CancellationToken ct)
    {
        bool isOperator = IsOperator(context.Request, configuration[OperatorKeySetting]);
        string? player = context.User.GetAuthPlayerId();
        if (!isOperator && string.IsNullOrEmpty(player))
        {
            context.Response.Headers.WWWAuthenticate = "Bearer";
            return new ServiceError(401, LobbyErrorReason.Forbidden, "Sign in first.").ToResult();
        }
        await using var db = await tables.CreateDbContextAsync(ct);
        if (!await db.Tables.AnyAsync(t => t.Id == tableId, ct))
            return new ServiceError(404, LobbyErrorReason.NotFound, "Table not found.").ToResult();
        var stored = await db.Hands.AsNoTracking().Where(h => h.TableId == tableId).OrderBy(h => h.Hand).Select(h => h.RecordJson).ToListAsync(ct);
        var records = new List<HandRecord>(stored.Count);
        foreach (var json in stored)
            if (Parse(json) is { } record) records.Add(record);
        string? seat = null;
        if (!isOperator)
        {
            seat = records.SelectMany(r => r.Seats).FirstOrDefault(s => s.Player == player)?.Name;
            if (seat == null)
                return new ServiceError(403, LobbyErrorReason.Forbidden, "Only the players who sat at this table may read its hands.").ToResult();
        }
        var text = new StringBuilder();
        foreach (var record in records) text.Append((isOperator ? record : record.SeenBy(seat)).ToJson()).Append('\n');
        return Results.Text(text.ToString(), ContentType, Encoding.UTF8);
    }

    // A stored hand that is not a hand record (one kept before the record took its present form) is left out.
    private static HandRecord? Parse(string json)
    {
        try
        {
            return HandRecord.Read(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>True when the request carries the operator's bearer key; compared in constant time, never logged.</summary>
    public static bool IsOperator(HttpRequest request, string? key)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (string.IsNullOrEmpty(key)) return false;
        var header = request.Headers[HeaderNames.Authorization].ToString();
        const string Prefix = "Bearer ";
        if (!header.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase)) return false;
        // Hashed first, so the comparison takes the same time whatever the lengths.
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(header[Prefix.Length..].Trim()));
        var expected = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }
}
