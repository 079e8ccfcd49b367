using Holdem.Game.Logic;

namespace Holdem.Sim;

/// <summary>
/// One hand of the history file: the table and hand number, the dealer, the direction of play
/// ("down" the seat list at the single-player table, "up" at the networked one), the board, every
/// seat with its stack and forced bet, each action, the uncalled chips given back and the pots.
/// Amounts are plain integers.
/// </summary>
internal sealed record HandRecord(int table, int hand, string dealer, List<string> board, List<SeatRecord> seats, List<ActionRecord> actions)
{
    /// <summary>"down" or "up"; absent in older files, which were all played down the list.</summary>
    public string? direction { get; init; }

    public List<ReturnRecord>? returned { get; init; }

    public List<PotRecord>? pots { get; init; }

    /// <summary>The seats that showed their cards, in the order they showed; none for a hand won without a showdown.</summary>
    public List<string>? shown { get; init; }

    /// <summary>
    /// The record of the hand the table has just settled: its seats in seat-list order with their
    /// stacks before the forced bet, the actions, the uncalled returns, the pots and who showed.
    /// </summary>
    public static HandRecord Of(int table, int hand, string direction, TableCore<PlayerCore> core, IEnumerable<Card> board,
        IReadOnlyDictionary<PlayerCore, int> startChips, IReadOnlyDictionary<PlayerCore, int> received) =>
        new(table, hand, core.Dealer?.GetPlayerName() ?? "",
            board.Select(c => c.GetFullPokerNotation()).ToList(),
            core.HandSeats.Select(p => new SeatRecord(p.GetPlayerName(), startChips.GetValueOrDefault(p),
                p.hand.Select(c => c.GetFullPokerNotation()).ToList(),
                p.GetHandTotal(), received.GetValueOrDefault(p), p.GetFoldStatus())
            {
                // What the seat put in less what its actions paid, the uncalled chips it got back added again.
                forced = p.GetHandTotal() + core.UncalledReturns.Where(r => r.Seat == p.GetPlayerName()).Sum(r => r.Amount)
                    - core.Actions.Where(a => a.Seat == p.GetPlayerName()).Sum(a => a.Paid),
            }).ToList(),
            core.Actions.Select(a => new ActionRecord(a.Street.ToString(), a.Seat, a.Action.ToString(), a.Paid, a.Bet, a.Highest)).ToList())
        {
            direction = direction,
            returned = core.UncalledReturns.Select(r => new ReturnRecord(r.Street.ToString(), r.Seat, r.Amount)).ToList(),
            shown = core.Shown.Select(p => p.GetPlayerName()).ToList(),
            pots = core.LastPots.Select(pot => new PotRecord(pot.Amount, pot.Winners.Select(w => w.GetPlayerName()).ToList(), pot.Returned)).ToList(),
        };
}

/// <summary>A seat of the hand: chips before the forced bet, the forced bet it paid, chips put in (the forced bet included), chips won.</summary>
internal sealed record SeatRecord(string name, int start, List<string> hole, int paid, int won, bool folded)
{
    public int? forced { get; init; }
}

/// <summary>One booked action: chips it moved, the seat's round bet and the table's highest bet after it, and whether the seat's time ran out.</summary>
internal sealed record ActionRecord(string street, string seat, string action, int paid, int bet, int highest)
{
    public bool? auto { get; init; }
}

/// <summary>The part of a street's highest bet that nobody matched, given back to its seat.</summary>
internal sealed record ReturnRecord(string street, string seat, int amount);

/// <summary>One pot of the settled hand and who took it (the seat that put it in, when it went back).</summary>
internal sealed record PotRecord(int amount, List<string> winners, bool returned);
