using System.Diagnostics;
using System.Net;
using Holdem.Server.Tests.Lobbies;
using Holdem.Server.Tests.Support;
using Npgsql;
using Xunit.Abstractions;

namespace Holdem.Server.Tests.Infrastructure;

/// <summary>A server on PostgreSQL reached through a <see cref="TcpProxy"/> the test can cut.</summary>
public class ProxiedPostgresServer : PostgresServer
{
    public TcpProxy? Proxy { get; private set; }

    /// <summary>When set, the database is away as the server starts, and comes back this long after
    /// the server first found it away.</summary>
    protected virtual TimeSpan? AwayAtStart => null;

    protected override async Task<string?> PrepareDatabaseAsync(HoldemServerOptions options)
    {
        var skip = await base.PrepareDatabaseAsync(options);
        if (skip is not null)
            return skip;
        var direct = new NpgsqlConnectionStringBuilder(options.ConnectionString);
        Proxy = new TcpProxy(direct.Host!, direct.Port);
        Proxy.Start();
        if (AwayAtStart is { } away)
        {
            Proxy.Stop();
            _ = BringBackAsync(Proxy, away);
        }
        direct.Host = "127.0.0.1";
        direct.Port = Proxy.Port;
        // A refused connection is known at once; a request never waits long for a database that is away.
        direct.Timeout = 3;
        options.ConnectionString = direct.ToString();
        return null;
    }

    // Timed from the server's first try rather than from now: on a busy machine the server can take
    // longer to get that far than the database is away, and would then never find it missing.
    private static async Task BringBackAsync(TcpProxy proxy, TimeSpan away)
    {
        try
        {
            await proxy.FirstRefusal.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException)
        {
            // No try came in time; bring it back anyway, and let the test say what it saw.
        }
        await Task.Delay(away);
        proxy.Start();
    }

    protected override async Task DropDatabaseAsync()
    {
        await base.DropDatabaseAsync();
        if (Proxy is not null) await Proxy.DisposeAsync();
    }
}

/// <summary>A server whose PostgreSQL is not there yet when it starts.</summary>
public sealed class LatePostgresServer : ProxiedPostgresServer
{
    protected override TimeSpan? AwayAtStart => TimeSpan.FromSeconds(1);
}

/// <summary>Started before its database, the server waits for it instead of giving up.</summary>
public sealed class LateDatabaseTests(LatePostgresServer fixture) : IClassFixture<LatePostgresServer>
{
    [SkippableFact]
    public async Task A_server_started_while_the_database_is_away_serves_once_it_is_there()
    {
        fixture.SkipIfUnavailable();
        using var api = fixture.NewClient();
        Assert.Equal("Healthy", await api.Http.GetStringAsync("/health"));
        var me = await api.SignUpAsync();
        Assert.Equal(HttpStatusCode.OK, (await api.DepositAsync(me.PlayerId, 100)).StatusCode);
        Assert.Contains(fixture.Log.All, line => line.Contains("The database is not answering yet", StringComparison.Ordinal));
    }
}

