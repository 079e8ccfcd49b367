/*
 * Runs a bounded load test from setup to exit code: 0 when the verdict is met, 1 when it is not, 2
 * for bad options. It uses the given server or starts its own, then signs up and pays for all
 * players, and only then creates and fills the lobbies. Heartbeats run in the background while the
 * paced phase and the fast phase follow one another, and they are stopped before the verdict is
 * formed. The local functions share the parsed options and one HTTP client, so each request
 * carries its own player's token. Cleanup of the tool's own server and folder sits in the finally
 * block.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Holdem.Contracts;
using Holdem.LobbyLoad;
using Holdem.Server;

// Measures how many lobby polls per second the server serves: first at the game's own pace (every
// player polls its lobby every 2 s, hosts beat every 20 s), then as fast as each player's rate limit
// allows. Bounded in lobbies, players and time, and aimed at this machine only.

LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

// Each seat's stake, in UGX: every player pays it before entering its lobby.
const int Stake = 500;

// Both stay null when a URL is given, which is how the finally block knows to leave a server it
// did not start alone.
HoldemServer? own = null;
string? tempDir = null;
var baseAddress = options.Url;
if (baseAddress is null)
{
    tempDir = Path.Combine(Path.GetTempPath(), "holdem-lobbyload-" + Guid.NewGuid().ToString("N")[..8]);
    Directory.CreateDirectory(tempDir);
    // All players, up to 40,000, sign up and log in from this one address, so the sign-in limits
    // are raised far above that number.
    var serverOptions = new HoldemServerOptions { SignInLimitPerAddress = 1_000_000, SignInLimitPerName = 1_000_000 };
    // The "c" format is culture-independent: 45 seconds becomes 00:00:45.
    if (options.LobbyTimeout is { } timeout) serverOptions.Extra["Lobbies:HeartbeatTimeout"] = TimeSpan.FromSeconds(timeout).ToString("c", CultureInfo.InvariantCulture);
    // Text containing Host= is taken as a PostgreSQL connection string; any other text is taken as
    // a SQLite path.
    if (options.Db is { } db && (db.Contains("Host=", StringComparison.OrdinalIgnoreCase))) serverOptions.ConnectionString = db;
    else serverOptions.DatabasePath = options.Db ?? Path.Combine(tempDir, "load.db");
    own = await HoldemServer.StartAsync(serverOptions);
    baseAddress = own.BaseAddress;
    Console.WriteLine($"Started a server at {baseAddress} ({(serverOptions.ConnectionString is null ? "SQLite" : "PostgreSQL")})");
}

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
{
    BaseAddress = baseAddress,
    Timeout = TimeSpan.FromSeconds(30),
};

try
{
    var total = options.Lobbies * options.PlayersPerLobby;
    // Every seat of a money lobby is paid for before its player enters, so each player signs up,
    // deposits the stake and buys in for a friends' table, as the game's buy-in screen does.
    Console.WriteLine($"Signing up {total} players and paying their stakes of {Stake} UGX…");
    var players = new LoadPlayer[total];
    // Each iteration writes only its own slot of the array, so the parallel sign-ups need no lock.
    await Parallel.ForAsync(0, total, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
    {
        players[i] = await PaidPlayerAsync(ct);
        Progress(i, total, "paid in");
    });

    // Each host beats from the moment its lobby is made until the measurement ends, so no lobby
    // expires while the later ones are still being made (with many lobbies that takes longer than a
    // lobby lives without a beat).
    var beatInterval = TimeSpan.FromSeconds(Math.Min(20, (options.LobbyTimeout ?? 30) * 2 / 3));
    var beatStats = new PollStats();
    using var beating = new CancellationTokenSource();
    var beats = new System.Collections.Concurrent.ConcurrentBag<Task>();
    Console.WriteLine($"Creating {options.Lobbies} lobbies of {options.PlayersPerLobby} players…");
    await Parallel.ForAsync(0, options.Lobbies, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (l, ct) =>
    {
        // Each lobby owns a consecutive block of players, host first: with 4 per lobby, lobby 2
        // has players 8 to 11 and player 8 hosts. The blocks do not overlap, so lobbies can be
        // made in parallel.
        var host = players[l * options.PlayersPerLobby];
        host.IsHost = true;
        var created = await SendAsync<LobbyResponse>(HttpMethod.Post, "/lobbies", host,
            new CreateLobbyRequest($"Load {l}", options.PlayersPerLobby, false, new LobbyPlayerRequest(null, new() { ["PlayerName"] = new("host", "public") }),
                new() { ["StartGame"] = new("0", "public"), ["StakeAmount"] = new(Stake.ToString(CultureInfo.InvariantCulture), "public") }), ct);
        host.LobbyId = created.Id;
        // Started but not awaited, and after LobbyId is set because the heartbeat path uses it. It
        // takes the beating token rather than ct, since it must outlive this loop.
        beats.Add(BeatAsync(host, beatInterval, beatStats, beating.Token));
        for (var m = 1; m < options.PlayersPerLobby; m++)
        {
            var member = players[l * options.PlayersPerLobby + m];
            await SendAsync<LobbyResponse>(HttpMethod.Post, "/lobbies/join-by-code", member,
                new JoinByCodeRequest(created.LobbyCode!, new LobbyPlayerRequest(null, new() { ["PlayerName"] = new("member", "member") })), ct);
            member.LobbyId = created.Id;
        }
        Progress(l, options.Lobbies, "lobbies ready");
    });

    var paced = await PacedAsync(players);
    Report($"At the game's pace ({total} players, one poll each per {options.PollInterval.ToString(CultureInfo.InvariantCulture)} s, offered {total / options.PollInterval:F0}/s)", paced);
    var fastest = await AsFastAsAllowedAsync(players);
    Report($"As fast as each player's rate limit allows ({total} players, {options.Loops} concurrent loops)", fastest);
    // Cancelling and then awaiting every beat makes the heartbeat counts final before they are
    // printed and judged.
    await beating.CancelAsync();
    await Task.WhenAll(beats);
    Console.WriteLine($"Heartbeats: {beatStats.Ok} ok, {beatStats.RateLimited} rate limited, {beatStats.Failed} failed");
    // Only the fast phase's rate is held against the target, but failed polls of both phases
    // count. A rate-limited heartbeat is counted as a failure, a rate-limited poll is not.
    var verdict = Verdict.Of(options.Target, fastest.Rate, paced.Stats.Failed + fastest.Stats.Failed, beatStats.Failed + beatStats.RateLimited);
    Console.WriteLine(verdict.Text);
    // The relay phase comes after the verdict, so its figures do not change the exit code.
    if (options.RelaySeconds > 0)
    {
        Console.WriteLine("Relay: a host and three members on 127.0.0.1");
        Console.WriteLine(await RelayLoad.RunAsync(http, options.RelaySeconds));
    }
    return verdict.Met ? 0 : 1;
}
finally
{
    // The server goes first because its default database file lies in the folder deleted next. An
    // IOException from that deletion is swallowed, so a leftover folder does not hide the result.
    if (own is not null) await own.DisposeAsync();
    if (tempDir is not null)
    {
        try { Directory.Delete(tempDir, recursive: true); } catch (IOException) { }
    }
}

async Task<(PollStats Stats, double Rate)> PacedAsync(LoadPlayer[] players)
{
    var stats = new PollStats();
    var interval = TimeSpan.FromSeconds(options.PollInterval);
    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
    var watch = Stopwatch.StartNew();
    var loops = players.Select(async player =>
    {
        try
        {
            // A random start within one interval spreads the polls; otherwise all players would
            // hit the server together at every tick. With 4,000 players and 2 s the offered load
            // is 2,000 polls per second.
            await Task.Delay(TimeSpan.FromSeconds(Random.Shared.NextDouble() * options.PollInterval), stop.Token);
            using var timer = new PeriodicTimer(interval);
            // Polls once straight after the delay, then once per tick. Each player awaits its
            // answer before waiting for the next tick, so it never has two polls in flight here.
            do
            {
                var (status, ms) = await TimedAsync(HttpMethod.Get, $"/lobbies/{player.LobbyId}", player, null, stop.Token);
                stats.Record(status, ms);
            }
            while (await timer.WaitForNextTickAsync(stop.Token));
        }
        catch (OperationCanceledException) { }
    }).ToList();
    await Task.WhenAll(loops);
    // Only successful polls count towards the rate. A poll cut off by the stop token throws before
    // Record and is left out.
    return (stats, stats.Ok / watch.Elapsed.TotalSeconds);
}

async Task<(PollStats Stats, double Rate)> AsFastAsAllowedAsync(LoadPlayer[] players)
{
    // 20 gets per 10 s is each player's limit; one per 0.55 s stays under it.
    var gap = TimeSpan.FromSeconds(0.55);
    var stats = new PollStats();
    // Earliest time of each player's next poll, in TimeSpan ticks on the shared watch. The initial
    // zero lets the first poll go at once.
    var next = new long[players.Length];
    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
    var watch = Stopwatch.StartNew();
    // Loop w starts at player w, so there may be no more loops than players or the index would run
    // off the array.
    var loops = Math.Min(options.Loops, players.Length);
    await Task.WhenAll(Enumerable.Range(0, loops).Select(async w =>
    {
        try
        {
            var index = w;
            while (!stop.IsCancellationRequested)
            {
                var now = watch.Elapsed.Ticks;
                if (next[index] > now)
                {
                    await Task.Delay(TimeSpan.FromTicks(next[index] - now), stop.Token);
                }
                // Set before the request is sent, so the gap runs from start to start and the
                // answer time does not add to it.
                next[index] = watch.Elapsed.Ticks + gap.Ticks;
                var player = players[index];
                var (status, ms) = await TimedAsync(HttpMethod.Get, $"/lobbies/{player.LobbyId}", player, null, stop.Token);
                stats.Record(status, ms);
                // Steps by the number of loops and wraps round: with 4,000 players and 64 loops,
                // loop 0 polls players 0, 64 and so on to 3968, then 32.
                index = (index + loops) % players.Length;
            }
        }
        catch (OperationCanceledException) { }
    }));
    return (stats, stats.Ok / watch.Elapsed.TotalSeconds);
}

// One host's heartbeats, on its own phase, as real hosts beat.
async Task BeatAsync(LoadPlayer host, TimeSpan interval, PollStats stats, CancellationToken ct)
{
    try
    {
        // The first beat falls at a random point within one interval, so hosts do not beat in step
        // and none waits longer than the interval to begin.
        await Task.Delay(interval * Random.Shared.NextDouble(), ct);
        using var timer = new PeriodicTimer(interval);
        do
        {
            var (status, ms) = await TimedAsync(HttpMethod.Post, $"/lobbies/{host.LobbyId}/heartbeat", host, null, ct);
            // A heartbeat is answered 204.
            stats.Record(status is 200 or 204 ? 200 : status, ms);
        }
        while (await timer.WaitForNextTickAsync(ct));
    }
    catch (OperationCanceledException) { }
}

void Report(string title, (PollStats Stats, double Rate) result)
{
    var s = result.Stats;
    Console.WriteLine(title);
    Console.WriteLine($"  served {result.Rate:F0} polls/s; {s.Ok} ok, {s.RateLimited} rate limited, {s.Failed} failed; latency p50 {s.Percentile(50):F1} ms, p99 {s.Percentile(99):F1} ms");
}

void Progress(int i, int total, string what)
{
    // Gives a line about every quarter: 1,000 items report at 250, 500, 750 and 1,000. The minimum
    // of 1 avoids a division by zero below four items. Parallel callers may print out of order.
    var step = Math.Max(1, total / 4);
    if ((i + 1) % step == 0) Console.WriteLine($"  {i + 1}/{total} {what}");
}

async Task<T> SendAsync<T>(HttpMethod method, string path, LoadPlayer player, object? body, CancellationToken ct)
{
    using var request = Request(method, path, player, body);
    using var answer = await http.SendAsync(request, ct);
    // Used for setup calls, where any refusal ends the run with the server's answer in the
    // message, as later phases need every lobby complete.
    if (!answer.IsSuccessStatusCode)
        throw new InvalidOperationException($"{method} {path}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync(ct)}");
    return (await answer.Content.ReadFromJsonAsync<T>(ct))!;
}

// Unlike SendAsync it returns an error status instead of throwing, so the phases can count
// refusals. The time covers building the request through reading the whole body.
async Task<(int Status, double Milliseconds)> TimedAsync(HttpMethod method, string path, LoadPlayer player, object? body, CancellationToken ct)
{
    var start = Stopwatch.GetTimestamp();
    using var request = Request(method, path, player, body);
    using var answer = await http.SendAsync(request, ct);
    await answer.Content.ReadAsByteArrayAsync(ct);
    return ((int)answer.StatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
}

async Task<LoadPlayer> PaidPlayerAsync(CancellationToken ct)
{
    // Random names keep repeated runs against the same database from colliding.
    var name = "load" + Guid.NewGuid().ToString("N")[..12];
    var password = "Load1!" + Guid.NewGuid().ToString("N")[..10];
    var signUp = await http.PostAsJsonAsync("/auth/sign-up", new CredentialsRequest(name, password), ct);
    if (!signUp.IsSuccessStatusCode)
        throw new InvalidOperationException($"sign-up: {(int)signUp.StatusCode} {await signUp.Content.ReadAsStringAsync(ct)}");
    var me = (await signUp.Content.ReadFromJsonAsync<SignInResponse>(ct))!;
    var player = new LoadPlayer(me.PlayerId, me.Token);
    // The token from sign-up already authorises this call, which is needed for the backend's
    // player id; the deposit and buy-in use that id, not the one from sign-up. The deposit must
    // precede the buy-in, which spends exactly that amount.
    var login = await SendAsync<PlayerApiResponse>(HttpMethod.Post, "/api/Players/login", player, new LoginRequest(name, password, ""), ct);
    var backendId = login.Player.Id;
    await PostMoneyAsync("deposit", player, JsonContent.Create(new MoneyTransactionRequest(backendId, Stake, "+256700000001")), null, ct);
    await PostMoneyAsync("buyin", player, new StringContent(StakeRequest.Format(backendId, Stake), System.Text.Encoding.UTF8, "application/json"),
        StakeTables.Friends, ct);
    return player;
}

async Task PostMoneyAsync(string action, LoadPlayer player, HttpContent body, string? table, CancellationToken ct)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, "/api/MoneyTransaction/" + action) { Content = body };
    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
    // A new key per call marks each payment as a separate one, not a repeat of an earlier one.
    request.Headers.TryAddWithoutValidation(WalletHeaders.IdempotencyKey, Guid.NewGuid().ToString("N"));
    if (table is not null) request.Headers.Add(StakeTables.Header, table);
    using var answer = await http.SendAsync(request, ct);
    if (!answer.IsSuccessStatusCode)
        throw new InvalidOperationException($"{action}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync(ct)}");
}

HttpRequestMessage Request(HttpMethod method, string path, LoadPlayer player, object? body)
{
    var request = new HttpRequestMessage(method, path);
    // Set on the request and not on the client's default headers, because all players share the
    // client. The caller disposes the returned request.
    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
    if (body is not null) request.Content = JsonContent.Create(body, body.GetType());
    return request;
}

