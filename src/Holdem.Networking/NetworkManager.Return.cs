using Holdem.Networking.Serialization;

namespace Holdem.Networking;

/// <summary>
/// A member coming back on a new connection (a restarted game, another device): the host lets the
/// new connection take over the member's client id, so everything the table keeps by that id (the
/// seat's owner, its hole cards, the call rules) carries on, and brings it up to date from the
/// calls it kept since its scene was loaded.
/// </summary>
public sealed partial class NetworkManager
{
    // Logical client id → the transport's connection id, where they differ (a connection that took over a place).
    private readonly Dictionary<ulong, ulong> connectionOf = new();
    private readonly Dictionary<ulong, ulong> clientOf = new();

    // Transport connections whose place was taken over: whatever they still raise is ignored.
    private readonly HashSet<ulong> retired = new();

    // Connections that receive no message meant for every member until they take over a place.
    private readonly HashSet<ulong> heldBack = new();

    // Clients whose new connection still owes the host the report of its first synchronisation, made before it took over.
    private readonly HashSet<ulong> staleSyncs = new();

    // The calls to clients made since the scene was loaded, with the clients they were meant for (null: every member).
    private readonly List<(byte[] Message, ulong[]? Targets)> journal = new();

    /// <summary>
    /// Host: keep every call to clients made since the current scene was loaded, so that a member
    /// that takes over a place (<see cref="TakeOver"/>) can be brought up to date. Off unless asked for.
    /// </summary>
    public bool KeepsCallJournal { get; set; }

    /// <summary>Calls kept for members that come back.</summary>
    public int JournalLength => journal.Count;

    /// <summary>Host: the member connected as <paramref name="connection"/> gets no message meant for every member until it takes over a place.</summary>
    public void HoldBack(ulong connection)
    {
        if (IsHost && members.Contains(connection)) heldBack.Add(connection);
    }

    /// <summary>
    /// Host: the member connected as <paramref name="connection"/> becomes client <paramref name="client"/>
    /// for every peer (a player coming back on a new connection). The old connection of
    /// <paramref name="client"/>, if still open, is dropped without a disconnection callback. The member
    /// is told its id, synchronised into the current scene with every spawned object (their values as
    /// they are now), and then sent, in order, every kept call (<see cref="KeepsCallJournal"/>) that was
    /// meant for every member or for <paramref name="client"/>. False, changing nothing, when this is not
    /// the host, <paramref name="connection"/> is no member, or the two are the same.
    /// </summary>
    public bool TakeOver(ulong connection, ulong client)
    {
        if (!IsHost || connection == client || client == ServerClientId || !members.Contains(connection)) return false;
        if (members.Remove(client))
        {
            activeTransport?.DisconnectClient(ConnectionOf(client));
        }
        retired.Add(ConnectionOf(client));
        clientOf.Remove(ConnectionOf(client));
        ulong transportId = ConnectionOf(connection);
        members.Remove(connection);
        members.Add(client);
        heldBack.Remove(connection);
        outboxes.Remove(connection);
        outboxes.Remove(client);
        if (syncsAsked.Remove(connection)) staleSyncs.Add(client);
        else staleSyncs.Remove(client);
        loadsAsked.Remove(connection);
        connectionOf.Remove(connection);
        connectionOf[client] = transportId;
        clientOf[transportId] = client;
        // What the new connection already sent is the client's now.
        var queued = inbox.ToArray();
        inbox.Clear();
        foreach (var item in queued) inbox.Enqueue(item.ClientId == connection ? item with { ClientId = client } : item);

        var approved = BeginMessage(MessageKind.Approved);
        approved.WriteUInt64(client);
        SendMessage(approved, client);
        var begin = BeginMessage(MessageKind.SyncBegin);
        begin.WriteString(SceneManager.ActiveSceneName);
        SendMessage(begin, client);
        syncsAsked.Add(client);
        loadsAsked[client] = new Queue<string>();
        foreach (var obj in SpawnedParentsFirst()) SendMessage(WriteSpawn(obj), client);
        SendMessage(BeginMessage(MessageKind.SyncEnd), client);
        foreach (var (message, targets) in journal)
        {
            if (targets is null || targets.Contains(client)) AppendRaw(client, message);
        }
        return true;
    }

    /// <summary>The transport's connection of a logical client id.</summary>
    private ulong ConnectionOf(ulong client) => connectionOf.TryGetValue(client, out var connection) ? connection : client;

    /// <summary>The logical client id of a transport connection; null for a connection whose place was taken over.</summary>
    private ulong? ClientOf(ulong connection) =>
        retired.Contains(connection) ? null : clientOf.TryGetValue(connection, out var client) ? client : connection;

    private void Journal(NetworkWriter message, IReadOnlyList<ulong>? targets)
    {
        if (!KeepsCallJournal || !IsHost) return;
        journal.Add((message.WrittenSpan.ToArray(), targets?.ToArray()));
    }

    private void AppendRaw(ulong target, byte[] message)
    {
        if (!outboxes.TryGetValue(target, out var outbox))
        {
            outbox = new NetworkWriter(1024);
            outboxes[target] = outbox;
        }
        outbox.WriteInt32(message.Length);
        outbox.WriteRaw(message);
    }

    private void ForgetReturns()
    {
        connectionOf.Clear();
        clientOf.Clear();
        retired.Clear();
        heldBack.Clear();
        staleSyncs.Clear();
        journal.Clear();
    }
}
