using System.Globalization;
using Holdem.Contracts;
using Holdem.Server.Lobbies.Storage;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Lobbies;

internal sealed partial class LobbyService
{
    /// <summary>The public list of the request's kind: listed lobbies matching the filters, newest first by default.</summary>
    public Task<LobbyListOutcome> QueryAsync(LobbyCaller caller, QueryLobbiesRequest request, CancellationToken ct) =>
        LobbyKinds.Normalise(request.Kind) is { } kind ? ListAsync(kind, request, null, ct) : Task.FromResult<LobbyListOutcome>(Invalid(KindError));

    /// <summary>
    /// The lobbies a list shows: public, of the kind, with a host that has sent a heartbeat within
    /// <see cref="LobbyOptions.ListedHeartbeatAge"/> and, for a lobby with a stake, has paid it.
    /// <paramref name="stakeCents"/> narrows them to one stake (quick join).
    /// </summary>
    private async Task<LobbyListOutcome> ListAsync(string kind, QueryLobbiesRequest request, long? stakeCents, CancellationToken ct)
    {
        if (request.Count is < 1 or > LobbyLimits.MaxQueryCount)
            return Invalid($"count must be between 1 and {LobbyLimits.MaxQueryCount}.");
        if (request.Skip < 0) return Invalid("skip cannot be negative.");
        var listedSince = ListedSince(Now);
        await using var db = await dbs.CreateDbContextAsync(ct);
        var query = db.Lobbies.AsNoTracking()
            .Where(l => !l.IsPrivate && l.EndedAt == null && l.LastHeartbeatAt >= listedSince && l.Kind == kind && l.HostPaid);
        if (stakeCents is { } cents) query = query.Where(l => l.StakeCents == cents);
        if (request.Filters?.Contains(null!) == true) return Invalid("A filter cannot be null.");
        if (request.Order?.Contains(null!) == true) return Invalid("An order cannot be null.");
        foreach (var filter in request.Filters ?? [])
        {
            var filtered = LobbyQueries.Filter(query, filter);
            if (filtered is null)
                return Invalid($"Unsupported filter {filter.Field} {filter.Op} {filter.Value}.");
            query = filtered;
        }
        var ordered = LobbyQueries.Order(query, request.Order);
        if (ordered is null) return Invalid("Unsupported order field.");
        var records = await ordered.Skip(request.Skip).Take(request.Count).ToListAsync(ct);
        return records.Select(LobbyState.Read).ToList();
    }

    /// <summary>Whether the list of <paramref name="kind"/> shows this lobby now (the same test as <see cref="ListAsync"/>'s query).</summary>
    private bool IsListed(LobbyRecord record, string kind, DateTime now) =>
        !record.IsPrivate && record.EndedAt is null && record.LastHeartbeatAt >= ListedSince(now) && record.Kind == kind && record.HostPaid;

    private DateTime ListedSince(DateTime now) =>
        now - (Settings.ListedHeartbeatAge < Settings.HeartbeatTimeout ? Settings.ListedHeartbeatAge : Settings.HeartbeatTimeout);

    /// <summary>Gives back friends' buy-ins that no lobby took within the set time.</summary>
    public Task<int> RefundUnattachedStakesAsync(CancellationToken ct) => stakes.RefundUnattachedAsync(Settings.UnattachedStakeTimeout, ct);

    /// <summary>Ends lobbies past their heartbeat and settles lobbies whose end was not settled yet.</summary>
    public async Task<int> SweepAsync(CancellationToken ct)
    {
        var cutoff = Now - Settings.HeartbeatTimeout;
        List<string> ids;
        await using (var db = await dbs.CreateDbContextAsync(ct))
        {
            ids = await db.Lobbies.AsNoTracking()
                .Where(l => l.EndedAt != null || l.LastHeartbeatAt < cutoff)
                .OrderBy(l => l.LastHeartbeatAt).Select(l => l.Id).Take(500).ToListAsync(ct);
        }
        foreach (var id in ids) await EndIfGoneAsync(id, ct);
        return ids.Count;
    }

    private Task<LobbyOutcome> MutateAsync(string lobbyId, Func<LobbyState, ServiceError?> change, CancellationToken ct,
        Func<LobbyState, bool>? saveWhen = null) =>
        MutateAsync(db => db.Lobbies.FirstOrDefaultAsync(l => l.Id == lobbyId, ct), change, ct, saveWhen);

