/*
 * Drives a relay node over loopback UDP with real clients and checks admission, frame
 * authentication and removal. Each test starts its own node, allocates, and brings the host in
 * first, since members are refused while it is absent. Nothing arrives unless clients are polled,
 * so each step passes RelayPump the clients whose events it waits for. Assertions then read what
 * each RelayPeer recorded.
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

        // Same allocation id with a fresh key, so the relay knows the allocation and only the
        // proof can fail.
        using var stranger = new RelayPeer(data with { Key = RelayKeys.NewAllocationKey() }, RelayRole.Member);
        await RelayPump.UntilAsync(() => stranger.Gone, stranger.Client, host.Client);

        Assert.Equal(RelayDisconnectReason.BadProof, stranger.DisconnectReason);
        // Absence cannot be waited for as a condition, so the host is polled a while longer to let
        // a late join show up.
        await RelayPump.SettleAsync(host.Client);
        Assert.Empty(host.Joined);
    }

    /// <summary>
    /// Sends five frames past the client's own sealing, with chosen counters, to reach each refusal
    /// in the receiving client. Only the first and the last are valid: 1000 is accepted, its repeat
    /// counts as a replay, 1001 has the wrong key, 1002 the wrong sender, and 1003 is accepted.
    /// </summary>
    [Fact]
    public async Task Replayed_forged_and_misaddressed_frames_are_refused_by_the_receiver()
    {
        await using var relay = await RelayNodeFixture.StartAsync();
        var data = relay.Allocate();
        using var host = new RelayPeer(data, RelayRole.Host);
        await RelayPump.UntilAsync(() => host.Admitted, host.Client);
        using var member = new RelayPeer(data, RelayRole.Member);
        await RelayPump.UntilAsync(() => member.Admitted && host.Joined.Count == 1, member.Client, host.Client);

        using var sameKey = new RelayCipher(data.Key, data.AllocationId);
        // Shares the allocation id with the good cipher, so only the key differs.
        using var otherKey = new RelayCipher(RelayKeys.NewAllocationKey(), data.AllocationId);
        var id = member.Client.LocalId;
        var frame = sameKey.SealWithCounter(id, RelayProtocol.HostId, 1000, "first"u8);
        member.Client.SendFrame(RelayProtocol.HostId, frame);
        member.Client.SendFrame(RelayProtocol.HostId, frame);
        member.Client.SendFrame(RelayProtocol.HostId, otherKey.SealWithCounter(id, RelayProtocol.HostId, 1001, "forged"u8));
        // Sealed as if from the host: the relay stamps the real sender, so it fails authentication.
        member.Client.SendFrame(RelayProtocol.HostId, sameKey.SealWithCounter(RelayProtocol.HostId, RelayProtocol.HostId, 1002, "spoofed"u8));
        member.Client.SendFrame(RelayProtocol.HostId, sameKey.SealWithCounter(id, RelayProtocol.HostId, 1003, "last"u8));
        // The valid frame goes last on purpose: once it has arrived as the second message, the
        // three bad ones before it have been judged, and the rejection list can be compared in
        // full.
        await RelayPump.UntilAsync(() => host.Received.Count == 2, member.Client, host.Client);

        Assert.Equal(["first", "last"], host.Received.Select(r => r.Text));
        Assert.Equal(["replayed frame", "frame failed authentication", "frame failed authentication"], host.Rejected);
        Assert.Equal(3, host.Client.RejectedFrames);
    }

    /// <summary>
    /// Walks one allocation through its life. The limit of 2 counts members without the host: host,
    /// a and b are all admitted, and the third member is refused.
    /// </summary>
    [Fact]
    public async Task An_allocation_admits_members_once_its_host_is_there_up_to_its_limit_and_ends_when_the_host_leaves()
    {
        await using var relay = await RelayNodeFixture.StartAsync();
        var data = relay.Allocate(maxConnections: 2);
        using var early = new RelayPeer(data, RelayRole.Member);
        await RelayPump.UntilAsync(() => early.Gone, early.Client);
        Assert.Equal(RelayDisconnectReason.HostNotConnected, early.DisconnectReason);
        using var host = new RelayPeer(data, RelayRole.Host);
        await RelayPump.UntilAsync(() => host.Admitted, host.Client);
        using var a = new RelayPeer(data, RelayRole.Member);
        using var b = new RelayPeer(data, RelayRole.Member);
        await RelayPump.UntilAsync(() => a.Admitted && b.Admitted, host.Client, a.Client, b.Client);

        // Both are refused while the allocation is full, yet with different reasons: the second
        // host is told about the existing host, not about the limit.
        using var third = new RelayPeer(data, RelayRole.Member);
        using var secondHost = new RelayPeer(data, RelayRole.Host);
        await RelayPump.UntilAsync(() => third.Gone && secondHost.Gone, host.Client, a.Client, b.Client, third.Client, secondHost.Client);
        Assert.Equal(RelayDisconnectReason.AllocationFull, third.DisconnectReason);
        Assert.Equal(RelayDisconnectReason.HostAlreadyConnected, secondHost.DisconnectReason);

        // The host's departure ends the allocation for everyone: members are dropped, the registry
        // forgets the id, and a later member gets UnknownAllocation rather than HostNotConnected.
        host.Client.Disconnect();
        await RelayPump.UntilAsync(() => a.Gone && b.Gone, a.Client, b.Client);
        Assert.Equal(RelayDisconnectReason.HostLeft, a.DisconnectReason);
        Assert.Equal(RelayDisconnectReason.HostLeft, b.DisconnectReason);
        Assert.Null(relay.Registry.Find(data.AllocationId));

        using var late = new RelayPeer(data, RelayRole.Member);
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
        using var removed = new RelayPeer(data, RelayRole.Member);
        using var staying = new RelayPeer(data, RelayRole.Member);
        await RelayPump.UntilAsync(() => removed.Admitted && staying.Admitted && host.Joined.Count == 2, removed.Client, staying.Client, host.Client);

        // Only the host may remove, and only a member that is there.
        Assert.False(staying.Client.RemovePeer(removed.Client.LocalId));
        // No member here has the id 999; the call reports that by returning false.
        Assert.False(host.Client.RemovePeer(999));
        Assert.True(host.Client.RemovePeer(removed.Client.LocalId));
        await RelayPump.UntilAsync(() => removed.Gone && host.Left.Count == 1, removed.Client, staying.Client, host.Client);
        Assert.Equal(RelayDisconnectReason.RemovedByHost, removed.DisconnectReason);
        Assert.Equal([removed.Client.LocalId], host.Left);

        // Shows that the removal left the host's session and the other member's connection
        // working.
        Assert.True(host.Client.SendToAll("still here"u8));
        await RelayPump.UntilAsync(() => staying.Received.Count == 1, staying.Client, host.Client);
        Assert.Equal("still here", staying.Received[0].Text);
        Assert.False(staying.Gone);
    }
}
