/*
 * Starts a server of its own on a temporary folder, then calls Bench.RunAsync for each pairing of
 * transport and member count and prints one table row per result. RunAsync builds a Runtime for
 * the host and for each member, connects them and has the host load the scene that holds the
 * BenchTable. It then measures three things in turn: calls to the host, calls to clients, and
 * single pings with their answers. Each of the first two phases waits until its calls have all
 * arrived, so nothing left over runs into the next one. Nothing advances unless the local Tick
 * function is called, which is why every wait ticks. Unknown arguments end the program with 2, a
 * finished run with 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.NetBench;
using Holdem.Networking;
using Holdem.Networking.Transports;
using Holdem.Relay;
using Holdem.Server;

// Remote calls per second and round trips host → member → host, in memory and through the relay
// on 127.0.0.1, with 1 and 3 members. Every runtime is ticked back to back on this thread, as
// fast as it goes: the figures are the layer's and the transport's, not a frame rate's.
var seconds = 3.0;
var pings = 2000;
var batch = 100;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--pings": pings = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--batch": batch = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: Holdem.NetBench [--seconds 3] [--pings 2000] [--batch 100]");
            return 2;
    }
}

var folder = Path.Combine(Path.GetTempPath(), "holdem-netbench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
// Port 0 lets the system pick a free port, so the address must be read from server.BaseAddress.
await using var server = await HoldemServer.StartAsync(new HoldemServerOptions
{
    DatabasePath = Path.Combine(folder, "holdem.db"),
    Port = 0,
    PasswordIterations = 1_000,
    SignInLimitPerAddress = 100_000,
});

Console.WriteLine($"| transport | members | calls to the host/s | calls to clients delivered/s | round trip p50 | p90 | p99 |");
Console.WriteLine($"|---|---|---|---|---|---|---|");
foreach (var relay in new[] { false, true })
{
    foreach (var members in new[] { 1, 3 })
    {
        // Each relay run gets an allocation of its own. For the in-memory runs null is passed, and
        // RunAsync takes that as the choice of transport.
        var result = await Bench.RunAsync(relay ? await AllocateAsync(server) : null, members, seconds, pings, batch);
        Console.WriteLine($"| {(relay ? "relay, 127.0.0.1" : "in memory")} | {members} | {result.ToHost:N0} | {result.ToClients:N0} | {result.P50:0.000} ms | {result.P90:0.000} ms | {result.P99:0.000} ms |");
    }
}
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
return 0;

// Signs up a new account under a random name, then asks for an allocation with its token. Any
// refused request throws and ends the benchmark.
static async Task<RelayServerData> AllocateAsync(HoldemServer server)
{
    using var http = new HttpClient { BaseAddress = server.BaseAddress };
    var signUp = await http.PostAsJsonAsync("/auth/sign-up", new { username = "bench" + Guid.NewGuid().ToString("N")[..12], password = "Secret1!pass" });
    signUp.EnsureSuccessStatusCode();
    var token = (await signUp.Content.ReadFromJsonAsync<Token>())!.token;
    http.DefaultRequestHeaders.Authorization = new("Bearer", token);
    var answer = await http.PostAsJsonAsync("/relay/allocations", new { maxConnections = 8 });
    answer.EnsureSuccessStatusCode();
    var a = (await answer.Content.ReadFromJsonAsync<Allocation>())!;
    return RelayServerData.FromService(a.relay.host, a.relay.port, a.allocationId, a.key);
}

/// <summary>
/// These three records name only the answer properties that are read here; the JSON reader skips
/// any others.
/// </summary>
internal sealed record Token(string token);
internal sealed record Endpoint(string host, int port);
internal sealed record Allocation(Guid allocationId, string key, Endpoint relay);

internal sealed record BenchResult(double ToHost, double ToClients, double P50, double P90, double P99);

internal static class Bench
{
    /// <summary>
    /// Runs all three phases for one transport and member count. A null relay means the in-memory
    /// hub. Throws TimeoutException when peers do not connect, or calls do not all arrive, within
    /// 30 s.
    /// </summary>
    public static async Task<BenchResult> RunAsync(RelayServerData? relay, int memberCount, double seconds, int pings, int batch)
    {
        var hub = new InMemoryHub();
        var made = 0;
        INetworkTransport NewTransport()
        {
            if (relay is null) return hub.CreateTransport();
            // The host first, then each member as a player of its own, with its own key.
            var t = new RelayTransport();
            // Depends on the order of calls: the first transport made gets the host's data, so the
            // host must ask first. The counter has already moved on when a member's name is built,
            // so the first member is "bench-2" and the second "bench-3".
            t.SetRelayServerData(made++ == 0 ? relay : relay.ForMember("bench-" + made));
            return t;
        }
        var host = NewRuntime("host");
        var members = Enumerable.Range(1, memberCount).Select(i => NewRuntime($"member {i}")).ToList();
        var all = members.Prepend(host).ToList();
        void Tick()
        {
            foreach (var r in all) r.Tick();
        }
        // Tests the condition before ticking, so one that already holds costs no tick. Over the
        // relay it pauses between ticks, because the relay's server runs in this same process and
        // needs time to pass the packets on.
        async Task Until(Func<bool> condition)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The peers did not connect.");
                Tick();
                if (relay is not null) await Task.Delay(1);
            }
        }

        NetworkManager.Of(host).Transport = NewTransport();
        using (host.Enter()) NetworkManager.Of(host).StartHost();
        await Until(() => true);
        foreach (var m in members)
        {
            NetworkManager.Of(m).Transport = NewTransport();
            using (m.Enter()) NetworkManager.Of(m).StartClient();
        }
        await Until(() => members.All(m => NetworkManager.Of(m).IsConnectedClient));
        using (host.Enter()) NetworkManager.Of(host).SceneManager.LoadScene("Bench");
        // Only the host asked for the scene, so this waits until it has reached each member too.
        // Table gives null on a runtime whose scene is not there yet, and the pattern treats that
        // as not ready.
        await Until(() => all.All(r => Table(r) is { IsSpawned: true }));

        // Calls to the host: every member sends a batch each frame.
        var hostTable = Table(host);
        long before = hostTable.Calls;
        var watch = Stopwatch.StartNew();
        long sent = 0;
        // A member sends a new batch only while fewer than 16 batches are on their way, as a table
        // never floods the line; without it the transport's queue, not the layer, would be measured.
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            // The limit covers all members together. With a batch of 100 and 3 members it is 16 ×
            // 100 × 3 = 4800 calls on their way, and each round of sending adds 300.
            if (sent - (hostTable.Calls - before) < 16L * batch * members.Count)
            {
                foreach (var m in members)
                    using (m.Enter())
                        for (int i = 0; i < batch; i++) Table(m).CountServerRpc(1);
                sent += batch * members.Count;
            }
            Tick();
            if (relay is not null) Thread.Yield();
        }
        // Waits for the calls still on their way. The watch keeps running, so the rate below
        // divides all calls by a time that includes this drain.
        await Until(() => hostTable.Calls - before == sent);
        double toHost = (hostTable.Calls - before) / watch.Elapsed.TotalSeconds;
        // Every call carries the value 1, so the sum must equal the count. Sending any other value
        // above would break this check.
        if (hostTable.Sum != hostTable.Calls) throw new InvalidOperationException("A call's argument was lost.");

        // Calls to clients: the host sends a batch to everyone each frame; members do not answer these.
        var receivedBefore = members.Sum(m => Table(m).Pings);
        watch.Restart();
        long broadcast = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            // One broadcast is delivered once per member, so sent calls are multiplied by the
            // member count before they are compared. With 3 members, 100 broadcasts mean 300
            // deliveries expected.
            if ((broadcast * members.Count) - (members.Sum(m => Table(m).Pings) - receivedBefore) < 16L * batch * members.Count)
            {
                using (host.Enter())
                    for (int i = 0; i < batch; i++) hostTable.PingClientRpc(-1);
                broadcast += batch;
            }
            Tick();
            if (relay is not null) Thread.Yield();
        }
        await Until(() => members.Sum(m => Table(m).Pings) - receivedBefore == broadcast * members.Count);
        double toClients = (members.Sum(m => Table(m).Pings) - receivedBefore) / watch.Elapsed.TotalSeconds;

        // Round trips: one ping at a time to every member; each member answers at once.
        var latencies = new List<double>(pings * memberCount);
        var clock = new Stopwatch();
        int answered = 0;
        // Answers are counted without comparing their number with the current ping: the next ping
        // leaves only after every member has answered this one. Each ping adds one latency per
        // member, so 2000 pings to 3 members give 6000 samples.
        hostTable.Ponged = (_, sequence) =>
        {
            if (sequence < 0) return;
            latencies.Add(clock.Elapsed.TotalMilliseconds);
            answered++;
        };
        for (int p = 0; p < pings; p++)
        {
            answered = 0;
            clock.Restart();
            using (host.Enter()) hostTable.PingClientRpc(p);
            while (answered < memberCount)
            {
                Tick();
                if (clock.Elapsed > TimeSpan.FromSeconds(5)) throw new TimeoutException("A ping was not answered.");
            }
        }
        latencies.Sort();

        // The host stands first in the list, so going backwards shuts the members down while it is
        // still there and the host last.
        foreach (var r in all.AsEnumerable().Reverse())
        {
            using (r.Enter())
            {
                NetworkManager.Of(r).Shutdown();
                NetworkManager.Of(r).Shutdown();
            }
            r.Dispose();
        }
        return new BenchResult(toHost, toClients, Percentile(latencies, 0.5), Percentile(latencies, 0.9), Percentile(latencies, 0.99));
    }

    /// <summary>
    /// Expects a sorted list that is not empty. With 2000 samples, q = 0.5 reads index 1000; the
    /// Min keeps a q close to 1 inside the list.
    /// </summary>
    private static double Percentile(List<double> sorted, double q) => sorted[(int)Math.Min(sorted.Count - 1, Math.Floor(q * sorted.Count))];

    private static BenchTable Table(Runtime runtime) => runtime.Scenes.FindObjectOfType<BenchTable>()!;

    /// <summary>
    /// Every peer registers the same scene names and builders, so a scene the host loads by name
    /// can be built on each of them. All start in "Lobby", which has no BenchTable.
    /// </summary>
    private static Runtime NewRuntime(string name)
    {
        var runtime = new Runtime(new RuntimeOptions { Name = name, RandomSeed = 1 });
        runtime.Scenes.Register("Lobby", _ => new SceneObject(runtime, "Menu"));
        runtime.Scenes.Register("Bench", _ => new SceneObject(runtime, "Table").AddComponent<NetworkObject>().SceneObject.AddComponent<BenchTable>());
        runtime.Scenes.LoadNow("Lobby");
        return runtime;
    }
}