    /// <summary>
    /// Reads the lobby, applies the change and writes it back under the concurrency check, from a
    /// fresh copy each time another request got there first. A lobby past its heartbeat is ended
    /// and reported not found. <paramref name="saveWhen"/> false checks without writing.
    /// </summary>
    private async Task<LobbyOutcome> MutateAsync(Func<LobbyDbContext, Task<LobbyRecord?>> find, Func<LobbyState, ServiceError?> change,
        CancellationToken ct, Func<LobbyState, bool>? saveWhen = null)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            await using var db = await dbs.CreateDbContextAsync(ct);
            var record = await find(db);
            if (record is null) return NotFound();
            var state = LobbyState.Read(record);
            if (state.IsGone(Now, Settings.HeartbeatTimeout) && await EndIfGoneAsync(record.Id, ct)) return NotFound();
            if (change(state) is { } error) return error;
            if (saveWhen is not null && !saveWhen(state)) return state;
            state.Store();
            record.Version++;
            try
            {
                await db.SaveChangesAsync(ct);
            }
            catch (DbUpdateConcurrencyException)
            {
                continue;
            }
            cache.Put(LobbyState.Read(record.Copy()));
            return state;
        }
        return new ServiceError(409, LobbyErrorReason.Conflict, "The lobby is changing too fast; try again.");
    }

    /// <summary>Ends a lobby now (host left or deleted it) and settles its stakes.</summary>
    private async Task<ServiceError?> EndAsync(string lobbyId, string why, CancellationToken ct)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            await using var db = await dbs.CreateDbContextAsync(ct);
            var record = await db.Lobbies.FirstOrDefaultAsync(l => l.Id == lobbyId, ct);
            if (record is null || record.EndedAt is not null) break;
            record.EndedAt = Now;
            record.Version++;
            try
            {
                await db.SaveChangesAsync(ct);
                logger.LogInformation("Lobby {Lobby} ended: {Why}", lobbyId, why);
                break;
            }
            catch (DbUpdateConcurrencyException)
            {
            }
        }
        cache.Remove(lobbyId);
        await SettleAsync(lobbyId, ct);
        return null;
    }

    /// <summary>
    /// Ends the lobby if it is really gone (fresh from the database, not the cache) and settles it;
    /// answers whether it is gone. The lobby of a table the server deals is not gone for want of
    /// heartbeats: the table holds it, and its stakes, until the table ends.
    /// </summary>
    private async Task<bool> EndIfGoneAsync(string lobbyId, CancellationToken ct)
    {
        cache.Remove(lobbyId);
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            await using var db = await dbs.CreateDbContextAsync(ct);
            var record = await db.Lobbies.FirstOrDefaultAsync(l => l.Id == lobbyId, ct);
            if (record is null) return true;
            if (record.EndedAt is null)
            {
                if (!LobbyState.IsGone(record, Now, Settings.HeartbeatTimeout) || await dealt.IsDealtAsync(lobbyId, ct)) return false;
                record.EndedAt = Now;
                record.Version++;
                try
                {
                    await db.SaveChangesAsync(ct);
                    logger.LogInformation("Lobby {Lobby} ended: no heartbeat from its host for {Seconds} s", lobbyId,
                        Settings.HeartbeatTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture));
                }
                catch (DbUpdateConcurrencyException)
                {
                    continue;
                }
            }
            break;
        }
        await SettleAsync(lobbyId, ct);
        return true;
    }

    /// <summary>
    /// Refunds an ended lobby's unpaid stakes, then removes its row. When the refund fails the row
    /// stays, marked ended, and the next sweep tries again, so no stake is left hanging.
    /// </summary>
    private async Task SettleAsync(string lobbyId, CancellationToken ct)
    {
        try
        {
            await stakes.RefundLobbyAsync(lobbyId, CancellationToken.None);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogError(e, "Refunding the stakes of lobby {Lobby} failed; the next sweep retries", lobbyId);
            return;
        }
        await using var db = await dbs.CreateDbContextAsync(ct);
        await db.Lobbies.Where(l => l.Id == lobbyId && l.EndedAt != null).ExecuteDeleteAsync(ct);
    }
}
