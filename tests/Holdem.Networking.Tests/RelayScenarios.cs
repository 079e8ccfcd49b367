/*
 * Runs the inherited scenarios through a relay server and adds cases about the relay itself: a
 * wrong key, a line that goes dead, and retries while the host is absent. The server is a class
 * fixture shared by all tests, so each one asks it for an allocation of its own and derives the
 * members' data from the host's. The full-peer tests run in real time, while the retry test polls
 * a lone transport through Member and moves its clock by hand.
 */
using System.Security.Cryptography;
using Holdem.Networking.Tests.Support;
using Holdem.Networking.Transports;
using Holdem.Relay;
using Microsoft.Extensions.Time.Testing;

namespace Holdem.Networking.Tests;

public sealed class RelayScenarios(RelayServer relay) : NetworkScenarios, IClassFixture<RelayServer>
{
    /// <summary>
    /// A fresh allocation for each set of peers keeps their traffic apart on the shared server. The
    /// host uses the data as allocated, the members a version made for their player.
    /// </summary>
    internal override async Task<Peers> CreatePeersAsync()
    {
        var data = await relay.AllocateAsync();
        return new Peers(() => Sealed(data), MembersOf(data), realTime: true);
    }

    /// <summary>Each new member a player of its own, with that player's key, as its join would give it.</summary>
    private static Func<INetworkTransport> MembersOf(RelayServerData host)
    {
        // The counter belongs to the returned function, so each set of peers starts again: its
        // members are "player-1", "player-2" and so on.
        var count = 0;
        return () => Sealed(host.ForMember("player-" + ++count));
    }

    /// <summary>
    /// The relay data is set before the transport is handed over, so whoever starts it finds it
    /// ready.
    /// </summary>
    private static RelayTransport Sealed(RelayServerData data)
    {
        var transport = new RelayTransport();
        transport.SetRelayServerData(data);
        return transport;
    }

    [Fact]
    public async Task A_member_that_never_had_the_key_is_refused_by_the_relay_and_reported_as_a_transport_failure()
    {
        var data = await relay.AllocateAsync();
        using var peers = new Peers(() => Sealed(data), MembersOf(data), realTime: true);
        peers.StartHost();
        await peers.ConnectMembersAsync(1);

        // The stranger differs from a real member in its key alone: right allocation, right
        // length, random content. The refusal is therefore about the proof and not about malformed
        // data.
        var stranger = Sealed(data.ForMember("stranger") with { Key = RandomNumberGenerator.GetBytes(RelayProtocol.KeySize) });
        peers.AddMember(stranger);
        await peers.UntilAsync(() => peers.Failures[peers.MemberRuntimes[1]] == 1, "the stranger refused");
        Assert.Equal(RelayDisconnectReason.BadProof, stranger.LastDisconnectReason);
        Assert.Empty(peers.Connected[peers.MemberRuntimes[1]]);
        // The host hears of itself and of the real member only; a refused stranger never becomes a
        // connection.
        Assert.Equal([0UL, 1], peers.Connected[peers.HostRuntime]);
        Assert.False(peers.Member(1).IsListening);
    }

    [Fact]
    public async Task A_line_that_goes_dead_fails_the_member_s_transport_and_the_host_hears_within_the_relay_s_time_out()
    {
        var data = await relay.AllocateAsync();
        using var peers = new Peers(() => Sealed(data), MembersOf(data), realTime: true);
        peers.StartHost();
        await peers.ConnectMembersAsync(1);
        // This member reaches the relay by way of the line's port instead of directly, so its
        // traffic alone can be cut while the other member plays on.
        using var line = new UdpLine(data.Port);
        peers.AddMember(Sealed(data.ForMember("behind-the-line") with { Port = line.Port }));
        await peers.UntilAsync(() => peers.Member(1).IsConnectedClient, "member behind the line connected");

        line.Cut();
        // Timing starts after the cut, so the time spent connecting does not count towards the
        // range below.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The cut looks different from each end: the member's transport fails, while the host sees
        // client 2 disconnect.
        await peers.UntilAsync(() => peers.Disconnected[peers.HostRuntime].Count == 1 && peers.Failures[peers.MemberRuntimes[1]] == 1, "both sides notice");
        // The relay and the client give up on a silent line after 5 s.
        Assert.InRange(watch.Elapsed.TotalSeconds, 3, 12);
        Assert.Equal([2UL], peers.Disconnected[peers.HostRuntime]);
        Assert.False(peers.Member(1).IsListening);
        Assert.True(peers.Member(0).IsConnectedClient);
    }

