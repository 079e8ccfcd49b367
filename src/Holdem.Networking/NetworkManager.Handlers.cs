/*
 * Carries out the messages host and members exchange: synchronising a newcomer, loading scenes,
 * mirroring spawned objects and running remote calls. A newcomer gets Approved, SyncBegin, the
 * spawned objects and SyncEnd, and answers with SyncComplete; a LoadScene is answered with
 * LoadComplete. The host records what it asked for in loadsAsked and syncsAsked and checks the
 * answers against them. Both sides run received calls through DispatchRpc, which leaves the sender
 * in dispatch for the behaviour's call method to pick up with TryTakeDispatch.
 */
using Holdem.Engine.Scenes;
using Holdem.Networking.Serialization;

namespace Holdem.Networking;

public sealed partial class NetworkManager
{
    /// <summary>
    /// The received call whose handler is running, or null. DispatchRpc sets it and TryTakeDispatch
    /// uses it up, so it marks one invocation as coming from the network.
    /// </summary>
    private Dispatch? dispatch;

    // A member stops handling messages while a scene the host asked for loads, so what follows finds the new scene.
    private string? waitingForScene;
    /// <summary>
    /// True on a member from SyncBegin to SyncEnd. Meanwhile ClientSceneLoaded sends no
    /// LoadComplete, because the host has queued no load for this scene; FinishSync reports it
    /// through SyncComplete instead.
    /// </summary>
    private bool syncing;
    /// <summary>
    /// The scene named by SyncBegin, null when it named none. It is kept until FinishSync, which
    /// sends it back to the host and raises the load event for it.
    /// </summary>
    private string? syncScene;

    // The host holds back what arrives while its own load for everyone is under way.
    private string? hostLoadPending;

    // What the host asked of each member and has not heard back about: a member's report of a
    // load or a synchronisation counts only once, and only when it was asked for.
    private readonly Dictionary<ulong, Queue<string>> loadsAsked = new();
    private readonly HashSet<ulong> syncsAsked = new();

    /// <summary>True, with the sender, when <paramref name="behaviour"/>'s call <paramref name="id"/> is being carried out for a received message.</summary>
    internal bool TryTakeDispatch(NetworkBehaviour behaviour, uint id, out ulong sender)
    {
        // Both behaviour and id must match: if a handler makes a different remote call, that one
        // is treated as a local call and not as the sender's.
        if (dispatch is { } d && d.Behaviour == behaviour && d.Id == id)
        {
            // Cleared before the body runs, so a body that makes the same call again goes down the
            // local path and is checked or sent like a fresh call.
            dispatch = null;
            sender = d.Sender;
            return true;
        }
        sender = 0;
        return false;
    }

    // ---- host ----

    private void HostMemberConnected(ulong clientId)
    {
        if (members.Contains(clientId)) return;
        members.Add(clientId);
        // Approved goes first because the member takes its LocalClientId from it, and its later
        // sync events and callback carry that id.
        var approved = BeginMessage(MessageKind.Approved);
        approved.WriteUInt64(clientId);
        SendMessage(approved, clientId);
        var begin = BeginMessage(MessageKind.SyncBegin);
        begin.WriteString(SceneManager.ActiveSceneName);
        SendMessage(begin, clientId);
        syncsAsked.Add(clientId);
        // LoadSceneForEveryone indexes this dictionary for each member, so a member without a
        // queue here would make it throw.
        loadsAsked[clientId] = new Queue<string>();
        foreach (var obj in SpawnedParentsFirst()) SendMessage(WriteSpawn(obj), clientId);
        SendMessage(BeginMessage(MessageKind.SyncEnd), clientId);
        Raise(OnClientConnectedCallback, clientId, "client connected");
    }

    private void HostMemberDisconnected(ulong clientId)
    {
        // Only a current member is removed and announced; a second disconnect for the same id ends
        // here without raising the callback again.
        if (!members.Remove(clientId)) return;
        heldBack.Remove(clientId);
        outboxes.Remove(clientId);
        syncsAsked.Remove(clientId);
        loadsAsked.Remove(clientId);
        Raise(OnClientDisconnectCallback, clientId, "client disconnected");
    }

