/*
 * Keeps the table of spawned objects alike on the host and its members. The host gives an object
 * its id, records it, sends its description and then runs its spawn hooks; a member's ReadSpawn
 * finds the matching scene object or builds one from a template, takes over the host's values and
 * runs the same hooks. Later changes of parent, variable values, remote calls and despawns refer
 * to the object by that id. WriteSpawn and ReadSpawn must agree field by field, and both sides
 * need the same behaviours and variables in the same order.
 */
using Holdem.Engine.Scenes;
using Holdem.Networking.Serialization;

namespace Holdem.Networking;

public sealed partial class NetworkManager
{
    /// <summary>
    /// Filled on the host and on members alike, under the id the host gave.
    /// </summary>
    private readonly Dictionary<ulong, NetworkObject> spawned = new();
    /// <summary>
    /// Starts at 1 because 0 stands for no parent in messages and for an object that is not
    /// spawned.
    /// </summary>
    private ulong nextObjectId = 1;

    /// <summary>The objects spawned here, by id.</summary>
    public IReadOnlyCollection<NetworkObject> SpawnedObjects => spawned.Values;

    public bool TryGetSpawnedObject(ulong networkObjectId, out NetworkObject? obj)
    {
        // An entry whose object is no longer alive counts as not found, even while it is still in
        // the table.
        if (spawned.TryGetValue(networkObjectId, out var found) && found.IsAlive)
        {
            obj = found;
            return true;
        }
        obj = null;
        return false;
    }

    /// <summary>
    /// All checks come before the first assignment, so a refused object is left unchanged; spawning
    /// one that is already spawned does nothing.
    /// </summary>
    internal void SpawnOnHost(NetworkObject obj, ulong ownerClientId)
    {
        if (!IsHost) throw new InvalidOperationException("Only the host can spawn a networked object.");
        if (obj.IsSpawned) return;
        if (!obj.IsAlive || obj.SceneObject.IsDestroying) throw new InvalidOperationException("A destroyed object cannot be spawned.");
        // Objects placed in a scene need no template, since members find them by their stable id.
        if (!obj.IsSceneObject && (obj.TemplateName is null || !Templates.Contains(obj.TemplateName)))
            throw new InvalidOperationException($"No network template named '{obj.TemplateName}' is registered, so members could not build '{obj.Name}'.");
        obj.NetworkObjectId = nextObjectId++;
        obj.OwnerClientId = ownerClientId;
        obj.IsSpawned = true;
        // Must come before WriteSpawn, which writes the collected behaviours and their variables.
        obj.CollectBehaviours();
        spawned[obj.NetworkObjectId] = obj;
        // Sent before the spawn hooks run, so whatever they write or call reaches members after the object.
        SendMessage(WriteSpawn(obj), null);
        RunSpawnHooks(obj);
    }

    internal void DespawnOnHost(NetworkObject obj, bool destroy)
    {
        if (!IsHost) throw new InvalidOperationException("Only the host can despawn a networked object.");
        if (!obj.IsSpawned) return;
        // Written before the local despawn, which resets the object's id to 0.
        var message = BeginMessage(MessageKind.Despawn);
        message.WriteUInt64(obj.NetworkObjectId);
        message.WriteBool(destroy);
        SendMessage(message, null);
        DespawnLocally(obj);
        if (destroy) obj.SceneObject.Destroy();
    }

    internal bool ParentOnHost(NetworkObject obj, NetworkObject? parent)
    {
        if (!IsHost || !obj.IsSpawned || obj.SceneObject.IsDestroying) return false;
        if (parent is not null && (!parent.IsSpawned || parent.SceneObject.IsDestroying)) return false;
        // Walks up from the new parent and refuses a loop. If B lies under A, moving A under B
        // meets A at the second step; an object given itself as parent is caught at the first.
        for (var p = parent?.SceneObject; p is not null; p = p.Parent)
            if (p == obj.SceneObject) return false;
        obj.SceneObject.SetParent(parent?.SceneObject);
        var message = BeginMessage(MessageKind.Parent);
        message.WriteUInt64(obj.NetworkObjectId);
        // An id of 0 tells members that the object has no networked parent.
        message.WriteUInt64(parent?.NetworkObjectId ?? 0);
        SendMessage(message, null);
        return true;
    }

    /// <summary>A spawned object was destroyed without being despawned first.</summary>
    internal void OnSpawnedObjectDestroyed(NetworkObject obj)
    {
        // A member only cleans up its own table; the host also tells the others, with the destroy
        // flag set because its object is already going.
        if (IsHost)
        {
            var message = BeginMessage(MessageKind.Despawn);
            message.WriteUInt64(obj.NetworkObjectId);
            message.WriteBool(true);
            SendMessage(message, null);
        }
        DespawnLocally(obj);
    }

