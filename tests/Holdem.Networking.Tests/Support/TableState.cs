/*
 * Networked test component that records what reaches it in plain lists for tests to read. The
 * constructor binds each call id to a reader that unpacks the arguments and calls the public
 * method again. That method first hands the same id to ServerRpc or ClientRpc and runs its body
 * only when the answer is true. Where a call has arguments, its writer and reader must agree on
 * their type and order.
 */
using Holdem.Networking;

namespace Holdem.Networking.Tests.Support;

/// <summary>A table-like networked component: replicated state and one call of each acceptance rule.</summary>
internal sealed class TableState : NetworkBehaviour
{
    public const uint AddToPotId = 3292538028;
    public const uint ActionId = 854233190;
    public const uint RequestId = 3448054626;
    public const uint AnnounceId = 897566843;
    public const uint PointAtId = 4212263149;

    public readonly NetworkVariable<int> PotAmount = new(0);
    public readonly NetworkVariable<bool> Dealing = new();
    public readonly NetworkVariable<FixedString32> LastAction = new();

    public TableState()
    {
        RegisterServerRpc(AddToPotId, RpcRule.HostOnly, r => AddToPotServerRpc(r.ReadInt32()));
        // The lambda reads CurrentSeatOwner when a call is judged, not at registration, so a test
        // can move the turn later.
        RegisterServerRpc(ActionId, RpcRule.HostOr(sender => sender == CurrentSeatOwner), r => ActionServerRpc(r.ReadString()));
        RegisterServerRpc(RequestId, RpcRule.AnyClient, _ => RequestServerRpc());
        RegisterClientRpc(AnnounceId, r => AnnounceClientRpc(r.ReadString()));
        RegisterClientRpc(PointAtId, r => PointAtClientRpc(r.ReadObjectReference()));
        PotAmount.OnValueChanged += (before, after) => PotChanges.Add((before, after));
    }

    /// <summary>Host side: the owner of the seat whose turn it is.</summary>
    public ulong CurrentSeatOwner { get; set; } = ulong.MaxValue;

    public List<(int Before, int After)> PotChanges { get; } = new();
    public List<string> Announcements { get; } = new();
    public List<ulong> Requests { get; } = new();
    public List<string?> Pointed { get; } = new();

    public void AddToPotServerRpc(int amount)
    {
        if (!ServerRpc(AddToPotId, w => w.WriteInt32(amount))) return;
        PotAmount.Value += amount;
    }

    public void ActionServerRpc(string? action)
    {
        if (!ServerRpc(ActionId, w => w.WriteString(action))) return;
        LastAction.Value = action;
    }

    public void RequestServerRpc()
    {
        if (!ServerRpc(RequestId)) return;
        Requests.Add(RpcSender);
    }

    public void AnnounceClientRpc(string? text, IReadOnlyList<ulong>? targets = null)
    {
        if (!ClientRpc(AnnounceId, w => w.WriteString(text), targets)) return;
        // A null text is recorded as "(absent)", which keeps it apart from an empty one.
        Announcements.Add(text ?? "(absent)");
    }

    public void PointAtClientRpc(NetworkObjectReference seat)
    {
        if (!ClientRpc(PointAtId, w => w.WriteObjectReference(seat))) return;
        // A reference that does not resolve on this peer is recorded as null, so the call still
        // leaves an entry.
        Pointed.Add(seat.TryGet(NetworkManager, out var obj) ? obj!.Name : null);
    }
}
