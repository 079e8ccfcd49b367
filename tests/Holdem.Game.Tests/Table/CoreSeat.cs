/*
 * Keeps one seat's money, bets, status and hand reading in plain properties and hands itself out
 * as its own State, so what the table rules write is what a test reads back from the same object.
 */
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Table;

/// <summary>A seat of a bare table: its state kept in a plain object, no scene.</summary>
internal sealed class CoreSeat : ITableSeat, ISeatState
{
    public CoreSeat(string name, int money) => (Name, Money) = (name, money);

    public ISeatState State => this;
    public string Name { get; }
    public int Money { get; set; }
    public int RoundBet { get; set; }
    public int HandTotal { get; set; }
    public int StagedBet { get; set; }
    public bool Folded { get; set; }
    public bool HasActed { get; set; }
    public bool HoldsCards { get; set; }
    public SeatAction LastAction { get; set; }
    public int LastActionPaid { get; set; }
    public string HandDescription { get; set; } = "";
    public float HandStrength { get; set; }

    /// <summary>
    /// Lets a failed assertion show the seat by name.
    /// </summary>
    public override string ToString() => Name;
}
