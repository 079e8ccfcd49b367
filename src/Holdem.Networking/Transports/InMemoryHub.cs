namespace Holdem.Networking.Transports;

/// <summary>
/// Joins several runtimes of one process: one host transport and any number of member transports
/// made from the same hub. Delivery is reliable and ordered and costs one copy; what is sent is
/// seen by the receiver at its next <see cref="INetworkTransport.Poll"/>. Safe to use from several
/// threads, so runtimes may be ticked on threads of their own.
/// </summary>
public sealed class InMemoryHub
{
    private readonly object gate = new();
    private readonly Dictionary<ulong, InMemoryTransport> members = new();
    private InMemoryTransport? host;
    private ulong nextClientId = 1;

    /// <summary>A new transport on this hub, to be started as host or member.</summary>
    public InMemoryTransport CreateTransport() => new(this);

    /// <summary>The member ids connected now.</summary>
    public IReadOnlyCollection<ulong> ConnectedMembers
    {
        get { lock (gate) return members.Keys.ToArray(); }
    }

    internal bool AttachHost(InMemoryTransport transport)
    {
        lock (gate)
        {
            if (host is not null) return false;
            host = transport;
            nextClientId = 1;
            return true;
        }
    }

    internal void AttachMember(InMemoryTransport transport)
    {
        lock (gate)
        {
            if (host is null)
            {
                transport.Enqueue(new InMemoryTransport.Event(InMemoryTransport.EventKind.Failed, 0, null, "No host is listening on this hub."));
                return;
            }
            ulong id = nextClientId++;
            members[id] = transport;
            transport.LocalId = id;
            transport.Enqueue(new InMemoryTransport.Event(InMemoryTransport.EventKind.Connected, id, null, null));
            host.Enqueue(new InMemoryTransport.Event(InMemoryTransport.EventKind.Connected, id, null, null));
        }
    }

    internal void Deliver(InMemoryTransport from, ulong to, byte[] payload)
    {
        lock (gate)
        {
            if (from == host)
            {
                if (members.TryGetValue(to, out var member))
                    member.Enqueue(new InMemoryTransport.Event(InMemoryTransport.EventKind.Data, 0, payload, null));
            }
            else if (to == 0 && host is not null && members.TryGetValue(from.LocalId, out var self) && self == from)
            {
                host.Enqueue(new InMemoryTransport.Event(InMemoryTransport.EventKind.Data, from.LocalId, payload, null));
            }
        }
    }

    /// <summary>Ends a member's connection; both sides see it as a disconnection.</summary>
    public void Disconnect(ulong clientId)
    {
        lock (gate)
        {
            if (!members.Remove(clientId, out var member)) return;
            member.Enqueue(new InMemoryTransport.Event(InMemoryTransport.EventKind.Disconnected, clientId, null, null));
            host?.Enqueue(new InMemoryTransport.Event(InMemoryTransport.EventKind.Disconnected, clientId, null, null));
        }
    }

    /// <summary>Takes a transport off the hub as if its line failed: it reports a failure, its peers a disconnection.</summary>
    public void Fail(InMemoryTransport transport, string reason)
    {
        lock (gate)
        {
            Detach(transport);
            transport.Enqueue(new InMemoryTransport.Event(InMemoryTransport.EventKind.Failed, 0, null, reason));
        }
    }

    internal void Detach(InMemoryTransport transport)
    {
        lock (gate)
        {
            if (transport == host)
            {
                host = null;
                foreach (var (id, member) in members)
                    member.Enqueue(new InMemoryTransport.Event(InMemoryTransport.EventKind.Disconnected, id, null, null));
                members.Clear();
            }
            else if (members.TryGetValue(transport.LocalId, out var self) && self == transport)
            {
                members.Remove(transport.LocalId);
                host?.Enqueue(new InMemoryTransport.Event(InMemoryTransport.EventKind.Disconnected, transport.LocalId, null, null));
            }
        }
    }
}
