/*
 * Runs a real server process under parallel money calls, kills it, and starts another on the same
 * database and provider journal. The calls sit in one shared queue, each with its key and the
 * answer it got, or null if none came. After the restart the test waits until recovery has left no
 * payment pending, points the accounts at the new process and sends each queued call again. Only
 * then are three records compared: the client's answers, the database's ledger and balances, and
 * the provider's journal. That order matters, because the expected balances can be summed only
 * once the unanswered calls have their answers.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Holdem.Contracts;
using Holdem.Server.Infrastructure;
using Holdem.Server.Tests.Support;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Npgsql;
using Xunit.Abstractions;

namespace Holdem.Server.Tests.Wallet;

/// <summary>
/// The server killed with SIGKILL in the middle of wallet load, then started again on the same
/// database: no answered transaction is lost, none is half applied, every collection the provider
/// made is credited once and every withdrawal taken off is paid out or given back.
/// </summary>
public sealed class CrashTests(ITestOutputHelper output)
{
    /// <summary>
    /// With 24 workers on 8 players, calls on one account overlap, so the kill can land among
    /// concurrent changes to the same balance.
    /// </summary>
    private const int Players = 8;
    private const int Workers = 24;
    /// <summary>
    /// In whole currency units, while the database keeps cents: 100,000 here is 10,000,000 in
    /// BalanceCents. It is far above the 1 to 499 that one worker call moves, so withdrawals and
    /// buy-ins rarely run out of money.
    /// </summary>
    private const decimal Opening = 100_000m;

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_server_killed_under_wallet_load_loses_nothing_and_finishes_its_payments_after_a_restart(string kind)
    {
        // A folder of its own for each run keeps the SQLite file and the journal of one theory
        // case away from the other's.
        var folder = Path.Combine(Path.GetTempPath(), "holdem-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var (database, drop) = Database(kind, folder);
        var journal = Path.Combine(folder, "provider.journal");
        // Both processes get these same settings, so the restarted server reads the journal its
        // predecessor wrote. The one-second grace and interval let recovery finish well inside the
        // 30 seconds that WaitUntilNothingPendingAsync allows.
        var settings = new Dictionary<string, string>
        {
            ["Auth:PasswordIterations"] = "1000",
            ["Auth:SignInLimitPerAddress"] = "100000",
            ["Auth:SignInLimitPerName"] = "1000",
            // Every player of the load signs up from this machine's one address.
            ["Auth:AccountsPerAddressPerMinute"] = "0",
            ["Auth:AccountsPerAddressPerHour"] = "0",
            ["Wallet:SandboxJournal"] = journal,
            // A provider that takes a moment, so the kill finds payments between their steps.
            ["Wallet:SandboxDelay"] = "00:00:00.030",
            ["Wallet:PendingPaymentGrace"] = "00:00:01",
            ["Wallet:RecoveryInterval"] = "00:00:01",
        };
        try
        {
            var calls = new ConcurrentQueue<Call>();
            List<Account> accounts;
            int acceptedBeforeKill, unanswered;
            DateTime killedAt;
            await using (var first = await ServerProcess.StartAsync(database, settings))
            {
                accounts = await OpenAccountsAsync(first.BaseAddress, calls);
                using var stop = new CancellationTokenSource();
                // The workers stop by themselves: once the process is dead their next request
                // throws, TryAsync returns false and WorkAsync returns.
                var load = Task.WhenAll(Enumerable.Range(0, Workers).Select(w => WorkAsync(w, accounts, calls, stop.Token)));
                // Kill once a fair number of transactions went through, however busy the machine is.
                var loadStarted = DateTime.UtcNow;
                await Task.Delay(TimeSpan.FromSeconds(2));
                // The loop ends at the 51st accepted call or 60 seconds after the load began, the
                // first two seconds included. On a timeout the kill still goes ahead, and the
                // check for more than 50 at the end fails with the count.
                while (calls.Count(c => c.Answer?.Status == 200) <= 50 && DateTime.UtcNow - loadStarted < TimeSpan.FromSeconds(60))
                    await Task.Delay(TimeSpan.FromMilliseconds(100));
                first.Kill();
                // Compared later with the payments' CreatedAt and ClosedAt, to tell which ones
                // were opened before the kill and closed after it.
                killedAt = DateTime.UtcNow;
                // Counting must wait for the workers: until they have all returned, calls are
                // still being queued and answers still being set.
                await load;
                acceptedBeforeKill = calls.Count(c => c.Answer?.Status == 200);
                unanswered = calls.Count(c => c.Answer is null);
            }

            await using var second = await ServerProcess.StartAsync(database, settings);
            // A payment still pending can change the answer stored under its key, so the repeats
            // start only after recovery has settled them all.
            await using (var db = Open(kind, database))
                await WaitUntilNothingPendingAsync(db, second, killedAt);
            foreach (var account in accounts)
                account.Server = second.BaseAddress;

            // Every answered call, sent again under its key, gets the same answer and moves nothing;
            // every unanswered one gets the answer it ended with, or is applied now if it never was.
            var replayed = 0;
            foreach (var call in calls)
            {
                // The queue is replayed one call at a time in the order it was filled, so a Spin &
                // Go buy-in comes before the reward that claims its prize.
                var again = await SendAsync(call.Account, call);
                if (call.Answer is { } answer)
                {
                    // Answer is a record, so this compares status, body and prize by value. A
                    // buy-in that drew a new prize when repeated would fail here.
                    Assert.Equal(answer, again);
                    replayed++;
                }
                else
                {
                    // The client never learned this call's outcome, so several are allowed:
                    // applied (200), refused, or a payment the provider did not confirm (502). The
                    // answer is stored so that the sums below include a call accepted only now.
                    Assert.True(again.Status is 200 or 400 or 402 or 409 or 502, $"{again.Status}: {again.Body}");
                    call.Answer = again;
                }
            }
            var acceptedAfterRestart = calls.Count(c => c.Answer?.Status == 200);

            await using (var db = Open(kind, database))
            {
                await LedgerAudit.AssertBalancedAsync(db);
                foreach (var account in accounts)
                {
                    // The opening deposit is not in the queue, so it is added here. For example, a
                    // deposit of 200, a withdrawal of 50, a buy-in of 100 and a reward of 300 give
                    // 100,000 + 200 - 50 - 100 + 300 = 100,350. Calls with another status count as
                    // nothing, so a withdrawal that was given back must net to zero.
                    var expected = Opening + calls.Where(c => c.Account == account && c.Answer?.Status == 200).Sum(Moved);
                    var balance = await db.Players.Where(p => p.Id == account.PlayerId).Select(p => p.BalanceCents).SingleAsync();
                    Assert.Equal(expected, balance / 100m);
                }
                var (credited, paidOut, refunded) = await AssertProviderMatchesLedgerAsync(db, journal);
                output.WriteLine($"{kind}: {acceptedBeforeKill} transactions answered before the kill, {unanswered} in flight at the kill; " +
                    $"{acceptedAfterRestart} accepted after the restart and the repeats ({replayed} repeats answered as before); " +
                    $"{credited} collections credited once, {paidOut} payouts made, {refunded} withdrawals given back");
                // Guards against a run too thin to prove anything. It comes after the report, so
                // the figures are printed even when it fails.
                Assert.True(acceptedBeforeKill > 50, $"only {acceptedBeforeKill} transactions before the kill");
            }
        }
        finally
        {
            // Runs before the folder is deleted, because pooled SQLite connections can keep the
            // database file open. A file still in use then raises IOException, which is swallowed
            // so that leftovers don't decide the test's result.
            await drop();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Every collection in the provider's journal is credited by exactly one deposit entry and
    /// every deposit entry has its collection; every withdrawal is paid out (in the journal) or given
    /// back (one refund entry), never both.</summary>
    private static async Task<(int Credited, int PaidOut, int Refunded)> AssertProviderMatchesLedgerAsync(HoldemDbContext db, string journal)
    {
        // The journal is the provider's own record, kept outside the database. The payment's
        // Reference links the two, and the whole tables can be read because the database belongs
        // to this run alone.
        var made = JournalPaymentProvider.ReadAll(journal);
        var collected = made.Where(e => e.Kind == "collect").Select(e => e.Reference).ToHashSet();
        var paid = made.Where(e => e.Kind == "payout").Select(e => e.Reference).ToHashSet();
        var payments = await db.Payments.ToDictionaryAsync(p => p.Id);
        var entries = await db.Ledger.Where(e => e.PaymentId != null).ToListAsync();
        Assert.DoesNotContain(payments.Values, p => p.Status == PaymentStatus.Pending);

        var deposits = entries.Where(e => e.Kind == LedgerKind.Deposit).GroupBy(e => e.PaymentId!.Value).ToList();
        // Grouping by payment exposes a double credit: two deposit entries for one payment make a
        // group of two, and Single fails.
        Assert.All(deposits, g => Assert.Single(g));
        // Neither side has a set order, so both are sorted. Comparing the full lists catches a
        // collection that was never credited as well as a credit with no collection behind it.
        Assert.Equal(collected.Order(), deposits.Select(g => payments[g.Key].Reference).Order());

        var refunds = entries.Where(e => e.Kind == LedgerKind.Refund).GroupBy(e => e.PaymentId!.Value).ToDictionary(g => g.Key, g => g.Count());
        var withdrawals = entries.Where(e => e.Kind == LedgerKind.Withdrawal).ToList();
        foreach (var withdrawal in withdrawals)
        {
            var payment = payments[withdrawal.PaymentId!.Value];
            var wasPaid = paid.Contains(payment.Reference);
            // A paid withdrawal must have no refund entry and one not paid exactly one; a payment
            // missing from the dictionary counts as 0. Both a payout that was also refunded and a
            // refund booked twice fail here.
            Assert.Equal(wasPaid ? 0 : 1, refunds.GetValueOrDefault(payment.Id));
            Assert.Equal(wasPaid ? PaymentStatus.Completed : PaymentStatus.Refunded, payment.Status);
        }
        // The loop above starts from the ledger, so it can't see a payout the database knows
        // nothing of. This goes the other way, from the journal to the payments.
        Assert.All(paid, r => Assert.Contains(payments.Values, p => p.Reference == r && p.Kind == PaymentKind.Payout));
        return (deposits.Count, withdrawals.Count(w => paid.Contains(payments[w.PaymentId!.Value].Reference)), refunds.Count);
    }

    /// <summary>
    /// Only watches: the server's own recovery closes the payments, while this polls the database
    /// every 200 ms. After 30 seconds it fails and shows the server's output, where the cause is
    /// likely to be found.
    /// </summary>
    private async Task WaitUntilNothingPendingAsync(HoldemDbContext db, ServerProcess server, DateTime killedAt)
    {
        var clock = Stopwatch.StartNew();
        while (await db.Payments.AnyAsync(p => p.Status == PaymentStatus.Pending))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "payments still pending 30 s after the restart:\n" + server.Output);
            await Task.Delay(200);
        }
        // For the report only. "none" is a valid result, since the kill may happen to leave no
        // payment between its steps.
        var finished = await db.Payments.Where(p => p.CreatedAt < killedAt && p.ClosedAt > killedAt)
            .GroupBy(p => p.Status).Select(g => new { g.Key, Count = g.Count() }).ToListAsync();
        output.WriteLine("payments the kill left pending, finished after the restart: " +
            (finished.Count == 0 ? "none" : string.Join(", ", finished.Select(f => $"{f.Count} {f.Key}"))));
    }

    private static async Task<List<Account>> OpenAccountsAsync(Uri address, ConcurrentQueue<Call> calls)
    {
        var accounts = new List<Account>();
        for (var i = 0; i < Players; i++)
        {
            // One client per account, because the bearer token is set in its default headers. A
            // request over the 20 seconds throws TaskCanceledException, which TryAsync counts as
            // unanswered.
            var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
            var name = "crash" + Guid.NewGuid().ToString("N")[..10];
            var signUp = await http.PostAsJsonAsync(new Uri(address, "/auth/sign-up"), new CredentialsRequest(name, ApiClient.Password));
            var token = (await signUp.Content.ReadFromJsonAsync<SignInResponse>())!.Token;
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var login = await http.PostAsJsonAsync(new Uri(address, "/api/Players/login"), new LoginRequest(name, ApiClient.Password, ""));
            var account = new Account((await login.Content.ReadFromJsonAsync<PlayerApiResponse>())!.Player.Id, http) { Server = address };
            // Sent directly and kept out of the queue; the test adds Opening itself, so queueing
            // it as well would count it twice.
            var opening = new Call(account, "deposit", Opening, null);
            Assert.Equal(200, (await SendAsync(account, opening)).Status);
            accounts.Add(account);
        }
        return accounts;
    }

    /// <summary>Deposits, withdrawals, buy-ins and Spin &amp; Go buy-ins followed by their prize, each
    /// under a new key, until the server stops answering.</summary>
    private static async Task WorkAsync(int worker, List<Account> accounts, ConcurrentQueue<Call> calls, CancellationToken ct)
    {
        // Seeding with the worker's number gives each worker the same random sequence on each run;
        // how the workers interleave still varies.
        var random = new Random(worker);
        while (!ct.IsCancellationRequested)
        {
            var account = accounts[random.Next(accounts.Count)];
            decimal amount = random.Next(1, 500);
            var op = random.Next(4);
            // 0 is a deposit, 1 a withdrawal, 2 a Friends buy-in and 3 a Spin & Go buy-in. Only
            // the last is followed by a reward, as only it draws a prize.
            var call = new Call(account, op switch { 0 => "deposit", 1 => "withdraw", _ => "buyin" }, amount,
                op == 2 ? StakeTables.Friends : op == 3 ? StakeTables.SpinAndGo : null);
            // Queued before it is sent, so a call cut off by the kill is still known, with a null
            // answer, and can be repeated under its key.
            calls.Enqueue(call);
            if (!await TryAsync(call))
                return;
            if (op == 3 && call.Answer!.Status == 200)
            {
                var prize = decimal.Parse(call.Answer.Prize!, CultureInfo.InvariantCulture);
                var reward = new Call(account, "reward", prize, null);
                calls.Enqueue(reward);
                if (!await TryAsync(reward))
                    return;
            }
        }
    }

    /// <summary>
    /// False means the outcome is unknown and ends the worker. Other exceptions pass through, so
    /// they surface when the load is awaited and fail the test.
    /// </summary>
    private static async Task<bool> TryAsync(Call call)
    {
        try
        {
            call.Answer = await SendAsync(call.Account, call);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false; // the server is gone: the call's outcome is for the restart to tell
        }
    }

    /// <summary>
    /// Used for the first sending and the repeat alike. Body, key and table come from the Call, so
    /// a repeat is the same request; a changed amount under a used key would be refused.
    /// </summary>
    private static async Task<Answer> SendAsync(Account account, Call call)
    {
        var body = call.Path is "deposit" or "withdraw"
            ? JsonSerializer.Serialize(new MoneyTransactionRequest(account.PlayerId, (double)call.Amount, "+256700123456"))
            : StakeRequest.Format(account.PlayerId, (float)call.Amount);
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(account.Server, "/api/MoneyTransaction/" + call.Path))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Add(WalletHeaders.IdempotencyKey, call.Key);
        if (call.Table is not null)
            request.Headers.Add(StakeTables.Header, call.Table);
        using var answer = await account.Http.SendAsync(request);
        var prize = answer.Headers.TryGetValues(WalletHeaders.Prize, out var values) ? values.Single() : null;
        return new Answer((int)answer.StatusCode, await answer.Content.ReadAsStringAsync(), prize);
    }

    /// <summary>What an accepted call moved on its player's balance.</summary>
    private static decimal Moved(Call call) => call.Path switch
    {
        "deposit" => call.Amount,
        "withdraw" or "buyin" => -call.Amount,
        _ => decimal.Parse(call.Answer!.Body, CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Gives the value handed to both server processes and to Open, plus the cleanup. For SQLite
    /// that value is a file path, for PostgreSQL a full connection string.
    /// </summary>
    private static (string Database, Func<Task> Drop) Database(string kind, string folder)
    {
        if (kind == "sqlite")
            return (Path.Combine(folder, "server.db"), () => { Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools(); return Task.CompletedTask; });
        var admin = Environment.GetEnvironmentVariable(PostgresServer.Variable);
        // Without the variable, a run under CI fails rather than passing unnoticed. Elsewhere
        // Skip.If throws, so nothing below runs without a connection string.
        if (string.IsNullOrWhiteSpace(admin))
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"{PostgresServer.Variable} is not set, and under CI the PostgreSQL tests must run");
            Skip.If(true, $"{PostgresServer.Variable} is not set: PostgreSQL tests skipped");
        }
        var name = "holdem_crash_" + Guid.NewGuid().ToString("N")[..12];
        var connection = new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 20 }.ToString();
        // Connects through the admin string, because PostgreSQL can't drop the database a session
        // is connected to. FORCE ends sessions still open on it, and IF EXISTS covers a run that
        // stopped before the database was made.
        return (connection, async () =>
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(admin);
            await c.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", c);
            await command.ExecuteNonQueryAsync();
        }
        );
    }

    private static HoldemDbContext Open(string kind, string database) => kind == "sqlite"
        ? new SqliteHoldemDbContext(new DbContextOptionsBuilder<SqliteHoldemDbContext>().UseSqlite($"Data Source={database}").Options)
        : new PostgresHoldemDbContext(new DbContextOptionsBuilder<PostgresHoldemDbContext>().UseNpgsql(database).Options);

    private sealed record Account(int PlayerId, HttpClient Http)
    {
        /// <summary>The server process answering now; the restarted one after the kill.</summary>
        public Uri Server { get; set; } = null!;
    }

    private sealed record Answer(int Status, string Body, string? Prize);

    /// <summary>
    /// The key is made once per object, which is what makes a second sending a repeat. Answer stays
    /// null until a response has been read in full.
    /// </summary>
    private sealed class Call(Account account, string path, decimal amount, string? table)
    {
        public Account Account { get; } = account;
        public string Path { get; } = path;
        public decimal Amount { get; } = amount;
        public string? Table { get; } = table;
        public string Key { get; } = Guid.NewGuid().ToString("N");
        public Answer? Answer { get; set; }
    }
}
