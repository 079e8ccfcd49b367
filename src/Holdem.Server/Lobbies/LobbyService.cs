using System.Security.Cryptography;
using Holdem.Contracts;
using Holdem.Server.Lobbies.Storage;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Holdem.Server.Lobbies;

/// <summary>
/// The lobby service's operations. Every change is a guarded update of the lobby's single row,
/// retried from a fresh copy when another request changed the row first, so concurrent joins can
/// never overfill a lobby or lose a player. Stakes follow lobbies: a backend player's open stake is
/// attached when it creates or joins one, and a lobby's stakes are refunded when it ends.
/// </summary>
internal sealed partial class LobbyService(
    IDbContextFactory<LobbyDbContext> dbs,
    LobbyCache cache,
    IStakeLedger stakes,
    OpenStakes openStakes,
    TimeProvider clock,
    IOptions<LobbyOptions> options,
    ILogger<LobbyService> logger)
{
    private const string CodeAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    private const int MaxAttempts = 8;

    private LobbyOptions Settings => options.Value;
    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    public async Task<LobbyOutcome> CreateAsync(LobbyCaller caller, CreateLobbyRequest request, CancellationToken ct)
    {
        var name = request.Name?.Trim() ?? "";
        if (NameError(name) is { } nameError) return Invalid(nameError);
        if (request.MaxPlayers is < LobbyLimits.MinPlayers or > LobbyLimits.MaxPlayers)
            return Invalid($"maxPlayers must be between {LobbyLimits.MinPlayers} and {LobbyLimits.MaxPlayers}.");
        var player = NewPlayer(caller, request.Player, out var error);
        if (error is not null) return error;
        var data = new Dictionary<string, LobbyDataEntry>();
        if (LobbyEntries.Merge(data, request.Data, LobbyLimits.MaxLobbyEntries) is { } dataError) return Invalid(dataError);
        if (await StakeMismatchAsync(caller, data, ct) is { } mismatch) return mismatch;
        if (await HostedCountAsync(caller, ct) >= Settings.MaxHostedLobbies)
            return Forbidden($"You already host {Settings.MaxHostedLobbies} open lobbies; end one before creating another.");

        for (var attempt = 0; ; attempt++)
        {
            var now = Now;
            var record = new LobbyRecord
            {
                Id = Guid.NewGuid().ToString("N"),
                Name = name,
                Code = RandomNumberGenerator.GetString(CodeAlphabet, 6),
                HostPlayerId = caller.PlayerId,
                MaxPlayers = request.MaxPlayers,
                IsPrivate = request.IsPrivate,
                CreatedAt = now,
                UpdatedAt = now,
                LastHeartbeatAt = now,
                Version = 1,
            };
            var state = LobbyState.Read(record);
            player!.Joined = now;
            state.Players.Add(player);
            foreach (var (key, entry) in data) state.Data[key] = entry;
            state.Store();
            await using var db = await dbs.CreateDbContextAsync(ct);
            db.Lobbies.Add(record);
            try
            {
                await db.SaveChangesAsync(ct);
            }
            catch (DbUpdateException e) when (attempt < MaxAttempts && !Infrastructure.DatabaseFaults.IsUnavailable(e))
            {
                // A join code already taken: draw another. Any other failure is a real one.
                if (await CodeTakenAsync(record.Code, ct)) continue;
                throw;
            }
            cache.Put(LobbyState.Read(record.Copy()));
            await AttachStakeAsync(caller, record.Id, isHost: true, ct);
            return state;
        }
    }

    /// <summary>
    /// A player's open buy-in goes with the lobby it creates or joins, so a lobby with a stake
    /// ("StakeAmount" above zero) is entered only with an open stake of that amount: a different one
    /// is refused and stays open for the right lobby, and a caller without one (an anonymous player
    /// cannot pay at all) is refused too. A lobby without a stake is not checked.
    /// </summary>
    private async Task<ServiceError?> StakeMismatchAsync(LobbyCaller caller, Dictionary<string, LobbyDataEntry> data, CancellationToken ct)
    {
        if (!data.TryGetValue(LobbyKeys.StakeAmount, out var entry)
            || !decimal.TryParse(entry.Value, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out var stake)
            || stake <= 0)
            return null;
        var open = caller.BackendId is { } backendId ? await openStakes.NewestCentsAsync(backendId, ct) : null;
        if (open is not { } cents)
            return Invalid($"This lobby's stake of {stake:0.##} UGX must be paid before entering it.");
        var wanted = (long)Math.Round(stake * 100m, MidpointRounding.AwayFromZero);
        if (cents == wanted) return null;
        return Invalid($"Your buy-in of {cents / 100m:0.##} UGX does not match this lobby's stake of {stake:0.##} UGX.");
    }

    /// <summary>
    /// Whether an update would add, change or remove the lobby's stake. The stake is checked against
    /// each player's buy-in as the player enters, so changing it later would let a host open a free
    /// lobby and then put a price on it that only the others pay.
    /// </summary>
    private static bool StakeChanged(Dictionary<string, LobbyDataEntry> current, Dictionary<string, LobbyDataEntry>? changes)
    {
        if (changes is null || !changes.TryGetValue(LobbyKeys.StakeAmount, out var change)) return false;
        current.TryGetValue(LobbyKeys.StakeAmount, out var stored);
        return !string.Equals(change?.Value, stored?.Value, StringComparison.Ordinal);
    }

    /// <summary>The live lobbies the caller hosts, so that a few players cannot fill the public list.</summary>
    private async Task<int> HostedCountAsync(LobbyCaller caller, CancellationToken ct)
    {
        var cutoff = Now - Settings.HeartbeatTimeout;
        await using var db = await dbs.CreateDbContextAsync(ct);
        return await db.Lobbies.CountAsync(l => l.HostPlayerId == caller.PlayerId && l.EndedAt == null && l.LastHeartbeatAt >= cutoff, ct);
    }

    private async Task<bool> CodeTakenAsync(string code, CancellationToken ct)
    {
        await using var db = await dbs.CreateDbContextAsync(ct);
        return await db.Lobbies.AnyAsync(l => l.Code == code, ct);
    }

    public Task<LobbyOutcome> JoinByCodeAsync(LobbyCaller caller, JoinByCodeRequest request, CancellationToken ct)
    {
        var code = request.LobbyCode?.Trim().ToUpperInvariant() ?? "";
        if (code.Length == 0) return Task.FromResult<LobbyOutcome>(Invalid("A lobby code is required."));
        return JoinAsync(caller, request.Player, db => db.Lobbies.FirstOrDefaultAsync(l => l.Code == code, ct), byId: false, ct);
    }

    /// <summary>The live lobby with this code (private ones too: the code is what lets a player in).</summary>
    public async Task<LobbyOutcome> PeekByCodeAsync(string? lobbyCode, CancellationToken ct)
    {
        var code = lobbyCode?.Trim().ToUpperInvariant() ?? "";
        if (code.Length == 0) return Invalid("A lobby code is required.");
        await using var db = await dbs.CreateDbContextAsync(ct);
        var record = await db.Lobbies.AsNoTracking().FirstOrDefaultAsync(l => l.Code == code, ct);
        if (record is null || LobbyState.IsGone(record, Now, Settings.HeartbeatTimeout)) return NotFound();
        return LobbyState.Read(record);
    }

    public Task<LobbyOutcome> JoinByIdAsync(LobbyCaller caller, string lobbyId, JoinLobbyRequest request, CancellationToken ct) =>
        JoinAsync(caller, request.Player, db => db.Lobbies.FirstOrDefaultAsync(l => l.Id == lobbyId, ct), byId: true, ct);

    /// <summary>Joins the newest public lobby with a free place that matches the filters.</summary>
    public async Task<LobbyOutcome> QuickJoinAsync(LobbyCaller caller, QuickJoinRequest request, CancellationToken ct)
    {
        var filters = new List<LobbyQueryFilter> { new("AvailableSlots", "GT", "0") };
        filters.AddRange(request.Filters ?? []);
        var found = await QueryAsync(caller, new QueryLobbiesRequest(LobbyLimits.MaxQueryCount, 0, filters), ct);
        if (found.Error is not null) return found.Error;
        foreach (var candidate in found.Lobbies!.Where(l => !l.IsMember(caller.PlayerId)))
        {
            var id = candidate.Record.Id;
            var joined = await JoinAsync(caller, request.Player, db => db.Lobbies.FirstOrDefaultAsync(l => l.Id == id, ct), byId: true, ct);
            // Filled up or ended since the query: try the next one.
            if (joined.Error?.Reason is LobbyErrorReason.LobbyFull or LobbyErrorReason.NotFound) continue;
            return joined;
        }
        return NotFound("No open lobby to join.");
    }

    public async Task<LobbyOutcome> GetAsync(LobbyCaller caller, string lobbyId, CancellationToken ct)
    {
        var state = cache.Get(lobbyId);
        // A cached copy that looks expired may only be stale (a heartbeat on another instance): ask the database.
        if (state is null || state.IsGone(Now, Settings.HeartbeatTimeout))
        {
            await using var db = await dbs.CreateDbContextAsync(ct);
            var record = await db.Lobbies.AsNoTracking().FirstOrDefaultAsync(l => l.Id == lobbyId, ct);
            if (record is null) return NotFound();
            state = LobbyState.Read(record);
            if (state.IsGone(Now, Settings.HeartbeatTimeout))
            {
                await EndIfGoneAsync(lobbyId, ct);
                return NotFound();
            }
            cache.Put(state);
        }
        if (state.Record.IsPrivate && !state.IsMember(caller.PlayerId)) return NotFound();
        return state;
    }

    /// <summary>
    /// The host's heartbeat: one guarded UPDATE, no read, since every live lobby gets one every
    /// 25 seconds. Only when it changes no row is the lobby read to tell why.
    /// </summary>
    public async Task<ServiceError?> HeartbeatAsync(LobbyCaller caller, string lobbyId, CancellationToken ct)
    {
        var now = Now;
        var cutoff = now - Settings.HeartbeatTimeout;
        await using (var db = await dbs.CreateDbContextAsync(ct))
        {
            var beaten = await db.Lobbies
                .Where(l => l.Id == lobbyId && l.HostPlayerId == caller.PlayerId && l.EndedAt == null && l.LastHeartbeatAt >= cutoff)
                .ExecuteUpdateAsync(u => u.SetProperty(l => l.LastHeartbeatAt, now).SetProperty(l => l.Version, l => l.Version + 1), ct);
            if (beaten == 1)
            {
                cache.Remove(lobbyId);
                return null;
            }
        }
        var outcome = await GetAsync(caller, lobbyId, ct);
        return outcome.Error ?? Forbidden("Only the lobby's host sends heartbeats.");
    }

    /// <summary>
    /// A player leaves, or the host removes one. The host leaving ends the lobby. A player who goes
    /// before the game has started gets their stake back; once it has started, the table is played
    /// for the stake and it stays in the pool.
    /// </summary>
    public async Task<ServiceError?> RemovePlayerAsync(LobbyCaller caller, string lobbyId, string playerId, CancellationToken ct)
    {
        var endsLobby = false;
        int? refundTo = null;
        var outcome = await MutateAsync(lobbyId, state =>
        {
            // Read from the copy this attempt saves over, so a start written meanwhile is seen.
            refundTo = null;
            var isHost = state.Record.HostPlayerId == caller.PlayerId;
            if (playerId != caller.PlayerId && !isHost)
            {
                return state.IsMember(caller.PlayerId)
                    ? Forbidden("Only the host can remove another player.")
                    : NotFound();
            }
            var player = state.Player(playerId);
            if (player is null) return NotFound("That player is not in the lobby.");
            if (playerId == state.Record.HostPlayerId)
            {
                endsLobby = true;
                return null;
            }
            state.Players.Remove(player);
            state.Record.UpdatedAt = Now;
            if (!HasGameStarted(state)) refundTo = player.BackendId;
            return null;
        }, ct, saveWhen: _ => !endsLobby);
        if (outcome.Error is not null) return outcome.Error;
        if (endsLobby) return await EndAsync(lobbyId, "its host left", ct);
        if (refundTo is { } backendId) await RefundLeaverAsync(backendId, lobbyId);
        return null;
    }

    /// <summary>The host writes the relay's join code into "StartGame" when the game starts; "0" or
    /// nothing means the players are still waiting.</summary>
    private static bool HasGameStarted(LobbyState state) =>
        state.Data.TryGetValue(LobbyKeys.StartGame, out var entry) && entry.Value is { Length: > 0 } value && value != LobbyKeys.NotStarted;

    private async Task RefundLeaverAsync(int backendId, string lobbyId)
    {
        try
        {
            // Not the caller's token: the player has left, and the money must follow even if the caller hangs up.
            await stakes.RefundPlayerAsync(backendId, lobbyId, CancellationToken.None);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogError(e, "Could not refund the stake of backend player {Player}, who left lobby {Lobby}", backendId, lobbyId);
        }
    }

    public async Task<ServiceError?> DeleteAsync(LobbyCaller caller, string lobbyId, CancellationToken ct)
    {
        var outcome = await MutateAsync(lobbyId, state =>
            state.Record.HostPlayerId == caller.PlayerId ? null
            : state.IsMember(caller.PlayerId) || !state.Record.IsPrivate ? Forbidden("Only the lobby's host can delete it.")
            : NotFound(), ct, saveWhen: _ => false);
        if (outcome.Error is not null) return outcome.Error;
        return await EndAsync(lobbyId, "its host deleted it", ct);
    }

    public Task<LobbyOutcome> UpdateLobbyAsync(LobbyCaller caller, string lobbyId, UpdateLobbyRequest request, CancellationToken ct) =>
        MutateAsync(lobbyId, state =>
        {
            var record = state.Record;
            if (record.HostPlayerId != caller.PlayerId)
                return state.IsMember(caller.PlayerId) || !record.IsPrivate ? Forbidden("Only the lobby's host can change it.") : NotFound();
            if (request.Name is not null)
            {
                var name = request.Name.Trim();
                if (NameError(name) is { } nameError) return Invalid(nameError);
                record.Name = name;
            }
            if (request.MaxPlayers is { } max)
            {
                if (max is < LobbyLimits.MinPlayers or > LobbyLimits.MaxPlayers || max < state.Players.Count)
                    return Invalid($"maxPlayers must be between {Math.Max(LobbyLimits.MinPlayers, state.Players.Count)} and {LobbyLimits.MaxPlayers}.");
                record.MaxPlayers = max;
            }
            if (request.IsPrivate is { } isPrivate) record.IsPrivate = isPrivate;
            if (StakeChanged(state.Data, request.Data)) return Invalid("A lobby's stake is set when it is created and cannot change.");
            if (LobbyEntries.Merge(state.Data, request.Data, LobbyLimits.MaxLobbyEntries) is { } error) return Invalid(error);
            record.UpdatedAt = Now;
            return null;
        }, ct);

    public Task<LobbyOutcome> UpdatePlayerAsync(LobbyCaller caller, string lobbyId, string playerId, UpdatePlayerRequest request, CancellationToken ct) =>
        MutateAsync(lobbyId, state =>
        {
            if (!state.IsMember(caller.PlayerId)) return NotFound();
            if (playerId != caller.PlayerId) return Forbidden("A player can change only its own entries.");
            if (LobbyEntries.Merge(state.Player(playerId)!.Data, request.Data, LobbyLimits.MaxPlayerEntries) is { } error) return Invalid(error);
            state.Record.UpdatedAt = Now;
            return null;
        }, ct);

    private async Task<LobbyOutcome> JoinAsync(LobbyCaller caller, LobbyPlayerRequest? request,
        Func<LobbyDbContext, Task<LobbyRecord?>> find, bool byId, CancellationToken ct)
    {
        var player = NewPlayer(caller, request, out var error);
        if (error is not null) return error;
        await using (var db = await dbs.CreateDbContextAsync(ct))
        {
            // A private lobby reached by id stays unknown to a stranger, whatever it costs.
            if (await find(db) is { } current && !(byId && current.IsPrivate)
                && await StakeMismatchAsync(caller, LobbyState.Read(current).Data, ct) is { } mismatch)
                return mismatch;
        }
        var outcome = await MutateAsync(find, state =>
        {
            // A private lobby is reached only through its code.
            if (byId && state.Record.IsPrivate && !state.IsMember(caller.PlayerId)) return NotFound();
            if (state.IsMember(caller.PlayerId)) return new ServiceError(409, LobbyErrorReason.AlreadyMember, "You are already in this lobby.");
            if (state.Players.Count >= state.Record.MaxPlayers) return new ServiceError(409, LobbyErrorReason.LobbyFull, "The lobby is full.");
            var now = Now;
            state.Players.Add(new StoredLobbyPlayer { Id = player!.Id, BackendId = player.BackendId, Joined = now, Data = new(player.Data) });
            state.Record.UpdatedAt = now;
            return null;
        }, ct);
        if (outcome.Lobby is { } lobby) await AttachStakeAsync(caller, lobby.Record.Id, isHost: false, ct);
        return outcome;
    }

    private StoredLobbyPlayer? NewPlayer(LobbyCaller caller, LobbyPlayerRequest? request, out ServiceError? error)
    {
        error = null;
        if (request?.Id is { Length: > 0 } id && id != caller.PlayerId)
        {
            error = Forbidden("A player record must carry the signed-in player's id.");
            return null;
        }
        var player = new StoredLobbyPlayer { Id = caller.PlayerId, BackendId = caller.BackendId };
        if (LobbyEntries.Merge(player.Data, request?.Data, LobbyLimits.MaxPlayerEntries) is { } dataError)
        {
            error = Invalid(dataError);
            return null;
        }
        return player;
    }

    private async Task AttachStakeAsync(LobbyCaller caller, string lobbyId, bool isHost, CancellationToken ct)
    {
        if (caller.BackendId is not { } backendId) return;
        try
        {
            await stakes.AttachOpenStakeAsync(backendId, lobbyId, isHost, CancellationToken.None);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The stake stays open and goes with the player's next lobby; the lobby itself stands.
            logger.LogError(e, "Could not attach the open stake of backend player {Player} to lobby {Lobby}", backendId, lobbyId);
        }
    }

    /// <summary>Lobby names are shown in every list: 1 to 64 characters, none of them a control character.</summary>
    private static string? NameError(string name) =>
        name.Length is 0 or > LobbyLimits.MaxNameLength ? $"A lobby name is 1 to {LobbyLimits.MaxNameLength} characters."
        : name.Any(char.IsControl) ? "A lobby name cannot hold control characters."
        : null;

    private static ServiceError Invalid(string message) => new(400, LobbyErrorReason.InvalidArgument, message);
    private static ServiceError NotFound(string message = "Lobby not found.") => new(404, LobbyErrorReason.NotFound, message);
    private static ServiceError Forbidden(string message) => new(403, LobbyErrorReason.Forbidden, message);
}
