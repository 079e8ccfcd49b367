/*
 * Checks the money rules of the betting actions on a freshly dealt table of three seats. The
 * theory over Cases forces one seat into a chosen state, runs a single action and compares the
 * chips with the row's figures. The other tests cover an all-in too small for the bet it faces,
 * which buttons a seat may use, and when betting must give way to a showdown. Each test stops the
 * engine's coroutines before writing its own figures, so the hand's timed steps cannot change
 * them, and then calls the actions directly instead of waiting for turns.
 */
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Table;

/// <summary>
/// The betting actions' money rules: each seat's money, round bet and hand total, the pot and the
/// highest bet after one action, starting from a table whose forced bets are in (pot 60).
/// </summary>
public class BettingActionTests
{
    /// <summary>
    /// Each value selects one call in the switch of the theory below. Raise100 has a fixed target:
    /// it raises to a round bet of 100, so a seat with 40 already in pays 60.
    /// </summary>
    public enum Act { Check, Call, Bet, BetMin, BetHalfPot, BetPot, Raise100, Double, AllIn, Fold }

    /// <summary>One seat's state: money and round bet; the other seats are set to bet 0 unless given.</summary>
    public static TheoryData<string, int, int, int, int, Act, int, int, int, string> Cases => new()
    {
        // name, money, own bet, highest, staged, action -> money, bet, highest, action text
        { "call of an owed 40 pays 40", 500, 0, 40, 0, Act.Call, 460, 40, 40, "Call" },
        { "call when already matched pays nothing", 500, 20, 20, 0, Act.Call, 500, 20, 20, "Call" },
        { "call of 60 from a round bet of 20 pays 40", 500, 20, 60, 0, Act.Call, 460, 60, 60, "Call" },
        { "call of 60 with 50 goes all in for less and the bet of 60 stands", 50, 0, 60, 0, Act.Call, 0, 50, 60, "All In" },
        { "bet with nothing staged at an open table bets the big blind", 500, 0, 0, 0, Act.Bet, 480, 20, 20, "Bet" },
        { "bet with only the big blind goes all in", 20, 0, 0, 0, Act.Bet, 0, 20, 20, "All In" },
        { "bet of a staged 100", 500, 0, 0, 100, Act.Bet, 400, 100, 100, "Bet" },
        { "bet min at an unopened table bets the big blind", 500, 0, 0, 0, Act.BetMin, 480, 20, 20, "Bet" },
        { "bet min facing a bet raises by a big blind, never just calls", 500, 0, 2, 0, Act.BetMin, 478, 22, 22, "Bet" },
        { "half pot of 60 bets 30", 500, 0, 0, 0, Act.BetHalfPot, 470, 30, 30, "Bet" },
        { "half pot below the smallest raise raises to it", 500, 0, 80, 0, Act.BetHalfPot, 400, 100, 100, "Bet" },
        { "pot bets 60", 500, 0, 0, 0, Act.BetPot, 440, 60, 60, "Bet" },
        { "pot the seat cannot afford does nothing", 60, 0, 0, 0, Act.BetPot, 60, 0, 0, "" },
        { "raise to 100 over 40 pays 100", 500, 0, 40, 0, Act.Raise100, 400, 100, 100, "Raise" },
        { "raise to 100 from a round bet of 40 pays 60", 500, 40, 40, 0, Act.Raise100, 440, 100, 100, "Raise" },
        { "double at an open table bets twice the big blind", 500, 0, 0, 0, Act.Double, 460, 40, 40, "Raise" },
        { "double the seat cannot pay changes nothing", 30, 0, 0, 0, Act.Double, 30, 0, 0, "" },
        { "all in puts everything in", 70, 30, 0, 0, Act.AllIn, 0, 100, 100, "All In" },
        { "fold with nothing owed checks", 500, 0, 0, 0, Act.Fold, 500, 0, 0, "Check" },
        { "fold when owing folds", 500, 0, 40, 0, Act.Fold, 500, 0, 40, "Fold" },
    };

