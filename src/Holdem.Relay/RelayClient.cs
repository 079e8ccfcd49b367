using System.Buffers.Binary;
using System.Net;
using LiteNetLib;

namespace Holdem.Relay;

/// <summary>
/// One peer of a relay allocation, as host or member. All traffic is reliable and ordered, sealed
/// with the key of the member at the other end: a member holds its own key, the host derives each
/// member's from the allocation's secret and the identity the relay admitted it under. Nothing
/// happens behind the caller's back: <see cref="Poll"/> pumps the network and raises every event on
/// the calling thread, so a game calls it once per frame on its main loop and a test calls it in a loop.
/// By default the network library keeps a thread that resends and keeps the line alive and one that
/// receives; a polled client (<c>polled: true</c>) keeps none, and <see cref="Poll"/> receives, resends
/// and sends: a process that serves many tables calls it on each table's frame instead of holding two
/// threads a table.
/// </summary>
/// <remarks>
/// Every <see cref="Start"/> ends in <see cref="Connected"/> or <see cref="Disconnected"/>. After
/// <see cref="Connected"/>, <see cref="PeerConnected"/> is raised for each peer already there (a
/// member's only peer is the host, id 0), then for each member the relay admits later (host only).
/// The one exception to "only inside Poll": <see cref="Disconnect"/>, and a <see cref="Start"/> that
/// cannot even open a socket or resolve the address, raise <see cref="Disconnected"/> at once on
/// the calling thread.
/// </remarks>
public sealed class RelayClient : IDisposable
{
    private readonly RelayServerData server;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager net;
    // Each peer's identity and the cipher of the key shared with it (a member's only peer is the host).
    private readonly Dictionary<ushort, (string Identity, RelayCipher Cipher)> peers = new();
    private NetPeer? relay;
    private bool disconnectRaised;
    private readonly bool polled;
    private readonly TimeProvider clock;
    private long lastUpdate;

    public RelayClient(RelayServerData server, RelayRole role, bool polled = false, TimeProvider? clock = null)
    {
        if (server.ConnectionType != RelayProtocol.ConnectionType)
            throw new ArgumentException($"Only the \"{RelayProtocol.ConnectionType}\" connection type is supported.", nameof(server));
        if (role == RelayRole.Member && string.IsNullOrEmpty(server.Identity))
            throw new ArgumentException("A member's relay data names the identity its key is for.", nameof(server));
        this.server = server;
        Role = role;
        this.polled = polled;
        this.clock = clock ?? TimeProvider.System;
        net = new NetManager(listener) { DisconnectTimeout = 5000 };
        listener.NetworkReceiveEvent += OnReceive;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
    }

    public RelayRole Role { get; }
    public RelayClientState State { get; private set; } = RelayClientState.Idle;

    /// <summary>This client's relay id once admitted: 0 for the host, 1, 2, 3 … for members.</summary>
    public ushort LocalId { get; private set; }

    /// <summary>The peers this client can send to: the admitted members (host) or the host (member).</summary>
    public IReadOnlyCollection<ushort> Peers => peers.Keys;

    /// <summary>The identity the relay admitted a peer under (host: each member's player id; the host's own is empty); null when unknown.</summary>
    public string? IdentityOf(ushort peerId) => peers.TryGetValue(peerId, out var peer) ? peer.Identity : null;

    /// <summary>Frames refused because they failed authentication, were replays or were not meant for us.</summary>
    public long RejectedFrames { get; private set; }

    public event Action? Connected;
    public event Action<ushort>? PeerConnected;
    public event Action<ushort>? PeerDisconnected;
    /// <summary>A payload and the relay id of the peer that sent it.</summary>
    public event Action<ushort, byte[]>? Received;
    public event Action<RelayDisconnectReason, string>? Disconnected;
    /// <summary>A frame was refused: the sender the relay named and why.</summary>
    public event Action<ushort, string>? FrameRejected;

    /// <summary>
    /// A sealed frame as it came off the line (sender, target, frame), before it is opened: what
    /// anyone who can see this client's packets sees. For tools that watch a connection's traffic.
    /// </summary>
    public event Action<ushort, ushort, byte[]>? FrameArrived;

