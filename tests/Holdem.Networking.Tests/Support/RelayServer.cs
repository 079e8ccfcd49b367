/*
 * Runs the server inside the test process so that tests can use its relay. InitializeAsync has to
 * finish before AllocateAsync, which takes its base address from the running Server. AllocateAsync
 * goes through the HTTP API: it signs up, sends the returned token as a bearer header and turns
 * the allocation answer into a RelayServerData. DisposeAsync stops the server before removing its
 * directory.
 */
using System.Net.Http.Json;
using Holdem.Relay;
using Holdem.Server;

namespace Holdem.Networking.Tests.Support;

/// <summary>The real server, started on 127.0.0.1 over a temporary SQLite file, for its relay service and node.</summary>
public sealed class RelayServer : IAsyncLifetime
{
    private string directory = "";

    public HoldemServer Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        directory = Path.Combine(Path.GetTempPath(), "holdem-net-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        // Port 0 lets the system pick a free port, so callers read the address from
        // Server.BaseAddress. The high address limit leaves room for many sign-ups from loopback.
        Server = await HoldemServer.StartAsync(new HoldemServerOptions
        {
            DatabasePath = Path.Combine(directory, "holdem.db"),
            Port = 0,
            PasswordIterations = 1_000,
            SignInLimitPerAddress = 100_000,
        });
    }

    /// <summary>A fresh allocation for up to 8 members from the relay service, made by a new player (allocations are rate limited per player).</summary>
    public async Task<RelayServerData> AllocateAsync()
    {
        using var http = new HttpClient { BaseAddress = Server.BaseAddress };
        // The name is "net" plus 12 hex digits, 15 characters, so repeated allocations do not
        // collide on a name.
        var signUp = await http.PostAsJsonAsync("/auth/sign-up", new { username = "net" + Guid.NewGuid().ToString("N")[..12], password = "Secret1!pass" });
        signUp.EnsureSuccessStatusCode();
        var token = (await signUp.Content.ReadFromJsonAsync<SignUpAnswer>())!.Token;
        http.DefaultRequestHeaders.Authorization = new("Bearer", token);
        var answer = await http.PostAsJsonAsync("/relay/allocations", new { maxConnections = 8, region = (string?)null });
        answer.EnsureSuccessStatusCode();
        var allocation = (await answer.Content.ReadFromJsonAsync<AllocationAnswer>())!;
        return RelayServerData.FromService(allocation.Relay.Host, allocation.Relay.Port, allocation.AllocationId, allocation.Key, allocation.ConnectionType);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        // The server goes first because it works on the database file in this directory. A file
        // still held raises IOException, which is ignored so that leftovers do not fail a test
        // run.
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    private sealed record SignUpAnswer(string Token);

    private sealed record Endpoint(string Host, int Port);

    private sealed record AllocationAnswer(Guid AllocationId, string Key, string ConnectionType, Endpoint Relay);
}
