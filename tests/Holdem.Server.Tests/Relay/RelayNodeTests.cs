/*
 * Follows an allocation through its life with RelayPeer clients against a relay node: admission by
 * key and role, forwarding, replacement, removal, and the end when the host leaves. Apart from one
 * deliberately early member, the tests keep one order: start a node, allocate, wait for the host's
 * admission, then connect members, because a member without a host is refused. RelayPump polls the
 * clients until a condition holds, and the assertions then read what each RelayPeer recorded.
 */
using Holdem.Relay;

namespace Holdem.Server.Tests.Relay;

/// <summary>The relay's UDP endpoint: who it admits, what it forwards and what the peers refuse.</summary>
public sealed class RelayNodeTests
{
    [Fact]
    public async Task A_peer_with_a_wrong_key_is_refused_and_never_reaches_the_host()
    {
        await using var relay = await RelayNodeFixture.StartAsync();
        var data = relay.Allocate();
        using var host = new RelayPeer(data, RelayRole.Host);
        await RelayPump.UntilAsync(() => host.Admitted, host.Client);

        // A key of its own making, or another member's key under its own name.
        using var stranger = new RelayPeer(data.ForMember("stranger") with { Key = RelayKeys.NewAllocationKey() }, RelayRole.Member);
        // The with expression changes only the name, so this peer offers ann's key as bob.
        // BadProof below shows that a key is good only for the identity it was made for.
        using var impostor = new RelayPeer(data.ForMember("ann") with { Identity = "bob" }, RelayRole.Member);
        await RelayPump.UntilAsync(() => stranger.Gone && impostor.Gone, stranger.Client, impostor.Client, host.Client);

        Assert.Equal(RelayDisconnectReason.BadProof, stranger.DisconnectReason);
        Assert.Equal(RelayDisconnectReason.BadProof, impostor.DisconnectReason);
        // An empty list proves little if checked at once. Settling polls the host 100 times with 2
        // ms pauses, so a late join notice would have shown up.
        await RelayPump.SettleAsync(host.Client);
        Assert.Empty(host.Joined);
    }

    [Fact]
    public async Task Polled_clients_connect_exchange_and_leave_through_their_callers_polls()
    {
        await using var relay = await RelayNodeFixture.StartAsync();
        var data = relay.Allocate();
        using var host = new RelayPeer(data, RelayRole.Host, polled: true);
        await RelayPump.UntilAsync(() => host.Admitted, host.Client);
        using var member = new RelayPeer(data.ForMember("ann"), RelayRole.Member, polled: true);
        // The member's own admission is not enough: the host must also have learned of it before
        // it can address it by id.
        await RelayPump.UntilAsync(() => member.Admitted && host.Joined.Count == 1, member.Client, host.Client);

        Assert.True(host.Client.Send(member.Client.LocalId, "to ann"u8));
        Assert.True(member.Client.Send(RelayProtocol.HostId, "to the host"u8));
        await RelayPump.UntilAsync(() => host.Received.Count == 1 && member.Received.Count == 1, member.Client, host.Client);
        // The recorded sender is the other end of the exchange: the member sees the host's fixed
        // id, the host sees the member's LocalId.
        Assert.Equal((RelayProtocol.HostId, "to ann"), member.Received[0]);
        Assert.Equal((member.Client.LocalId, "to the host"), host.Received[0]);

        member.Client.Disconnect();
        await RelayPump.UntilAsync(() => host.Left.Count == 1, host.Client);
        // A client that ends the connection itself records Closed, as opposed to HostLeft or
        // RemovedByHost when the other side ends it.
        Assert.Equal(RelayDisconnectReason.Closed, member.DisconnectReason);
    }

