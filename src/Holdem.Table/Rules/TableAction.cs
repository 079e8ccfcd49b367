namespace Holdem.Game.Logic;

/// <summary>
/// One action booked at the table, in the order they happened: the street, the seat (its name and
/// its place in the hand's seat list), the action, the chips it moved into the pot, the seat's
/// round bet after it and the table's highest bet after it, and whether the table took it for the
/// seat (its time ran out, or it was away) rather than the seat's owner. Forced bets are not actions.
/// </summary>
public sealed record TableAction(
    GamePhase Street,
    string Seat,
    int SeatIndex,
    SeatAction Action,
    int Paid,
    int Bet,
    int Highest,
    bool Auto = false);