/// <summary>PostgreSQL goes away under wallet and lobby load, then comes back.</summary>
public sealed class OutageTests(ProxiedPostgresServer fixture, ITestOutputHelper output) : IClassFixture<ProxiedPostgresServer>
{
    [SkippableFact]
    public async Task With_the_database_gone_calls_answer_503_with_retry_after_and_serving_resumes_by_itself()
    {
        fixture.SkipIfUnavailable();
        var players = new List<(ApiClient Api, SignedIn Me)>();
        for (var i = 0; i < 6; i++)
        {
            var api = fixture.NewClient();
            api.Http.Timeout = TimeSpan.FromSeconds(15);
            var me = await api.SignUpAsync();
            Assert.Equal(HttpStatusCode.OK, (await api.DepositAsync(me.PlayerId, 100_000)).StatusCode);
            players.Add((api, me));
        }
        using var host = await LobbyClient.SignUpAsync(fixture);
        host.PaysStake = 500;
        var lobby = (await host.CreateAsync("Outage")).Ok.Id;

        var answers = new System.Collections.Concurrent.ConcurrentBag<(HttpStatusCode Status, bool RetryAfter, DateTime At)>();
        using var stop = new CancellationTokenSource();
        var load = players.Select((p, i) => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var answer = i % 3 == 2 ? await host.Api.Http.GetAsync($"/lobbies/{lobby}") : await p.Api.BuyInAsync(p.Me.PlayerId, 1, "spin-and-go");
                answers.Add((answer.StatusCode, answer.Headers.RetryAfter is not null, DateTime.UtcNow));
            }
        })).ToList();

        await Task.Delay(500);
        fixture.Proxy!.Stop();
        var down = DateTime.UtcNow;
        await Task.Delay(2500);
        fixture.Proxy.Start();
        var up = DateTime.UtcNow;
        var clock = Stopwatch.StartNew();
        while (!answers.Any(a => a.At > up && a.Status == HttpStatusCode.OK) && clock.Elapsed < TimeSpan.FromSeconds(20))
            await Task.Delay(20);
        var recovered = clock.Elapsed;
        await Task.Delay(500);
        await stop.CancelAsync();
        await Task.WhenAll(load);

        var during = answers.Where(a => a.At > down.AddMilliseconds(200) && a.At < up).ToList();
        output.WriteLine($"{answers.Count} answers; while down: {during.Count} ({during.Count(a => a.Status == HttpStatusCode.ServiceUnavailable)} 503); " +
            $"serving again {recovered.TotalMilliseconds:F0} ms after the database returned; while down by status: " +
            string.Join(", ", during.GroupBy(a => (int)a.Status).Select(g => $"{g.Key} {g.Count()}")));
        var faults = answers.Count(a => (int)a.Status >= 500 && a.Status != HttpStatusCode.ServiceUnavailable);
        Assert.True(faults == 0, $"{faults} answers were a server fault rather than 503; the server logged:\n" + string.Join("\n", fixture.Log.Errors));
        Assert.Contains(during, a => a.Status == HttpStatusCode.ServiceUnavailable);
        Assert.All(answers.Where(a => a.Status == HttpStatusCode.ServiceUnavailable), a => Assert.True(a.RetryAfter));
        Assert.True(recovered < TimeSpan.FromSeconds(10), $"not serving {recovered} after the database returned");
        await LedgerAudit.AssertBalancedAsync(fixture.Server);
        foreach (var (api, _) in players) api.Dispose();
    }
}

/// <summary>Which faults are the database being away for a moment, and which are real faults.</summary>
public sealed class DatabaseFaultTests
{
    [Fact]
    public void The_drivers_own_failures_on_a_broken_connection_are_the_database_away_and_the_servers_faults_are_not()
    {
        // A connection cut in the middle of a call (seen under a cut proxy) can surface from the
        // driver as a message out of step, or as a null reference thrown inside the driver; any null
        // reference the driver raises stands for the latter.
        var inDriver = Assert.Throws<NullReferenceException>(() => NpgsqlConnection.ClearPool(null!));
        string? none = null;
        var ours = Assert.Throws<NullReferenceException>(() => none!.Length);
        var cases = new (Exception Fault, bool Away)[]
        {
            (new InvalidOperationException("wrapped", inDriver), true),
            (new NpgsqlException("Received backend message BindComplete while expecting ParseCompleteMessage. Please file a bug."), true),
            (new PostgresException("syntax error", "ERROR", "ERROR", "42601"), false),
            (new PostgresException("the database system is shutting down", "FATAL", "FATAL", "57P03"), true),
            (ours, false),
        };
        foreach (var (fault, away) in cases)
            Assert.True(Holdem.Server.Infrastructure.DatabaseFaults.IsUnavailable(fault) == away, $"{fault.GetType().Name} {fault.Message}: expected away={away}");
    }
}
