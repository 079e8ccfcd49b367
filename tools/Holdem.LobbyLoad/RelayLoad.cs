/*
 * Measures the relay with one host and several members, all in this process, against a server
 * reached through the given HttpClient. RunAsync first gets an allocation and a join code over
 * HTTP, then admits the host, then the members, and only then fills the windows. From there the
 * traffic feeds itself: the host echoes each payload to its sender, and a member's Received
 * handler answers each echo with a fresh ping. PumpAsync and UntilAsync poll the clients while
 * this goes on. The measuring flag, shared with the handlers, decides which echoes are counted.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Holdem.Contracts;
using Holdem.Relay;
using Holdem.Server.Relay;

namespace Holdem.LobbyLoad;

/// <summary>
/// A table's traffic through the relay: a host and three members, each member keeping a window of
/// pings in flight that the host echoes. Reports round trips per second and their latency.
/// </summary>
internal static class RelayLoad
{
    private const int Members = 3;
    private const int Window = 16;

    public static async Task<string> RunAsync(HttpClient http, double seconds)
    {
        var allocation = await PostAsync<RelayAllocationResponse>(http, await TokenAsync(http), "/relay/allocations", new RelayAllocateRequest(8));
        // The null token makes PostAsync reuse lastToken, which at this point is still the host's.
        // After the loop below has signed members in, a null would speak for the last of them.
        var code = (await PostAsync<RelayJoinCodeResponse>(http, null, $"/relay/allocations/{allocation.AllocationId}/join-code", new { })).JoinCode;
        var data = RelayServerData.FromService(allocation.Relay.Host, allocation.Relay.Port, allocation.AllocationId, allocation.Key);
        using var host = new RelayClient(data, RelayRole.Host);
        host.Received += (sender, payload) => host.Send(sender, payload);
        host.Start();
        await UntilAsync(() => host.State == RelayClientState.Admitted, host);

        var members = new List<RelayClient>();
        var latencies = new List<double>();
        long roundTrips = 0;
        var measuring = false;
        for (var i = 0; i < Members; i++)
        {
            var joined = await PostAsync<RelayJoinResponse>(http, await TokenAsync(http), "/relay/join", new RelayJoinRequest(code));
            var member = new RelayClient(RelayServerData.FromService(joined.Relay.Host, joined.Relay.Port, joined.AllocationId, joined.Key, identity: joined.PlayerId), RelayRole.Member);
            member.Received += (_, payload) =>
            {
                if (measuring)
                {
                    // Each echo counts as one round trip. Its latency comes from the timestamp the
                    // ping carried out and back, so no table of pending pings is needed.
                    roundTrips++;
                    latencies.Add(Stopwatch.GetElapsedTime(BinaryPrimitives.ReadInt64LittleEndian(payload)).TotalMilliseconds);
                }
                // The next ping leaves only when an echo arrives, also outside the measured time,
                // which holds each member at 16 in flight, 48 in total. An echo that never came
                // would leave its window one smaller for the rest of the run.
                member.Send(RelayProtocol.HostId, Ping());
            };
            member.Start();
            members.Add(member);
        }
        var everyone = members.Append(host).ToArray();
        await UntilAsync(() => members.All(m => m.State == RelayClientState.Admitted), everyone);
        foreach (var member in members)
            for (var w = 0; w < Window; w++) member.Send(RelayProtocol.HostId, Ping());

        // One second of traffic passes uncounted, so that the windows are already circulating when
        // measuring starts.
        await PumpAsync(TimeSpan.FromSeconds(1), everyone);
        measuring = true;
        var watch = Stopwatch.StartNew();
        await PumpAsync(TimeSpan.FromSeconds(seconds), everyone);
        measuring = false;
        // Divides by the time that really passed, since the last pass of PumpAsync can end a
        // little after the requested length.
        var rate = roundTrips / watch.Elapsed.TotalSeconds;
        foreach (var member in members) member.Dispose();
        latencies.Sort();
        // Needs the sorted list. With 200 latencies P(50) reads index 100; Math.Min keeps the
        // index inside the list for a p near 100, and an empty list gives 0.
        double P(double p) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)(p / 100 * latencies.Count))];
        return $"  {rate:F0} round trips/s through the relay ({Members} members, {Window} in flight each, sealed both ways); latency p50 {P(50):F2} ms, p99 {P(99):F2} ms";
    }

    private static byte[] Ping()
    {
        // The first 8 bytes hold the timestamp and the other 56 stay zero. The handler must read
        // it with the same offset and byte order, and the value only makes sense on the clock of
        // the machine that wrote it.
        var payload = new byte[64];
        BinaryPrimitives.WriteInt64LittleEndian(payload, Stopwatch.GetTimestamp());
        return payload;
    }

    private static async Task PumpAsync(TimeSpan length, RelayClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < length)
        {
            foreach (var client in clients) client.Poll();
            await Task.Yield();
        }
    }

    private static async Task UntilAsync(Func<bool> condition, params RelayClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("The relay did not admit the peers within 10 s.");
            foreach (var client in clients) client.Poll();
            await Task.Delay(1);
        }
    }

    private static string? lastToken;

    private static async Task<string> TokenAsync(HttpClient http)
    {
        var answer = await http.PostAsync("/auth/anonymous", null);
        answer.EnsureSuccessStatusCode();
        return lastToken = (await answer.Content.ReadFromJsonAsync<SignInResponse>())!.Token;
    }

    private static async Task<T> PostAsync<T>(HttpClient http, string? token, string path, object body)
    {
        // The body is declared as object, so its runtime type is passed to have the real request's
        // properties serialized.
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body, body.GetType()) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token ?? lastToken);
        using var answer = await http.SendAsync(request);
        if (!answer.IsSuccessStatusCode)
            throw new InvalidOperationException($"POST {path}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        return (await answer.Content.ReadFromJsonAsync<T>())!;
    }
}
