/*
 * Carries messages between the manager and its transport. A sender starts a message with
 * BeginMessage, fills it and hands it to SendMessage, which copies it into the outbox of each
 * receiving peer and takes the writer back. Flush runs when the frame ends and cuts each outbox
 * into payloads the transport accepts. In the other direction, transport events only fill the
 * inbox, and ProcessInbox works it off at the start of a frame, so handlers run on the main loop
 * in arrival order and can pause behind a scene load.
 */
using System.Buffers.Binary;
using Holdem.Networking.Serialization;

namespace Holdem.Networking;

public sealed partial class NetworkManager
{
    // Each message in a payload is its length (signed 32-bit) then its bytes; the first byte is its kind.
    private const int FrameHeader = 4;

    /// <summary>
    /// Keyed by client id, not by transport connection; Flush translates the id when it sends.
    /// </summary>
    private readonly Dictionary<ulong, NetworkWriter> outboxes = new();
    private readonly Queue<InboxItem> inbox = new();
    private readonly Stack<NetworkWriter> writerPool = new();

    /// <summary>Messages handled so far (received and carried out or dropped), for tools and tests.</summary>
    public long MessagesReceived { get; private set; }

    /// <summary>Messages dropped because they could not be read.</summary>
    public long MessagesRejected { get; private set; }

    /// <summary>
    /// Every writer taken here must end in SendMessage, which returns it to the pool; the caller
    /// must not touch it afterwards, because the next message may already be using it.
    /// </summary>
    private NetworkWriter BeginMessage(MessageKind kind)
    {
        var writer = writerPool.Count > 0 ? writerPool.Pop() : new NetworkWriter();
        // A pooled writer still holds its previous message.
        writer.Clear();
        writer.WriteByte((byte)kind);
        return writer;
    }

    /// <summary>Queues a finished message for one peer and returns the writer to the pool.</summary>
    private void SendMessage(NetworkWriter message, ulong target)
    {
        Append(target, message);
        writerPool.Push(message);
    }

    /// <summary>Queues a finished message for several peers (null: every member).</summary>
    private void SendMessage(NetworkWriter message, IReadOnlyList<ulong>? targets)
    {
        if (targets is null)
        {
            // A held-back member misses broadcasts only; a message that names it as a target still
            // reaches it.
            foreach (var member in members)
                if (!heldBack.Contains(member)) Append(member, message);
        }
        else
        {
            // Repeated targets get one copy, and the host and ids that are no longer members are
            // skipped.
            foreach (var target in targets.Distinct())
                if (target != ServerClientId && members.Contains(target)) Append(target, message);
        }
        // Only now may the writer be reused, since every outbox has its own copy of the bytes.
        writerPool.Push(message);
    }

    private void Append(ulong target, NetworkWriter message)
    {
        if (!outboxes.TryGetValue(target, out var outbox))
        {
            outbox = new NetworkWriter(1024);
            outboxes[target] = outbox;
        }
        outbox.WriteInt32(message.Length);
        outbox.WriteRaw(message.WrittenSpan);
    }

    /// <summary>Sends what has been queued, each peer's messages in one payload or as few as the transport allows.</summary>
    private void Flush()
    {
        var transport = activeTransport;
        if (transport is null) return;
        int max = transport.MaxPayloadSize;
        foreach (var (target, outbox) in outboxes)
        {
            if (outbox.Length == 0) continue;
            var bytes = outbox.WrittenSpan;
            // The bytes from start to position are whole messages that still fit one payload. With
            // a maximum of 100 and framed messages of 40, 50 and 30 bytes, the third would make
            // 120, so the first 90 go out and the last 30 follow in a second payload.
            int start = 0, position = 0;
            while (position < bytes.Length)
            {
                int length = FrameHeader + BinaryPrimitives.ReadInt32LittleEndian(bytes[position..]);
                if (length > max)
                {
                    Log.Error($"A network message of {length} bytes is larger than the transport's {max} and was not sent.");
                    // What was gathered before the oversized message goes out first; then start
                    // moves past it, so only that message is lost and the order holds.
                    if (position > start) transport.Send(ConnectionOf(target), bytes[start..position]);
                    position += length;
                    start = position;
                    continue;
                }
                if (position + length - start > max)
                {
                    transport.Send(ConnectionOf(target), bytes[start..position]);
                    start = position;
                }
                position += length;
            }
            if (position > start) transport.Send(ConnectionOf(target), bytes[start..position]);
            // The emptied writer stays in the dictionary for the next frame.
            outbox.Clear();
        }
    }

    // A host sees its members by their client ids; a connection that took over a member's place is that member.
    private void OnTransportConnected(ulong connection)
    {
        if (ClientOf(connection) is { } clientId) inbox.Enqueue(new InboxItem(InboxKind.Connected, clientId, default));
    }

