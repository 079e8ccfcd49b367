/*
 * Runs relay hosting and joining against an account server, with each player a Device that owns
 * its own runtime, relay manager and network manager. A test starts a relay call through Start,
 * pumps Run until a condition holds, and only then awaits the task for its result or its
 * exception. The devices meet only through the server and the network, so host and member are
 * ticked together while a connection is made or dropped. Signing up comes before a relay call that
 * should succeed; the last test leaves it out to get the refusal.
 */
using System.Diagnostics;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Game.Multiplayer.Relay;
using Holdem.Game.Tests.Account;
using Holdem.Networking;
using Holdem.Platform;

namespace Holdem.Game.Tests.Relay;

/// <summary>The relay connection against the real server: allocation, join code and join over HTTP, the table over UDP.</summary>
[Collection(AccountServerCollection.Name)]
public sealed class RelayManagerTests(AccountServer server)
{
    private sealed class Device : IDisposable
    {
        public Device(AccountServer server, string name)
        {
            Runtime = new Runtime(new RuntimeOptions { Name = name });
            DeviceServices.UseBackend(Runtime, server.Origin, probeReachability: false);
            using (Runtime.Enter())
            {
                var holder = new SceneObject(Runtime, "RelayManager");
                Relay = holder.AddComponent<RelayManager>();
                // The hosting-again step has to finish within Run's 15 second limit, and 200 ms
                // leaves plenty of it.
                Relay.RestartDelay = TimeSpan.FromMilliseconds(200);
            }
        }

        public Runtime Runtime { get; }
        public RelayManager Relay { get; }
        public NetworkManager Network => NetworkManager.Of(Runtime);

        /// <summary>
        /// The tests await this directly, without ticking the runtime, unlike the relay calls.
        /// </summary>
        public Task SignUpAsync() =>
            DeviceServices.Authentication(Runtime).SignUpWithUsernamePasswordAsync(LobbyFixture.UniqueName("relay"), LobbyFixture.Password);

        /// <summary>Starts a task on the device's main loop.</summary>
        public Task<T> Start<T>(Func<RelayManager, Task<T>> call)
        {
            // The scope closes as soon as the call hands back its task, which may still be
            // pending. The caller has to tick the runtime through Run before awaiting it.
            using (Runtime.Enter()) return call(Relay);
        }

        /// <summary>
        /// The network manager is looked up through the runtime, so it is shut down before the
        /// runtime is disposed.
        /// </summary>
        public void Dispose()
        {
            using (Runtime.Enter())
            {
                Network.Shutdown();
                Network.Shutdown();
            }
            Runtime.Dispose();
        }
    }

    /// <summary>
    /// The condition is tested before the first tick, so one that already holds returns at once.
    /// The limit is wall-clock time, and the short delay lets real network traffic arrive between
    /// rounds.
    /// </summary>
    private static async Task Run(Func<bool> until, params Device[] devices)
    {
        var watch = Stopwatch.StartNew();
        while (!until())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException();
            foreach (var d in devices) d.Runtime.Tick();
            await Task.Delay(1);
        }
    }

    [Fact]
    public async Task A_host_hosts_through_a_fresh_allocation_and_a_member_joins_by_its_code_without_the_key_in_any_log()
    {
        using var host = new Device(server, "host");
        using var member = new Device(server, "member");
        await host.SignUpAsync();
        await member.SignUpAsync();

        var created = host.Start(r => r.CreateRelay());
        await Run(() => created.IsCompleted, host);
        var code = await created;
        Assert.False(string.IsNullOrEmpty(code));
        Assert.True(host.Network.IsHost);

        // The code is sent in lower case to show that joining does not depend on its letter case.
        var joined = member.Start(r => r.JoinRelay(code!.ToLowerInvariant()));
        // A finished join task alone is not enough: the client must also be connected before its
        // id and the host's list are checked.
        await Run(() => joined.IsCompleted && member.Network.IsConnectedClient, host, member);
        var data = await joined;
        Assert.Equal("dtls", data.ConnectionType);
        Assert.Equal(1UL, member.Network.LocalClientId);
        Assert.Equal([0UL, 1], host.Network.ConnectedClientsIds);

        var key = Convert.ToBase64String(data.Key);
        Assert.All(new[] { host, member }.SelectMany(d => d.Runtime.Log.Entries), e => Assert.DoesNotContain(key, e.Message));
        Assert.DoesNotContain(key, data.ToString());

        // Hosting again gives a new allocation and code, after the running host is shut down.
        var again = host.Start(r => r.CreateRelay());
        await Run(() => again.IsCompleted, host, member);
        var second = await again;
        Assert.NotEqual(code, second);
        Assert.True(host.Runtime.Log.Contains(LogLevel.Information, "Shutting down existing instance before starting a new host..."));
        Assert.True(host.Network.IsHost);
        await Run(() => !member.Network.IsListening, host, member);
    }

    [Fact]
    public async Task An_unknown_join_code_fails_the_join_after_logging_the_service_s_message_and_starts_nothing()
    {
        using var member = new Device(server, "member");
        await member.SignUpAsync();

        var joined = member.Start(r => r.JoinRelay("NOSUCH"));
        // A faulted task also counts as completed, so Run returns normally and the exception
        // surfaces at the await below.
        await Run(() => joined.IsCompleted, member);
        var error = await Assert.ThrowsAsync<RelayServiceException>(() => joined);
        Assert.Equal(RelayServiceException.NotFound, error.Reason);
        Assert.True(member.Runtime.Log.Contains(LogLevel.Error, "Failed to join Relay: " + error.Message));
        Assert.False(member.Network.IsListening);
    }

    [Fact]
    public async Task A_refused_allocation_is_logged_and_yields_no_code()
    {
        using var host = new Device(server, "host");

        var created = host.Start(r => r.CreateRelay());
        await Run(() => created.IsCompleted, host);
        // A refused allocation ends in a null result and a log entry, whereas a failed join throws
        // to its caller.
        Assert.Null(await created);
        Assert.True(host.Runtime.Log.Contains(LogLevel.Error, "RelayServiceException"));
        Assert.False(host.Network.IsListening);
    }
}
