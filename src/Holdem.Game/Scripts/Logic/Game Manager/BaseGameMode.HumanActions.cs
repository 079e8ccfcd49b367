namespace Holdem.Game.Logic;

/// <summary>
/// The human's action entry points, bound to the HUD's buttons. Each acts only while a turn waits
/// for an action, on the seat whose turn it is, and then ends the turn.
/// </summary>
public partial class BaseGameMode
{
    public void PlayerAction_Fold() => Perform(static (a, p) => a.Fold(p));

    public void PlayerAction_Check()
    {
        // Check is offered only when nothing is owed; a stray press while owing leaves the turn open.
        if (gameManager?.currentPlayer is { } p && !p.CheckButton_Eligible()) return;
        Perform(static (a, p) => a.Check(p));
    }

    public void PlayerAction_Call() => Perform(static (a, p) => a.Call(p));

    /// <summary>Bets the staged amount, at least the big blind.</summary>
    public void PlayerAction_Bet()
    {
        if (gameManager?.currentPlayer is { } p)
            p.SetStagedBet(Math.Max(bigBlind, p.GetStagedBet()));
        Perform(static (a, p) => a.Bet(p));
    }

    public void PlayerAction_BetMin() => Perform(static (a, p) => a.BetMinimum(p));

    public void PlayerAction_BetHalfPot() => Perform(static (a, p) => a.BetHalfPot(p));

    public void PlayerAction_BetPot() => Perform(static (a, p) => a.BetPot(p));

    public void PlayerAction_Double() => Perform(static (a, p) => a.Double(p));

    public void PlayerAction_All_In() => Perform(static (a, p) => a.All_In(p));

    private void Perform(Action<PlayerActions, PlayerCore> action)
    {
        var actions = PlayerActions.Instance;
        if (actions == null) return;
        Flow.PerformHumanAction(gameManager?.currentPlayer, seat => action(actions, seat));
    }

    public void FinishPlayerAction() => Flow.FinishHumanAction();
}
