using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Game.Sync;
using Holdem.Networking;

namespace Holdem.Game.ChipSystems;

/// <summary>
/// The pot's chip pile at a networked table: the host builds it as networked objects under the
/// table's chip container, so every device shows the same chips; the pot's text stays with
/// <see cref="ChipSystem"/>, which hands the chips to this component at networked tables. It sits
/// on the chip container itself, whose networked object the chips are spawned under.
/// </summary>
public sealed class NetworkedChipSystem : NetworkBehaviour
{
    public const uint SpawnChipsForAmountServerRpcId = 1525568906;

    /// <summary>Scale given to every chip through its <see cref="SyncScale"/>.</summary>
    public const float GROUP_SCALE = 1.0f;

    /// <summary>The table's chip display, whose container and chip values the pile uses.</summary>
    public ChipSystem? core;

    /// <summary>Shown by the chip display as the pot text when the table starts; nothing writes it.</summary>
    public readonly NetworkVariable<int> tableBet = new(0);

    /// <summary>The chips of the current pile, in creation order (host).</summary>
    public List<ChipDefinition> networkedSpawnedChips = new();

    public int targetAmount;
    public int currentTotal;

    public NetworkedChipSystem() =>
        RegisterServerRpc(SpawnChipsForAmountServerRpcId, RpcRule.HostOnly, r => SpawnChipsForAmountServerRpc(r.ReadInt32()));

    protected override void Awake() => core ??= GetComponentInParent<ChipSystem>();

    /// <summary>Host only: rebuilds the pile for the pot's amount; every device receives the same chips.</summary>
    public void SpawnChipsForAmountServerRpc(int amount)
    {
        if (!ServerRpc(SpawnChipsForAmountServerRpcId, w => w.WriteInt32(amount))) return;
        targetAmount = amount;
        currentTotal = 0;
        networkedSpawnedChips.Clear();
        ClearChips();
        SpawnChipsRecursively(amount);
    }

    /// <summary>Host: removes every chip (spawned chips disappear on every device).</summary>
    public void ClearChips()
    {
        var container = core?.chipContainer;
        if (container != null)
        {
            foreach (var child in container.Children.ToArray())
            {
                if (child.GetComponent<NetworkObject>() is { IsSpawned: true } chip) chip.Despawn(destroy: true);
                else child.Destroy();
            }
        }
        networkedSpawnedChips.Clear();
        currentTotal = 0;
    }

    /// <summary>Host: chips for the amount, largest value first; what no chip can reach is left unshown.</summary>
    public void SpawnChipsRecursively(int remainingAmount)
    {
        var container = core?.chipContainer;
        var values = core?.chipsData?.chips;
        if (values == null) return;
        var ordered = values.Where(c => c.value > 0).OrderByDescending(c => c.value).ToList();
        while (remainingAmount > 0)
        {
            var chip = ordered.FirstOrDefault(c => c.value <= remainingAmount);
            if (chip == null) return;
            if (container != null && chip.chipTemplate != null)
            {
                var made = chip.chipTemplate.Instantiate(container);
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
            networkedSpawnedChips.Add(chip);
            currentTotal += chip.value;
            remainingAmount -= chip.value;
        }
    }

    /// <summary>
    /// The chip values of a networked table, each drawn with the game's chip picture on a template
    /// that carries a networked object and a <see cref="SyncScale"/>; register the templates with the
    /// network on every device (<see cref="RegisterTemplates"/>).
    /// </summary>
    public static List<ChipDefinition> NetworkedChips() => Chips.DefaultValues.Select(value => new ChipDefinition(value, new Template($"NetworkChip {value}", root =>
    {
        root.Transform.SizeDelta = new System.Numerics.Vector2(ChipDefinition.ChipSize, ChipDefinition.ChipSize);
        root.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.Chip(value);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        root.AddComponent<NetworkObject>();
        root.AddComponent<SyncScale>();
    }))).ToList();

    public static void RegisterTemplates(NetworkManager manager, IEnumerable<ChipDefinition> chips)
    {
        foreach (var chip in chips)
            if (chip.chipTemplate != null) manager.Templates.Register(chip.chipTemplate);
    }
}
