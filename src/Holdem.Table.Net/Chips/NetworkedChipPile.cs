using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Game.Sync;
using Holdem.Networking;

namespace Holdem.Game.ChipSystems;

/// <summary>
/// The pot's chip pile at a networked table: the host builds it as networked objects under the
/// table's chip container, so every device shows the same chips. It sits on the chip container
/// itself, whose networked object the chips are spawned under. Drawing nothing itself, it is the
/// host's pile as it stands; a device's <c>NetworkedChipSystem</c> takes its container and chip
/// values from the table's chip display.
/// </summary>
public class NetworkedChipPile : NetworkBehaviour
{
    public const uint SpawnChipsForAmountServerRpcId = 1525568906;

    /// <summary>Scale given to every chip through its <see cref="SyncScale"/>.</summary>
    public const float GROUP_SCALE = 1.0f;

    /// <summary>The chip values of a networked table.</summary>
    public static readonly int[] DefaultValues = { 5, 25, 100, 500, 1000 };

    /// <summary>Side of a chip on the table canvas.</summary>
    public const float ChipSize = 54f;

    /// <summary>Shown by the chip display as the pot text when the table starts; nothing writes it.</summary>
    public readonly NetworkVariable<int> tableBet = new(0);

    /// <summary>The values of the chips of the current pile, in creation order (host).</summary>
    public List<int> SpawnedValues { get; } = new();

    public int targetAmount;
    public int currentTotal;

    /// <summary>The chip templates by value (a table host sets them; a device's display has its own).</summary>
    public IReadOnlyList<(int Value, Template? Template)> Chips { get; set; } = Array.Empty<(int, Template?)>();

    public NetworkedChipPile() =>
        RegisterServerRpc(SpawnChipsForAmountServerRpcId, RpcRule.HostOnly, r => SpawnChipsForAmountServerRpc(r.ReadInt32()));

    /// <summary>The object the chips are spawned under.</summary>
    protected virtual SceneObject? Container => SceneObject;

    /// <summary>The chip values and their templates the pile is made of.</summary>
    protected virtual IEnumerable<(int Value, Template? Template)> ChipValues => Chips;

    /// <summary>Host only: rebuilds the pile for the pot's amount; every device receives the same chips.</summary>
    public void SpawnChipsForAmountServerRpc(int amount)
    {
        if (!ServerRpc(SpawnChipsForAmountServerRpcId, w => w.WriteInt32(amount))) return;
        targetAmount = amount;
        currentTotal = 0;
        ClearChips();
        SpawnChipsRecursively(amount);
    }

    /// <summary>Host: removes every chip (spawned chips disappear on every device).</summary>
    public void ClearChips()
    {
        var container = Container;
        if (container != null)
        {
            foreach (var child in container.Children.ToArray())
            {
                if (child.GetComponent<NetworkObject>() is { IsSpawned: true } chip) chip.Despawn(destroy: true);
                else child.Destroy();
            }
        }
        SpawnedValues.Clear();
        currentTotal = 0;
    }

    /// <summary>Host: chips for the amount, largest value first; what no chip can reach is left unshown.</summary>
    public void SpawnChipsRecursively(int remainingAmount)
    {
        var container = Container;
        // A stable sort keeps the first-listed of two equal values in front.
        var ordered = ChipValues.Where(c => c.Value > 0).OrderByDescending(c => c.Value).ToList();
        while (remainingAmount > 0)
        {
            int index = ordered.FindIndex(c => c.Value <= remainingAmount);
            if (index < 0) return;
            var (value, template) = ordered[index];
            if (container != null && template != null)
            {
                var made = template.Instantiate(container);
                if (made.GetComponent<NetworkObject>() is { } obj)
                {
                    obj.Spawn();
                    made.GetComponent<SyncScale>()?.SyncScaleClientRpc(new System.Numerics.Vector3(GROUP_SCALE, GROUP_SCALE, GROUP_SCALE));
                }
                else
                {
                    Log.Error($"The spawned chip object {made.Name} has no networked object; it shows on the host only.");
                }
            }
            SpawnedValues.Add(value);
            currentTotal += value;
            remainingAmount -= value;
        }
    }

    /// <summary>
    /// The template every device spawns a pot chip of <paramref name="value"/> from, by its name:
    /// a networked object with a <see cref="SyncScale"/>; <paramref name="draw"/> adds the picture.
    /// </summary>
    public static Template ChipTemplate(int value, Action<SceneObject>? draw = null) => new($"NetworkChip {value}", root =>
    {
        root.Transform.SizeDelta = new System.Numerics.Vector2(ChipSize, ChipSize);
        draw?.Invoke(root);
        root.AddComponent<NetworkObject>();
        root.AddComponent<SyncScale>();
    });

    /// <summary>The pot chips of a networked table without pictures, for a machine without a screen.</summary>
    public static List<(int Value, Template? Template)> PlainChips() =>
        DefaultValues.Select(v => (v, (Template?)ChipTemplate(v))).ToList();

    public static void RegisterTemplates(NetworkManager manager, IEnumerable<Template?> templates)
    {
        foreach (var template in templates)
            if (template != null) manager.Templates.Register(template);
    }
}
