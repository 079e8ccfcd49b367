namespace Holdem.Sim;

/// <summary>One hand of the history file.</summary>
internal sealed record HandRecord(int table, int hand, List<string> board, List<SeatRecord> seats);

internal sealed record SeatRecord(string name, List<string> hole, int paid, int won, bool folded);
