using Holdem.Engine.Randomness;
using Holdem.Game.Logic.Expert;

namespace Holdem.Game.Logic;

/// <summary>The expert computer opponent's turn: what it sees of the table, and its choice played through the table's actions.</summary>
public sealed partial class PlayerCore
{
    private void MakeExpertDecision()
    {
        var actions = Actions;
        var game = GameManager.Instance;
        var table = game?.Table;
        if (actions == null || game == null || table == null || hand.Count < 2)
        {
            if (actions == null) return;
            if (CheckButton_Eligible()) actions.Check(this);
            else actions.Call(this);
            return;
        }
        var move = ExpertBrain.Decide(ExpertView(game, table), TableMemory.Of(table), SharedRandom.Generator.NextUInt64());
        switch (move.Action)
        {
            case ExpertMove.Kind.Fold: actions.Fold(this); break;
            case ExpertMove.Kind.Check: actions.Check(this); break;
            case ExpertMove.Kind.Call: actions.Call(this); break;
            case ExpertMove.Kind.RaiseTo: actions.Raise(this, move.Amount); break;
            default: actions.All_In(this); break;
        }
    }

    /// <summary>The table as the expert sees it at this seat's turn.</summary>
    internal ExpertSituation ExpertView(GameManager game, TableCore<PlayerCore> table)
    {
        var opponents = table.InHand.Where(p => p != this && !p.State.Folded)
            .Select(p => new ExpertOpponent(p.State.Name, p.State.Money, p.State.RoundBet)).ToList();
        int chips = table.Seats.Sum(p => p.State.Money) + table.Pot;
        return new ExpertSituation(
            hand.Take(2).Select(c => c.Id).ToArray(),
            game.GetCommunityCards().Select(c => c.Id).ToArray(),
            table.Pot, table.BigBlind, State.Money, State.RoundBet, table.Highest,
            opponents, Math.Max(2, table.Seats.Count), table.Actions, chips);
    }
}
