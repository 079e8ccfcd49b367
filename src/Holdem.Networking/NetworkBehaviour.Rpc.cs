using Holdem.Networking.Serialization;

namespace Holdem.Networking;

public abstract partial class NetworkBehaviour
{
    private readonly Dictionary<uint, RpcEntry> rpcs = new();

    /// <summary>
    /// Registers a call to the host. <paramref name="handler"/> reads the arguments a member sent
    /// and calls the method, e.g. <c>r =&gt; AddToPotServerRpc(r.ReadInt32())</c>.
    /// </summary>
    protected void RegisterServerRpc(uint id, RpcRule rule, Action<NetworkReader> handler) =>
        Register(new RpcEntry(id, true, rule, handler));

    /// <summary>Registers a call from the host to clients; <paramref name="handler"/> reads the arguments and calls the method.</summary>
    protected void RegisterClientRpc(uint id, Action<NetworkReader> handler) =>
        Register(new RpcEntry(id, false, RpcRule.HostOnly, handler));

    /// <summary>
    /// The start of every method that is a call to the host. True when its body is to run here and
    /// now: on the host for a call it accepts (its own, or one received from an accepted member);
    /// false when the call was sent to the host, not accepted, or the network is not running.
    /// <paramref name="writeArgs"/> writes the arguments, in order, when the call is sent.
    /// </summary>
    protected bool ServerRpc(uint id, Action<NetworkWriter>? writeArgs = null)
    {
        var entry = Entry(id, toServer: true);
        var manager = NetworkManager;
        if (manager.TryTakeDispatch(this, id, out var sender)) return Accept(entry, sender);
        if (!manager.IsListening) return false;
        if (entry.Rule.IsOwner && OwnerClientId != manager.LocalClientId)
        {
            Runtime.Log.Error("Only the owner can invoke a ServerRpc that requires ownership!");
            return false;
        }
        if (manager.IsHost) return Accept(entry, NetworkManager.ServerClientId);
        // The host would refuse it anyway.
        if (entry.Rule.IsHostOnly) return false;
        if (NetworkObject is not { IsSpawned: true } obj)
        {
            Runtime.Log.Warning($"Call {id} to the host from {GetType().Name} on '{Name}' not sent: the object is not spawned.");
            return false;
        }
        manager.SendRpc(obj, this, id, writeArgs, toHost: true, null);
        return false;
    }

    /// <summary>
    /// The start of every method that is a call to clients. On the host it sends the call to the
    /// other clients (all of them, or those in <paramref name="targets"/>) and is true so the body
    /// runs here at once, unless <paramref name="targets"/> leaves the host (0) out. On a member it
    /// is true only while carrying out a call the host sent; a member's own call does nothing.
    /// </summary>
    protected bool ClientRpc(uint id, Action<NetworkWriter>? writeArgs = null, IReadOnlyList<ulong>? targets = null)
    {
        Entry(id, toServer: false);
        var manager = NetworkManager;
        if (manager.TryTakeDispatch(this, id, out _)) return true;
        if (!manager.IsListening || !manager.IsHost) return false;
        if (NetworkObject is { IsSpawned: true } obj) manager.SendRpc(obj, this, id, writeArgs, toHost: false, targets);
        else Runtime.Log.Warning($"Call {id} to clients from {GetType().Name} on '{Name}' runs on the host only: the object is not spawned.");
        return targets is null || targets.Contains(NetworkManager.ServerClientId);
    }

    /// <summary>The client whose call to the host is being carried out (0 for the host's own), while its body runs.</summary>
    protected ulong RpcSender { get; private set; }

    private bool Accept(RpcEntry entry, ulong sender)
    {
        if (!entry.Rule.Accepts(this, sender)) return false;
        RpcSender = sender;
        return true;
    }

    internal bool TryGetRpc(uint id, out RpcEntry entry) => rpcs.TryGetValue(id, out entry!);

    private void Register(RpcEntry entry)
    {
        if (!rpcs.TryAdd(entry.Id, entry))
            throw new InvalidOperationException($"{GetType().Name} registers the remote call {entry.Id} twice.");
    }

    private RpcEntry Entry(uint id, bool toServer)
    {
        if (!rpcs.TryGetValue(id, out var entry) || entry.ToServer != toServer)
            throw new InvalidOperationException($"{GetType().Name} has no {(toServer ? "call to the host" : "call to clients")} registered as {id}.");
        return entry;
    }

    internal sealed record RpcEntry(uint Id, bool ToServer, RpcRule Rule, Action<NetworkReader> Handler);
}
