using Holdem.Networking.Tests.Support;
using Holdem.Networking.Transports;

namespace Holdem.Networking.Tests;

/// <summary>Garbage on the line, from a peer that speaks the transport but not the messages.</summary>
public sealed class MalformedTrafficTests
{
    [Fact]
    public async Task Random_payloads_are_dropped_by_host_and_member_and_play_goes_on()
    {
        var hub = new InMemoryHub();
        using var peers = new Peers(hub.CreateTransport, hub.CreateTransport, realTime: false);
        peers.StartHost();
        await peers.ConnectMembersAsync(1);
        await peers.LoadTableAsync();
        var raw = hub.CreateTransport();
        Assert.True(raw.StartClient());
        await peers.UntilAsync(() => peers.Connected[peers.HostRuntime].Count == 3);
        // Reports of loads and synchronisations count only when asked for, and once.
        var writer = new Serialization.NetworkWriter();
        foreach (var (kind, scene) in new[] { (17, "Table"), (18, "Table"), (18, "Table"), (17, "Table") })
        {
            writer.WriteInt32(1 + 4 + scene.Length);
            writer.WriteByte((byte)kind);
            writer.WriteString(scene);
        }
        raw.Send(0, writer.WrittenSpan);
        peers.TickAll();
        var fromRaw = peers.SceneEvents[peers.HostRuntime].Where(e => e.ClientId == raw.LocalId).ToList();
        Assert.Equal([new SceneEvent(SceneEventType.LoadComplete, 2, "Table"), new SceneEvent(SceneEventType.SynchronizeComplete, 2, "Table")], fromRaw);

        var random = new Random(7);

        for (int i = 0; i < 2000; i++) raw.Send(0, Garbage(random));
        peers.TickAll();
        Assert.True(peers.Host.MessagesRejected > 0);

        // The member side: the host's transport delivers garbage to the real member.
        var hostTransport = (InMemoryTransport)peers.Host.Transport!;
        for (int i = 0; i < 2000; i++) hostTransport.Send(1, Garbage(random));
        peers.TickAll();
        Assert.True(peers.Member(0).MessagesRejected > 0);

        peers.In(peers.HostRuntime, () => Peers.Table_(peers.HostRuntime).PotAmount.Value = 80);
        await peers.UntilAsync(() => Peers.Table_(peers.MemberRuntimes[0]).PotAmount.Value == 80);
        Assert.True(peers.Host.IsListening && peers.Member(0).IsConnectedClient);
    }

    /// <summary>Random bytes, half of them framed as one message of a real kind so that they reach the readers.</summary>
    private static byte[] Garbage(Random random)
    {
        var body = new byte[random.Next(1, 48)];
        random.NextBytes(body);
        if (random.Next(2) == 0) return body;
        byte[] kinds = [5, 6, 7, 8, 9, 16, 17, 18];
        body[0] = kinds[random.Next(kinds.Length)];
        var framed = new byte[4 + body.Length];
        BitConverter.TryWriteBytes(framed, body.Length);
        body.CopyTo(framed, 4);
        return framed;
    }
}
