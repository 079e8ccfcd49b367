using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Holdem.Contracts;
using Holdem.Server.Tables;
using Holdem.Server.Tables.Storage;
using Holdem.Server.Tests.Lobbies;
using Holdem.Server.Tests.Support;
using Holdem.Server.Wallet;
using Holdem.TableCluster;
using Holdem.Testing;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Server.Tests.Tables;

/// <summary>
/// A server whose table silo is a stand-in program: it says it is ready and writes down every
/// table it is handed (as a start command line), so a test can read a table's credential and make
/// the table's calls itself. A shell script, so its tests run where there is a shell (not on Windows).
/// </summary>
public sealed class ScriptedTableHostServer : SqliteServer
{
    public string HostDirectory { get; } = Path.Combine(Path.GetTempPath(), "holdem-tests", "host-" + Guid.NewGuid().ToString("N"));

    private string CommandsFile => Path.Combine(HostDirectory, "commands.jsonl");

    protected override void Configure(HoldemServerOptions options)
    {
        Directory.CreateDirectory(HostDirectory);
        var script = Path.Combine(HostDirectory, "table-host.sh");
        File.WriteAllText(script, """
            #!/bin/sh
            echo '{"type":"ready"}'
            while IFS= read -r line; do printf '%s\n' "$line" >> commands.jsonl; done
            """.Replace("\r", ""));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        options.Extra["Tables:HostPath"] = script;
        options.ConfigureServices = services => services.AddSingleton<ITableSiloStarter, ScriptedSiloStarter>();
    }

    /// <summary>Runs the stand-in as the node's table silo: each table handed to it is one start command line on its input.</summary>
    private sealed class ScriptedSiloStarter : ITableSiloStarter
    {
        public async Task<ITableSilo> StartAsync(string path, TableSiloPlan plan, Microsoft.Extensions.Logging.ILogger log,
            Action<TableHostEvent> onEvent, Action<ITableSilo> onExited, CancellationToken ct)
        {
            var process = TableSiloProcess.Start(path, log);
            process.EventReceived += onEvent;
            await process.WhenReady(TimeSpan.FromSeconds(60)).WaitAsync(ct);
            var silo = new ScriptedSilo(process);
            process.Exited += _ => onExited(silo);
            return silo;
        }
    }

    private sealed class ScriptedSilo(TableSiloProcess process) : ITableSilo
    {
        public int ProcessId => process.Id;

        public bool HasExited => process.HasExited;

        public int SiloPort => 0;

        public Task<bool> DealAsync(string tableId, TableOrder order, CancellationToken ct)
        {
            var players = JsonSerializer.Deserialize<List<LobbyPlayerResponse>>(order.PlayersJson, Web);
            var spinAndGo = order.SpinAndGoJson is { } json ? JsonSerializer.Deserialize<SpinAndGoTable>(json, Web) : null;
            var command = new TableHostCommand(TableHostCommand.Start, tableId, order.LobbyId, order.Server, order.Credential, players, order.ClockRate,
                spinAndGo);
            return Task.FromResult(process.WriteLine(JsonSerializer.Serialize(command, Web)));
        }

        public Task StopAsync(string tableId, string reason) =>
            Task.FromResult(process.WriteLine(JsonSerializer.Serialize(new TableHostCommand(TableHostCommand.Stop, tableId), Web)));

        public Task<TableReport> ReportAsync(string tableId, CancellationToken ct) =>
            Task.FromResult(new TableReport(TableStage.Dealing, null, "stand-in", 0, 0, 0));

        public Task<IReadOnlyList<(string Silo, string Status)>> SilosAsync(CancellationToken ct) =>
            Task.FromResult<IReadOnlyList<(string Silo, string Status)>>([("stand-in", "Active")]);

        public ValueTask DisposeAsync()
        {
            process.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    private static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);

    /// <summary>The start command the table host was given for <paramref name="tableId"/>.</summary>
    public async Task<TableHostCommand> StartCommandAsync(string tableId)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (File.Exists(CommandsFile))
                foreach (var line in await File.ReadAllLinesAsync(CommandsFile))
                    if (JsonSerializer.Deserialize<TableHostCommand>(line) is { Type: TableHostCommand.Start } c && c.TableId == tableId)
                        return c;
            await Task.Delay(50);
        }
        throw new TimeoutException($"The table host was never told to start table {tableId}.");
    }
}

/// <summary>
/// The paid Spin &amp; Go as a table the server deals: the buy-in's start hands the table host a table
/// for the one player with the prize drawn at the buy-in; from then on no reward call pays the stake,
/// only the table host's report: the prize once if the player won, nothing if it lost, the buy-in
/// back once if the table host died.
/// </summary>
public sealed class SpinAndGoTableTests(ScriptedTableHostServer fixture) : IClassFixture<ScriptedTableHostServer>
{
    private const int BuyIn = 1000;

    private sealed record Started(LobbyClient Player, SpinAndGoStartResponse Table, TableHostCommand Command, decimal HouseBefore);

