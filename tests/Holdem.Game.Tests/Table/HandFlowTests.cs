/*
 * Plays hands on a three-seat table against the runtime's simulated clock. A test waits for a turn
 * with AwaitTurn, which returns the seat to act, answers with one of the engine's PlayerAction
 * calls, and advances time where a wait or a timeout matters. Seats start with 300 and pay a
 * forced 20, so betting opens with 280 each and 60 in the pot, and the first round goes to seats
 * 0, 2 and 1 in that order. Several tests compare the chip total before and after, since play may
 * move chips but not create or lose them.
 */
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Table;

/// <summary>Turn order, the end of a street, reopening, timeouts and the timings of a street.</summary>
public class HandFlowTests
{
    /// <summary>
    /// With every seat manual, a turn ends only by the test's own action or by the timer. The
    /// caller disposes the table.
    /// </summary>
    private static TableFixture ManualTable() => new TableFixture().Seat(allManual: true).Deal();

    [Fact]
    public void Nobody_bets_each_acts_once_from_the_small_blind_down_then_the_flop_follows_with_its_waits()
    {
        using var t = ManualTable();
        var order = new List<PlayerCore>();
        for (int i = 0; i < 3; i++)
        {
            // The seat is noted before it checks, because the check passes the turn on.
            order.Add(t.AwaitTurn());
            t.In(() => t.Engine.PlayerAction_Check());
        }
        Assert.Equal(new[] { t.Seats[0], t.Seats[2], t.Seats[1] }, order);

        // The third check ends the street: the flop's cards come 1.2 s apart.
        t.Runtime.Tick();
        // The first card needs no wait: one frame after the last check it is on the table.
        Assert.Single(t.Engine.communityCards);
        t.Advance(1.2);
        Assert.Equal(2, t.Engine.communityCards.Count);
        t.Advance(1.2);
        Assert.Equal(3, t.Engine.communityCards.Count);
        // The phase still reads PreFlop with all three flop cards out; it changes only when the
        // next betting round opens.
        Assert.Equal(GamePhase.PreFlop, t.Engine.currentPhase);
        // 1.2 s after the last card, 0.5 s before the round opens, then 0.5 s before the turn.
        t.Advance(1.2 + 0.5 - 0.04);
        // The two advances bracket the opening of the round: 1.66 s after the third card was seen
        // nobody may act yet, and at 1.72 s seat 0 is on turn.
        Assert.False(t.Engine.waitingForPlayerAction);
        t.Advance(0.06);
        Assert.Equal(GamePhase.Flop, t.Engine.currentPhase);
        Assert.True(t.Engine.waitingForPlayerAction);
        Assert.Same(t.Seats[0], t.Game.currentPlayer);
        // The list of seats that have acted starts empty on the new street, otherwise the checks
        // made before the flop would count as answers here.
        Assert.Empty(t.Engine.PlayedPlayers);
    }

