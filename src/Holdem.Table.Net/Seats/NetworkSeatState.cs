namespace Holdem.Game.Logic;

/// <summary>
/// A networked seat's state as the table rules see it. Reads are the replicated values; writes go
/// through the seat's calls to the host, which carry them out on the host (where the rules run) and
/// do nothing on any other device, except staging a bet, which the seat's owner may do.
/// </summary>
internal sealed class NetworkSeatState(NetworkSeat seat) : ISeatState
{
    public string Name => seat.playerName.Value.ToString();

    public int Money
    {
        get => seat.playerMoney.Value;
        set => seat.SetPlayerMoneyServerRpc(value);
    }

    public int RoundBet
    {
        get => seat.currentBet.Value;
        set => seat.SetRoundBet(value);
    }

    public int HandTotal
    {
        get => seat.handTotal.Value;
        set => seat.SetHandTotal(value);
    }

    public int StagedBet
    {
        get => seat.StagedForDisplay;
        set => seat.SetPlayerBetServerRpc(value);
    }

    public bool Folded
    {
        get => seat.hasFolded.Value;
        set => seat.SetFoldStatusServerRpc(value);
    }

    public bool HasActed
    {
        get => seat.HasPerformedAction.Value;
        set => seat.SetActionPerformedServerRpc(value);
    }

    public bool HoldsCards
    {
        get => seat.holdsCards.Value;
        set => seat.SetHoldsCards(value);
    }

    public SeatAction LastAction
    {
        get => (SeatAction)seat.lastAction.Value;
        set => seat.SetLastAction(value, seat.lastActionPaid.Value);
    }

    public int LastActionPaid
    {
        get => seat.lastActionPaid.Value;
        set => seat.SetLastAction((SeatAction)seat.lastAction.Value, value);
    }

    public string HandDescription
    {
        get => seat.playerHandDescription;
        set => seat.playerHandDescription = value;
    }

    public float HandStrength
    {
        get => seat.playerHandStrength;
        set => seat.playerHandStrength = value;
    }
}
