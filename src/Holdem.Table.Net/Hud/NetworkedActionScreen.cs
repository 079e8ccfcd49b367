using Holdem.Networking;

namespace Holdem.Game.Logic;

/// <summary>
/// The networked front of the table's action screen: the host opens and closes the action buttons
/// with one call to every device. Drawing nothing itself, it is the host's side as it stands; a
/// device's <c>Multiplayer_UIManager</c> shows the buttons on the device that owns the acting seat.
/// </summary>
public class NetworkedActionScreen : NetworkBehaviour
{
    public const uint ToggleActionScreenClientRpcId = 2267106980;

    private static readonly SceneSingleton<NetworkedActionScreen> current = new();

    /// <summary>The action screen of the current table scene.</summary>
    public static NetworkedActionScreen? Current => current.Current;

    public NetworkedActionScreen() => RegisterClientRpc(ToggleActionScreenClientRpcId, r => ToggleActionScreenClientRpc(r.ReadBool()));

    protected override void Awake() => current.Claim(this);

    protected override void OnDestroy() => current.Release(this);

    /// <summary>Opens (true) or closes the action screen of the acting seat, on every device.</summary>
    public void ToggleActionScreenClientRpc(bool status)
    {
        if (!ClientRpc(ToggleActionScreenClientRpcId, w => w.WriteBool(status))) return;
        ShowActionScreen(status);
    }

    /// <summary>What this device shows when the host opens or closes the action screen.</summary>
    protected virtual void ShowActionScreen(bool status) { }
}