    /// <summary>
    /// Runs one row of Cases. In the row where half the pot is below the smallest raise, the other
    /// seat's 80 lifts the pot from 60 to 140; half of that is 70, less than 80 plus the big blind
    /// of 20, so the seat bets 100 and keeps 400 of its 500.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Actions_move_money_by_what_is_owed(string name, int money, int bet, int highest, int staged, Act act,
        int moneyAfter, int betAfter, int highestAfter, string text)
    {
        // All seats are manual, so no computer seat acts by itself while the state is being
        // prepared.
        using var t = new TableFixture().Seat(allManual: true).Deal();
        var seat = t.Seats[0];
        var other = t.Seats[1];
        t.In(() =>
        {
            t.Engine.StopAllCoroutines();
            seat.SetPlayerMoney(money);
            seat.SetCurrentBet(bet);
            seat.SetStagedBet(staged);
            // An earlier bet has to appear in the bettor's round bet, its hand total, the pot and
            // the list of seats that have acted, or the action would start from a table that
            // contradicts itself. The bettor's money is left alone because no assertion reads it.
            if (highest > 0)
            {
                // Another seat put in the highest bet earlier in the round.
                other.SetCurrentBet(highest);
                other.SetHandTotal(other.GetHandTotal() + highest);
                t.Engine.PotAmount += highest;
                t.Engine.PlayedPlayers.Add(other);
            }
            // Written for 0 as well, so that a row with an open table does not depend on what the
            // deal left here.
            t.Engine.currentHighestBet = highest;
        });
        // Both figures are read after the setup, which has already put the other seat's bet in the
        // pot, so later differences come from the action alone.
        int totalBefore = seat.GetHandTotal();
        int potBefore = t.Engine.PotAmount;
        t.In(() =>
        {
            switch (act)
            {
                case Act.Check: t.Actions.Check(seat); break;
                case Act.Call: t.Actions.Call(seat); break;
                case Act.Bet: t.Actions.Bet(seat); break;
                case Act.BetMin: t.Actions.BetMinimum(seat); break;
                case Act.BetHalfPot: t.Actions.BetHalfPot(seat); break;
                case Act.BetPot: t.Actions.BetPot(seat); break;
                case Act.Raise100: t.Actions.Raise(seat, 100); break;
                case Act.Double: t.Actions.Double(seat); break;
                case Act.AllIn: t.Actions.All_In(seat); break;
                case Act.Fold: t.Actions.Fold(seat); break;
            }
        });
        // Money is checked first, with the row's name in the message, because the payment used by
        // the later checks is worked out from the expected money.
        Assert.True(moneyAfter == seat.GetPlayerMoney(), $"{name}: money {seat.GetPlayerMoney()}");
        int paid = money - moneyAfter;
        // Chips taken back from the other seat's round bet count as leaving the pot. While a bet
        // of 60 stands this is 60 - 60 = 0, and the pot must grow by exactly what the seat paid.
        int refunded = highest > 0 ? highest - other.GetCurrentBet() : 0;
        Assert.Equal(betAfter, seat.GetCurrentBet());
        Assert.Equal(highestAfter, t.Engine.currentHighestBet);
        Assert.Equal(totalBefore + paid, seat.GetHandTotal());
        Assert.Equal(potBefore + paid - refunded, t.Engine.PotAmount);
        Assert.Equal(text, seat.ActionText!.text);
        // The factor is 0 when nothing was paid, so a cleared stage is only demanded of actions
        // that moved chips.
        Assert.Equal(0, seat.GetStagedBet() * (paid > 0 ? 1 : 0));
    }

    /// <summary>
    /// The seat with 50 checks, faces a bet of 100 that is called, and then goes all in. Its 50
    /// must neither lower the highest bet nor take anything back from the two seats that put in
    /// 100.
    /// </summary>
    [Fact]
    public void A_short_all_in_is_a_call_for_less_and_the_bets_above_it_stand()
    {
        using var t = new TableFixture().Seat(allManual: true).Deal();
        // Listed in seat order 0, 2, 1, which is the order in which they act below.
        var (h, a2, a1) = (t.Seats[0], t.Seats[2], t.Seats[1]);
        t.In(() =>
        {
            t.Engine.StopAllCoroutines();
            h.SetPlayerMoney(50);
            t.Engine.PotAmount = 60; // the seats' money was set by hand; only the pot's balance matters here
        });
        // Read after the stack and pot are overwritten: 50 + 280 + 280 + 60 = 670, which must
        // still be the sum at the end.
        int chips = t.ChipsOnTable();
        t.In(() =>
        {
            t.Actions.Check(h); t.Engine.ProcessPlayerAction(h);
            // The amount has to be staged before Bet is called, since with nothing staged a bet
            // falls back to the big blind.
            a2.SetStagedBet(100); t.Actions.Bet(a2); t.Engine.ProcessPlayerAction(a2);
            t.Actions.Call(a1); t.Engine.ProcessPlayerAction(a1);
            t.Actions.All_In(h); t.Engine.ProcessPlayerAction(h);
        });
        Assert.Equal((0, 50), (h.GetPlayerMoney(), h.GetCurrentBet()));
        Assert.Equal((180, 100), (a2.GetPlayerMoney(), a2.GetCurrentBet()));
        Assert.Equal((180, 100), (a1.GetPlayerMoney(), a1.GetCurrentBet()));
        Assert.Equal(100, t.Engine.currentHighestBet);
        // The forced 60, two bets of 100 and the short 50 make 310.
        Assert.Equal(310, t.Engine.PotAmount);
        Assert.Equal(chips, t.ChipsOnTable());
        // The street is over although the round bets differ: the seat at 50 has no chips left, and
        // the other two have both matched 100.
        Assert.True(t.Engine.Table.StreetOver);
    }

    [Theory]
    [InlineData(500, 0, 60, true, false, true, false, true)]    // open table: check, bet
    [InlineData(500, 40, 100, false, true, false, true, true)]  // facing 40: fold, call
    [InlineData(500, 600, 700, false, true, false, false, false)] // facing more than the stack: no call, no raise
    public void Eligibility_reads_what_is_owed(int money, int highest, int pot, bool check, bool fold, bool bet, bool call, bool raise)
    {
        using var t = new TableFixture().Seat(allManual: true).Deal();
        var seat = t.Seats[0];
        t.In(() =>
        {
            t.Engine.StopAllCoroutines();
            seat.SetPlayerMoney(money);
            t.Engine.currentHighestBet = highest;
            t.Engine.PotAmount = pot;
        });
        // The tuple follows the order of the expected values: check, fold, bet, call, raise.
        var got = t.In(() => (seat.CheckButton_Eligible(), seat.FoldButton_Eligible(), seat.BetButton_Eligible(),
            seat.CallButton_Eligible(), seat.RaiseButton_Eligible()));
        Assert.Equal((check, fold, bet, call, raise), got);
        // All in stays open in every row, even when 600 is owed from a stack of 500 and folding is
        // the only other choice.
        Assert.True(t.In(() => seat.AllInButton_Eligible()));
    }

    /// <summary>
    /// Only the stacks vary; no bet is made after the deal, so no seat owes anything. With two
    /// stacks of 280 left, betting can go on beside an all-in seat, but a single stack has nobody
    /// to bet against.
    /// </summary>
    [Theory]
    [InlineData(280, 280, 280, false)] // everybody can still bet
    [InlineData(0, 280, 280, false)]   // one seat all in, two that can bet against each other
    [InlineData(0, 0, 280, true)]      // one seat with chips, on the highest bet: nobody can answer it
    [InlineData(0, 0, 0, true)]        // everybody all in
    public void Showdown_is_forced_when_at_most_one_seat_with_chips_is_left_on_the_highest_bet(int a, int b, int c, bool forced)
    {
        using var t = new TableFixture().Seat(allManual: true).Deal();
        t.In(() =>
        {
            t.Engine.StopAllCoroutines();
            t.Seats[0].SetPlayerMoney(a);
            t.Seats[1].SetPlayerMoney(b);
            t.Seats[2].SetPlayerMoney(c);
            t.Actions.CheckForShowdown();
        });
        Assert.Equal(forced, t.Engine.ShowDownActive);
    }

    [Fact]
    public void Showdown_is_forced_when_one_seat_is_left()
    {
        using var t = new TableFixture().Seat(allManual: true).Deal();
        t.In(() =>
        {
            t.Engine.StopAllCoroutines();
            // Something must be owed here, because a fold with nothing owed is booked as a check
            // and both seats would stay in the hand.
            t.Engine.currentHighestBet = 40;
            t.Actions.Fold(t.Seats[0]);
            t.Actions.Fold(t.Seats[2]);
            t.Actions.CheckForShowdown();
        });
        Assert.True(t.Engine.ShowDownActive);
    }
}