    /// <summary>Starts connecting to the relay node; the outcome arrives through <see cref="Poll"/>.</summary>
    public void Start()
    {
        if (State != RelayClientState.Idle) throw new InvalidOperationException("A relay client starts once.");
        State = RelayClientState.Connecting;
        lastUpdate = clock.GetTimestamp();
        if (!(polled ? net.StartInManualMode(0) : net.Start()))
        {
            Fail(RelayDisconnectReason.ConnectionLost, "Could not open a UDP socket.");
            return;
        }
        IPEndPoint endPoint;
        try
        {
            endPoint = new IPEndPoint(Resolve(server.Host), server.Port);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException)
        {
            Fail(RelayDisconnectReason.ConnectionLost, $"Cannot resolve the relay address {server.Host}: {e.Message}");
            return;
        }
        relay = net.Connect(endPoint, RelayProtocol.WriteConnectRequest(Role, server.AllocationId, server.Identity));
        if (polled) Update();
    }

    /// <summary>Processes what has arrived and raises the events, on the calling thread (a polled client also resends and sends here).</summary>
    public void Poll()
    {
        if (!net.IsRunning) return;
        net.PollEvents();
        if (polled) Update();
    }

    // Sends what is queued now: the library's thread is woken, or a polled client updates itself.
    private void Update()
    {
        if (!net.IsRunning) return;
        if (!polled)
        {
            net.TriggerUpdate();
            return;
        }
        var now = clock.GetTimestamp();
        net.ManualUpdate((float)clock.GetElapsedTime(lastUpdate, now).TotalMilliseconds);
        lastUpdate = now;
    }

    /// <summary>Sends a payload to one peer, reliable and ordered. False when not admitted or the peer is unknown.</summary>
    public bool Send(ushort peerId, ReadOnlySpan<byte> payload)
    {
        CheckSize(payload.Length);
        if (State != RelayClientState.Admitted || !peers.TryGetValue(peerId, out var peer)) return false;
        SendFrame(peerId, peer.Cipher.Seal(LocalId, peerId, payload));
        return true;
    }

    /// <summary>Sends to every peer: the host seals it once for each member, under that member's key; a member sends to the host.</summary>
    public bool SendToAll(ReadOnlySpan<byte> payload)
    {
        CheckSize(payload.Length);
        if (State != RelayClientState.Admitted) return false;
        foreach (var id in peers.Keys) Send(id, payload);
        return true;
    }

    /// <summary>
    /// Sends a frame that is already sealed, unchanged. The normal sends seal for you; this exists
    /// for tools that probe the relay and the peers' refusal of forged or replayed frames.
    /// </summary>
    public void SendFrame(ushort target, ReadOnlySpan<byte> sealedFrame)
    {
        if (State != RelayClientState.Admitted || relay is null) throw new InvalidOperationException("Not admitted to the relay.");
        relay.Send(RelayProtocol.WriteSend(target, sealedFrame), DeliveryMethod.ReliableOrdered);
        // Out now rather than at the library's next 15 ms tick: a table's calls are latency-bound.
        Update();
    }

    /// <summary>
    /// The host ends a member's connection: the relay disconnects it (reason "removed by host") and
    /// tells the host it left. False when this is not an admitted host or the member is not there.
    /// </summary>
    public bool RemovePeer(ushort memberId)
    {
        if (Role != RelayRole.Host || State != RelayClientState.Admitted || relay is null || !peers.ContainsKey(memberId)) return false;
        relay.Send(RelayProtocol.WritePeerMessage(RelayMessage.RemovePeer, memberId), DeliveryMethod.ReliableOrdered);
        Update();
        return true;
    }

    /// <summary>Leaves the allocation. A host leaving ends it for every member.</summary>
    public void Disconnect()
    {
        if (State == RelayClientState.Disconnected) return;
        // Raised first, so the local disconnect event that follows is not mistaken for a lost line.
        Fail(RelayDisconnectReason.Closed, "Disconnected by this client.");
        if (relay is not null) net.DisconnectPeer(relay);
        if (polled) Update();
    }

    /// <summary>Stops at once as a process that dies would: no goodbye is sent, the relay only notices the silence.</summary>
    public void Abandon()
    {
        net.Stop(false);
        foreach (var peer in peers.Values) peer.Cipher.Dispose();
        peers.Clear();
        State = RelayClientState.Disconnected;
    }

    public void Dispose()
    {
        if (State != RelayClientState.Disconnected && relay is not null) net.DisconnectPeer(relay);
        net.Stop();
        foreach (var peer in peers.Values) peer.Cipher.Dispose();
        peers.Clear();
        State = RelayClientState.Disconnected;
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var data = reader.GetRemainingBytesSpan();
        try
        {
            if (data.Length == 0) return;
            Handle((RelayMessage)data[0], data[1..]);
        }
        finally
        {
            reader.Recycle();
        }
    }