    internal void SendVariable(NetworkObject obj, NetworkBehaviour behaviour, NetworkVariableBase variable)
    {
        // Nothing is lost without members, because WriteSpawn sends the values current when a
        // member is synchronised.
        if (!IsHost || members.Count == 0) return;
        var message = BeginMessage(MessageKind.Variable);
        message.WriteUInt64(obj.NetworkObjectId);
        message.WriteUInt16(behaviour.BehaviourIndex);
        message.WriteUInt16(variable.Index);
        variable.WriteValue(message);
        SendMessage(message, null);
    }

    internal void SendRpc(NetworkObject obj, NetworkBehaviour behaviour, uint id, Action<NetworkWriter>? writeArgs, bool toHost, IReadOnlyList<ulong>? targets)
    {
        // With no members connected, a call is still written if the journal is kept, so that
        // TakeOver can replay it later.
        if (!toHost && members.Count == 0 && !KeepsCallJournal) return;
        var message = BeginMessage(toHost ? MessageKind.ServerRpc : MessageKind.ClientRpc);
        message.WriteUInt64(obj.NetworkObjectId);
        message.WriteUInt16(behaviour.BehaviourIndex);
        message.WriteUInt32(id);
        writeArgs?.Invoke(message);
        // The journal takes its copy before SendMessage gives the writer back to the pool.
        if (!toHost) Journal(message, targets);
        if (toHost) SendMessage(message, ServerClientId);
        else SendMessage(message, targets);
    }

    /// <summary>Spawns, as the host's, every networked object placed under <paramref name="root"/> that is not spawned yet.</summary>
    private void SpawnSceneObjectsUnder(SceneObject root)
    {
        foreach (var obj in root.GetComponentsInChildren<NetworkObject>(includeInactive: true))
        {
            // Skipping spawned objects lets the same root be passed over again without giving
            // anything a second id.
            if (obj.IsSpawned || obj.SceneObject.IsDestroying) continue;
            // Set before spawning, because SpawnOnHost would otherwise demand a template and
            // WriteSpawn would send the template name instead of the stable id.
            obj.IsSceneObject = true;
            SpawnOnHost(obj, ServerClientId);
        }
    }

    /// <summary>
    /// Describes the object as it is at this moment, so it serves both a new spawn and the
    /// synchronisation of a member that arrives later.
    /// </summary>
    private NetworkWriter WriteSpawn(NetworkObject obj)
    {
        var message = BeginMessage(MessageKind.Spawn);
        message.WriteUInt64(obj.NetworkObjectId);
        message.WriteUInt64(obj.OwnerClientId);
        // Only the direct parent is considered; an object under a parent that is not itself
        // networked and spawned is sent with 0.
        message.WriteUInt64(obj.SceneObject.Parent?.GetComponent<NetworkObject>() is { IsSpawned: true } parent ? parent.NetworkObjectId : 0);
        message.WriteString(obj.SceneObject.Name);
        message.WriteBool(obj.IsSceneObject);
        message.WriteString(obj.IsSceneObject ? obj.StableId() : obj.TemplateName);
        // The counts carry no values of their own; they let the receiver notice that its object is
        // built differently before it misreads what follows.
        message.WriteUInt16((ushort)obj.Behaviours.Count);
        foreach (var behaviour in obj.Behaviours)
        {
            message.WriteUInt16((ushort)behaviour.Variables.Count);
            foreach (var variable in behaviour.Variables) variable.WriteValue(message);
        }
        return message;
    }