    private void HandleMemberMessage(ulong sender, MessageKind kind, NetworkReader reader)
    {
        switch (kind)
        {
            case MessageKind.ServerRpc:
                DispatchRpc(sender, reader, toServer: true);
                break;
            case MessageKind.LoadComplete:
                var loaded = reader.ReadString() ?? "";
                // Loads must be reported in the order they were asked. With "A" and "B" queued, a
                // report of "B" throws; after "A" is reported and dequeued, "B" is accepted.
                if (!loadsAsked.TryGetValue(sender, out var asked) || !asked.TryPeek(out var next) || next != loaded)
                    throw new NetworkReadException($"Client {sender} reported loading '{loaded}', which it was not asked to load.");
                asked.Dequeue();
                SceneManager.Raise(new SceneEvent(SceneEventType.LoadComplete, sender, loaded));
                break;
            case MessageKind.SyncComplete:
                var scene = reader.ReadString();
                // The report of the synchronisation a returning connection had before it took over its place.
                if (staleSyncs.Remove(sender)) break;
                if (!syncsAsked.Remove(sender))
                    throw new NetworkReadException($"Client {sender} reported a synchronisation it was not asked for.");
                // A null scene means the synchronisation involved no load, so only
                // SynchronizeComplete is raised, naming the host's active scene.
                if (scene is not null) SceneManager.Raise(new SceneEvent(SceneEventType.LoadComplete, sender, scene));
                SceneManager.Raise(new SceneEvent(SceneEventType.SynchronizeComplete, sender, scene ?? Runtime.Scenes.ActiveScene.Name));
                break;
            default:
                throw new NetworkReadException($"A member may not send a message of kind {(byte)kind}.");
        }
    }

