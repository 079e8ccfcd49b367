using Holdem.Contracts;
using Holdem.Server.Lobbies.Storage;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Lobbies;

/// <summary>
/// Joining: by code, by id from the list, or the quickest open lobby. A lobby is joined only from
/// its own screen (a friends' lobby by the poker game, a lobby-room lobby by the lobby room), and a
/// friends' lobby with a stake only with that stake paid.
/// </summary>
internal sealed partial class LobbyService
{
    public Task<LobbyOutcome> JoinByCodeAsync(LobbyCaller caller, JoinByCodeRequest request, CancellationToken ct)
    {
        var code = request.LobbyCode?.Trim().ToUpperInvariant() ?? "";
        if (code.Length == 0) return Task.FromResult<LobbyOutcome>(Invalid("A lobby code is required."));
        return JoinAsync(caller, request.Player, request.Kind, db => db.Lobbies.FirstOrDefaultAsync(l => l.Code == code, ct), byId: false, null, ct);
    }

    /// <summary>The live lobby with this code (private ones too: the code is what lets a player in), if it is of the caller's kind.</summary>
    public async Task<LobbyOutcome> PeekByCodeAsync(string? lobbyCode, string? kindText, CancellationToken ct)
    {
        var code = lobbyCode?.Trim().ToUpperInvariant() ?? "";
        if (code.Length == 0) return Invalid("A lobby code is required.");
        if (LobbyKinds.Normalise(kindText) is not { } kind) return Invalid(KindError);
        await using var db = await dbs.CreateDbContextAsync(ct);
        var record = await db.Lobbies.AsNoTracking().FirstOrDefaultAsync(l => l.Code == code, ct);
        if (record is null || LobbyState.IsGone(record, Now, Settings.HeartbeatTimeout)) return NotFound();
        if (record.Kind != kind) return WrongKind(kind);
        return LobbyState.Read(record);
    }

    public Task<LobbyOutcome> JoinByIdAsync(LobbyCaller caller, string lobbyId, JoinLobbyRequest request, CancellationToken ct) =>
        JoinAsync(caller, request.Player, request.Kind, db => db.Lobbies.FirstOrDefaultAsync(l => l.Id == lobbyId, ct), byId: true, null, ct);

    /// <summary>
    /// Joins the newest listed lobby of the caller's kind with a free place that matches the filters
    /// and the caller's stake: a player with an open friends' buy-in goes to a lobby of that stake,
    /// one without to a free lobby. Only a lobby the list shows at that moment is joined.
    /// </summary>
    public async Task<LobbyOutcome> QuickJoinAsync(LobbyCaller caller, QuickJoinRequest request, CancellationToken ct)
    {
        if (LobbyKinds.Normalise(request.Kind) is not { } kind) return Invalid(KindError);
        var stake = kind == LobbyKinds.Friends && caller.BackendId is { } backendId ? await openStakes.NewestCentsAsync(backendId, ct) ?? 0 : 0;
        var filters = new List<LobbyQueryFilter> { new("AvailableSlots", "GT", "0") };
        filters.AddRange(request.Filters ?? []);
        var found = await ListAsync(kind, new QueryLobbiesRequest(LobbyLimits.MaxQueryCount, 0, filters), stake, ct);
        if (found.Error is not null) return found.Error;
        foreach (var candidate in found.Lobbies!.Where(l => !l.IsMember(caller.PlayerId)))
        {
            var id = candidate.Record.Id;
            var joined = await JoinAsync(caller, request.Player, kind, db => db.Lobbies.FirstOrDefaultAsync(l => l.Id == id, ct), byId: true,
                state => IsListed(state.Record, kind, Now) && state.StakeCents == stake, ct);
            // Filled up, ended or fallen silent since the query: try the next one.
            if (joined.Error?.Reason is LobbyErrorReason.LobbyFull or LobbyErrorReason.NotFound) continue;
            return joined;
        }
        return NotFound("No open lobby to join.");
    }

    /// <param name="admit">When set, a lobby it refuses is answered as not found (quick join: only a listed lobby).</param>
    private async Task<LobbyOutcome> JoinAsync(LobbyCaller caller, LobbyPlayerRequest? request, string? kindText,
        Func<LobbyDbContext, Task<LobbyRecord?>> find, bool byId, Func<LobbyState, bool>? admit, CancellationToken ct)
    {
        var player = NewPlayer(caller, request, out var error);
        if (error is not null) return error;
        if (LobbyKinds.Normalise(kindText) is not { } kind) return Invalid(KindError);
        await using (var db = await dbs.CreateDbContextAsync(ct))
        {
            // A private lobby reached by id stays unknown to a stranger, whatever it costs.
            if (await find(db) is { } current && !(byId && current.IsPrivate))
            {
                if (current.Kind != kind) return WrongKind(kind);
                if (await StakeMismatchAsync(caller, LobbyState.Read(current).StakeCents, ct) is { } mismatch) return mismatch;
            }
        }
        long stakeCents = 0;
        var outcome = await MutateAsync(find, state =>
        {
            // A private lobby is reached only through its code.
            if (byId && state.Record.IsPrivate && !state.IsMember(caller.PlayerId)) return NotFound();
            if (state.Record.Kind != kind) return WrongKind(kind);
            if (admit is not null && !admit(state)) return NotFound();
            if (state.IsMember(caller.PlayerId)) return new ServiceError(409, LobbyErrorReason.AlreadyMember, "You are already in this lobby.");
            if (state.Players.Count >= state.Record.MaxPlayers) return new ServiceError(409, LobbyErrorReason.LobbyFull, "The lobby is full.");
            var now = Now;
            state.Players.Add(new StoredLobbyPlayer { Id = player!.Id, BackendId = player.BackendId, Joined = now, Data = new(player.Data) });
            state.Record.UpdatedAt = now;
            stakeCents = state.StakeCents;
            return null;
        }, ct);
        if (outcome.Lobby is not { } lobby || stakeCents == 0) return outcome;
        if (await AttachStakeAsync(caller, lobby.Record.Id, isHost: false, stakeCents)) return outcome;
        // The stake went to another lobby at the same moment, or could not be attached: nobody sits
        // in a lobby with a stake without having paid it, so the seat is given up again, and a buy-in
        // of another amount that was attached meanwhile goes back rather than into the pool.
        await MutateAsync(lobby.Record.Id, state =>
        {
            if (state.Player(caller.PlayerId) is { } seated) state.Players.Remove(seated);
            return null;
        }, CancellationToken.None);
        if (caller.BackendId is { } backendId) await RefundLeaverAsync(backendId, lobby.Record.Id);
        return Invalid(MustPay(stakeCents));
    }
}
