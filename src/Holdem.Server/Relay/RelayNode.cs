using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;
using Holdem.Relay;
using Holdem.Server.Hosting;
using LiteNetLib;
using Microsoft.Extensions.Options;

namespace Holdem.Server.Relay;

/// <summary>
/// The relay's UDP endpoint. A peer connects naming an allocation, a role and, for a member, its
/// identity, answers a challenge with a proof that it holds the key of that identity (the host: the
/// allocation's secret), and is then admitted: the host as id 0, members as 1, 2, 3 … Each identity
/// has one live connection: a newer one takes the older one's place, so a returning device gets its
/// seat's connection back and one member's extra connections never fill the others' places.
/// Admitted peers' frames are forwarded between the host and its members with the sender stamped
/// by the relay; the relay never needs to read them. When the host leaves, the allocation ends and
/// its members are disconnected.
/// </summary>
internal sealed class RelayNode : IHostedService, IRelayEndpoint, IDisposable
{
    private readonly RelayAllocationRegistry registry;
    private readonly RelayOptions options;
    private readonly TimeProvider clock;
    private readonly ILogger<RelayNode> logger;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager net;
    private readonly Dictionary<int, RelayConnection> connections = new();
    private readonly UnprovenFragmentFilter filter = new();

    /// <summary>Fragments of the largest message (a sealed frame of the largest payload) at LiteNetLib's smallest MTU, with room to spare.</summary>
    internal const ushort MaxFragments = (RelayProtocol.MaxPayload + RelayCipher.Overhead + 64) / 400 + 1;

    /// <summary>
    /// Connections that have not proved their key yet, at most, on the whole node and from one
    /// address. Counted by address, not by allocation, so that whoever knows an allocation's id
    /// cannot keep the allocation's players out with connections that never prove anything; a whole
    /// table behind one router still connects at once.
    /// </summary>
    internal const int MaxUnproven = 1024;
    internal const int MaxUnprovenPerAddress = 16;
    private ITimer? sweeper;

    public RelayNode(RelayAllocationRegistry registry, IOptions<RelayOptions> options, TimeProvider clock, ILogger<RelayNode> logger)
    {
        this.registry = registry;
        this.options = options.Value;
        this.clock = clock;
        this.logger = logger;
        // Events arrive on the library's own thread; every handler takes the registry's lock.
        net = new NetManager(listener, filter)
        {
            UnsyncedEvents = true,
            DisconnectTimeout = 5000,
            IPv6Enabled = false,
            // The largest message is one sealed frame: no packet needs more fragments than that at the smallest MTU.
            MaxFragmentsCount = MaxFragments,
        };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.NetworkReceiveEvent += OnReceive;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
    }

    /// <summary>The UDP port the node listens on, once started.</summary>
    public int Port => net.LocalPort;

    /// <summary>The host name clients are told to reach this node at.</summary>
    public string PublicHost => string.IsNullOrWhiteSpace(options.PublicHost) ? options.BindAddress : options.PublicHost;

