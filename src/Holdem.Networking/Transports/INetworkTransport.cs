namespace Holdem.Networking.Transports;

/// <summary>
/// What the network manager needs from a way of reaching peers: reliable, ordered delivery of
/// payloads between the host (client id 0) and its members (1, 2, 3 … in the order they connect,
/// never reused while the host runs). Nothing is raised behind the caller's back: <see cref="Poll"/>
/// raises every event on the calling thread, once per frame on the main loop.
/// </summary>
public interface INetworkTransport
{
    /// <summary>The largest payload one <see cref="Send"/> takes.</summary>
    int MaxPayloadSize { get; }

    /// <summary>Starts as the host. False when it cannot start at all; later failures come as <see cref="Failed"/>.</summary>
    bool StartHost();

    /// <summary>Starts connecting as a member; the outcome comes as <see cref="ClientConnected"/> or <see cref="Failed"/>.</summary>
    bool StartClient();

    /// <summary>Raises the events for everything that has arrived.</summary>
    void Poll();

    /// <summary>Sends a payload: the host to one member, a member to the host (0).</summary>
    void Send(ulong clientId, ReadOnlySpan<byte> payload);

    /// <summary>The host ends one member's connection (raised as <see cref="ClientDisconnected"/> on both sides).</summary>
    void DisconnectClient(ulong clientId);

    /// <summary>Ends every connection of this side; raises nothing here.</summary>
    void Shutdown();

    /// <summary>Host: a member connected. Member: this side reached the host, with its own client id.</summary>
    event Action<ulong>? ClientConnected;

    /// <summary>Host: a member left or was lost. Member: the connection to the host ended (its own id).</summary>
    event Action<ulong>? ClientDisconnected;

    /// <summary>A payload and the client id of its sender.</summary>
    event Action<ulong, byte[]>? Received;

    /// <summary>The transport itself failed (could not connect, was refused, lost its line); it has stopped.</summary>
    event Action<string>? Failed;
}
