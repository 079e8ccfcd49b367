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
    IDealtLobbies dealt,
    Auth.AddressLimiter addressLimiter,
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
        if (LobbyKinds.Normalise(request.Kind) is not { } kind) return Invalid(KindError);
        if (request.MaxPlayers is < LobbyLimits.MinPlayers or > LobbyLimits.MaxPlayers)
            return Invalid($"maxPlayers must be between {LobbyLimits.MinPlayers} and {LobbyLimits.MaxPlayers}.");
        var player = NewPlayer(caller, request.Player, out var error);
        if (error is not null) return error;
        if (LobbyKeys.FirstLookAlike(request.Data) is { } lookAlike) return Invalid(LookAlikeError(lookAlike));
        var data = new Dictionary<string, LobbyDataEntry>();
        if (LobbyEntries.Merge(data, request.Data, LobbyLimits.MaxLobbyEntries) is { } dataError) return Invalid(dataError);
        if (StakeOf(data, out var stakeCents) is { } stakeError) return Invalid(stakeError);
        if (kind == LobbyKinds.Room && stakeCents > 0) return Invalid("A lobby-room lobby takes no stake.");
        if (await StakeMismatchAsync(caller, stakeCents, ct) is { } mismatch) return mismatch;
        if (await HostedCountAsync(caller, ct) >= Settings.MaxHostedLobbies)
            return Forbidden($"You already host {Settings.MaxHostedLobbies} open lobbies; end one before creating another.");
        DateTimeOffset? place = null;
        if (!request.IsPrivate)
        {
            if (await CrowdedAddressAsync(caller, ct) is { } crowded) return crowded;
            if (TakePublicPlace(caller, out place) is { } tooMany) return tooMany;
        }
        try
        {
            var created = await InsertAsync(caller, request, name, kind, player!, data, stakeCents, ct);
            if (created.Error is not null) ReturnPublicPlace(caller, place);
            return created;
        }
        catch
        {
            ReturnPublicPlace(caller, place);
            throw;
        }
    }

    private async Task<LobbyOutcome> InsertAsync(LobbyCaller caller, CreateLobbyRequest request, string name, string kind,
        StoredLobbyPlayer player, Dictionary<string, LobbyDataEntry> data, long stakeCents, CancellationToken ct)
    {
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
                Kind = kind,
                StakeCents = stakeCents,
                // A lobby with a stake is listed only once its host's own stake is on it.
                HostPaid = stakeCents == 0,
                HostAddress = caller.Address,
            };
            var state = LobbyState.Read(record);
            player.Joined = now;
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
            if (stakeCents == 0) return state;
            if (!await AttachStakeAsync(caller, record.Id, isHost: true, stakeCents))
            {
                // Another lobby took the stake meanwhile, or it could not be attached: a lobby whose
                // host has not paid its stake must not stand. Ending it gives back whatever it holds.
                await EndAsync(record.Id, "its host's stake could not be attached", CancellationToken.None);
                return Invalid(MustPay(stakeCents));
            }
            await using (var paid = await dbs.CreateDbContextAsync(CancellationToken.None))
            {
                await paid.Lobbies.Where(l => l.Id == record.Id)
                    .ExecuteUpdateAsync(u => u.SetProperty(l => l.HostPaid, true).SetProperty(l => l.Version, l => l.Version + 1), CancellationToken.None);
            }
            record.HostPaid = true;
            record.Version++;
            cache.Put(LobbyState.Read(record.Copy()));
            return state;
        }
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
            if (state.IsGone(Now, Settings.HeartbeatTimeout) && await EndIfGoneAsync(lobbyId, ct)) return NotFound();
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

    /// <summary>
    /// The host changes its lobby. Making a private lobby public counts as opening a public lobby
    /// from the caller's address, under the same limits as creating one.
    /// </summary>
    public async Task<LobbyOutcome> UpdateLobbyAsync(LobbyCaller caller, string lobbyId, UpdateLobbyRequest request, CancellationToken ct)
    {
        if (LobbyKeys.FirstLookAlike(request.Data) is { } lookAlike) return Invalid(LookAlikeError(lookAlike));
        DateTimeOffset? place = null;
        if (request.IsPrivate == false && await IsPrivateLobbyOfAsync(caller, lobbyId, ct))
        {
            if (await CrowdedAddressAsync(caller, ct) is { } crowded) return crowded;
            if (TakePublicPlace(caller, out place) is { } tooMany) return tooMany;
        }
        var madePublic = false;
        var outcome = await MutateAsync(lobbyId, state =>
        {
            madePublic = false;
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
            if (request.IsPrivate is { } isPrivate)
            {
                if (record.IsPrivate && !isPrivate)
                {
                    madePublic = true;
                    record.HostAddress = caller.Address;
                }
                record.IsPrivate = isPrivate;
            }
            if (StakeChanged(state.Data, request.Data)) return Invalid("A lobby's stake is set when it is created and cannot change.");
            if (LobbyEntries.Merge(state.Data, request.Data, LobbyLimits.MaxLobbyEntries) is { } error) return Invalid(error);
            record.UpdatedAt = Now;
            return null;
        }, ct);
        if (outcome.Error is not null || !madePublic) ReturnPublicPlace(caller, place);
        return outcome;
    }

    private async Task<bool> IsPrivateLobbyOfAsync(LobbyCaller caller, string lobbyId, CancellationToken ct)
    {
        await using var db = await dbs.CreateDbContextAsync(ct);
        return await db.Lobbies.AnyAsync(l => l.Id == lobbyId && l.IsPrivate && l.HostPlayerId == caller.PlayerId, ct);
    }

    public Task<LobbyOutcome> UpdatePlayerAsync(LobbyCaller caller, string lobbyId, string playerId, UpdatePlayerRequest request, CancellationToken ct) =>
        MutateAsync(lobbyId, state =>
        {
            if (!state.IsMember(caller.PlayerId)) return NotFound();
            if (playerId != caller.PlayerId) return Forbidden("A player can change only its own entries.");
            if (LobbyEntries.Merge(state.Player(playerId)!.Data, request.Data, LobbyLimits.MaxPlayerEntries) is { } error) return Invalid(error);
            state.Record.UpdatedAt = Now;
            return null;
        }, ct);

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

    /// <summary>Lobby names are shown in every list: 1 to 64 characters, none of them a control character.</summary>
    private static string? NameError(string name) =>
        name.Length is 0 or > LobbyLimits.MaxNameLength ? $"A lobby name is 1 to {LobbyLimits.MaxNameLength} characters."
        : name.Any(char.IsControl) ? "A lobby name cannot hold control characters."
        : null;

    private static ServiceError Invalid(string message) => new(400, LobbyErrorReason.InvalidArgument, message);
    private static ServiceError NotFound(string message = "Lobby not found.") => new(404, LobbyErrorReason.NotFound, message);
    private static ServiceError Forbidden(string message) => new(403, LobbyErrorReason.Forbidden, message);
}
