using System.Security.Cryptography;
using Holdem.Contracts;
using Holdem.Server.Lobbies.Storage;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Lobbies;

/// <summary>
/// What the server-dealt tables need of the lobby service: the lobby host's start hands the lobby
/// to the table's own identity (which then publishes the join code as host), the server keeps the
/// lobby alive while its table runs, and ends it when the table is over.
/// </summary>
internal sealed partial class LobbyService
{
    /// <summary>The fewest players a table is dealt for.</summary>
    public const int MinTablePlayers = 2;

    /// <summary>
    /// The lobby host starts a server-dealt table: the lobby is handed to <paramref name="tableUserId"/>,
    /// so every player, the old host included, joins the table as a member. Refused unless the caller
    /// hosts the lobby, its game has not started and at least two players are in it.
    /// </summary>
    public Task<LobbyOutcome> HandToTableAsync(LobbyCaller caller, string lobbyId, string tableUserId, CancellationToken ct) =>
        MutateAsync(lobbyId, state =>
        {
            if (state.Record.HostPlayerId != caller.PlayerId)
                return state.IsMember(caller.PlayerId) || !state.Record.IsPrivate ? Forbidden("Only the lobby's host can start its table.") : NotFound();
            if (HasGameStarted(state))
                return new ServiceError(409, LobbyErrorReason.Conflict, "This lobby's table has already started.");
            if (state.Players.Count < MinTablePlayers)
                return Invalid($"A table needs at least {MinTablePlayers} players.");
            state.Record.HostPlayerId = tableUserId;
            // The table is dealt for the players here now: nobody else may buy into its pool.
            state.Record.MaxPlayers = state.Players.Count;
            state.Record.UpdatedAt = Now;
            return null;
        }, ct);

    /// <summary>The chips each seat of a Spin &amp; Go table starts with.</summary>
    public const int SpinAndGoChips = 300;

    /// <summary>
    /// The lobby of a dealt Spin &amp; Go table: private, for its one player, already the table's
    /// (its host is <paramref name="tableUserId"/>), of a kind no list shows and no join takes. The
    /// player's device joins the table through it as a member of a friends' table does.
    /// </summary>
    public async Task<LobbyState> CreateForSpinAndGoAsync(LobbyCaller caller, string tableUserId, string playerName, long stakeCents, CancellationToken ct)
    {
        for (var attempt = 0; ; attempt++)
        {
            var now = Now;
            var record = new LobbyRecord
            {
                Id = Guid.NewGuid().ToString("N"),
                Name = "Spin & Go",
                Code = RandomNumberGenerator.GetString(CodeAlphabet, 6),
                HostPlayerId = tableUserId,
                MaxPlayers = 1,
                IsPrivate = true,
                CreatedAt = now,
                UpdatedAt = now,
                LastHeartbeatAt = now,
                Version = 1,
                Kind = LobbyKinds.SpinAndGo,
                StakeCents = stakeCents,
                HostPaid = true,
                HostAddress = caller.Address,
            };
            var state = LobbyState.Read(record);
            state.Players.Add(new StoredLobbyPlayer
            {
                Id = caller.PlayerId,
                BackendId = caller.BackendId,
                Joined = now,
                // The seat's record as the game writes one: name, picture, the table's starting chips, id.
                Data = new()
                {
                    [LobbyKeys.PlayerName] = new(playerName, LobbyVisibility.Member),
                    ["PlayerAvatar"] = new("0", LobbyVisibility.Member),
                    ["PlayerMoney"] = new(SpinAndGoChips.ToString(System.Globalization.CultureInfo.InvariantCulture), LobbyVisibility.Member),
                    ["PlayerId"] = new(caller.PlayerId, LobbyVisibility.Member),
                },
            });
            state.Data[LobbyKeys.StartGame] = new(LobbyKeys.NotStarted, LobbyVisibility.Public);
            state.Data[LobbyKeys.StakeAmount] = new((stakeCents / 100m).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), LobbyVisibility.Public);
            state.Store();
            await using var db = await dbs.CreateDbContextAsync(ct);
            db.Lobbies.Add(record);
            try
            {
                await db.SaveChangesAsync(ct);
            }
            catch (DbUpdateException e) when (attempt < MaxAttempts && !Infrastructure.DatabaseFaults.IsUnavailable(e))
            {
                if (await CodeTakenAsync(record.Code, ct)) continue;
                throw;
            }
            cache.Put(LobbyState.Read(record.Copy()));
            return state;
        }
    }

    /// <summary>
    /// Whether the lobby is a live one that takes no stake: its table moves no money, so the host's
    /// device may deal it. Every lobby with a stake is dealt by the server.
    /// </summary>
    public async Task<bool> IsFreeAsync(string lobbyId, CancellationToken ct)
    {
        await using var db = await dbs.CreateDbContextAsync(ct);
        return await db.Lobbies.AnyAsync(l => l.Id == lobbyId && l.EndedAt == null && l.StakeCents == 0, ct);
    }

    /// <summary>Keeps the lobbies of running tables alive: their host is the server itself, which sends no heartbeats of its own.</summary>
    public async Task KeepAliveAsync(IReadOnlyCollection<string> lobbyIds, CancellationToken ct)
    {
        if (lobbyIds.Count == 0) return;
        var now = Now;
        await using (var db = await dbs.CreateDbContextAsync(ct))
        {
            await db.Lobbies.Where(l => lobbyIds.Contains(l.Id) && l.EndedAt == null)
                .ExecuteUpdateAsync(u => u.SetProperty(l => l.LastHeartbeatAt, now).SetProperty(l => l.Version, l => l.Version + 1), ct);
        }
        foreach (var id in lobbyIds) cache.Remove(id);
    }

    /// <summary>Ends the lobby of a table that is over; its stakes still attached (none once the winner is paid) go back.</summary>
    public Task EndForTableAsync(string lobbyId, string why, CancellationToken ct) => EndAsync(lobbyId, why, ct);
}
