using System.Collections.Concurrent;
using System.Diagnostics;
using Holdem.Server;
using Holdem.Server.Tables.Storage;
using Holdem.Server.Wallet;
using Holdem.TableHost.Tests.Support;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Logging;

namespace Holdem.TableHost.Tests;

/// <summary>
/// A dealing server on PostgreSQL whose database goes away while a friends' table is played: the
/// table belongs to its players until it ends, so no sweep or failed keep-alive gives its stakes
/// back, the winner report waits for the database, and the outage is logged, not every failed call.
/// </summary>
public sealed class DatabaseOutageTests(OutageServer server) : IClassFixture<OutageServer>
{
    [SkippableFact]
    public async Task A_table_outlives_database_outages_mid_table_and_during_its_winner_report_and_pays_its_winner_once()
    {
        Skip.If(server.SkipReason is not null, server.SkipReason);
        using var table = await SeatedTable.StartAsync(server.Origin, "out", seed: 131, rate: OutageServer.Rate);
        var lobbyId = table.LobbyId;
        var tableId = (await server.TableOfAsync(lobbyId))!.Id;

        // Nobody presses anything yet: the turns run out, so the table is still being dealt after the outage.
        server.Log.Clear();
        server.Database.Stop();
        await table.Pump.ForAsync(TimeSpan.FromSeconds(30), table.All);
        server.Database.Start();
        // Long enough for several lobby sweeps and keep-alives once the database is back.
        await table.Pump.ForAsync(TimeSpan.FromSeconds(12), table.All);
        Assert.Equal(ServerTableStatus.Running, (await server.TableOfAsync(lobbyId))!.Status);
        await AssertNothingRefundedAsync(lobbyId);
        var faults = server.Log.Faults();
        Assert.True(faults.Count <= 12, "the outage was logged call by call:\n" + string.Join('\n', faults.Take(40)));
        Assert.DoesNotContain(faults, f => f.Contains("   at ", StringComparison.Ordinal));

        // The table plays to its end while the database is away again, for two minutes at least:
        // its winner report cannot be taken until the database is back.
        table.Pump.Playing = true;
        server.Database.Stop();
        var away = Stopwatch.StartNew();
        // Each device's winner as it shows it; the table host closes the table a while after.
        var seen = new Dictionary<TableMember, string>();
        await table.Pump.UntilAsync(() =>
        {
            foreach (var m in table.Members)
                if (!seen.ContainsKey(m) && table.FinalWinnerName(m) is { } name) seen[m] = name;
            return seen.Count == SeatedTable.Players && away.Elapsed >= TimeSpan.FromSeconds(120);
        }, "the final winner on every device, with the database away", 300, table.All);
        Assert.Single(seen.Values.Distinct());
        server.Database.Start();
        await table.Pump.UntilAsync(() => server.TableOfAsync(lobbyId).GetAwaiter().GetResult()?.Status != ServerTableStatus.Running,
            "the table settled once the database was back", 90, table.All);

        var record = (await server.TableOfAsync(lobbyId))!;
        Assert.Equal(ServerTableStatus.Paid, record.Status);
        var winner = table.Members.Single(m => m.Name == seen[table.Host]);
        Assert.Equal(winner.In(() => winner.Manager.AuthPlayerId), record.WinnerPlayerId);
        const int pool = SeatedTable.Players * SeatedTable.Stake;
        Assert.Equal(pool * 95, record.PaidCents);
        foreach (var m in table.Members)
            Assert.Equal(SeatedTable.Deposit - SeatedTable.Stake + (m == winner ? pool * 0.95m : 0), await m.BalanceAsync());
        await using (var db = await server.MainDbAsync())
        {
            var ids = table.Members.Select(m => m.BackendId).ToList();
            Assert.Single(await db.Ledger.Where(e => e.PlayerId != null && ids.Contains(e.PlayerId.Value) && e.Kind == LedgerKind.Reward).ToListAsync());
            Assert.All(await db.Stakes.Where(s => s.LobbyId == lobbyId).ToListAsync(), s => Assert.Equal(StakeStatus.Paid, s.Status));
            await LedgerAudit.AssertBalancedAsync(db);
        }
        await AssertNothingRefundedAsync(lobbyId);
        // Every hand dealt while the database was away reached the server once it was back.
        var hands = await server.HandsOfAsync(tableId);
        Assert.Equal(Enumerable.Range(1, hands.Count), hands.Select(h => h.Hand));
    }

    private async Task AssertNothingRefundedAsync(string lobbyId)
    {
        await using var db = await server.MainDbAsync();
        var stakes = await db.Stakes.Where(s => s.LobbyId == lobbyId).Select(s => (long?)s.Id).ToListAsync();
        Assert.Equal(SeatedTable.Players, stakes.Count);
        Assert.Equal(0, await db.Ledger.CountAsync(e => e.PlayerId != null && e.Kind == LedgerKind.Refund && stakes.Contains(e.StakeId)));
    }
}

/// <summary>The dealing server on a PostgreSQL cluster of its own, which its test stops and starts; its warnings and errors are kept.</summary>
public sealed class OutageServer : DealtServer
{
    /// <summary>The tables' clock rate: turns that run out pass quickly, and the table ends within the two-minute outage.</summary>
    public const double Rate = 8;

    internal OwnPostgres Database { get; private set; } = null!;

    internal FaultLog Log { get; } = new();

    protected override Task ConfigureDatabaseAsync(HoldemServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("HOLDEM_TEST_PG")))
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException("HOLDEM_TEST_PG is not set, and under CI the PostgreSQL tests must run");
            SkipReason = "HOLDEM_TEST_PG is not set: the PostgreSQL outage test is skipped";
            return Task.CompletedTask;
        }
        if (OwnPostgres.Unavailable() is { } missing)
        {
            SkipReason = missing + ": the PostgreSQL outage test is skipped";
            return Task.CompletedTask;
        }
        Database = OwnPostgres.Create();
        options.ConnectionString = Database.ConnectionString;
        options.Extra["Tables:ClockRate"] = Rate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var inner = options.ConfigureLogging;
        options.ConfigureLogging = l =>
        {
            inner?.Invoke(l);
            l.AddProvider(Log);
        };
        return Task.CompletedTask;
    }

    protected override Task DropDatabaseAsync()
    {
        Npgsql.NpgsqlConnection.ClearAllPools();
        Database?.Dispose();
        return Task.CompletedTask;
    }
}

/// <summary>Every warning and error the server logs, whole (with its stack trace when it has one).</summary>
internal sealed class FaultLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    public void Clear() => lines.Clear();

    public List<string> Faults() => lines.ToList();

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : "\n" + exception)}");
        }
    }
}