    [Fact]
    public void A_bet_after_a_check_sends_the_checker_back_into_the_round()
    {
        using var t = ManualTable();
        int chips = t.ChipsOnTable();
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Check());          // seat 0
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Double());         // seat 2 bets 40
        // The bet drops seat 0 from the list although it has checked, and that is what brings the
        // turn back to it.
        Assert.Equal(new[] { t.Seats[2] }, t.Engine.PlayedPlayers);
        Assert.Equal(40, t.Engine.currentHighestBet);
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Call());           // seat 1 pays 40
        var again = t.AwaitTurn();
        Assert.Same(t.Seats[0], again);
        t.In(() => t.Engine.PlayerAction_Call());           // seat 0 pays 40
        Assert.Equal(3, t.Engine.PlayedPlayers.Count);
        Assert.All(t.Seats, s => Assert.Equal(240, s.GetPlayerMoney()));
        // The forced 60 plus three payments of 40 give 180, and 3 x 240 + 180 is the starting 900.
        Assert.Equal(180, t.Engine.PotAmount);
        Assert.Equal(chips, t.ChipsOnTable());
    }

    [Fact]
    public void A_raise_reopens_the_round_for_every_seat_it_leaves_behind()
    {
        using var t = ManualTable();
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Double());         // seat 0 to 40
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Call());           // seat 2 calls 40
        t.AwaitTurn();
        // The raise is made through the actions object to choose its size, so ProcessPlayerAction
        // has to be called by hand to record the move.
        t.In(() => t.Actions.Raise(t.Seats[1], 120));       // seat 1 raises to 120
        t.In(() => t.Engine.ProcessPlayerAction(t.Seats[1]));
        Assert.Equal(new[] { t.Seats[1] }, t.Engine.PlayedPlayers);
        Assert.Equal(120, t.Engine.currentHighestBet);
        // 120 is the round bet raised to, not an amount on top of the 40. Seat 1 had nothing in
        // this round, so it pays the full 120 besides its forced 20.
        Assert.Equal(300 - 20 - 120, t.Seats[1].GetPlayerMoney());
    }

    [Fact]
    public void A_human_who_lets_the_timer_run_out_checks_when_nothing_is_owed_and_folds_when_something_is()
    {
        using var t = ManualTable();
        var first = t.AwaitTurn();
        // Just past the time allowed for a turn, with no action given.
        t.Advance(8.1);
        Assert.Contains(first, t.Engine.ActivePlayers);
        Assert.Contains(first, t.Engine.PlayedPlayers);
        Assert.Equal("Check", first.ActionText!.text);

        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Double());         // seat 2 bets: seat 1 now owes 40
        var owing = t.AwaitTurn();
        t.Advance(8.1);
        Assert.True(owing.GetFoldStatus());
        Assert.DoesNotContain(owing, t.Engine.ActivePlayers);
        Assert.Contains(owing, t.Engine.FoldedPlayers);
        // A seat that times out into a fold is listed as folded only; the earlier timeout, a
        // check, counted as having acted.
        Assert.DoesNotContain(owing, t.Engine.PlayedPlayers);
    }

    [Fact]
    public void A_fold_leaves_the_hand_at_once_and_the_turn_restarts_after_the_small_blind()
    {
        using var t = ManualTable();
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Double());         // seat 0 bets 40
        var folder = t.AwaitTurn();                          // seat 2
        t.In(() => t.Engine.PlayerAction_Fold());
        Assert.Same(t.Seats[2], folder);
        Assert.Equal(new[] { t.Seats[0], t.Seats[1] }, t.Engine.ActivePlayers);
        Assert.Equal(new[] { folder }, t.Engine.FoldedPlayers);
        Assert.True(folder.GetFoldStatus());
        Assert.False(folder.playerCards[0].ActiveSelf);
        var next = t.AwaitTurn();
        Assert.NotSame(folder, next);
    }

    /// <summary>
    /// Seats 0 and 2 put in their whole 280 and seat 1 folds, so nobody is left who can bet. The
    /// rest of the board must then come without further turns, up to the payout.
    /// </summary>
    [Fact]
    public void A_turn_that_reaches_a_seat_without_chips_plays_the_hand_out_and_shows_it_down()
    {
        using var t = ManualTable();
        int chips = t.ChipsOnTable();
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_All_In());         // seat 0: 280 in
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Call());           // seat 2 calls 280
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Fold());           // seat 1 folds
        Assert.True(t.Runtime.AdvanceUntil(() => t.Engine.isWinnerDetermined, 30));
        Assert.True(t.Engine.ShowDownActive);
        Assert.Equal(5, t.Engine.communityCards.Count);
        Assert.Equal(0, t.Engine.PotAmount);
        // The sum runs over the hand's seats, including the folded one: 620 is paid out of the pot
        // and seat 1 still holds its 280, 900 together.
        Assert.Equal(chips, t.In(() => t.Engine.HandSeatsOfThisHand.Sum(p => p.GetPlayerMoney())));
    }

    [Fact]
    public void A_turn_passes_over_an_all_in_seat_to_the_seat_that_still_owes_instead_of_playing_the_hand_out()
    {
        using var t = new TableFixture().Seat(allManual: true);
        // Set before the deal, so that the forced 20 comes out of it and seat 0 goes all in for
        // 80.
        t.In(() => t.Seats[0].SetPlayerMoney(100));
        t.Deal();
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_All_In());         // seat 0: 80 in, no chips left
        t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Call());           // seat 2 calls 80
        t.AwaitTurn();
        t.In(() => t.Actions.Raise(t.Seats[1], 200));       // seat 1 raises to 200
        t.In(() => t.Engine.ProcessPlayerAction(t.Seats[1]));
        var next = t.AwaitTurn();
        // Seat 0 has no chips and is skipped. Seat 2 has 80 in against 200, so it owes 120 and can
        // pay it from the 200 it has left.
        Assert.Same(t.Seats[2], next);
        Assert.False(t.Engine.ShowDownActive);
        t.In(() => t.Engine.PlayerAction_Call());           // seat 2 answers the raise
        Assert.True(t.Runtime.AdvanceUntil(() => t.Engine.currentPhase == GamePhase.Flop, 10));
        // Hand totals include the forced 20, which is taken off to compare what was bet on this
        // street.
        Assert.Equal((200, 200), (t.Seats[1].GetHandTotal() - 20, t.Seats[2].GetHandTotal() - 20));
    }

    [Fact]
    public void The_next_hand_comes_ten_seconds_after_the_payout()
    {
        using var t = ManualTable();
        // Four streets of three checks reach the payout without any betting.
        for (int street = 0; street < 4; street++)
            for (int i = 0; i < 3; i++)
            {
                t.AwaitTurn();
                t.In(() => t.Engine.PlayerAction_Check());
            }
        t.Runtime.Tick();
        Assert.True(t.Engine.isWinnerDetermined);
        // 9.9 s after the payout the first hand must still stand, and by 10.1 s the second must
        // have begun.
        t.Advance(9.9);
        Assert.Equal(1, t.Engine.roundNumber);
        t.Advance(0.2);
        Assert.Equal(2, t.Engine.roundNumber);
        // The new hand may already have taken its forced bets, so the pot is added to the stacks
        // to reach 3 x 300.
        Assert.Equal(900, t.In(() => t.Seats.Sum(s => s.GetPlayerMoney()) + t.Engine.PotAmount));
    }
}
