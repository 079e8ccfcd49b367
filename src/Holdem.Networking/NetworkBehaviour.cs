using Holdem.Engine.Scenes;

namespace Holdem.Networking;

/// <summary>
/// Base of networked components: a behaviour on a <see cref="Networking.NetworkObject"/> (or on a
/// child object without one of its own) with replicated variables, remote calls and spawn hooks.
/// </summary>
/// <remarks>
/// Replicated variables are its <see cref="NetworkVariable{T}"/> fields. Remote calls are
/// registered in the constructor under their fixed identifiers (<see cref="RegisterServerRpc"/>,
/// <see cref="RegisterClientRpc"/>) and made through <see cref="ServerRpc"/> and
/// <see cref="ClientRpc"/>, which decide whether the call's body runs here, is sent, or does nothing.
/// </remarks>
public abstract partial class NetworkBehaviour : Behaviour
{
    private readonly List<NetworkVariableBase> variables;
    private NetworkObject? networkObject;

    protected NetworkBehaviour()
    {
        // Field initialisers of the derived classes have run by now, so the variables exist.
        variables = NetworkVariableBase.Bind(this);
    }

    public NetworkManager NetworkManager => NetworkManager.Of(Runtime);

    /// <summary>The networked object this behaviour belongs to: on its own object or the nearest parent.</summary>
    public NetworkObject? NetworkObject => networkObject is { IsAlive: true } ? networkObject : GetComponentInParent<NetworkObject>();

    public bool IsHost => NetworkManager.IsHost;

    /// <summary>Same as <see cref="IsHost"/>: the host is the only server.</summary>
    public bool IsServer => NetworkManager.IsServer;

    /// <summary>True on every running peer, the host included (the host is client 0 as well).</summary>
    public bool IsClient => NetworkManager.IsClient;

    public bool IsSpawned => NetworkObject is { IsSpawned: true };

    public bool IsOwner => NetworkObject is { IsSpawned: true } o && o.OwnerClientId == NetworkManager.LocalClientId;

    public ulong OwnerClientId => NetworkObject?.OwnerClientId ?? NetworkManager.ServerClientId;

    public ulong NetworkObjectId => NetworkObject?.NetworkObjectId ?? 0;

    internal IReadOnlyList<NetworkVariableBase> Variables => variables;

    internal ushort BehaviourIndex { get; private set; }

    /// <summary>Runs on every peer once the object is spawned there (its variables hold the host's values).</summary>
    public virtual void OnNetworkSpawn() { }

    /// <summary>Runs on every peer when the object is despawned there, or the network shuts down.</summary>
    public virtual void OnNetworkDespawn() { }

    internal void Attach(NetworkObject owner, ushort index)
    {
        networkObject = owner;
        BehaviourIndex = index;
    }

    internal void OnVariableWritten(NetworkVariableBase variable)
    {
        var obj = networkObject;
        if (obj is { IsSpawned: true }) NetworkManager.SendVariable(obj, this, variable);
    }
}
