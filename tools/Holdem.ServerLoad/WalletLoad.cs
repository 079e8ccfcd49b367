/*
 * Loads the server's wallet from many workers at once and proves afterwards that no movement went
 * missing. RunAsync starts the server, signs up and funds the players, starts the WorkAsync loops
 * and, once all have ended, has CompareAsync check the database. Workers reach the wallet through
 * CallAsync, which books each accepted movement in the expected account and sorts the answers into
 * accepted, refused and failed. The workers share these fields, hence the concurrent collections
 * and the Interlocked counters. Booking starts with the first deposit, while throughput and
 * latency cover only calls begun after the warm-up. The exit code is 0 only if no account differs
 * and no call failed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Holdem.Contracts;
using Holdem.Server;
using Holdem.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.ServerLoad;

/// <summary>
/// Drives the wallet over real HTTP with many concurrent clients sharing few players, keeps its own
/// account of every accepted movement, and at the end compares that account with the balances and
/// the ledger in the database: any lost or doubled update shows as a difference.
/// </summary>
internal sealed class WalletLoad(LoadOptions options)
{
    /// <summary>
    /// Large against the amounts drawn, which are at most 499: a player needs at least 2,005
    /// withdrawals or buy-ins with nothing coming in before the balance runs out.
    /// </summary>
    private const decimal StartingBalance = 1_000_000m;
    /// <summary>
    /// What each player should own, by player id, in whole currency units; the database keeps
    /// cents.
    /// </summary>
    private readonly ConcurrentDictionary<int, decimal> expected = new();
    private readonly ConcurrentBag<double> latenciesMs = [];
    private readonly ConcurrentQueue<string> failures = new();
    /// <summary>
    /// The first two count measured calls only. The third also counts failures during warm-up,
    /// since any failed call spoils the result.
    /// </summary>
    private long accepted, refused, failed;
    /// <summary>
    /// Set once by RunAsync while the workers are running and read by them on other threads, hence
    /// volatile.
    /// </summary>
    private volatile bool measuring;

    public async Task<int> RunAsync()
    {
        var directory = Path.Combine(Path.GetTempPath(), "holdem-load", Guid.NewGuid().ToString("N"));
        var server = await HoldemServer.StartAsync(new HoldemServerOptions
        {
            DatabasePath = options.Database is null ? Path.Combine(directory, "load.db") : null,
            ConnectionString = options.Database,
            PasswordIterations = 1_000, // sign-ups are set-up here, not what is measured
            SignInLimitPerAddress = 1_000_000,
            HouseFloat = 0,
        });
        try
        {
            Console.WriteLine($"Server at {server.BaseAddress} on {server.Services.GetRequiredService<DatabaseTarget>().Describe()}");
            var players = await SetUpPlayersAsync(server.BaseAddress);
            Console.WriteLine($"{players.Count} players with {StartingBalance:N0} UGX each; {options.Workers} workers for {options.Seconds:0.#} s"
                + $" after {options.Warmup:0.#} s of warm-up");

            // Every call is booked for the comparison at the end; only the calls started after the
            // warm-up are measured, so the figures are those of a server that has been up a while.
            var work = server.Services.GetRequiredService<DatabaseWork>();
            var clock = Stopwatch.StartNew();
            var warmup = TimeSpan.FromSeconds(options.Warmup);
            var until = warmup + TimeSpan.FromSeconds(options.Seconds);
            // ToList starts the workers here. Without it the lazy query would create them only at
            // WhenAll, after the warm-up delay had passed without any load.
            var workers = Enumerable.Range(0, options.Workers).Select(w => WorkAsync(w, players, clock, until)).ToList();
            await Task.Delay(warmup);
            // The starting values are taken before the flag is raised, so the retries and CPU time
            // of the warm-up stay out of the differences computed below.
            var retriesBefore = work.Retries;
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var measuredFrom = clock.Elapsed;
            measuring = true;
            await Task.WhenAll(workers);
            // Workers look at the clock only between steps, so the last calls end after the
            // planned time. The rates therefore use the time measured up to the end of the slowest
            // worker.
            var elapsed = (clock.Elapsed - measuredFrom).TotalSeconds;
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;

            // Must come after WhenAll, when nothing is being booked any more, and before the
            // server is disposed, because it uses the server's services.
            var lost = await CompareAsync(server);
            var retries = work.Retries - retriesBefore;
            var sorted = latenciesMs.Order().ToArray();
            Console.WriteLine($"wallet transactions: {accepted:N0} accepted, {refused:N0} refused (insufficient balance, paid stakes), {failed:N0} failed");
            // A refusal is also a call the server had to work through, so it counts in the first
            // figure but not in the second.
            Console.WriteLine($"throughput: {(accepted + refused) / elapsed:N0} wallet calls per second, {accepted / elapsed:N0} accepted transactions per second");
            Console.WriteLine($"latency: p50 {Percentile(sorted, 0.50):0.0} ms, p95 {Percentile(sorted, 0.95):0.0} ms, p99 {Percentile(sorted, 0.99):0.0} ms");
            // Less swayed by a busy machine than calls per second; the HTTP clients share the process, so their CPU is in it too.
            Console.WriteLine($"process CPU: {cpu.TotalMilliseconds / Math.Max(1, accepted + refused):0.000} ms per call (server and HTTP clients)");
            Console.WriteLine($"transactions run again after a conflict: {retries:N0}");
            foreach (var failure in failures)
                Console.WriteLine("failed call: " + failure);
            Console.WriteLine(lost == 0 && failed == 0 ? "lost updates: 0 (every balance equals the client's account and its ledger)" : $"MISMATCHES: {lost}, FAILED CALLS: {failed}");
            return lost == 0 && failed == 0 ? 0 : 1;
        }
        finally
        {
            await server.DisposeAsync();
            // With a database given in the options this folder may never have been created. The
            // resulting DirectoryNotFoundException is an IOException, so it is swallowed here as
            // well.
            try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Gives each player an HttpClient of its own, carrying that player's token. Workers that pick
    /// the same player share the client and can send at the same time, over up to 512 connections.
    /// </summary>
    private async Task<List<(int Id, HttpClient Http)>> SetUpPlayersAsync(Uri address)
    {
        var players = new List<(int, HttpClient)>();
        for (var i = 0; i < options.Players; i++)
        {
            var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512 }) { BaseAddress = address };
            var name = "load" + Guid.NewGuid().ToString("N")[..12];
            var signUp = await http.PostAsJsonAsync("/auth/sign-up", new CredentialsRequest(name, "Load1!load"));
            var token = (await signUp.Content.ReadFromJsonAsync<SignInResponse>())!.Token;
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var login = await http.PostAsJsonAsync("/api/Players/login", new LoginRequest(name, "Load1!load", ""));
            var id = (await login.Content.ReadFromJsonAsync<PlayerApiResponse>())!.Player.Id;
            var deposit = await http.PostAsJsonAsync("/api/MoneyTransaction/deposit", new MoneyTransactionRequest(id, (double)StartingBalance, "+256700000000"));
            deposit.EnsureSuccessStatusCode();
            // The opening deposit does not go through CallAsync, so it is booked by hand, and only
            // after the server has accepted it.
            expected[id] = StartingBalance;
            players.Add((id, http));
        }
        return players;
    }

    /// <summary>Each step picks a player at random (so workers collide on players) and one of:
    /// deposit, withdrawal, buy-in, or a buy-in followed by its Spin &amp; Go reward.</summary>
    private async Task WorkAsync(int worker, List<(int Id, HttpClient Http)> players, Stopwatch clock, TimeSpan until)
    {
        // Seeding with the worker's number gives each worker the same sequence of draws in every
        // run; how the workers interleave still varies.
        var random = new Random(worker);
        while (clock.Elapsed < until)
        {
            var (id, http) = players[random.Next(players.Count)];
            var amount = random.Next(1, 500);
            switch (random.Next(4))
            {
                case 0:
                    await CallAsync(id, +amount, () => Transfer(http, "deposit", id, amount));
                    break;
                case 1:
                    await CallAsync(id, -amount, () => Transfer(http, "withdraw", id, amount));
                    break;
                case 2:
                    await CallAsync(id, -amount, () => Post(http, "buyin", id, amount, StakeTables.Friends));
                    break;
                default:
                    // The reward is sent only after an accepted buy-in. Its null delta tells
                    // CallAsync to book what the server answers: for a stake of 100, minus 100 is
                    // booked first and then the amount in the reply.
                    if (await CallAsync(id, -amount, () => Post(http, "buyin", id, amount, StakeTables.SpinAndGo)))
                        await CallAsync(id, null, () => Post(http, "reward", id, amount * 3, null)); // the smallest prize a buy-in draws
                    break;
            }
        }
    }

    /// <summary>Runs one call and books what it moved: <paramref name="delta"/>, or for a reward the amount it answers.</summary>
    private async Task<bool> CallAsync(int id, decimal? delta, Func<Task<HttpResponseMessage>> call)
    {
        // Read before the call starts, so a call begun in the warm-up and answered after it does
        // not count as measured.
        var measured = measuring;
        var watch = Stopwatch.StartNew();
        HttpResponseMessage answer;
        try
        {
            answer = await call();
        }
        catch (HttpRequestException e)
        {
            // Without an answer it is unknown whether the money moved. Nothing is booked, and the
            // failure alone already makes the run end with 1.
            Fail(e.Message);
            return false;
        }
        // Refused calls and error answers enter the latencies too; only calls that got no answer
        // are left out.
        if (measured)
            latenciesMs.Add(watch.Elapsed.TotalMilliseconds);
        if (answer.IsSuccessStatusCode)
        {
            var moved = delta ?? decimal.Parse(await answer.Content.ReadAsStringAsync(), CultureInfo.InvariantCulture);
            // Several workers may book for the same player at once. AddOrUpdate retries when
            // another one got in between, so the lambda can run more than once and must do nothing
            // but add.
            expected.AddOrUpdate(id, moved, (_, v) => v + moved);
            if (measured)
                Interlocked.Increment(ref accepted);
            return true;
        }
        // These two statuses count as the wallet saying no, and nothing is booked for them. If the
        // server moved money all the same, CompareAsync would show it as a difference.
        if (answer.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.Conflict)
        {
            if (measured)
                Interlocked.Increment(ref refused);
        }
        else
            Fail($"{(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        return false;
    }

    private void Fail(string what)
    {
        // Increment returns the new count, so just the first five texts are kept. After 8 failures
        // the report says 8 and prints 5 of them.
        if (Interlocked.Increment(ref failed) <= 5)
            failures.Enqueue(what);
    }

    /// <summary>A buy-in or reward as the game sends it, under a new idempotency key.</summary>
    private static Task<HttpResponseMessage> Post(HttpClient http, string path, int id, int amount, string? table)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/MoneyTransaction/" + path)
        {
            Content = new StringContent(StakeRequest.Format(id, amount), Encoding.UTF8, "application/json"),
        };
        if (table is not null)
            request.Headers.Add(StakeTables.Header, table);
        request.Headers.Add(WalletHeaders.IdempotencyKey, Guid.NewGuid().ToString("N"));
        return http.SendAsync(request);
    }

    /// <summary>A deposit or withdrawal as the game sends it, under a new idempotency key.</summary>
    private static Task<HttpResponseMessage> Transfer(HttpClient http, string path, int id, int amount)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/MoneyTransaction/" + path)
        {
            Content = JsonContent.Create(new MoneyTransactionRequest(id, amount, "+256700000000")),
        };
        request.Headers.Add(WalletHeaders.IdempotencyKey, Guid.NewGuid().ToString("N"));
        return http.SendAsync(request);
    }

    /// <summary>
    /// Returns how many accounts disagree, printing each one. A player's balance must equal both
    /// the sum of the ledger entries and the client's own account, so an update missing from only
    /// one of the three is noticed.
    /// </summary>
    private async Task<int> CompareAsync(HoldemServer server)
    {
        var factory = server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        var mismatches = 0;
        foreach (var (id, want) in expected)
        {
            var balance = await db.Players.Where(p => p.Id == id).Select(p => p.BalanceCents).SingleAsync();
            var ledger = await db.Ledger.Where(e => e.PlayerId == id).SumAsync(e => e.AmountCents);
            // The client's account is turned into cents first: 999,750 becomes 99,975,000.
            if (balance != ledger || balance != (long)(want * 100))
            {
                mismatches++;
                Console.WriteLine($"player {id}: balance {balance / 100m}, ledger {ledger / 100m}, client account {want}");
            }
        }
        // Ledger entries without a player belong to the house. The client keeps no account for it,
        // so its balance is checked against the ledger alone, and a difference adds one to the
        // result.
        var house = await db.HouseWallet.SumAsync(h => h.BalanceCents);
        var houseLedger = await db.Ledger.Where(e => e.PlayerId == null).SumAsync(e => e.AmountCents);
        if (house != houseLedger)
        {
            mismatches++;
            Console.WriteLine($"house: balance {house / 100m}, ledger {houseLedger / 100m}");
        }
        return mismatches;
    }

    /// <summary>
    /// Expects the array in ascending order. With 1000 samples, p = 0.50 reads index 500. If no
    /// call was measured the array is empty and the result is 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