    [Fact]
    public async Task Replayed_forged_and_misaddressed_frames_are_refused_by_the_receiver()
    {
        await using var relay = await RelayNodeFixture.StartAsync();
        var data = relay.Allocate();
        using var host = new RelayPeer(data, RelayRole.Host);
        await RelayPump.UntilAsync(() => host.Admitted, host.Client);
        var own = data.ForMember("ann");
        using var member = new RelayPeer(own, RelayRole.Member);
        await RelayPump.UntilAsync(() => member.Admitted && host.Joined.Count == 1, member.Client, host.Client);

        // Built from ann's key and the allocation id, so the host can open what it seals, while
        // the test picks counters and sender ids by hand.
        using var sameKey = new RelayCipher(own.Key, data.AllocationId);
        using var otherKey = new RelayCipher(RelayKeys.NewAllocationKey(), data.AllocationId);
        var id = member.Client.LocalId;
        // Counters run from 1000 to 1003 and only 1000 is sent twice, so just one frame can be
        // refused as a replay and the other refusals must come from authentication.
        var frame = sameKey.SealWithCounter(id, RelayProtocol.HostId, 1000, "first"u8);
        member.Client.SendFrame(RelayProtocol.HostId, frame);
        member.Client.SendFrame(RelayProtocol.HostId, frame);
        member.Client.SendFrame(RelayProtocol.HostId, otherKey.SealWithCounter(id, RelayProtocol.HostId, 1001, "forged"u8));
        // Sealed as if from the host: the relay stamps the real sender, so it fails authentication.
        member.Client.SendFrame(RelayProtocol.HostId, sameKey.SealWithCounter(RelayProtocol.HostId, RelayProtocol.HostId, 1002, "spoofed"u8));
        // A genuine frame after three bad ones shows that refusals neither close the connection
        // nor block later counters. It is sent last, so its arrival also tells the wait that the
        // earlier frames have been dealt with.
        member.Client.SendFrame(RelayProtocol.HostId, sameKey.SealWithCounter(id, RelayProtocol.HostId, 1003, "last"u8));
        await RelayPump.UntilAsync(() => host.Received.Count == 2, member.Client, host.Client);

        Assert.Equal(["first", "last"], host.Received.Select(r => r.Text));
        // The refusals stand in sending order: the second copy of 1000, the foreign key at 1001,
        // the false sender at 1002.
        Assert.Equal(["replayed frame", "frame failed authentication", "frame failed authentication"], host.Rejected);
        Assert.Equal(3, host.Client.RejectedFrames);
    }

    [Fact]
    public async Task An_allocation_admits_members_once_its_host_is_there_up_to_its_limit_and_ends_when_the_host_leaves()
    {
        await using var relay = await RelayNodeFixture.StartAsync();
        // The limit counts members and not the host: with 2, ann and bob fit beside the host and
        // cid is refused.
        var data = relay.Allocate(maxConnections: 2);
        // Valid data alone does not admit a member while the host is missing. The refusal leaves
        // the allocation usable, since the host is admitted to it next.
        using var early = new RelayPeer(data.ForMember("early"), RelayRole.Member);
        await RelayPump.UntilAsync(() => early.Gone, early.Client);
        Assert.Equal(RelayDisconnectReason.HostNotConnected, early.DisconnectReason);
        using var host = new RelayPeer(data, RelayRole.Host);
        await RelayPump.UntilAsync(() => host.Admitted, host.Client);
        using var a = new RelayPeer(data.ForMember("ann"), RelayRole.Member);
        using var b = new RelayPeer(data.ForMember("bob"), RelayRole.Member);
        await RelayPump.UntilAsync(() => a.Admitted && b.Admitted, host.Client, a.Client, b.Client);

        using var third = new RelayPeer(data.ForMember("cid"), RelayRole.Member);
        // Holds the same valid key as the first host, so it is refused because the role is taken
        // and not for its proof.
        using var secondHost = new RelayPeer(data, RelayRole.Host);
        await RelayPump.UntilAsync(() => third.Gone && secondHost.Gone, host.Client, a.Client, b.Client, third.Client, secondHost.Client);
        Assert.Equal(RelayDisconnectReason.AllocationFull, third.DisconnectReason);
        Assert.Equal(RelayDisconnectReason.HostAlreadyConnected, secondHost.DisconnectReason);

        host.Client.Disconnect();
        await RelayPump.UntilAsync(() => a.Gone && b.Gone, a.Client, b.Client);
        Assert.Equal(RelayDisconnectReason.HostLeft, a.DisconnectReason);
        Assert.Equal(RelayDisconnectReason.HostLeft, b.DisconnectReason);
        // The host's departure removes the allocation from the registry, so the host cannot come
        // back to it.
        Assert.Null(relay.Registry.Find(data.AllocationId));

        // Ann's data was good a moment ago. She now gets UnknownAllocation where the early member
        // got HostNotConnected, which tells an ended allocation from one still waiting for its
        // host.
        using var late = new RelayPeer(data.ForMember("ann"), RelayRole.Member);
        await RelayPump.UntilAsync(() => late.Gone, late.Client);
        Assert.Equal(RelayDisconnectReason.UnknownAllocation, late.DisconnectReason);
    }

