/*
 * Starts a relay node on loopback and plays peers that misuse it: one that sends bulk data before
 * its proof, one member that reconnects in a loop, and a dozen connections that prove nothing. The
 * first and last scenarios drive LiteNetLib directly, so that the connection stays at the unproven
 * stage. Each test sets the relay options its scenario needs, then judges the result by the
 * admission or disconnect reason a client sees. Events surface while a loop polls, so the waiting
 * loops also do the delivering.
 */
using System.Diagnostics;
using System.Net;
using Holdem.Relay;
using Holdem.Server.Relay;
using LiteNetLib;

namespace Holdem.Server.Tests.Relay;

/// <summary>What a peer that knows an allocation id, or even its key, cannot make the relay do.</summary>
public sealed class RelayAbuseTests
{
    [Fact]
    public async Task A_peer_that_has_not_proved_its_key_cannot_make_the_relay_take_in_a_large_packet()
    {
        // One second for the proof lets the timeout fall well inside the ten-second wait further
        // down.
        await using var relay = await RelayNodeFixture.StartAsync(new RelayOptions { ProofTimeout = TimeSpan.FromSeconds(1) });
        var data = relay.Allocate();
        var listener = new EventBasedNetListener();
        RelayDisconnectReason? reason = null;
        // A disconnect that carries no data leaves the reason null, so the wait goes on and the
        // final assertion fails instead of reading a reason from an empty span.
        listener.PeerDisconnectedEvent += (_, info) =>
            reason = info.AdditionalData.AvailableBytes > 0 ? RelayProtocol.ReadReason(info.AdditionalData.GetRemainingBytesSpan()).Reason : null;
        var stranger = new NetManager(listener);
        stranger.Start();
        try
        {
            var peer = stranger.Connect(new IPEndPoint(IPAddress.Loopback, relay.Node.Port), RelayProtocol.WriteConnectRequest(RelayRole.Member, data.AllocationId, "stranger"));
            var watch = Stopwatch.StartNew();
            while (peer.ConnectionState != ConnectionState.Connected && watch.Elapsed < TimeSpan.FromSeconds(5))
            {
                stranger.PollEvents();
                await Task.Delay(5);
            }
            // A megabyte in place of the proof: taken in whole, the relay would drop the peer at once
            // for an unexpected message; its fragments never reach the relay, so the proof times out.
            peer.Send(new byte[1024 * 1024], DeliveryMethod.ReliableOrdered);
            // PollEvents runs the disconnect handler inside this loop, so the reason is written
            // and read in turn and needs no lock.
            while (reason is null && watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                stranger.PollEvents();
                await Task.Delay(5);
            }
            Assert.Equal(RelayDisconnectReason.ProofTimeout, reason);
        }
        finally
        {
            stranger.Stop();
        }
    }

    [Fact]
    public async Task Joining_and_leaving_in_a_loop_cannot_use_up_an_allocations_member_ids_nor_keep_another_member_out()
    {
        // Three admissions a minute are what the loop below uses up, which puts ann's fourth
        // connection over the limit.
        await using var relay = await RelayNodeFixture.StartAsync(new RelayOptions { MemberAdmissionsPerMinute = 3 });
        var data = relay.Allocate();
        using var host = new RelayPeer(data, RelayRole.Host);
        await RelayPump.UntilAsync(() => host.Admitted, host.Client);

        for (var i = 0; i < 3; i++)
        {
            using var member = new RelayPeer(data.ForMember("ann"), RelayRole.Member);
            await RelayPump.UntilAsync(() => member.Admitted, member.Client, host.Client);
            member.Client.Disconnect();
            // Waiting for the host to see the departure keeps the passes apart: the first waits
            // for one entry in Left, the third for three. Overlapping connections would test
            // replacement instead of leaving and coming back.
            await RelayPump.UntilAsync(() => host.Left.Count == i + 1, host.Client);
        }
        using var fourth = new RelayPeer(data.ForMember("ann"), RelayRole.Member);
        await RelayPump.UntilAsync(() => fourth.Gone, fourth.Client, host.Client);

        // Only the host is still connected at this point, so the refusal comes from ann's
        // admissions within the minute and not from the number of open connections.
        Assert.Equal(RelayDisconnectReason.AllocationFull, fourth.DisconnectReason);
        // Bob's admission shows that the count is kept per member: ann's three do not weigh on
        // him.
        using var other = new RelayPeer(data.ForMember("bob"), RelayRole.Member);
        await RelayPump.UntilAsync(() => other.Admitted, other.Client, host.Client);
        Assert.True(host.Admitted);
    }

    [Fact]
    public async Task Connections_that_never_prove_a_key_keep_no_member_of_another_address_out()
    {
        // The waits below last at most 5 + 10 seconds, so with 30 seconds for the proof no
        // squatter is cleared away by the timeout before ann has her answer.
        await using var relay = await RelayNodeFixture.StartAsync(new RelayOptions { ProofTimeout = TimeSpan.FromSeconds(30) });
        var data = relay.Allocate(maxConnections: 2);
        using var host = new RelayPeer(data, RelayRole.Host);
        await RelayPump.UntilAsync(() => host.Admitted, host.Client);

        // Someone who knows the allocation's id, from an address of its own, opens a dozen
        // connections and never proves anything.
        var squatters = new List<NetManager>();
        try
        {
            var peers = new List<NetPeer>();
            for (var i = 0; i < 12; i++)
            {
                var squatter = new NetManager(new EventBasedNetListener());
                // Listed before it is started, so the finally block stops it even when the bind
                // below fails.
                squatters.Add(squatter);
                Assert.True(squatter.Start(IPAddress.Parse("127.0.0.2"), IPAddress.IPv6None, 0));
                peers.Add(squatter.Connect(new IPEndPoint(IPAddress.Loopback, relay.Node.Port),
                    RelayProtocol.WriteConnectRequest(RelayRole.Member, data.AllocationId, "squatter")));
            }
            var watch = Stopwatch.StartNew();
            // Waits until no attempt is still outgoing. Whether the relay accepted or refused a
            // squatter does not matter here.
            while (peers.Any(p => p.ConnectionState == ConnectionState.Outgoing) && watch.Elapsed < TimeSpan.FromSeconds(5))
            {
                foreach (var squatter in squatters) squatter.PollEvents();
                await Task.Delay(5);
            }

            using var member = new RelayPeer(data.ForMember("ann"), RelayRole.Member);
            // Stopping on refusal as well lets the next assertion show the reason instead of a
            // bare timeout.
            await RelayPump.UntilAsync(() => member.Admitted || member.Gone, member.Client, host.Client);
            Assert.Null(member.DisconnectReason);
            Assert.True(member.Admitted);
        }
        finally
        {
            foreach (var squatter in squatters) squatter.Stop();
        }
    }
}
