/*
 * Implements IFlowSeat explicitly, so the hand flow drives forced bets, the turn timer and
 * clean-up through the interface while the work stays in the seat's other methods.
 */
using System.Collections;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>The seat as the table's hand flow plays it: its state, its cards and its on-screen parts.</summary>
public sealed partial class PlayerCore : IFlowSeat
{
    bool IFlowSeat.IsComputer => isAI;

    bool IFlowSeat.IsPresent => IsAlive;

    /// <summary>
    /// Hands out the live list, not a copy; DestroyCards empties it when the seat is readied for
    /// the next hand.
    /// </summary>
    List<Card> IFlowSeat.HoleCards => hand;

    void IFlowSeat.PostForcedBet(int amount) => normalPlayer?.PostBlind(amount);

    void IFlowSeat.LeaveTableIfBroke() => CheckIfPlayerIsntBroke();

    void IFlowSeat.ReadyForNextHand()
    {
        ReIncarnet();
        winningBillboard?.SetActive(false);
    }

    void IFlowSeat.ShowWinningBillboard(bool visible) => winningBillboard?.SetActive(visible);

    void IFlowSeat.FillTurnTimer()
    {
        if (progressBarImage != null) progressBarImage.FillAmount = 1f;
    }

    IEnumerator IFlowSeat.RunTurnTimer(float seconds) => AnimateProgressBar(seconds);

    void IFlowSeat.ResetTurnTimer() => ResetProgressBar();
}
