/*
 * Queues what the hub delivers and raises it as events only when Poll runs, so handlers run on the
 * polling thread even if the sender is on another. StartHost and StartClient attach this side to
 * the hub, Send and DisconnectClient go through it, and Shutdown detaches. The hub calls Enqueue
 * under its own lock.
 */
using System.Collections.Concurrent;

namespace Holdem.Networking.Transports;

/// <summary>One side of an <see cref="InMemoryHub"/>: the host or a member.</summary>
public sealed class InMemoryTransport : INetworkTransport
{
    private readonly InMemoryHub hub;
    private readonly ConcurrentQueue<Event> inbox = new();
    private bool running;

    internal InMemoryTransport(InMemoryHub hub) => this.hub = hub;

    /// <summary>Large enough that a batch is never split in tests; the relay's limit is far lower.</summary>
    public int MaxPayloadSize => 1 << 20;

    /// <summary>This side's client id on the hub (0 for the host).</summary>
    public ulong LocalId { get; internal set; }

    public event Action<ulong>? ClientConnected;
    public event Action<ulong>? ClientDisconnected;
    public event Action<ulong, byte[]>? Received;
    public event Action<string>? Failed;

    public bool StartHost()
    {
        if (running) return false;
        // Drops leftovers of an earlier session; it must precede attaching, after which new events
        // may arrive.
        inbox.Clear();
        if (!hub.AttachHost(this)) return false;
        LocalId = 0;
        running = true;
        return true;
    }

    public bool StartClient()
    {
        if (running) return false;
        inbox.Clear();
        // True even when no host is listening: the hub then queues a Failed event, which the next
        // Poll raises.
        running = true;
        hub.AttachMember(this);
        return true;
    }

    public void Poll()
    {
        // Checked again before each event, so a handler that calls Shutdown stops the rest from
        // being raised.
        while (running && inbox.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case EventKind.Connected: ClientConnected?.Invoke(e.ClientId); break;
                case EventKind.Disconnected: ClientDisconnected?.Invoke(e.ClientId); break;
                case EventKind.Data: Received?.Invoke(e.ClientId, e.Payload!); break;
                case EventKind.Failed:
                    // Cleared before the handlers run, so they can start this transport again.
                    running = false;
                    Failed?.Invoke(e.Reason ?? "failed");
                    break;
            }
        }
    }

    public void Send(ulong clientId, ReadOnlySpan<byte> payload)
    {
        // Copied because the receiver reads it later, when the caller may have reused its buffer.
        if (running) hub.Deliver(this, clientId, payload.ToArray());
    }

    public void DisconnectClient(ulong clientId)
    {
        if (running && LocalId == 0) hub.Disconnect(clientId);
    }

    public void Shutdown()
    {
        if (!running) return;
        running = false;
        // Detach before clearing, as peers can still enqueue until the hub lets go of this side.
        hub.Detach(this);
        inbox.Clear();
    }

    /// <summary>Makes this side's line fail, as a lost network would.</summary>
    public void SimulateFailure(string reason = "The line failed.") => hub.Fail(this, reason);

    internal void Enqueue(Event e) => inbox.Enqueue(e);

    internal enum EventKind
    {
        Connected,
        Disconnected,
        Data,
        Failed,
    }

    internal readonly record struct Event(EventKind Kind, ulong ClientId, byte[]? Payload, string? Reason);
}