    /// <summary>A member builds or finds the object the host spawned and takes the host's values.</summary>
    private void ReadSpawn(NetworkReader reader)
    {
        ulong id = reader.ReadUInt64();
        ulong owner = reader.ReadUInt64();
        ulong parentId = reader.ReadUInt64();
        string name = reader.ReadString() ?? "";
        bool isSceneObject = reader.ReadBool();
        string key = reader.ReadString() ?? "";
        if (spawned.ContainsKey(id))
        {
            Log.Warning($"Object {id} is spawned already; the second spawn was ignored.");
            return;
        }
        // A parent that is not known here is treated as none: a built object then gets no parent,
        // and a scene object stays where it was placed.
        SceneObject? parent = parentId != 0 && TryGetSpawnedObject(parentId, out var parentObject) ? parentObject!.SceneObject : null;
        NetworkObject? obj;
        bool built = false;
        if (isSceneObject)
        {
            obj = FindSceneObject(key);
            if (obj is null)
            {
                Log.Warning($"No object placed at '{key}' to match the host's object {id}; calls for it will do nothing.");
                return;
            }
            if (parent is not null && obj.SceneObject.Parent != parent) obj.SceneObject.SetParent(parent);
        }
        else
        {
            if (!Templates.TryGet(key, out var template))
            {
                Log.Warning($"No network template named '{key}' is registered; the host's object {id} was not built.");
                return;
            }
            var root = template!.Instantiate(parent);
            obj = root.GetComponent<NetworkObject>();
            if (obj is null)
            {
                Log.Warning($"The template '{key}' builds no NetworkObject on its root; the host's object {id} was not built.");
                root.Destroy();
                return;
            }
            root.Name = name;
            built = true;
        }
        try
        {
            obj.NetworkObjectId = id;
            obj.OwnerClientId = owner;
            obj.IsSceneObject = isSceneObject;
            // Marked and recorded before the values are read, because DespawnLocally in the catch
            // below does nothing for an object that is not spawned.
            obj.IsSpawned = true;
            obj.CollectBehaviours();
            spawned[id] = obj;
            int behaviourCount = reader.ReadUInt16();
            if (behaviourCount != obj.Behaviours.Count)
                throw new NetworkReadException($"The host's object {id} has {behaviourCount} networked behaviours, this one {obj.Behaviours.Count}.");
            foreach (var behaviour in obj.Behaviours)
            {
                int variableCount = reader.ReadUInt16();
                if (variableCount != behaviour.Variables.Count)
                    throw new NetworkReadException($"{behaviour.GetType().Name} of object {id} has {variableCount} replicated variables on the host, {behaviour.Variables.Count} here.");
                foreach (var variable in behaviour.Variables) variable.ReadValue(reader);
            }
        }
        catch
        {
            DespawnLocally(obj);
            // Only an object built here is destroyed; one placed in the scene stays, merely
            // unspawned.
            if (built) obj.SceneObject.Destroy();
            throw;
        }
        // Runs after the values are in, so OnNetworkSpawn sees the host's state, and outside the
        // try, so a failing hook does not undo the spawn.
        RunSpawnHooks(obj);
    }

    /// <summary>
    /// Returns the first unspawned match, or null. Skipping spawned objects keeps one scene object
    /// from being bound to two host ids.
    /// </summary>
    private NetworkObject? FindSceneObject(string stableId)
    {
        foreach (var root in Runtime.Scenes.AllRoots())
        {
            if (root.IsDestroying || root.IsDestroyed) continue;
            foreach (var obj in root.GetComponentsInChildren<NetworkObject>(includeInactive: true))
                if (!obj.IsSpawned && !obj.SceneObject.IsDestroying && obj.StableId() == stableId) return obj;
        }
        return null;
    }

    private void RunSpawnHooks(NetworkObject obj)
    {
        // Iterates over a copy, since a hook may change the list.
        foreach (var behaviour in obj.Behaviours.ToArray())
        {
            // An earlier hook may have despawned the object; the remaining behaviours then get no
            // spawn call.
            if (!obj.IsSpawned) return;
            try
            {
                behaviour.OnNetworkSpawn();
            }
            catch (Exception ex)
            {
                Report(ex, $"{behaviour.GetType().Name}.OnNetworkSpawn");
            }
        }
    }

    /// <summary>
    /// Shared by the host, members and Stop. A second call for the same object returns at once, so
    /// its hooks do not run twice.
    /// </summary>
    private void DespawnLocally(NetworkObject obj)
    {
        if (!obj.IsSpawned) return;
        spawned.Remove(obj.NetworkObjectId);
        // Cleared before the hooks, so they see the object as despawned and a nested despawn ends
        // at the check above.
        obj.IsSpawned = false;
        foreach (var behaviour in obj.Behaviours.ToArray())
        {
            try
            {
                behaviour.OnNetworkDespawn();
            }
            catch (Exception ex)
            {
                Report(ex, $"{behaviour.GetType().Name}.OnNetworkDespawn");
            }
        }
        // Reset last, so OnNetworkDespawn can still read the id.
        obj.NetworkObjectId = 0;
    }

    /// <summary>Spawned objects in an order in which every parent comes before its children.</summary>
    private IEnumerable<NetworkObject> SpawnedParentsFirst() =>
        spawned.Values.Where(o => o.IsAlive).OrderBy(Depth).ThenBy(o => o.NetworkObjectId);

    /// <summary>
    /// Counts all ancestors, networked or not: a root gives 0, its child 1, a grandchild 2. A
    /// parent's number is always lower than its child's, which is what puts parents first in the
    /// sort.
    /// </summary>
    private static int Depth(NetworkObject obj)
    {
        int depth = 0;
        for (var p = obj.SceneObject.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }
}
