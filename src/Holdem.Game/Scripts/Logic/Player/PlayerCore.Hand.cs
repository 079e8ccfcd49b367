namespace Holdem.Game.Logic;

public sealed partial class PlayerCore
{
    // Filled in next, once the cards have landed: the hole cards, their pictures and the opponent's decisions.
    public bool HoldsPairOrBetter() => false;

    public void HideHoleCards() { }

    public void ReIncarnet()
    {
        SetFoldStatus(false);
        DarkenImageColor(false);
    }

    public void StartAIDecision() { }
}