    [Fact]
    public async Task The_host_removes_one_member_and_the_others_stay()
    {
        await using var relay = await RelayNodeFixture.StartAsync();
        var data = relay.Allocate();
        using var host = new RelayPeer(data, RelayRole.Host);
        await RelayPump.UntilAsync(() => host.Admitted, host.Client);
        using var removed = new RelayPeer(data.ForMember("ann"), RelayRole.Member);
        using var staying = new RelayPeer(data.ForMember("bob"), RelayRole.Member);
        // The host must know both members before the removal, because RemovePeer answers false for
        // an id it does not have.
        await RelayPump.UntilAsync(() => removed.Admitted && staying.Admitted && host.Joined.Count == 2, removed.Client, staying.Client, host.Client);

        // Only the host may remove, and only a member that is there.
        Assert.False(staying.Client.RemovePeer(removed.Client.LocalId));
        // The id 999 belongs to neither member. RemovePeer reports a refusal through its return
        // value, so there is nothing to wait for.
        Assert.False(host.Client.RemovePeer(999));
        Assert.True(host.Client.RemovePeer(removed.Client.LocalId));
        await RelayPump.UntilAsync(() => removed.Gone && host.Left.Count == 1, removed.Client, staying.Client, host.Client);
        Assert.Equal(RelayDisconnectReason.RemovedByHost, removed.DisconnectReason);
        Assert.Equal([removed.Client.LocalId], host.Left);

        // Sent after the removal, so bob's copy shows that his connection and the allocation
        // outlived it.
        Assert.True(host.Client.SendToAll("still here"u8));
        await RelayPump.UntilAsync(() => staying.Received.Count == 1, staying.Client, host.Client);
        Assert.Equal("still here", staying.Received[0].Text);
        Assert.False(staying.Gone);
    }

    [Fact]
    public async Task A_members_newer_connection_takes_its_older_ones_place_so_one_member_cannot_fill_the_allocation()
    {
        await using var relay = await RelayNodeFixture.StartAsync();
        // Room for two members, yet four member connections are admitted in this test. That works
        // only if a replaced connection gives its place back.
        var data = relay.Allocate(maxConnections: 2);
        using var host = new RelayPeer(data, RelayRole.Host);
        await RelayPump.UntilAsync(() => host.Admitted, host.Client);

        // Ann connects three times, each after the last was admitted: each connection replaces the one before.
        var ann = new List<RelayPeer>();
        for (var i = 0; i < 3; i++)
        {
            var next = new RelayPeer(data.ForMember("ann"), RelayRole.Member);
            ann.Add(next);
            // On the first pass SkipLast leaves nothing to check, so admission is enough; on the
            // third, both older connections must be gone. The older clients are polled too, so
            // that they learn of their replacement.
            await RelayPump.UntilAsync(() => next.Admitted && ann.SkipLast(1).All(a => a.Gone), ann.Select(a => a.Client).Append(host.Client).ToArray());
        }
        using var bob = new RelayPeer(data.ForMember("bob"), RelayRole.Member);
        var all = ann.Select(a => a.Client).Append(bob.Client).Append(host.Client).ToArray();
        // Four joins are three from ann and one from bob, since the host is told of a replacement
        // as a new peer.
        await RelayPump.UntilAsync(() => bob.Admitted && host.Joined.Count == 4, all);

        Assert.All(ann.SkipLast(1), a => Assert.Equal(RelayDisconnectReason.Replaced, a.DisconnectReason));
        // Each connection has an id of its own, and the host sees the replaced ones leave in the
        // order they came.
        Assert.Equal(ann.SkipLast(1).Select(a => a.Client.LocalId), host.Left);
        // Order sorts by id, so the expected list relies on bob, admitted after ann's last
        // connection, having the higher id.
        Assert.Equal([ann[^1].Client.LocalId, bob.Client.LocalId], host.Client.Peers.Order());
        Assert.Equal(("ann", "bob"), (host.Client.IdentityOf(ann[^1].Client.LocalId), host.Client.IdentityOf(bob.Client.LocalId)));
        // The live connection of each speaks with the host under its own key.
        Assert.True(host.Client.SendToAll("deal"u8));
        Assert.True(ann[^1].Client.Send(RelayProtocol.HostId, "ann here"u8));
        await RelayPump.UntilAsync(() => ann[^1].Received.Count == 1 && bob.Received.Count == 1 && host.Received.Count == 1, all);
        Assert.Equal((ann[^1].Client.LocalId, "ann here"), host.Received[0]);
        // No refused frame on any side, although ann's id changed twice while her key stayed the
        // same.
        Assert.All(ann.Append(bob).Append(host), p => Assert.Empty(p.Rejected));
        foreach (var a in ann) a.Dispose();
    }
}
