namespace Holdem.Networking;

/// <summary>
/// A networked object as it travels: its id. A receiver resolves it in its own runtime and gets
/// nothing for an id it does not know (0 is never an object).
/// </summary>
public readonly record struct NetworkObjectReference(ulong NetworkObjectId)
{
    public NetworkObjectReference(NetworkObject obj) : this(obj.IsSpawned ? obj.NetworkObjectId : 0) { }

    /// <summary>The spawned object with this id in <paramref name="manager"/>'s runtime.</summary>
    public bool TryGet(NetworkManager manager, out NetworkObject? obj)
    {
        obj = null;
        return NetworkObjectId != 0 && manager.TryGetSpawnedObject(NetworkObjectId, out obj);
    }

    /// <summary>The spawned object with this id in the current runtime.</summary>
    public bool TryGet(out NetworkObject? obj) => TryGet(NetworkManager.Singleton, out obj);

    public static implicit operator NetworkObjectReference(NetworkObject obj) => new(obj);
}
