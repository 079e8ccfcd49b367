using System.Text.Json;
using Holdem.Contracts;
using Holdem.Server.Auth;
using Holdem.Server.Lobbies;
using Holdem.Server.Tables.Storage;
using Holdem.TableCluster;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.EntityFrameworkCore;

namespace Holdem.Server.Tables;

internal sealed partial class TableSupervisor
{
    /// <summary>The lobby player entry holding the player's display name.</summary>
    private const string PlayerNameKey = "PlayerName";

    /// <summary>What a start came to: the table's id, "the players host it", or a refusal.</summary>
    public readonly record struct StartOutcome(string? TableId, bool PlayerHosted, ServiceError? Error);

    /// <summary>
    /// The lobby host's start. A free lobby's table moves no money and is dealt by its host's device.
    /// A lobby with a stake is always dealt here: it is handed to a fresh identity of the table's own
    /// (its credential a bearer token only the table host holds), the table is recorded on this node
    /// and the table host is told to deal it: it makes the relay allocation and publishes the join
    /// code in "StartGame", and every player joins.
    /// </summary>
    public async Task<StartOutcome> StartTableAsync(LobbyCaller caller, string lobbyId, CancellationToken ct)
    {
        await using (var lookup = scopes.CreateAsyncScope())
            if (await lookup.ServiceProvider.GetRequiredService<LobbyService>().IsFreeAsync(lobbyId, ct))
                return new(null, true, null);
        if (runs.Count >= Settings.MaxTables)
            return Unavailable("Every table of this server is taken; please try again in a few minutes.");
        ITableSilo silo;
        try
        {
            silo = await EnsureHostAsync(ct) ?? throw new InvalidOperationException("No table silo is configured (Tables:HostPath).");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "The table silo could not be started");
            return Unavailable("Tables cannot be dealt on this server right now; please try again shortly.");
        }

        // Before anything else: from here on no reward call of the lobby's host can pay from its stakes.
        await payouts.ReleaseHostClaimAsync(lobbyId, ct);
        // The table's identity is made only once the lobby is handed to it, so a refused start leaves nothing behind.
        var tableUserId = Guid.NewGuid().ToString("N");
        await using var scope = scopes.CreateAsyncScope();
        var lobbies = scope.ServiceProvider.GetRequiredService<LobbyService>();
        var handed = await lobbies.HandToTableAsync(caller, lobbyId, tableUserId, ct);
        if (handed.Error is { } refused) return new(null, false, refused);
        var state = handed.Lobby!;
        await using (var db = await main.CreateDbContextAsync(ct))
        {
            db.Users.Add(new User { Id = tableUserId, CreatedAt = Now });
            await db.SaveChangesAsync(ct);
        }

