using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.Game.ChipSystems;

/// <summary>
/// The pot in the middle of the table: its amount as text and a pile of chip pictures whose values
/// add up to it, greedily from the largest chip down. The engines call <see cref="UpdateMoney"/>
/// whenever the pot changes; the pile is rebuilt from scratch each time.
/// </summary>
public sealed class ChipSystem : Behaviour
{
    private static readonly SceneSingleton<ChipSystem> instance = new();

    /// <summary>The chip pile of the current table scene.</summary>
    public static ChipSystem? Instance => instance.Current;

    /// <summary>The pot amount text.</summary>
    public Text? moneyUI;

    /// <summary>Parent of the chip pictures.</summary>
    public SceneObject? chipContainer;

    /// <summary>The chip values in use.</summary>
    public Chips? chipsData;

    /// <summary>The chips currently shown, in creation order.</summary>
    private readonly List<ChipDefinition> normalSpawnedChips = new();

    /// <summary>The amount last requested.</summary>
    public int targetAmount;

    /// <summary>The sum of the chips created for <see cref="targetAmount"/>.</summary>
    public int currentTotal;

    public IReadOnlyList<ChipDefinition> SpawnedChips => normalSpawnedChips;

    protected override void Awake()
    {
        instance.Claim(this);
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    protected override void Start() => CompleteReferences();

    /// <summary>
    /// Finds the text, the chip values and the container. Runs before the first frame, and also when
    /// the table shows its pot before this component's first frame (the table opens in the same frame).
    /// </summary>
    private void CompleteReferences()
    {
        if (referencesComplete) return;
        referencesComplete = true;
        moneyUI ??= SceneObject.FindChild("PotMoneyUI")?.GetComponent<Text>();
        var game = GameManager.Instance;
        chipsData = game?.GetComponent<Chips>() ?? chipsData;
        chipContainer = SceneObject.FindChild("ChipParent") ?? chipContainer;
        // At a networked table the text starts from the replicated pot once that display exists.
    }

    private bool referencesComplete;

    /// <summary>The networked pile on the chip container, at a networked table.</summary>
    private NetworkedChipSystem? networkedChips;

    /// <summary>Shows a new pot amount: the text here, the chips here or, at a networked table, by the host.</summary>
    public void UpdateMoney(int newAmount, bool networked)
    {
        CompleteReferences();
        SetChipData(networked);
        UpdateMoneyUI(newAmount);
        // At a networked table the host rebuilds the pile for everyone (a member's request does nothing); this device shows the text.
        if (GameManager.Instance is { IsNetworked: true })
        {
            networkedChips ??= chipContainer?.GetComponent<NetworkedChipSystem>();
            networkedChips?.SpawnChipsForAmountServerRpc(newAmount);
            return;
        }
        SpawnChipsForAmount(newAmount);
    }

    /// <summary>Text only.</summary>
    public void UpdateMoneyUI(int newAmount)
    {
        if (moneyUI != null) moneyUI.text = newAmount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Rebuilds the pile for an amount.</summary>
    public void SpawnChipsForAmount(int amount)
    {
        targetAmount = amount;
        currentTotal = 0;
        normalSpawnedChips.Clear();
        ClearChips();
        SpawnChipsRecursively(amount);
    }

    /// <summary>Adds chips for the rest of an amount, largest value first; what no chip can reach is left unshown.</summary>
    public void SpawnChipsRecursively(int remainingAmount)
    {
        if (chipsData == null) return;
        // A stable sort keeps the first-listed of two equal values in front.
        var ordered = chipsData.chips.Where(c => c.value > 0).OrderByDescending(c => c.value).ToList();
        while (remainingAmount > 0)
        {
            var chip = ordered.FirstOrDefault(c => c.value <= remainingAmount);
            if (chip == null) return;
            if (chipContainer != null && chip.chipTemplate != null) chip.chipTemplate.Instantiate(chipContainer);
            normalSpawnedChips.Add(chip);
            currentTotal += chip.value;
            remainingAmount -= chip.value;
        }
    }

    /// <summary>Removes every chip picture.</summary>
    public void ClearChips()
    {
        if (chipContainer != null)
            foreach (var child in chipContainer.Children.ToArray()) child.Destroy();
        normalSpawnedChips.Clear();
        currentTotal = 0;
    }

    private void SetChipData(bool networked)
    {
        var game = GameManager.Instance;
        if (game == null) return;
        // Each engine says which chip values it builds piles from; the facade's own list is the fallback.
        var data = game.GetChipData() ?? game.GetComponent<Chips>();
        if (data != null) chipsData = data;
    }
}