    internal bool LoadSceneForEveryone(string sceneName)
    {
        if (!IsHost)
        {
            Log.Warning("Only the host can load a scene for everyone.");
            return false;
        }
        if (!Runtime.Scenes.IsRegistered(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not registered.");
            return false;
        }
        var message = BeginMessage(MessageKind.LoadScene);
        message.WriteString(sceneName);
        // Sent before the host's own load starts, so the spawns that HostSceneLoaded causes are
        // sent after the request for the scene they belong to.
        SendMessage(message, null);
        // The kept calls were for the scene that goes now.
        journal.Clear();
        foreach (var member in members) loadsAsked[member].Enqueue(sceneName);
        // Set before Load is called, since HostSceneLoaded ignores a scene that arrives while this
        // is null.
        hostLoadPending = sceneName;
        SceneManager.ActiveSceneName = sceneName;
        Runtime.Scenes.Load(sceneName);
        return true;
    }

    private void HostSceneLoaded(Scene scene)
    {
        if (hostLoadPending is null) return;
        if (scene.Name != hostLoadPending) Log.Warning($"Scene '{scene.Name}' was loaded in place of '{hostLoadPending}', which everyone else loads.");
        hostLoadPending = null;
        // Works on a copy of the roots, so spawning may add or remove root objects without
        // breaking the loop. The event follows the loop, so its listeners run after the scene's
        // objects have been handled.
        foreach (var root in scene.RootObjects.ToArray()) SpawnSceneObjectsUnder(root);
        SceneManager.Raise(new SceneEvent(SceneEventType.LoadComplete, ServerClientId, scene.Name));
    }

    // ---- member ----

    private void HandleHostMessage(MessageKind kind, NetworkReader reader)
    {
        switch (kind)
        {
            case MessageKind.Approved:
                LocalClientId = reader.ReadUInt64();
                break;
            case MessageKind.SyncBegin:
                syncing = true;
                syncScene = reader.ReadString();
                if (syncScene is not null)
                {
                    SceneManager.ActiveSceneName = syncScene;
                    WaitForLoad(syncScene);
                }
                break;
            case MessageKind.SyncEnd:
                FinishSync();
                break;
            case MessageKind.LoadScene:
                var name = reader.ReadString() ?? "";
                SceneManager.ActiveSceneName = name;
                // A scene that cannot load is still reported. Otherwise its name would stay at the
                // head of the host's queue and the member's next report would be refused as a
                // mismatch.
                if (!WaitForLoad(name)) SendLoadComplete(name);
                break;
            case MessageKind.Spawn:
                ReadSpawn(reader);
                break;
            case MessageKind.Despawn:
                ulong id = reader.ReadUInt64();
                bool destroy = reader.ReadBool();
                if (TryGetSpawnedObject(id, out var gone))
                {
                    DespawnLocally(gone!);
                    // A member's copy of a template object could only come back through a new spawn, which builds a new copy.
                    if (destroy || !gone!.IsSceneObject) gone!.SceneObject.Destroy();
                }
                break;
            case MessageKind.Parent:
                ulong child = reader.ReadUInt64();
                ulong parentId = reader.ReadUInt64();
                if (TryGetSpawnedObject(child, out var moved))
                {
                    // Parent id 0 moves the object to the top level. A nonzero id this member does
                    // not know leaves the object where it is.
                    if (parentId == 0) moved!.SceneObject.SetParent(null);
                    else if (TryGetSpawnedObject(parentId, out var parent)) moved!.SceneObject.SetParent(parent!.SceneObject);
                }
                break;
            case MessageKind.Variable:
                ulong objectId = reader.ReadUInt64();
                int behaviourIndex = reader.ReadUInt16();
                int variableIndex = reader.ReadUInt16();
                // Both indexes come from the wire and are checked before use; an update for an
                // unknown object or variable is skipped.
                if (TryGetSpawnedObject(objectId, out var target)
                    && behaviourIndex < target!.Behaviours.Count
                    && variableIndex < target.Behaviours[behaviourIndex].Variables.Count)
                    target.Behaviours[behaviourIndex].Variables[variableIndex].ReadValue(reader);
                break;
            case MessageKind.ClientRpc:
                DispatchRpc(ServerClientId, reader, toServer: false);
                break;
            case MessageKind.Closing:
                // Everything the host sent before it has been handled; the session is over.
                ClientLostHost();
                break;
            default:
                throw new NetworkReadException($"The host sent a message of unknown kind {(byte)kind}.");
        }
    }

    /// <summary>Asks for a scene and holds back later messages until it has loaded. False when it cannot load.</summary>
    private bool WaitForLoad(string sceneName)
    {
        if (!Runtime.Scenes.IsRegistered(sceneName))
        {
            Log.Error($"The host loaded scene '{sceneName}', which this game does not have.");
            return false;
        }
        waitingForScene = sceneName;
        Runtime.Scenes.Load(sceneName);
        return true;
    }

    private void ClientSceneLoaded(Scene scene)
    {
        // Null means the scene was not loaded at the host's request, so nothing is reported.
        if (waitingForScene is null) return;
        var asked = waitingForScene;
        if (scene.Name != asked) Log.Warning($"Scene '{scene.Name}' was loaded in place of '{asked}', which the host loaded.");
        waitingForScene = null;
        // Reports the name asked for even if another scene was loaded, because the host compares
        // it with its queue.
        if (!syncing) SendLoadComplete(asked);
    }

    private void SendLoadComplete(string sceneName)
    {
        var message = BeginMessage(MessageKind.LoadComplete);
        message.WriteString(sceneName);
        SendMessage(message, ServerClientId);
        SceneManager.Raise(new SceneEvent(SceneEventType.LoadComplete, LocalClientId, sceneName));
    }

    private void FinishSync()
    {
        if (!syncing) return;
        syncing = false;
        var message = BeginMessage(MessageKind.SyncComplete);
        message.WriteString(syncScene);
        SendMessage(message, ServerClientId);
        // A later synchronisation on a connected client skips the connected callback but still
        // raises the scene events.
        bool first = !IsConnectedClient;
        IsConnectedClient = true;
        if (first) Raise(OnClientConnectedCallback, LocalClientId, "client connected");
        // The callback may have shut the network down, in which case the remaining events are
        // dropped.
        if (!IsListening) return;
        if (syncScene is not null) SceneManager.Raise(new SceneEvent(SceneEventType.LoadComplete, LocalClientId, syncScene));
        SceneManager.Raise(new SceneEvent(SceneEventType.SynchronizeComplete, LocalClientId, syncScene ?? Runtime.Scenes.ActiveScene.Name));
    }

    private void ClientLostHost()
    {
        // Read before Stop, so the callback gets the id this client had during the session
        // whatever Stop does to the property.
        ulong self = LocalClientId;
        Stop(closeTransport: true);
        Raise(OnClientDisconnectCallback, self, "client disconnected");
    }

    // ---- both ----

    private void DispatchRpc(ulong sender, NetworkReader reader, bool toServer)
    {
        ulong objectId = reader.ReadUInt64();
        int behaviourIndex = reader.ReadUInt16();
        uint id = reader.ReadUInt32();
        // A call for an object this peer does not know, or that it does not declare, does nothing.
        if (!TryGetSpawnedObject(objectId, out var obj) || behaviourIndex >= obj!.Behaviours.Count) return;
        var behaviour = obj.Behaviours[behaviourIndex];
        // The direction must match the registration: a member cannot make the host run a call
        // registered for clients, and the same holds the other way round.
        if (!behaviour.TryGetRpc(id, out var entry) || entry.ToServer != toServer) return;
        dispatch = new Dispatch(behaviour, id, sender);
        try
        {
            entry.Handler(reader);
        }
        finally
        {
            // Clears the mark even if the handler threw or never reached its call method; left
            // behind, it would make a later local call with the same id pass as the sender's.
            dispatch = null;
        }
    }

    private sealed record Dispatch(NetworkBehaviour Behaviour, uint Id, ulong Sender);
}