    private void Handle(RelayMessage type, ReadOnlySpan<byte> body)
    {
        switch (type)
        {
            case RelayMessage.Challenge when State == RelayClientState.Connecting && body.Length == RelayProtocol.ChallengeSize:
                var admission = RelayKeys.AdmissionKey(server.Key, server.AllocationId);
                var proof = RelayKeys.Proof(admission, server.AllocationId, Role, body);
                var message = new byte[1 + proof.Length];
                message[0] = (byte)RelayMessage.Proof;
                proof.CopyTo(message, 1);
                relay?.Send(message, DeliveryMethod.ReliableOrdered);
                break;
            case RelayMessage.Admitted when State == RelayClientState.Connecting && body.Length >= 3:
                LocalId = BinaryPrimitives.ReadUInt16LittleEndian(body);
                int count = body[2];
                State = RelayClientState.Admitted;
                var initial = new List<(ushort Id, string Identity)>();
                var rest = body[3..];
                for (var i = 0; i < count; i++)
                {
                    var read = RelayProtocol.TryReadPeer(rest, out var id, out var identity);
                    if (read == 0) break;
                    initial.Add((id, identity));
                    rest = rest[read..];
                }
                Connected?.Invoke();
                foreach (var (id, identity) in initial) AddPeer(id, identity);
                break;
            case RelayMessage.PeerJoined when State == RelayClientState.Admitted && Role == RelayRole.Host:
                if (RelayProtocol.TryReadPeer(body, out var joined, out var joinedAs) == body.Length) AddPeer(joined, joinedAs);
                break;
            case RelayMessage.PeerLeft when State == RelayClientState.Admitted && body.Length == 2:
                RemovePeerLocally(BinaryPrimitives.ReadUInt16LittleEndian(body));
                break;
            case RelayMessage.Deliver when State == RelayClientState.Admitted && body.Length >= 4:
                Deliver(BinaryPrimitives.ReadUInt16LittleEndian(body), BinaryPrimitives.ReadUInt16LittleEndian(body[2..]), body[4..]);
                break;
        }
    }

    /// <summary>A peer the relay announced: the host derives the key of the member's identity; a member's peer is the host, under its own key.</summary>
    private void AddPeer(ushort id, string identity)
    {
        if (peers.ContainsKey(id)) return;
        if (Role == RelayRole.Host && (id == RelayProtocol.HostId || identity.Length == 0)) return;
        if (Role == RelayRole.Member && id != RelayProtocol.HostId) return;
        var key = Role == RelayRole.Host ? RelayKeys.MemberKey(server.Key, server.AllocationId, identity) : server.Key;
        peers[id] = (identity, new RelayCipher(key, server.AllocationId));
        PeerConnected?.Invoke(id);
    }

    private void RemovePeerLocally(ushort id)
    {
        if (!peers.Remove(id, out var peer)) return;
        peer.Cipher.Dispose();
        PeerDisconnected?.Invoke(id);
    }

    private void Deliver(ushort sender, ushort target, ReadOnlySpan<byte> frame)
    {
        FrameArrived?.Invoke(sender, target, frame.ToArray());
        string? refusal;
        byte[]? payload = null;
        if (target != LocalId)
            refusal = "frame addressed to another peer";
        else if (!peers.TryGetValue(sender, out var peer))
            refusal = "frame from an unknown peer";
        else
            payload = peer.Cipher.Open(sender, target, frame, out refusal);
        if (payload is null)
        {
            RejectedFrames++;
            FrameRejected?.Invoke(sender, refusal ?? "refused");
            return;
        }
        Received?.Invoke(sender, payload);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        var (reason, text) = info.Reason is DisconnectReason.RemoteConnectionClose or DisconnectReason.ConnectionRejected
            && info.AdditionalData is { AvailableBytes: > 0 } extra
            ? RelayProtocol.ReadReason(extra.GetRemainingBytesSpan())
            : (RelayDisconnectReason.ConnectionLost, $"Connection to the relay lost ({info.Reason}).");
        Fail(reason, text);
    }

    private void Fail(RelayDisconnectReason reason, string text)
    {
        State = RelayClientState.Disconnected;
        if (disconnectRaised) return;
        disconnectRaised = true;
        foreach (var id in peers.Keys.ToArray()) RemovePeerLocally(id);
        Disconnected?.Invoke(reason, text);
    }

    private static void CheckSize(int length)
    {
        if (length > RelayProtocol.MaxPayload)
            throw new ArgumentException($"A relay payload is at most {RelayProtocol.MaxPayload} bytes.");
    }

    private static IPAddress Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var address)) return address;
        var addresses = Dns.GetHostAddresses(host);
        return addresses.FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
            ?? addresses.FirstOrDefault()
            ?? throw new ArgumentException("no address");
    }
}
