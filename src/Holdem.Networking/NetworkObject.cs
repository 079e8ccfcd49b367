using System.Text;
using Holdem.Engine.Scenes;

namespace Holdem.Networking;

/// <summary>
/// Makes an object networked: an id shared by every peer, an owner, and the networked behaviours
/// on it and on its children. The host spawns it (from a registered template, or as an object
/// placed in the scene, which members match by its scene and path), re-parents and despawns it;
/// members follow.
/// </summary>
public sealed class NetworkObject : Component
{
    private readonly List<NetworkBehaviour> behaviours = new();

    /// <summary>The id every peer knows the object by; 0 while not spawned.</summary>
    public ulong NetworkObjectId { get; internal set; }

    public ulong OwnerClientId { get; internal set; }

    public bool IsSpawned { get; internal set; }

    /// <summary>True for an object built with its scene rather than spawned from a template.</summary>
    public bool IsSceneObject { get; internal set; }

    /// <summary>The template members build this object from; by default the name it had when built.</summary>
    public string? TemplateName { get; set; }

    public NetworkManager NetworkManager => NetworkManager.Of(Runtime);

    public bool IsOwner => IsSpawned && OwnerClientId == NetworkManager.LocalClientId;

    public bool IsOwnedByServer => OwnerClientId == NetworkManager.ServerClientId;

    internal IReadOnlyList<NetworkBehaviour> Behaviours => behaviours;

    protected override void Awake()
    {
        // A template's copy is named after the template until its builder's caller renames it.
        TemplateName ??= SceneObject.Name;
    }

    /// <summary>Spawns the object on every peer with <paramref name="ownerClientId"/> as owner. Host only.</summary>
    public void Spawn(ulong ownerClientId = NetworkManager.ServerClientId) => NetworkManager.SpawnOnHost(this, ownerClientId);

    /// <summary>The same as <see cref="Spawn"/> with an owner.</summary>
    public void SpawnWithOwnership(ulong ownerClientId) => Spawn(ownerClientId);

    /// <summary>Despawns the object on every peer, destroying it everywhere when <paramref name="destroy"/>. Host only.</summary>
    public void Despawn(bool destroy = true) => NetworkManager.DespawnOnHost(this, destroy);

    /// <summary>
    /// Moves the object under another spawned object (or to the scene's root when null) on every
    /// peer. False, with nothing changed, when this is not the host, either object is not spawned,
    /// or the move would put the object inside itself. Placement is kept either way: the engine
    /// places objects by anchors relative to their parent.
    /// </summary>
    public bool TrySetParent(NetworkObject? parent, bool worldPositionStays = true) => NetworkManager.ParentOnHost(this, parent);

    protected override void OnDestroy()
    {
        if (IsSpawned) NetworkManager.OnSpawnedObjectDestroyed(this);
    }

    /// <summary>Collects the networked behaviours this object carries, in hierarchy order.</summary>
    internal void CollectBehaviours()
    {
        behaviours.Clear();
        foreach (var behaviour in SceneObject.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true))
        {
            if (behaviour.SceneObject.GetComponentInParent<NetworkObject>() != this) continue;
            behaviour.Attach(this, (ushort)behaviours.Count);
            behaviours.Add(behaviour);
        }
    }

    /// <summary>The id members match an object placed in a scene by: the scene's name and the object's path in it.</summary>
    internal string StableId()
    {
        var parts = new List<string>();
        for (var o = SceneObject; o is not null; o = o.Parent)
        {
            var siblings = o.Parent?.Children ?? o.Scene.RootObjects;
            int sameName = 0;
            foreach (var s in siblings)
            {
                if (s == o) break;
                if (s.Name == o.Name && !s.IsDestroyed) sameName++;
            }
            parts.Add(sameName == 0 ? o.Name : $"{o.Name}#{sameName}");
        }
        parts.Reverse();
        var text = new StringBuilder(SceneObject.Scene.Name).Append(':');
        text.AppendJoin('/', parts);
        return text.ToString();
    }
}
