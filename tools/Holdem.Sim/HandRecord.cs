namespace Holdem.Sim;

/// <summary>One hand of the history file.</summary>
internal sealed record HandRecord(int table, int hand, string dealer, List<string> board, List<SeatRecord> seats, List<ActionRecord> actions);

/// <summary>A seat of the hand: chips before the forced bet, chips put in, chips won.</summary>
internal sealed record SeatRecord(string name, int start, List<string> hole, int paid, int won, bool folded);

/// <summary>One booked action: chips it moved, the seat's round bet and the table's highest bet after it.</summary>
internal sealed record ActionRecord(string street, string seat, string action, int paid, int bet, int highest);
