using Holdem.Game.ChipSystems;

namespace Holdem.Game.Logic;

/// <summary>What the engine takes from the table scene and the selected game.</summary>
public partial class BaseGameMode
{
    /// <summary>The chip definitions found on the facade's scene object, read by the chip pile.</summary>
    public Chips? ChipData;

    private void FindTableData(GameManager manager)
    {
        ChipData = manager.GetComponent<Chips>();
        chipSystem ??= ChipSystem.Instance;
        FindDeck(manager);
    }

    /// <summary>Favoured dealing is off unless the selected game turns it on.</summary>
    public bool FavoredDealingEnabled => favoredDealingOverride ?? DataManager.Instance?.favoredDealing ?? false;

    /// <summary>Lets a tool or test choose favoured dealing without a selected game.</summary>
    public bool? favoredDealingOverride;

    /// <summary>The house wallet balance as the wallet last fetched it; 0 without a wallet or before the first fetch.</summary>
    protected virtual float HouseWalletBalance() => Holdem.Game.Bank.MoneyTransactionsManager.Instance?.BankAmount ?? 0f;

    /// <summary>True when the house wallet holds more than twenty buy-ins.</summary>
    public bool WeHaveTheCapacity() => HouseWalletBalance() > (float)((DataManager.Instance?.BuyInPrice ?? 0) * 20);

    /// <summary>The pot's chip pile.</summary>
    public ChipSystem? chipSystem;

    // The chip pile and the HUD belong to the table scene; a table without them (a tool, a test) still plays.
    private void UpdateChipPile(int amount)
    {
        if (chipSystem is { IsAlive: true }) chipSystem.UpdateMoney(amount, false);
    }

    private static void ToggleHumanActionScreen(bool visible)
    {
        var ui = SinglePlayer_UIManager.Instance;
        if (ui == null) return;
        ui.ToggleActionScreen(visible);
        if (visible) ui.BaseLogic?.UpdateUI();
    }
}
