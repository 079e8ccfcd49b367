using System.Security.Cryptography;
using Holdem.Networking.Tests.Support;
using Holdem.Networking.Transports;
using Holdem.Relay;

namespace Holdem.Networking.Tests;

public sealed class RelayScenarios(RelayServer relay) : NetworkScenarios, IClassFixture<RelayServer>
{
    internal override async Task<Peers> CreatePeersAsync()
    {
        var data = await relay.AllocateAsync();
        return new Peers(() => Sealed(data), MembersOf(data), realTime: true);
    }

    /// <summary>Each new member a player of its own, with that player's key, as its join would give it.</summary>
    private static Func<INetworkTransport> MembersOf(RelayServerData host)
    {
        var count = 0;
        return () => Sealed(host.ForMember("player-" + ++count));
    }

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

        var stranger = Sealed(data.ForMember("stranger") with { Key = RandomNumberGenerator.GetBytes(RelayProtocol.KeySize) });
        peers.AddMember(stranger);
        await peers.UntilAsync(() => peers.Failures[peers.MemberRuntimes[1]] == 1, "the stranger refused");
        Assert.Equal(RelayDisconnectReason.BadProof, stranger.LastDisconnectReason);
        Assert.Empty(peers.Connected[peers.MemberRuntimes[1]]);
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
        using var line = new UdpLine(data.Port);
        peers.AddMember(Sealed(data.ForMember("behind-the-line") with { Port = line.Port }));
        await peers.UntilAsync(() => peers.Member(1).IsConnectedClient, "member behind the line connected");

        line.Cut();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        await peers.UntilAsync(() => peers.Disconnected[peers.HostRuntime].Count == 1 && peers.Failures[peers.MemberRuntimes[1]] == 1, "both sides notice");
        // The relay and the client give up on a silent line after 5 s.
        Assert.InRange(watch.Elapsed.TotalSeconds, 3, 12);
        Assert.Equal([2UL], peers.Disconnected[peers.HostRuntime]);
        Assert.False(peers.Member(1).IsListening);
        Assert.True(peers.Member(0).IsConnectedClient);
    }
}
