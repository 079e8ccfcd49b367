using Holdem.Networking;

namespace Holdem.NetBench;

/// <summary>The measured component: a call to the host any member may make, and a call to clients that members answer.</summary>
internal sealed class BenchTable : NetworkBehaviour
{
    public const uint CountId = 3292538028;
    public const uint PingId = 920094307;
    public const uint PongId = 3538791400;

    public BenchTable()
    {
        RegisterServerRpc(CountId, RpcRule.AnyClient, r => CountServerRpc(r.ReadInt32()));
        RegisterClientRpc(PingId, r => PingClientRpc(r.ReadInt32()));
        RegisterServerRpc(PongId, RpcRule.AnyClient, r => PongServerRpc(r.ReadInt32()));
    }

    /// <summary>Host: calls carried out, and the sum of their arguments (so none is lost or doubled unseen).</summary>
    public long Calls { get; private set; }
    public long Sum { get; private set; }

    /// <summary>Host: a pong arrived from a member, with the ping's number.</summary>
    public Action<ulong, int>? Ponged { get; set; }

    /// <summary>Member: calls to clients carried out.</summary>
    public long Pings { get; private set; }

    public void CountServerRpc(int value)
    {
        if (!ServerRpc(CountId, w => w.WriteInt32(value))) return;
        Calls++;
        Sum += value;
    }

    public void PingClientRpc(int sequence, IReadOnlyList<ulong>? targets = null)
    {
        if (!ClientRpc(PingId, w => w.WriteInt32(sequence), targets)) return;
        Pings++;
        // Only numbered pings are answered; the throughput run sends -1.
        if (!IsHost && sequence >= 0) PongServerRpc(sequence);
    }

    public void PongServerRpc(int sequence)
    {
        if (!ServerRpc(PongId, w => w.WriteInt32(sequence))) return;
        Ponged?.Invoke(RpcSender, sequence);
    }
}
