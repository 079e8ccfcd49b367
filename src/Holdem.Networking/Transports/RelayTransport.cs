using Holdem.Relay;

namespace Holdem.Networking.Transports;

/// <summary>
/// The transport through the relay: one <see cref="RelayClient"/> per session, every payload sealed
/// with the key of the member at the other end (frames that fail to authenticate, replays and
/// frames meant for someone else are dropped by the client). Client ids are the relay's ids: the
/// host 0, members 1, 2, 3 … in the order the relay admitted them; a member's newer connection
/// takes the place of its older one under a new id.
/// </summary>
/// <remarks>
/// A member that reaches the relay before the host does is refused ("host not connected yet"); the
/// transport tries again every 250 ms for up to 10 s, since the host's own connection is usually
/// only a moment ahead. Those waits are real time, from the clock given at construction, never a
/// table's clock that may run faster. A member whose host left is disconnected; a member that loses
/// its own line to the relay, or is refused, has a failed transport. A polled transport
/// (<c>polled: true</c>, the table host's) keeps no threads of its own: its relay client is pumped by
/// <see cref="Poll"/> and by every send, on the caller's frame.
/// </remarks>
public sealed class RelayTransport(TimeProvider? clock = null, bool polled = false) : INetworkTransport
{
    private static readonly TimeSpan RetryEvery = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(10);

    private readonly TimeProvider clock = clock ?? TimeProvider.System;
    private RelayServerData? server;
    private RelayClient? client;
    private RelayRole role;
    private bool reachedHost;
    private long startedAt;
    private long? retryAt;

    public int MaxPayloadSize => RelayProtocol.MaxPayload;

    /// <summary>Frames refused by this side since the session started (forged, replayed or misaddressed).</summary>
    public long RejectedFrames => client?.RejectedFrames ?? 0;

    /// <summary>The last reason the relay gave for ending or refusing the connection.</summary>
    public RelayDisconnectReason? LastDisconnectReason { get; private set; }

    public event Action<ulong>? ClientConnected;
    public event Action<ulong>? ClientDisconnected;
    public event Action<ulong, byte[]>? Received;
    public event Action<string>? Failed;

    /// <summary>The relay's address, the allocation and this side's key, for the next start.</summary>
    public void SetRelayServerData(RelayServerData data) => server = data;

    /// <summary>Host: the identity (player id) the relay admitted a member under; null when unknown.</summary>
    public string? IdentityOf(ulong clientId) =>
        client is { Role: RelayRole.Host } host && clientId is > 0 and <= RelayProtocol.MaxMemberId ? host.IdentityOf((ushort)clientId) : null;

    public bool StartHost() => Start(RelayRole.Host);

    public bool StartClient() => Start(RelayRole.Member);

    public void Poll()
    {
        if (retryAt is { } at && clock.GetTimestamp() >= at)
        {
            retryAt = null;
            Connect();
        }
        client?.Poll();
    }

    public void Send(ulong clientId, ReadOnlySpan<byte> payload)
    {
        if (client is null || clientId > ushort.MaxValue) return;
        client.Send((ushort)clientId, payload);
    }

    /// <summary>The host asks the relay to end a member's connection; the member's leaving is then reported as any other.</summary>
    public void DisconnectClient(ulong clientId)
    {
        if (client is { Role: RelayRole.Host } host && clientId is > 0 and <= RelayProtocol.MaxMemberId) host.RemovePeer((ushort)clientId);
    }

    /// <summary>Goes silent as a device whose game dies: nothing more is sent or raised, not even a goodbye (fault tests).</summary>
    public void GoSilent()
    {
        retryAt = null;
        var closing = client;
        client = null;
        if (closing is null) return;
        Unsubscribe(closing);
        closing.Abandon();
    }

    public void Shutdown()
    {
        retryAt = null;
        var closing = client;
        client = null;
        if (closing is null) return;
        Unsubscribe(closing);
        closing.Disconnect();
        closing.Dispose();
    }

    private bool Start(RelayRole startAs)
    {
        if (client is not null || server is null) return false;
        role = startAs;
        reachedHost = false;
        LastDisconnectReason = null;
        startedAt = clock.GetTimestamp();
        retryAt = null;
        Connect();
        return true;
    }

    private void Connect()
    {
        if (client is { } old)
        {
            Unsubscribe(old);
            old.Dispose();
        }
        var made = new RelayClient(server!, role, polled, this.clock);
        client = made;
        made.PeerConnected += OnPeerConnected;
        made.PeerDisconnected += OnPeerDisconnected;
        made.Received += OnReceived;
        made.Disconnected += OnDisconnected;
        made.Start();
    }

    private void Unsubscribe(RelayClient c)
    {
        c.PeerConnected -= OnPeerConnected;
        c.PeerDisconnected -= OnPeerDisconnected;
        c.Received -= OnReceived;
        c.Disconnected -= OnDisconnected;
    }

    private void OnPeerConnected(ushort id)
    {
        if (client is null) return;
        if (client.Role == RelayRole.Host)
        {
            ClientConnected?.Invoke(id);
        }
        else if (id == RelayProtocol.HostId && !reachedHost)
        {
            reachedHost = true;
            ClientConnected?.Invoke(client.LocalId);
        }
    }

    private void OnPeerDisconnected(ushort id)
    {
        if (client is null) return;
        if (client.Role == RelayRole.Host) ClientDisconnected?.Invoke(id);
        // While the member's own connection stands, the host went away; otherwise the member's
        // line ended and the disconnect reason that follows says how.
        else if (id == RelayProtocol.HostId && reachedHost && client.State == RelayClientState.Admitted)
        {
            reachedHost = false;
            ClientDisconnected?.Invoke(client.LocalId);
        }
    }

    private void OnReceived(ushort sender, byte[] payload) => Received?.Invoke(sender, payload);

    private void OnDisconnected(RelayDisconnectReason reason, string text)
    {
        LastDisconnectReason = reason;
        if (reason == RelayDisconnectReason.Closed || client is null) return;
        if (role == RelayRole.Member)
        {
            if (reason == RelayDisconnectReason.HostNotConnected && !reachedHost && clock.GetElapsedTime(startedAt) < RetryFor)
            {
                retryAt = clock.GetTimestamp() + (long)(RetryEvery.TotalSeconds * clock.TimestampFrequency);
                return;
            }
            if (reason == RelayDisconnectReason.HostLeft)
            {
                if (reachedHost)
                {
                    reachedHost = false;
                    ClientDisconnected?.Invoke(client.LocalId);
                }
                return;
            }
        }
        Failed?.Invoke($"{reason}: {text}");
    }
}