        var tableId = Guid.NewGuid().ToString("N");
        starting[tableId] = true;
        try
        {
            return await DealAsync(tableId, lobbyId, tableUserId, state, silo, ct);
        }
        finally
        {
            starting.TryRemove(tableId, out _);
        }
    }

    private async Task<StartOutcome> DealAsync(string tableId, string lobbyId, string tableUserId, LobbyState state, ITableSilo silo,
        CancellationToken ct)
    {
        var seated = state.Players.Select(p => new SeatedPlayer(p.Id, p.BackendId,
            p.Data.TryGetValue(PlayerNameKey, out var name) ? name.Value ?? "" : "")).ToList();
        await using (var db = await tables.CreateDbContextAsync(ct))
        {
            db.Tables.Add(new ServerTableRecord
            {
                Id = tableId,
                LobbyId = lobbyId,
                Node = Node,
                HostUserId = tableUserId,
                Status = ServerTableStatus.Running,
                StartedAt = Now,
                PlayersJson = JsonSerializer.Serialize(seated, Json),
                Version = 1,
            });
            await db.SaveChangesAsync(ct);
        }
        var credential = await tokens.IssueAsync(tableUserId, ct);
        var run = new Run(tableId, lobbyId, credential, silo, seated.Count);
        runs[tableId] = run;

        var players = state.Players.Select(p => new LobbyPlayerResponse(p.Id, p.Joined, new Dictionary<string, LobbyDataEntry>(p.Data))).ToList();
        var order = new TableOrder(lobbyId, ServerUrl(), credential, JsonSerializer.Serialize(players, Json), Settings.ClockRate,
            AbandonedSeconds: Settings.AbandonedAfter.TotalSeconds);
        if (!await HandToSiloAsync(tableId, order, silo, "table", ct))
            return Unavailable("Tables cannot be dealt on this server right now; please try again shortly.");
        log.LogInformation("Server-dealt table {Table} started for lobby {Lobby} with {Players} players on node {Node}",
            tableId, lobbyId, players.Count, Node);
        return new(tableId, false, null);
    }

    /// <summary>What a Spin &amp; Go start came to: the table, or a refusal.</summary>
    public readonly record struct SpinAndGoOutcome(SpinAndGoStartResponse? Table, ServiceError? Error);

    /// <summary>
    /// A player starts the Spin &amp; Go table of its newest paid Spin &amp; Go buy-in: a lobby of the
    /// table's own is made for the player alone, the stake (with the prize drawn at its buy-in) is
    /// put on it, so no reward call can pay it any more, and the table host is told to deal the table
    /// with its two computer seats at the speed the player chose. The player's device joins it from
    /// the lobby's "StartGame" entry. One buy-in starts one table.
    /// </summary>
    public async Task<SpinAndGoOutcome> StartSpinAndGoAsync(LobbyCaller caller, string? speedText, CancellationToken ct)
    {
        if (caller.BackendId is not { } backendId)
            return new(null, new ServiceError(403, LobbyErrorReason.Forbidden, "Sign in with an account to play for money."));
        if (SpinAndGoTable.SpeedOf(speedText) is not { } speed)
            return new(null, new ServiceError(400, LobbyErrorReason.InvalidArgument, "speed must be \"Normal\" or \"Fast\"."));
        if (runs.Count >= Settings.MaxTables)
            return new(null, Unavailable("Every table of this server is taken; please try again in a few minutes.").Error);
        ITableSilo silo;
        try
        {
            silo = await EnsureHostAsync(ct) ?? throw new InvalidOperationException("No table silo is configured (Tables:HostPath).");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "The table silo could not be started");
            return new(null, Unavailable("Tables cannot be dealt on this server right now; please try again shortly.").Error);
        }
        string name;
        await using (var db = await main.CreateDbContextAsync(ct))
            name = await db.Players.Where(p => p.Id == backendId).Select(p => p.Username).FirstOrDefaultAsync(ct) ?? "";
        if (name.Length == 0)
            return new(null, new ServiceError(404, LobbyErrorReason.NotFound, "Player not found."));

        var tableUserId = Guid.NewGuid().ToString("N");
        LobbyState lobby;
        Wallet.Stake? stake;
        await using (var scope = scopes.CreateAsyncScope())
        {
            var lobbies = scope.ServiceProvider.GetRequiredService<LobbyService>();
            var open = await scope.ServiceProvider.GetRequiredService<Wallet.WalletService>().OpenSpinAndGoCentsAsync(backendId, ct);
            if (open is not { } stakeCents)
                return new(null, new ServiceError(409, LobbyErrorReason.Conflict, "There is no paid Spin & Go buy-in to play."));
            lobby = await lobbies.CreateForSpinAndGoAsync(caller, tableUserId, name, stakeCents, ct);
            stake = await scope.ServiceProvider.GetRequiredService<Wallet.WalletService>().AttachSpinAndGoStakeAsync(backendId, lobby.Record.Id, ct);
            if (stake is null)
            {
                // Another start took the buy-in at the same moment: this lobby holds nothing and goes.
                await lobbies.EndForTableAsync(lobby.Record.Id, "its buy-in started another table", CancellationToken.None);
                return new(null, new ServiceError(409, LobbyErrorReason.Conflict, "There is no paid Spin & Go buy-in to play."));
            }
        }
        await using (var db = await main.CreateDbContextAsync(ct))
        {
            db.Users.Add(new User { Id = tableUserId, CreatedAt = Now });
            await db.SaveChangesAsync(ct);
        }
        var lobbyId = lobby.Record.Id;
        var tableId = Guid.NewGuid().ToString("N");
        // Recorded but not yet handed to its grain: no look at the running tables takes it for lost.
        starting[tableId] = true;
        try
        {
            await using (var db = await tables.CreateDbContextAsync(ct))
            {
                db.Tables.Add(new ServerTableRecord
                {
                    Id = tableId,
                    LobbyId = lobbyId,
                    Node = Node,
                    HostUserId = tableUserId,
                    Status = ServerTableStatus.Running,
                    StartedAt = Now,
                    PlayersJson = JsonSerializer.Serialize(new List<SeatedPlayer> { new(caller.PlayerId, backendId, name) }, Json),
                    Version = 1,
                });
                await db.SaveChangesAsync(ct);
            }
            var credential = await tokens.IssueAsync(tableUserId, ct);
            runs[tableId] = new Run(tableId, lobbyId, credential, silo, 1);

            var table = new SpinAndGoTable(Wallet.Money.ToAmount(stake.AmountCents), Wallet.Money.ToAmount(stake.PrizeCents ?? 0), speed,
                Settings.SpinAndGoFavoredDealing);
            var players = lobby.Players.Select(p => new LobbyPlayerResponse(p.Id, p.Joined, new Dictionary<string, LobbyDataEntry>(p.Data))).ToList();
            var order = new TableOrder(lobbyId, ServerUrl(), credential, JsonSerializer.Serialize(players, Json), Settings.ClockRate,
                JsonSerializer.Serialize(table, Json));
            if (!await HandToSiloAsync(tableId, order, silo, "Spin & Go table", ct))
                return new(null, Unavailable("Tables cannot be dealt on this server right now; please try again shortly.").Error);
            log.LogInformation("Server-dealt Spin & Go table {Table} started for player {Player} (stake {Stake}) on node {Node}",
                tableId, backendId, stake.Id, Node);
            return new(new SpinAndGoStartResponse(tableId, lobbyId, table.BuyIn, table.Prize, table.FavoredDealing), null);
        }
        finally
        {
            starting.TryRemove(tableId, out _);
        }
    }

    private static StartOutcome Unavailable(string message) =>
        new(null, false, new ServiceError(503, LobbyErrorReason.Unavailable, message));

    /// <summary>The running table silo and this node's client of it, started (or started again after a crash) when there is none.</summary>
    /// <summary>Hands a started table to the silo; a table the silo does not take is settled at once (its stakes go back).</summary>
    private async Task<bool> HandToSiloAsync(string tableId, TableOrder order, ITableSilo silo, string kind, CancellationToken ct)
    {
        bool dealt;
        try
        {
            dealt = await silo.DealAsync(tableId, order, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogError(e, "Server-dealt {Kind} {Table} could not be handed to the table cluster", kind, tableId);
            dealt = false;
        }
        if (!dealt) await SettleQuietlyAsync(tableId, "the table silo did not take the table", ct);
        return dealt;
    }

    private async Task<ITableSilo?> EnsureHostAsync(CancellationToken ct)
    {
        if (silo is { HasExited: false } running) return running;
        await hostGate.WaitAsync(ct);
        try
        {
            if (silo is { HasExited: false } again) return again;
            if (stopping) return null;
            var path = Settings.ResolveHostPath();
            if (path is null) return null;
            if (silo is { } gone)
            {
                // Nobody reads the old link once it is let go: its process is disposed with it.
                silo = null;
                await gone.DisposeAsync();
                await Task.Delay(Settings.RestartDelay, ct);
            }
            // The silo keeps checkpoints in the cluster's tables and, on PostgreSQL, finds the cluster there.
            await using (await clusterDb.CreateDbContextAsync(ct))
            {
            }
            var started = await siloStarter.StartAsync(path, Plan(), log, OnHostEvent, OnHostExited, ct);
            silo = started;
            return started;
        }
        finally
        {
            hostGate.Release();
        }
    }

    /// <summary>How this node's silo joins its cluster.</summary>
    private TableSiloPlan Plan()
    {
        if (Shared)
        {
            // The silo's own pool: a few connections for its membership and checkpoints.
            var pg = new Npgsql.NpgsqlConnectionStringBuilder(target.ConnectionString) { MaxPoolSize = 8 };
            return TableSiloPlan.ForSharedCluster(Settings.ClusterId, pg.ToString(), Settings.SiloAddress);
        }
        var sqlite = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder(target.ConnectionString);
        sqlite.DataSource = Path.GetFullPath(sqlite.DataSource);
        return TableSiloPlan.ForThisMachine(sqlite.ToString());
    }

    /// <summary>
    /// The table silo died: with SQLite its tables' runtimes went with it (the cluster was this node
    /// and that silo), so each is refunded; with PostgreSQL the cluster finds out which tables it
    /// dealt (see <see cref="WatchTablesAsync"/>). The next start runs a new silo.
    /// </summary>
    private void OnHostExited(ITableSilo exited)
    {
        if (Shared)
        {
            log.LogError("The table silo (process {Pid}) stopped; the cluster deals on without it", exited.ProcessId);
            return;
        }
        var lost = runs.Values.Where(r => r.Silo == exited).ToList();
        if (lost.Count > 0)
            log.LogError("The table silo (process {Pid}) stopped with {Count} tables; their stakes go back", exited.ProcessId, lost.Count);
        foreach (var run in lost)
            _ = SettleQuietlyAsync(run.TableId, "the table host stopped", CancellationToken.None);
    }

    private void OnHostEvent(TableHostEvent e)
    {
        if (e.Type == TableHostEvent.Load)
        {
            LastLoad = e;
            if (e.WorstSlipMs > 100)
                log.LogWarning("The table silo's turn timers slip: {Slip} ms late at worst over {Tables} tables", e.WorstSlipMs, e.Tables);
            return;
        }
        if (e.TableId is not { } tableId) return;
        if (e.Type == TableHostEvent.Started)
            log.LogInformation("Server-dealt table {Table} published its join code", tableId);
        // A table the silo ended without settling it (its calls to this server failed) is refunded here.
        else if (e.Type == TableHostEvent.Ended && runs.ContainsKey(tableId))
            _ = SettleQuietlyAsync(tableId, "the table ended: " + (e.Detail ?? "no winner"), CancellationToken.None);
    }

    /// <summary>Where the table host reaches this server: the setting, else the first address served, on loopback.</summary>
    private string ServerUrl()
    {
        if (!string.IsNullOrWhiteSpace(Settings.ServerUrl)) return Settings.ServerUrl;
        var address = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server serves on no address yet.");
        var uri = new Uri(address.Replace("://+", "://127.0.0.1").Replace("://*", "://127.0.0.1"));
        var hostName = uri.Host is "0.0.0.0" or "[::]" or "::" ? "127.0.0.1" : uri.Host;
        return new UriBuilder(uri) { Host = hostName }.Uri.GetLeftPart(UriPartial.Authority) + "/";
    }
}
