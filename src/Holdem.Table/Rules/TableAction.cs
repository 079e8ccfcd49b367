namespace Holdem.Game.Logic;

/// <summary>
/// One action booked at the table, in the order they happened: the street, the seat (its name and
/// its place in the hand's seat list), the action, the chips it moved into the pot, the seat's
/// round bet after it and the table's highest bet after it. Forced bets are not actions.
/// </summary>
public sealed record TableAction(
    GamePhase Street,
    string Seat,
    int SeatIndex,
    SeatAction Action,
    int Paid,
    int Bet,
    int Highest);