    public string NodeName => options.NodeName;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        var address = IPAddress.Parse(options.BindAddress);
        if (!net.Start(address, IPAddress.IPv6None, options.Port))
            throw new InvalidOperationException($"The relay could not listen on UDP {options.BindAddress}:{options.Port}.");
        sweeper = clock.CreateTimer(_ => DropUnproven(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        logger.LogInformation("Relay node {Node} listening on UDP {Address}:{Port}", options.NodeName, options.BindAddress, Port);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        sweeper?.Dispose();
        lock (registry.Gate)
        {
            var bye = RelayProtocol.WriteReason(RelayDisconnectReason.RelayShuttingDown, "The relay is shutting down.");
            foreach (var connection in connections.Values) connection.Peer.Disconnect(bye);
        }
        net.Stop();
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        sweeper?.Dispose();
        net.Stop();
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (!RelayProtocol.TryReadConnectRequest(request.Data.GetRemainingBytesSpan(), out var role, out var allocationId, out var identity))
        {
            request.Reject(RelayProtocol.WriteReason(RelayDisconnectReason.ProtocolError, "Not a relay connection request."));
            return;
        }
        lock (registry.Gate)
        {
            var allocation = registry.Find(allocationId);
            if (allocation is null)
            {
                request.Reject(RelayProtocol.WriteReason(RelayDisconnectReason.UnknownAllocation, "The allocation does not exist or has ended."));
                return;
            }
            var from = AddressOf(request.RemoteEndPoint.Address);
            var unproven = connections.Values.Count(c => !c.Admitted);
            var waiting = connections.Values.Count(c => !c.Admitted && AddressOf(c.Peer.Address).Equals(from));
            if (unproven >= MaxUnproven || waiting >= MaxUnprovenPerAddress)
            {
                request.Reject(RelayProtocol.WriteReason(RelayDisconnectReason.AllocationFull, "Too many connections are waiting to prove their key."));
                return;
            }
            var peer = request.Accept();
            var connection = new RelayConnection
            {
                Peer = peer,
                Role = role,
                AllocationId = allocationId,
                Identity = identity,
                Challenge = RandomNumberGenerator.GetBytes(RelayProtocol.ChallengeSize),
                AcceptedAt = clock.GetUtcNow(),
                Allocation = allocation,
            };
            connections[peer.Id] = connection;
            var challenge = new byte[1 + RelayProtocol.ChallengeSize];
            challenge[0] = (byte)RelayMessage.Challenge;
            connection.Challenge.CopyTo(challenge, 1);
            peer.Send(challenge, DeliveryMethod.ReliableOrdered);
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        try
        {
            var data = reader.GetRemainingBytesSpan();
            lock (registry.Gate)
            {
                if (!connections.TryGetValue(peer.Id, out var connection) || data.Length == 0) return;
                switch ((RelayMessage)data[0])
                {
                    case RelayMessage.Proof when !connection.Admitted:
                        Admit(connection, data[1..]);
                        break;
                    case RelayMessage.Send when connection.Admitted && data.Length >= 3:
                        Forward(connection, BinaryPrimitives.ReadUInt16LittleEndian(data[1..]), data[3..]);
                        // Forwarded frames leave at once instead of waiting for the next send tick.
                        net.TriggerUpdate();
                        break;
                    case RelayMessage.RemovePeer when connection.Admitted && connection.Role == RelayRole.Host && data.Length >= 3:
                        // The host ends one of its own members' connections; anyone else's id is ignored.
                        if (connection.Allocation!.Members.TryGetValue(BinaryPrimitives.ReadUInt16LittleEndian(data[1..]), out var member))
                            Drop(member, RelayDisconnectReason.RemovedByHost, "The host removed you from the table.");
                        break;
                    default:
                        Drop(connection, RelayDisconnectReason.ProtocolError, "Unexpected message.");
                        break;
                }
            }
        }
        finally
        {
            reader.Recycle();
        }
    }

    private void Admit(RelayConnection connection, ReadOnlySpan<byte> proof)
    {
        var allocation = connection.Allocation;
        if (allocation is null || allocation.Ended)
        {
            Drop(connection, RelayDisconnectReason.UnknownAllocation, "The allocation has ended.");
            return;
        }
        var admission = connection.Role == RelayRole.Host
            ? allocation.AdmissionKey
            : RelayKeys.AdmissionKey(RelayKeys.MemberKey(allocation.Key, allocation.Id, connection.Identity), allocation.Id);
        if (!RelayKeys.CheckProof(admission, allocation.Id, connection.Role, connection.Challenge, proof))
        {
            logger.LogWarning("Relay refused a peer from {EndPoint}: wrong key for allocation {Allocation}", connection.Peer.Address, allocation.Id);
            Drop(connection, RelayDisconnectReason.BadProof, "The key does not match the allocation.");
            return;
        }
        if (connection.Role == RelayRole.Host)
        {
            // One host per allocation, ever: the allocation ends when that host leaves.
            if (allocation.HostClaimed)
            {
                Drop(connection, RelayDisconnectReason.HostAlreadyConnected, "The allocation already has its host.");
                return;
            }
            allocation.HostClaimed = true;
            allocation.Host = connection;
            connection.RelayId = RelayProtocol.HostId;
            connection.Admitted = true;
            filter.Admit(EndPointOf(connection.Peer));
            connection.Peer.Send(RelayProtocol.WriteAdmitted(RelayProtocol.HostId, allocation.Members.Values.Select(m => (m.RelayId, m.Identity)).ToList()),
                DeliveryMethod.ReliableOrdered);
            return;
        }
        if (allocation.Host is null)
        {
            Drop(connection, RelayDisconnectReason.HostNotConnected, "The host is not connected to the relay yet.");
            return;
        }
        // Ids are never reused, so joining and leaving in a loop could use them all up: each member's
        // admissions per minute are limited, which keeps the 65,534 ids of an allocation enough for
        // many hours of the worst, and one member's loop never holds back another's.
        var now = clock.GetUtcNow();
        if (!allocation.RecentAdmissions.TryGetValue(connection.Identity, out var recent))
            allocation.RecentAdmissions[connection.Identity] = recent = new();
        while (recent.TryPeek(out var at) && now - at >= TimeSpan.FromMinutes(1)) recent.Dequeue();
        if (recent.Count >= options.MemberAdmissionsPerMinute)
        {
            Drop(connection, RelayDisconnectReason.AllocationFull, "You connected too often in the last minute; try again shortly.");
            return;
        }
        // The member's newer connection takes the place of its older one; a player new to the allocation needs a free place.
        var older = allocation.MemberNamed(connection.Identity);
        if ((older is null && allocation.Members.Count >= allocation.MaxConnections) || allocation.LastMemberId >= RelayProtocol.MaxMemberId)
        {
            Drop(connection, RelayDisconnectReason.AllocationFull, $"The allocation admits at most {allocation.MaxConnections} members.");
            return;
        }
        if (older is not null) Drop(older, RelayDisconnectReason.Replaced, "A newer connection of yours took this one's place.");
        recent.Enqueue(now);
        // Member ids are never reused within an allocation: they are half of every nonce its frames use.
        var id = ++allocation.LastMemberId;
        connection.RelayId = id;
        connection.Admitted = true;
        filter.Admit(EndPointOf(connection.Peer));
        allocation.Members[id] = connection;
        connection.Peer.Send(RelayProtocol.WriteAdmitted(id, [(RelayProtocol.HostId, "")]), DeliveryMethod.ReliableOrdered);
        allocation.Host.Peer.Send(RelayProtocol.WritePeerJoined(id, connection.Identity), DeliveryMethod.ReliableOrdered);
    }

    private void Forward(RelayConnection from, ushort target, ReadOnlySpan<byte> frame)
    {
        var allocation = from.Allocation!;
        if (frame.Length > RelayProtocol.MaxPayload + RelayCipher.Overhead)
        {
            Drop(from, RelayDisconnectReason.ProtocolError, "Frame too large.");
            return;
        }
        if (from.Role == RelayRole.Member)
        {
            // Members talk to the host only; anything else is dropped.
            if (target == RelayProtocol.HostId && allocation.Host is { } host)
                host.Peer.Send(RelayProtocol.WriteDeliver(from.RelayId, target, frame), DeliveryMethod.ReliableOrdered);
            return;
        }
        // Every frame is sealed for one member under that member's key, so there is nothing to broadcast.
        if (allocation.Members.TryGetValue(target, out var member))
        {
            member.Peer.Send(RelayProtocol.WriteDeliver(RelayProtocol.HostId, target, frame), DeliveryMethod.ReliableOrdered);
        }
    }

    private static IPEndPoint EndPointOf(NetPeer peer) => new(peer.Address, peer.Port);

    private static IPAddress AddressOf(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        filter.Forget(EndPointOf(peer));
        lock (registry.Gate)
        {
            if (connections.Remove(peer.Id, out var connection)) Leave(connection);
        }
    }

    /// <summary>A connection is gone: a member's host hears of it; a host's going ends the allocation.</summary>
    private void Leave(RelayConnection connection)
    {
        var allocation = connection.Allocation;
        if (allocation is null || !connection.Admitted) return;
        if (connection.Role == RelayRole.Member)
        {
            allocation.Members.Remove(connection.RelayId);
            allocation.Host?.Peer.Send(RelayProtocol.WritePeerMessage(RelayMessage.PeerLeft, connection.RelayId), DeliveryMethod.ReliableOrdered);
            return;
        }
        allocation.Host = null;
        registry.End(allocation);
        var bye = RelayProtocol.WriteReason(RelayDisconnectReason.HostLeft, "The host left; the allocation has ended.");
        foreach (var member in allocation.Members.Values)
        {
            connections.Remove(member.Peer.Id);
            member.Peer.Disconnect(bye);
        }
        allocation.Members.Clear();
        logger.LogInformation("Relay allocation {Allocation} ended: its host left", allocation.Id);
    }

    private void DropUnproven()
    {
        lock (registry.Gate)
        {
            var cutoff = clock.GetUtcNow() - options.ProofTimeout;
            foreach (var connection in connections.Values.Where(c => !c.Admitted && c.AcceptedAt < cutoff).ToList())
                Drop(connection, RelayDisconnectReason.ProofTimeout, "No proof of the key in time.");
        }
    }

    private void Drop(RelayConnection connection, RelayDisconnectReason reason, string text)
    {
        filter.Forget(EndPointOf(connection.Peer));
        connections.Remove(connection.Peer.Id);
        Leave(connection);
        connection.Peer.Disconnect(RelayProtocol.WriteReason(reason, text));
    }
}
