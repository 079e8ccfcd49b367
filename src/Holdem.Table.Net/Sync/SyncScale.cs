using System.Numerics;
using Holdem.Networking;

namespace Holdem.Game.Sync;

/// <summary>Lets the host set the scale of the object it sits on, on every device (the pot's chips carry one).</summary>
public sealed class SyncScale : NetworkBehaviour
{
    public const uint SyncScaleClientRpcId = 3884141197;

    public SyncScale() => RegisterClientRpc(SyncScaleClientRpcId, r =>
    {
        float x = r.ReadSingle(), y = r.ReadSingle(), z = r.ReadSingle();
        SyncScaleClientRpc(new Vector3(x, y, z));
    });

    public void SyncScaleClientRpc(Vector3 scale)
    {
        if (!ClientRpc(SyncScaleClientRpcId, w =>
        {
            w.WriteSingle(scale.X);
            w.WriteSingle(scale.Y);
            w.WriteSingle(scale.Z);
        })) return;
        Transform.LocalScale = scale;
    }
}
