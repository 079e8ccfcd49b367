namespace Holdem.Game.Logic;

/// <summary>
/// A betting action a seat takes (32-bit; the numbers travel in the table's messages). The table's
/// betting component books them as its <c>PlayerActions</c> actions.
/// </summary>
public enum SeatAction
{
    None = 0,
    Check = 1,
    Bet = 2,
    Call = 3,
    Raise = 4,
    Fold = 5,
    AllIn = 6,
}
