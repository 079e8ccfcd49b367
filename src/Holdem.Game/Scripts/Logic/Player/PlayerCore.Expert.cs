/*
 * Plays a turn for a computer seat of Expert difficulty, reached from DelayedAIDecision once the
 * seat is known not to have folded. MakeExpertDecision fetches the table's memory, has
 * WatchShowdowns subscribe to settled hands, and passes the memory and the ExpertView snapshot to
 * ExpertBrain.Decide with a fresh random number. The returned move is carried out through
 * PlayerActions. Hands shown at payout go back into the same memory, ready for later decisions.
 */
using System.Runtime.CompilerServices;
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
            // Without a table or two hole cards the expert cannot decide, so the seat checks when
            // it owes nothing and calls otherwise; without PlayerActions it does nothing.
            if (actions == null) return;
            if (CheckButton_Eligible()) actions.Check(this);
            else actions.Call(this);
            return;
        }
        var memory = TableMemory.Of(table);
        if (game.Engine is BaseGameMode mode) WatchShowdowns(mode, table, memory);
        var move = ExpertBrain.Decide(ExpertView(game, table), memory, SharedRandom.Generator.NextUInt64());
        switch (move.Action)
        {
            case ExpertMove.Kind.Fold: actions.Fold(this); break;
            case ExpertMove.Kind.Check: actions.Check(this); break;
            case ExpertMove.Kind.Call: actions.Call(this); break;
            case ExpertMove.Kind.RaiseTo: actions.Raise(this, move.Amount); break;
            default: actions.All_In(this); break;
        }
    }

    private static readonly ConditionalWeakTable<TableMemory, BaseGameMode> watched = new();

    /// <summary>From now on, the hands shown when each hand is paid out are told to the table's memory.</summary>
    private static void WatchShowdowns(BaseGameMode mode, TableCore<PlayerCore> table, TableMemory memory)
    {
        // A second subscription would report each shown hand twice, and Add throws on a key
        // already present, so a watched memory stops here.
        if (watched.TryGetValue(memory, out _)) return;
        watched.Add(memory, mode);
        mode.HandSettled += (engine, _) =>
        {
            var board = engine.GetCommunityCards().Select(c => c.Id).ToArray();
            foreach (var seat in table.Shown)
                if (seat.hand.Count >= 2)
                    memory.ObserveShown(seat.State.Name, seat.hand.Take(2).Select(c => c.Id).ToArray(), board, table.Actions);
        };
    }

    /// <summary>The table as the expert sees it at this seat's turn.</summary>
    internal ExpertSituation ExpertView(GameManager game, TableCore<PlayerCore> table)
    {
        var opponents = table.InHand.Where(p => p != this && !p.State.Folded)
            .Select(p => new ExpertOpponent(p.State.Name, p.State.Money, p.State.RoundBet)).ToList();
        // Stacks of all seats, folded ones included, plus the pot: stacks of 900 and 1050 with 50
        // in the pot give 2000.
        int chips = table.Seats.Sum(p => p.State.Money) + table.Pot;
        return new ExpertSituation(
            hand.Take(2).Select(c => c.Id).ToArray(),
            game.GetCommunityCards().Select(c => c.Id).ToArray(),
            table.Pot, table.BigBlind, State.Money, State.RoundBet, table.Highest,
            opponents, Math.Max(2, table.Seats.Count), table.Actions, chips);
    }
}
