/*
 * Test component with one replicated integer, changed through an owner-only server call, and
 * counters that show how often this instance was spawned and despawned.
 */
using Holdem.Networking;

namespace Holdem.Networking.Tests.Support;

/// <summary>A seat: spawned from a template with an owner, with an owner-only call.</summary>
internal sealed class SeatState : NetworkBehaviour
{
    public const uint StageBetId = 1510035385;

    public readonly NetworkVariable<int> StagedBet = new();

    public SeatState() => RegisterServerRpc(StageBetId, RpcRule.Owner, r => StageBetServerRpc(r.ReadInt32()));

    public int Spawns { get; private set; }
    public int Despawns { get; private set; }

    public void StageBetServerRpc(int amount)
    {
        // The registered handler calls this same method, so the value is written only where
        // ServerRpc returns true.
        if (!ServerRpc(StageBetId, w => w.WriteInt32(amount))) return;
        StagedBet.Value = amount;
    }

    public override void OnNetworkSpawn() => Spawns++;

    public override void OnNetworkDespawn() => Despawns++;
}