    /// <summary>
    /// Disconnecting a connection whose place was taken over yields no client id, so the member
    /// that now holds the place is not reported as lost.
    /// </summary>
    private void OnTransportDisconnected(ulong connection)
    {
        if (ClientOf(connection) is { } clientId) inbox.Enqueue(new InboxItem(InboxKind.Disconnected, clientId, default));
    }

    /// <summary>
    /// Queued like the rest, so messages that arrived before the failure are handled first.
    /// </summary>
    private void OnTransportFailed(string reason) => inbox.Enqueue(new InboxItem(InboxKind.Failed, 0, default, reason));

    /// <summary>
    /// Splits a payload into its messages. If 10 bytes start with length 3, the first message ends
    /// at byte 7; the 3 bytes left cannot hold a header, so they are dropped and count as one
    /// rejection.
    /// </summary>
    private void OnTransportReceived(ulong connection, byte[] payload)
    {
        if (ClientOf(connection) is not { } sender) return;
        int position = 0;
        while (position < payload.Length)
        {
            if (payload.Length - position < FrameHeader)
            {
                Log.Warning($"A payload from client {sender} ends inside a message header; the rest was dropped.");
                MessagesRejected++;
                return;
            }
            int length = BinaryPrimitives.ReadInt32LittleEndian(payload.AsSpan(position));
            position += FrameHeader;
            // A message needs at least its kind byte. Comparing with the bytes left, rather than
            // adding length to position, keeps a huge length from overflowing.
            if (length < 1 || length > payload.Length - position)
            {
                Log.Warning($"A payload from client {sender} holds a message of impossible length {length}; the rest was dropped.");
                MessagesRejected++;
                return;
            }
            // The item is a view into the payload, not a copy, so the array must stay unchanged
            // until the message is handled.
            inbox.Enqueue(new InboxItem(InboxKind.Message, sender, payload.AsMemory(position, length)));
            position += length;
        }
    }

    /// <summary>Handles what has arrived, in order, until done or until a scene load must finish first.</summary>
    private void ProcessInbox()
    {
        // Checked anew for each item, because a handler may stop the session or begin a scene
        // load. TryDequeue comes last so that a pause leaves the next item queued.
        while (IsListening && waitingForScene is null && hostLoadPending is null && inbox.TryDequeue(out var item))
        {
            switch (item.Kind)
            {
                case InboxKind.Connected:
                    if (IsHost) HostMemberConnected(item.ClientId);
                    break;
                case InboxKind.Disconnected:
                    if (IsHost) HostMemberDisconnected(item.ClientId);
                    else ClientLostHost();
                    break;
                case InboxKind.Failed:
                    Log.Warning($"The network transport failed: {item.Reason}");
                    // Stopping first clears all session state, so the callback finds the manager
                    // idle and may start it again.
                    Stop(closeTransport: true);
                    try
                    {
                        OnTransportFailure?.Invoke();
                    }
                    catch (Exception ex)
                    {
                        Report(ex, "transport failure callback");
                    }
                    return;
                case InboxKind.Message:
                    HandleMessage(item.ClientId, item.Body);
                    break;
            }
        }
    }

    private void HandleMessage(ulong sender, ReadOnlyMemory<byte> body)
    {
        // Counted before reading, so an unreadable message adds to both totals, while a broken
        // frame in a payload adds only to the rejected ones.
        MessagesReceived++;
        var reader = new NetworkReader(body);
        try
        {
            var kind = (MessageKind)reader.ReadByte();
            if (IsHost)
            {
                // Messages still queued from a client that is no longer a member are ignored.
                if (members.Contains(sender)) HandleMemberMessage(sender, kind, reader);
            }
            else if (sender == ServerClientId)
            {
                HandleHostMessage(kind, reader);
            }
        }
        catch (NetworkReadException ex)
        {
            MessagesRejected++;
            Log.Warning($"A message from client {sender} could not be read and was dropped: {ex.Message}");
        }
        catch (Exception ex)
        {
            Report(ex, "network message");
        }
    }

    /// <summary>
    /// Logs a failure in a handler or callback, and passes it on, wrapped with its place, only when
    /// the runtime asks for exceptions to be rethrown.
    /// </summary>
    private void Report(Exception ex, string where)
    {
        Log.Error($"{where}: {ex}");
        if (Runtime.RethrowExceptions) throw new InvalidOperationException($"{where} failed", ex);
    }

    private enum InboxKind
    {
        Connected,
        Disconnected,
        Failed,
        Message,
    }

    /// <summary>
    /// Body is empty except for messages, and Reason is set only for failures. TakeOver rewrites
    /// ClientId on queued items when a connection becomes another client.
    /// </summary>
    private readonly record struct InboxItem(InboxKind Kind, ulong ClientId, ReadOnlyMemory<byte> Body, string? Reason = null);
}