    /// <summary>A new player deposits and buys into a Spin &amp; Go, then starts its dealt table.</summary>
    private async Task<Started> StartAsync(string speed = "Fast")
    {
        var player = await LobbyClient.SignUpAsync(fixture);
        var id = player.BackendId!.Value;
        Assert.True((await player.Api.DepositAsync(id, BuyIn)).IsSuccessStatusCode);
        var houseBefore = await player.Api.HouseBalanceAsync();
        var buyIn = await player.Api.BuyInAsync(id, BuyIn, StakeTables.SpinAndGo);
        var prize = ApiClient.PrizeOf(buyIn);
        var start = await player.Api.Http.PostAsJsonAsync(TableRoutes.SpinAndGoStart, new SpinAndGoStartRequest(speed));
        Assert.True(start.StatusCode == HttpStatusCode.OK, await start.Content.ReadAsStringAsync());
        var table = (await start.Content.ReadFromJsonAsync<SpinAndGoStartResponse>())!;
        Assert.Equal((BuyIn, prize), (table.BuyIn, table.Prize));
        return new Started(player, table, await fixture.StartCommandAsync(table.TableId), houseBefore);
    }

    private HttpClient TableHost(TableHostCommand command)
    {
        var http = new HttpClient { BaseAddress = fixture.Server.BaseAddress };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", command.Credential);
        return http;
    }

    private async Task<ServerTableRecord> RowAsync(string tableId)
    {
        var factory = fixture.Server.Services.GetRequiredService<IDbContextFactory<TableDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        return await db.Tables.AsNoTracking().SingleAsync(t => t.Id == tableId);
    }

    private async Task<Stake> StakeAsync(string lobbyId)
    {
        var factory = fixture.Server.Services.GetRequiredService<IDbContextFactory<Holdem.Server.Infrastructure.HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        return await db.Stakes.AsNoTracking().SingleAsync(s => s.LobbyId == lobbyId);
    }

