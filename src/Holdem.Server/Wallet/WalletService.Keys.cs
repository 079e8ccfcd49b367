using Holdem.Server.Infrastructure;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;

namespace Holdem.Server.Wallet;

public sealed partial class WalletService
{
    public const string KeyReused = "This Idempotency-Key was already used for a different request";
    public const string KeyInFlight = "A request with this Idempotency-Key is still being processed. Please try again shortly.";

    /// <summary>
    /// Runs a money change as one unit of work that first claims the request's key: a key already
    /// claimed answers as it did the first time and changes nothing. A refusal rolls the change back;
    /// under a key it is then stored as that key's answer, so a repeat is refused alike.
    /// </summary>
    /// <remarks><paramref name="quick"/> (when given) runs first on the first try: it claims the key and
    /// makes the usual change with plain statements, or answers null having changed nothing, and the
    /// general code runs after it. On PostgreSQL it runs as one statement that commits on its own
    /// (<see cref="DatabaseWork.RunStatementAsync"/>); on SQLite it runs inside the unit.</remarks>
    private async Task<WalletAnswer> RunKeyedAsync(KeyedRequest request,
        Func<HoldemDbContext, CancellationToken, Task<WalletAnswer>> change, CancellationToken ct,
        Func<HoldemDbContext, CancellationToken, Task<WalletAnswer?>>? quick = null)
    {
        var quickAlone = quick is not null && target.IsPostgres;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                try
                {
                    var firstTry = attempt == 1;
                    if (firstTry && quickAlone && await work.RunStatementAsync(quick!, ct) is { } alone)
                        return alone;
                    return await work.RunAsync(async (db, c) =>
                    {
                        if (firstTry && !quickAlone && quick is not null && await quick(db, c) is { } done)
                            return done;
                        // Most keys are new: the first try claims without looking, and a key already
                        // there fails the insert, after which the next try looks it up first.
                        if (await ClaimAsync(db, request, c, look: !firstTry) is { } repeat)
                            return repeat;
                        var answer = await change(db, c);
                        // A payment's first step leaves the key claimed; its outcome completes it later.
                        if (answer != Pending)
                            await CompleteAsync(db, request.PlayerId, request.Endpoint, request.Key, answer, c);
                        return answer;
                    }, ct);
                }
                catch (WalletRefusal refusal) when (request.Key is not null)
                {
                    return await work.RunAsync(async (db, c) =>
                    {
                        if (await ClaimAsync(db, request, c, look: true) is { } repeat)
                            return repeat;
                        var answer = WalletAnswer.From(refusal);
                        await CompleteAsync(db, request.PlayerId, request.Endpoint, request.Key, answer, c);
                        return answer;
                    }, ct);
                }
            }
            catch (Exception e) when (request.Key is not null && attempt < 4 && e is DbUpdateException or PostgresException or SqliteException && IsDuplicateKey(e))
            {
                // The same key arrived twice at once and the other one claimed it first: look again.
            }
        }
    }

    /// <summary>Claims the request's key, or answers the repeat of an earlier request.</summary>
    private async Task<WalletAnswer?> ClaimAsync(HoldemDbContext db, KeyedRequest request, CancellationToken ct, bool look)
    {
        if (request.Key is null)
            return null;
        var found = look ? await db.IdempotencyKeys.FindAsync([request.PlayerId, request.Endpoint, request.Key], ct) : null;
        if (found is not null)
            return Repeat(found, request);
        db.IdempotencyKeys.Add(new IdempotencyRecord
        {
            PlayerId = request.PlayerId,
            Endpoint = request.Endpoint,
            Key = request.Key,
            RequestHash = request.Hash,
            CreatedAt = Now,
        });
        return null;
    }

    private static WalletAnswer Repeat(IdempotencyRecord found, KeyedRequest request) =>
        found.RequestHash != request.Hash ? WalletAnswer.Text(StatusCodes.Status422UnprocessableEntity, KeyReused)
        : found.Status is not { } status ? WalletAnswer.Text(StatusCodes.Status409Conflict, KeyInFlight)
        : new WalletAnswer(status, found.Body, found.IsJson, found.PrizeCents, Replayed: true);

    /// <summary>Stores the answer on the key's row, in the transaction that made the change.</summary>
    private static async Task CompleteAsync(HoldemDbContext db, int playerId, string endpoint, string? key, WalletAnswer answer, CancellationToken ct)
    {
        if (key is null)
            return;
        var record = await db.IdempotencyKeys.FindAsync([playerId, endpoint, key], ct);
        if (record is null)
            return;
        record.Status = answer.Status;
        record.Body = answer.Body;
        record.IsJson = answer.IsJson;
        record.PrizeCents = answer.PrizeCents;
    }

    private static bool IsDuplicateKey(Exception e) => e switch
    {
        PostgresException pg => pg.SqlState == PostgresErrorCodes.UniqueViolation,
        SqliteException sq => sq.SqliteErrorCode == 19, // SQLITE_CONSTRAINT
        _ => e.InnerException is not null && IsDuplicateKey(e.InnerException),
    };

    /// <summary>Forgets keys older than their lifetime, so the table stays bounded.</summary>
    public async Task<int> ForgetOldKeysAsync(CancellationToken ct)
    {
        var before = Now - settings.IdempotencyKeyLifetime;
        // Through the unit of work, so that on SQLite it queues with the other writers.
        return await work.RunAsync((db, c) =>
            db.IdempotencyKeys.Where(k => k.CreatedAt < before && k.Status != null).ExecuteDeleteAsync(c), ct);
    }
}