    [Fact]
    public async Task A_member_that_arrives_before_its_host_retries_and_gives_up_on_the_network_s_clock()
    {
        var data = await relay.AllocateAsync();
        var clock = new FakeTimeProvider();
        var early = new Member(data.ForMember("early"), clock);
        // The refusal must have arrived before the host starts; from then on the member is waiting
        // for its next try.
        await early.UntilAsync(() => early.Transport.LastDisconnectReason == RelayDisconnectReason.HostNotConnected);
        using var host = new RelayClient(data, RelayRole.Host);
        host.Start();
        // The host client has no loop of its own in this test, so it is passed along to be polled
        // together with the member.
        await early.UntilAsync(() => host.State == RelayClientState.Admitted, host);

        // The host is there now, but the member tries again only once a retry's wait has passed on its clock.
        await early.ForAsync(TimeSpan.FromMilliseconds(300), host);
        Assert.Equal(0UL, early.ConnectedAs);
        clock.Advance(TimeSpan.FromMilliseconds(250));
        await early.UntilAsync(() => early.ConnectedAs != 0, host);
        Assert.Null(early.Failure);

        // With no host at all the member keeps trying for 10 s of its clock, then its transport fails.
        var alone = new Member((await relay.AllocateAsync()).ForMember("alone"), clock);
        await alone.UntilAsync(() => alone.Transport.LastDisconnectReason == RelayDisconnectReason.HostNotConnected);
        // 9 s stays under the 10 s limit and must not fail; the further second below brings the
        // total to exactly 10.
        clock.Advance(TimeSpan.FromSeconds(9));
        await alone.ForAsync(TimeSpan.FromMilliseconds(300));
        Assert.Null(alone.Failure);
        clock.Advance(TimeSpan.FromSeconds(1));
        await alone.UntilAsync(() => alone.Failure != null);
        // The failure text begins with the name of the last refusal, so the reason survives into
        // the report.
        Assert.StartsWith(nameof(RelayDisconnectReason.HostNotConnected), alone.Failure);
        early.Transport.Shutdown();
    }

    /// <summary>A member's relay transport on its own, polled by the test, with what it raised.</summary>
    private sealed class Member
    {
        /// <summary>
        /// The handlers are attached before StartClient, so nothing raised from the start on is
        /// missed.
        /// </summary>
        public Member(RelayServerData data, TimeProvider clock)
        {
            Transport = new RelayTransport(clock);
            Transport.SetRelayServerData(data);
            Transport.ClientConnected += id => ConnectedAs = id;
            Transport.Failed += why => Failure = why;
            Assert.True(Transport.StartClient());
        }

        public RelayTransport Transport { get; }
        /// <summary>
        /// Zero means not connected yet; the waits rely on a member never being given that id.
        /// </summary>
        public ulong ConnectedAs { get; private set; }
        public string? Failure { get; private set; }

        /// <summary>
        /// Checks the condition before polling, so one that already holds returns at once. The 10 s
        /// limit is real time, because the fake clock would never run out by itself.
        /// </summary>
        public async Task UntilAsync(Func<bool> condition, RelayClient? other = null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("The relay did not get there.");
                await ForAsync(TimeSpan.FromMilliseconds(2), other);
            }
        }

        /// <summary>Polls for a while of real time, for the network's sake; the transport's own clock does not move.</summary>
        public async Task ForAsync(TimeSpan span, RelayClient? other = null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Polls at least once, however short the span. Poll is what moves the transport along,
            // and the optional host client is driven in the same turn so that both can make
            // progress.
            do
            {
                Transport.Poll();
                other?.Poll();
                await Task.Delay(1);
            } while (watch.Elapsed < span);
        }
    }
}