    [SkippableFact]
    public async Task The_table_host_gets_the_drawn_prize_and_a_won_table_pays_it_once_while_no_claim_of_the_player_pays()
    {
        fixture.SkipIfUnavailable();
        Skip.If(OperatingSystem.IsWindows(), "the stand-in table host is a shell script");
        var (player, table, command, houseBefore) = await StartAsync();
        var id = player.BackendId!.Value;

        // The table host is told what the table is played for, how fast, and for whom.
        Assert.Equal(new SpinAndGoTable(BuyIn, table.Prize, SpinAndGoTable.Fast, FavoredDealing: false), command.SpinAndGo);
        var seat = Assert.Single(command.Players!);
        Assert.Equal((player.PlayerId, player.Name), (seat.Id, seat.Data["PlayerName"].Value));
        Assert.Equal(table.LobbyId, command.LobbyId);

        // The buy-in started one table; the player claiming the prize itself gets nothing, however often.
        var again = await player.Api.Http.PostAsJsonAsync(TableRoutes.SpinAndGoStart, new SpinAndGoStartRequest());
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        foreach (var claim in new[] { table.Prize, BuyIn * 7m, 1m })
            Assert.Equal(HttpStatusCode.Conflict, (await player.Api.RewardAsync(id, (float)claim)).StatusCode);
        // Nor may the player's own token make the table host's report.
        Assert.Equal(HttpStatusCode.Forbidden, (await player.Api.Http.PostAsJsonAsync($"/tables/{table.TableId}/winner",
            new TableWinnerRequest(player.PlayerId))).StatusCode);
        Assert.Equal(0m, await player.Api.BalanceAsync(id));
        Assert.Equal(houseBefore + BuyIn, await player.Api.HouseBalanceAsync());

        // The table host reports the win: the prize drawn at the buy-in is paid, once.
        using var host = TableHost(command);
        var won = await host.PostAsJsonAsync($"/tables/{table.TableId}/winner", new TableWinnerRequest(player.PlayerId));
        Assert.Equal(new TableSettlement("paid", table.Prize), await won.Content.ReadFromJsonAsync<TableSettlement>());
        // The settled table's credential is spent: the same report again moves nothing.
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.PostAsJsonAsync($"/tables/{table.TableId}/winner", new TableWinnerRequest(player.PlayerId))).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await player.Api.RewardAsync(id, (float)table.Prize)).StatusCode);

        Assert.Equal(table.Prize, await player.Api.BalanceAsync(id));
        Assert.Equal(houseBefore + BuyIn - table.Prize, await player.Api.HouseBalanceAsync());
        var row = await RowAsync(table.TableId);
        Assert.Equal((ServerTableStatus.Paid, player.PlayerId, (long)(table.Prize * 100)), (row.Status, row.WinnerPlayerId, row.PaidCents!.Value));
        Assert.Equal(StakeStatus.Paid, (await StakeAsync(table.LobbyId)).Status);
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    [SkippableFact]
    public async Task A_lost_table_closes_the_stake_unpaid_once_and_its_lobby_is_nobody_elses()
    {
        fixture.SkipIfUnavailable();
        Skip.If(OperatingSystem.IsWindows(), "the stand-in table host is a shell script");
        var (player, table, command, houseBefore) = await StartAsync("Normal");
        Assert.Equal(SpinAndGoTable.Normal, command.SpinAndGo!.Speed);

        // The table's lobby is in no list, and nobody else can enter it, whichever screen asks.
        var code = (await player.GetAsync(table.LobbyId)).Ok.LobbyCode!;
        var stranger = await LobbyClient.SignUpAsync(fixture);
        foreach (var kind in new string?[] { null, LobbyKinds.Room })
        {
            stranger.Kind = kind;
            Assert.DoesNotContain(table.LobbyId, (await stranger.ListAsync()).Ok.Results.Select(l => l.Id));
            Assert.Equal(LobbyErrorReason.WrongKind, (await stranger.JoinByCodeAsync(code)).Reason);
        }

        using var host = TableHost(command);
        var lost = await host.PostAsJsonAsync($"/tables/{table.TableId}/lost", new TableLostRequest("won by Kato"));
        Assert.Equal(new TableSettlement("lost", 0), await lost.Content.ReadFromJsonAsync<TableSettlement>());
        // A winner reported after the loss pays nothing: the settled table's credential is spent.
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.PostAsJsonAsync($"/tables/{table.TableId}/winner", new TableWinnerRequest(player.PlayerId))).StatusCode);

        Assert.Equal(0m, await player.Api.BalanceAsync(player.BackendId!.Value));
        Assert.Equal(houseBefore + BuyIn, await player.Api.HouseBalanceAsync());
        var row = await RowAsync(table.TableId);
        Assert.Equal((ServerTableStatus.Lost, "lost: won by Kato"), (row.Status, row.Outcome));
        Assert.Equal(StakeStatus.Lost, (await StakeAsync(table.LobbyId)).Status);
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }

    [SkippableFact]
    public async Task A_friends_table_is_never_lost_its_stakes_stay_for_its_winner()
    {
        fixture.SkipIfUnavailable();
        Skip.If(OperatingSystem.IsWindows(), "the stand-in table host is a shell script");
        var players = new List<LobbyClient>();
        for (var i = 0; i < 2; i++)
        {
            var p = await LobbyClient.SignUpAsync(fixture);
            Assert.True((await p.Api.DepositAsync(p.BackendId!.Value, 500)).IsSuccessStatusCode);
            await p.BuyInAsync(500);
            players.Add(p);
        }
        var lobby = (await players[0].CreateAsync("Two of us", stake: "500")).Ok.Id;
        _ = (await players[1].JoinByIdAsync(lobby)).Ok;
        var start = await players[0].Api.Http.PostAsync($"/lobbies/{lobby}/start-table", null);
        var table = (await start.Content.ReadFromJsonAsync<StartTableResponse>())!;
        Assert.True(table.ServerDealt);
        using var host = TableHost(await fixture.StartCommandAsync(table.TableId!));

        var lost = await host.PostAsJsonAsync($"/tables/{table.TableId}/lost", new TableLostRequest("nobody"));
        Assert.Equal(HttpStatusCode.Conflict, lost.StatusCode);
        var won = await host.PostAsJsonAsync($"/tables/{table.TableId}/winner", new TableWinnerRequest(players[1].PlayerId));
        Assert.Equal(new TableSettlement("paid", 950), await won.Content.ReadFromJsonAsync<TableSettlement>());
        Assert.Equal(950m, await players[1].BalanceAsync());
    }

    [SkippableFact]
    public async Task A_table_host_that_dies_gives_the_buy_in_back_once_with_the_reason_on_the_tables_row()
    {
        fixture.SkipIfUnavailable();
        Skip.If(OperatingSystem.IsWindows(), "the stand-in table host is a shell script");
        var (player, table, command, houseBefore) = await StartAsync();
        var supervisor = fixture.Server.Services.GetRequiredService<Holdem.Server.Tables.TableSupervisor>();
        Process.GetProcessById(supervisor.HostProcessId!.Value).Kill();

        var watch = Stopwatch.StartNew();
        while ((await RowAsync(table.TableId)).Status == ServerTableStatus.Running && watch.Elapsed < TimeSpan.FromSeconds(20))
            await Task.Delay(50);
        var row = await RowAsync(table.TableId);
        Assert.Equal((ServerTableStatus.Refunded, "the table host stopped"), (row.Status, row.Outcome));
        Assert.Equal(StakeStatus.Refunded, (await StakeAsync(table.LobbyId)).Status);
        Assert.Equal((decimal)BuyIn, await player.Api.BalanceAsync(player.BackendId!.Value));
        Assert.Equal(houseBefore, await player.Api.HouseBalanceAsync());

        // Its credential is spent: a late report of the table moves nothing.
        using var host = TableHost(command);
        Assert.NotEqual(HttpStatusCode.OK, (await host.PostAsJsonAsync($"/tables/{table.TableId}/winner", new TableWinnerRequest(player.PlayerId))).StatusCode);
        Assert.Equal((decimal)BuyIn, await player.Api.BalanceAsync(player.BackendId!.Value));
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
    }
}
