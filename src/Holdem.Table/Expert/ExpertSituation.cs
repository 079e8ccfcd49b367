namespace Holdem.Game.Logic.Expert;

/// <summary>Another seat still in the hand, as the expert sees it.</summary>
public sealed record ExpertOpponent(string Name, int Money, int RoundBet);

/// <summary>
/// Everything the expert decides from: its two hole cards and the board (card ids), the pot, its
/// money and round bet, the table's highest bet and forced bet, the other seats still in the hand,
/// the seats still at the table, the hand's actions so far, and all the chips at the table.
/// </summary>
public sealed record ExpertSituation(
    int[] Hole,
    int[] Board,
    int Pot,
    int BigBlind,
    int Money,
    int RoundBet,
    int Highest,
    IReadOnlyList<ExpertOpponent> Opponents,
    int SeatsAtTable,
    IReadOnlyList<TableAction> Actions,
    int TableChips)
{
    public int ToCall => Math.Min(Math.Max(0, Highest - RoundBet), Money);

    public bool PreFlop => Board.Length < 3;

    /// <summary>
    /// The smallest legal raise target: a bet is at least the forced bet; a raise lifts the highest
    /// bet by at least the largest increase made on this street, and at least the forced bet.
    /// </summary>
    public int MinRaiseTo
    {
        get
        {
            if (Highest == 0) return BigBlind;
            int largest = BigBlind, before = 0;
            var street = Actions.Count > 0 ? Actions[^1].Street : GamePhase.PreFlop;
            foreach (var a in Actions)
            {
                if (a.Street != street) continue;
                if (a.Highest > before) largest = Math.Max(largest, a.Highest - before);
                before = Math.Max(before, a.Highest);
            }
            return Highest + largest;
        }
    }
}

/// <summary>The expert's choice: fold, check, call, raise the round bet to <see cref="Amount"/>, or all in.</summary>
public readonly record struct ExpertMove(ExpertMove.Kind Action, int Amount = 0)
{
    public enum Kind
    {
        Fold,
        Check,
        Call,
        RaiseTo,
        AllIn,
    }

    public override string ToString() => Action == Kind.RaiseTo ? $"RaiseTo {Amount}" : Action.ToString();
}
