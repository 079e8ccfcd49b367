namespace Holdem.Game.Logic;

/// <summary>
/// Which actions this seat may take now. They read what the seat owes (the highest bet less its
/// own round bet) rather than the highest bet alone, so a seat already on the highest bet may check.
/// </summary>
public sealed partial class PlayerCore
{
    private static int Highest() => GameManager.Instance?.GetCurrentHighestBet() ?? 0;

    private static int BigBlind() => GameManager.Instance?.GetBigBlind() ?? 0;

    private static int Pot() => GameManager.Instance?.GetPotAmount() ?? 0;

    /// <summary>Chips this seat must add to match the highest bet.</summary>
    public int GetAmountToCall() => Math.Max(0, Highest() - GetCurrentBet());

    public bool CheckButton_Eligible() => GetAmountToCall() == 0;

    public bool FoldButton_Eligible() => GetAmountToCall() > 0;

    public bool RaiseButton_Eligible() => GetAmountToCall() < GetPlayerMoney();

    public bool CallButton_Eligible() => GetAmountToCall() > 0 && GetAmountToCall() < GetPlayerMoney();

    public bool BetButton_Eligible() => GetPlayerMoney() > BigBlind() && GetAmountToCall() == 0;

    public bool AllInButton_Eligible() => GetPlayerMoney() > 0;

    public bool HalfPotButton_Eligible() => Pot() / 2 < GetPlayerMoney();

    public bool MinButton_Eligible() => BigBlind() < GetPlayerMoney();

    public bool PotButton_Eligible() => Pot() < GetPlayerMoney();
}
