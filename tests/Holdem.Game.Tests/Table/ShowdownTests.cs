/*
 * Tests how a finished hand is paid out, mostly by staging the end of a hand and calling
 * DetermineWinner on it. Showdown deals a normal hand, then overwrites cards, board, chips and
 * pot, and Run settles it; the tests read the results from the seats and the engine's labels. Two
 * tests call PotSettlement.Settle directly with plain entries, which needs no table. In the staged
 * hands the pot equals the sum of the hand totals, so expected payouts can be worked out from the
 * seats' Paid figures.
 */
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Table;

/// <summary>Ranking, ties and odd chips, side pots, and the table's end.</summary>
public class ShowdownTests
{
    /// <summary>A table stopped before any betting, with chosen hole cards, board and hand totals.</summary>
    private static TableFixture Showdown(string board, params (string Hole, int Paid, int MoneyLeft, bool Folded)[] seats)
    {
        var t = new TableFixture(seats.Length).Seat(allManual: true).Deal();
        t.In(() =>
        {
            // Stops the hand that Deal began, so that no turn or street runs on over the values
            // set below.
            t.Engine.StopAllCoroutines();
            t.Engine.communityCards.Clear();
            t.Engine.communityCards.AddRange(CardCatalog.ParseList(board));
            int pot = 0;
            for (int i = 0; i < seats.Length; i++)
            {
                var s = t.Seats[i];
                s.hand.Clear();
                s.hand.AddRange(CardCatalog.ParseList(seats[i].Hole));
                // Replaces the 20 of the forced bet recorded by the deal, so Paid is all the seat
                // has put in during this hand.
                s.SetHandTotal(seats[i].Paid);
                s.SetPlayerMoney(seats[i].MoneyLeft);
                s.SetFoldStatus(seats[i].Folded);
                // Seat made every player manual; this turns all but the first back into computer
                // seats, so that seat 0 counts as the human when the result is decided.
                s.isAI = i > 0;
                // An eliminated seat stays in Seats, so the loop and the tests can go on using the
                // same indexes.
                if (seats[i].Folded) t.Engine.EliminatePlayer(s);
                pot += seats[i].Paid;
            }
            // Overwrites the forced bets already in the pot. It has to match the hand totals, from
            // which the shares are worked out.
            t.Engine.PotAmount = pot;
        });
        return t;
    }

    private static void Run(TableFixture t) => t.In(() => t.Engine.DetermineWinner());

    [Fact]
    public void A_tie_splits_the_pot_and_the_odd_chip_goes_to_the_first_winner_after_the_dealer_who_folded()
    {
        // The first hand's dealer is seat 1; it folds after 5 chips, making the pot odd. Seats 0
        // and 2 both play the board's straight. Play moves down the list: after the dealer comes seat 0.
        using var t = Showdown("9c Tc Jd Qh Ks",
            ("2c 3d", 30, 100, false), ("7c 8c", 5, 100, true), ("4h 5s", 30, 100, false));
        Assert.True(t.Seats[1].isDealer);
        Run(t);
        // The pot is 30 + 5 + 30 = 65, which gives 32 to each winner and one chip over. Seat 0
        // takes it as the first winner below dealer seat 1, and the dealer gets nothing back for
        // its 5.
        Assert.Equal(100 + 33, t.Seats[0].GetPlayerMoney());
        Assert.Equal(100 + 32, t.Seats[2].GetPlayerMoney());
        Assert.Equal(100, t.Seats[1].GetPlayerMoney());
        Assert.Equal(0, t.Engine.PotAmount);
        Assert.StartsWith("It's a tie between: ", t.Engine.WinnerCardUI!.text);
        Assert.EndsWith("!", t.Engine.WinnerCardUI.text);
        Assert.Contains(t.Seats[0].GetPlayerName() + ", " + t.Seats[2].GetPlayerName(), t.Engine.WinnerCardUI.text);
    }

    [Fact]
    public void Chips_a_folded_seat_put_in_above_everyone_else_stay_with_the_winner()
    {
        // Daudi raised to 202 and folded; the others put in 81 at most. Lydia's kings win everything.
        var entries = new[]
        {
            new PotSettlement.Entry(0, 74, true), new PotSettlement.Entry(1, 81, false), new PotSettlement.Entry(2, 81, false),
            new PotSettlement.Entry(3, 20, true), new PotSettlement.Entry(4, 222, true),
        };
        // The comparison ranks seat 2 above all others, so no cards are needed. The pot is 74 + 81
        // + 81 + 20 + 222 = 478, including the 141 chips that folded seat 4 put in above 81. Chips
        // nobody matched go back only to a seat still in the hand, so no pot is marked as
        // returned.
        var (payouts, pots) = PotSettlement.Settle(entries, (a, b) => (a == 2 ? 1 : 0) - (b == 2 ? 1 : 0), s => s);
        Assert.Equal(0, payouts[4]);
        Assert.Equal(478, payouts[2]);
        Assert.DoesNotContain(pots, p => p.Returned);
    }

    [Theory]
    [InlineData("As Kd", "Ah Qc", 0)]   // same pair of aces on the board's ace: the king kicker wins
    [InlineData("2c 2d", "Kh Qd", 0)]   // a low pair beats a high-ranked high card
    [InlineData("Ah 3d", "Ad 3c", -1)]  // identical best fives split
    public void Hands_are_ranked_by_category_then_kickers(string first, string second, int winner)
    {
        // The third seat has folded after paying 100, which makes the pot 300: a single winner
        // takes it all, a tie gives 150 each. In the split case both hands play A A J 9 7, and the
        // threes do not count. A winner of -1 stands for that split.
        using var t = Showdown("Ac 9h 7s 5d Jc", (first, 100, 0, false), (second, 100, 0, false), ("4c 6h", 100, 0, true));
        Run(t);
        if (winner < 0)
        {
            Assert.Equal(150, t.Seats[0].GetPlayerMoney());
            Assert.Equal(150, t.Seats[1].GetPlayerMoney());
        }
        else
        {
            Assert.Equal(300, t.Seats[winner].GetPlayerMoney());
            Assert.Equal(0, t.Seats[1 - winner].GetPlayerMoney());
        }
    }

    [Fact]
    public void A_short_all_in_wins_only_the_main_pot_and_unmatched_chips_go_back()
    {
        // Seat 0 (best hand) put in 70, seat 1 120, seat 2 170: main 210, side 100, 50 back to seat 2.
        using var t = Showdown("2c 7d 9h Js Kd",
            ("Ah Ad", 70, 0, false), ("Kc Qc", 120, 0, false), ("3c 4c", 170, 0, false));
        // All three put in 70, so the aces win 3 x 70 = 210. Seats 1 and 2 put in 50 more each,
        // and the pair of kings wins that 100. The last 170 - 120 = 50 had no caller.
        Run(t);
        Assert.Equal(210, t.Seats[0].GetPlayerMoney());
        Assert.Equal(100, t.Seats[1].GetPlayerMoney());
        Assert.Equal(50, t.Seats[2].GetPlayerMoney());
        Assert.Equal(360, t.Seats.Sum(s => s.GetPlayerMoney()));
    }

    [Fact]
    public void Percentages_and_the_winner_label_are_shown()
    {
        using var t = Showdown("2c 7d 9h Js Kd", ("Ah Ad", 100, 200, false), ("3c 4c", 100, 200, false));
        Run(t);
        Assert.Equal(t.Seats[0].GetPlayerName() + " is the winner!\n", t.Engine.WinnerCardUI!.text);
        Assert.True(t.Seats[0].winningBillboard!.ActiveSelf);
        int a = int.Parse(t.Seats[0].winningUI!.text.TrimEnd('%'));
        int b = int.Parse(t.Seats[1].winningUI!.text.TrimEnd('%'));
        // Each label must be a whole number before its percent sign, or int.Parse throws. The sum
        // may therefore fall slightly short of 100, but never exceed it.
        Assert.InRange(a + b, 98, 100);
        Assert.True(a > b);
    }

    [Theory]
    [InlineData(false, false, "You Lost!")]  // the human's last chips lost
    [InlineData(true, false, "You Win!")]    // the human takes every chip
    [InlineData(false, true, "You Lost")]    // a computer seat takes every chip after the human left the table
    public void The_table_ends_with_its_result(bool humanWins, bool humanGone, string expected)
    {
        // Nobody has chips left behind, so the single winner ends up with all 300 and the table
        // has to close. The hole cards decide who that is: the aces go to seat 0 or to seat 1.
        using var t = Showdown("2c 7d 9h Js Kd",
            (humanWins ? "Ah Ad" : "3c 4d", 100, 0, false),
            (humanWins ? "3h 4h" : "Ah Ad", 100, 0, false),
            ("5h 6h", 100, 0, false));
        if (humanGone) t.In(() => t.Engine.RemovePlayer(t.Seats[0]));
        Run(t);
        Assert.Equal(expected, t.Engine.TableResult);
        // Goes past the 10 s pause between hands. The round number staying at 1 shows that no new
        // hand was dealt.
        t.Advance(11);
        Assert.Equal(1, t.Engine.roundNumber);
    }

    [Fact]
    public void A_seat_that_lost_its_last_chips_stays_in_view_with_its_hand_until_the_next_deal()
    {
        using var t = Showdown("2c 7d 9h Js Kd", ("Ah Ad", 100, 200, false), ("3c 4d", 100, 0, false), ("5h 6h", 100, 100, false));
        // Kept as a reference because the seat leaves AllPlayers at the next deal. The other two
        // still have chips, so the table carries on.
        var busted = t.Seats[1];
        t.In(() => t.Engine.MadeBroke(busted));
        Run(t);
        Assert.True(busted.IsAlive);
        Assert.Contains(busted, t.Engine.AllPlayers);
        Assert.Equal(2, busted.hand.Count);
        t.Advance(BaseGameMode.WaitBetweenHands + 0.1);
        Assert.Equal(2, t.Engine.roundNumber);
        Assert.False(busted.IsAlive);
        Assert.DoesNotContain(busted, t.Engine.AllPlayers);
    }

    [Fact]
    public void Showdown_happens_once_and_only_on_a_full_board()
    {
        using var t = Showdown("2c 7d 9h Js", ("Ah Ad", 100, 0, false), ("3c 4c", 100, 0, false));
        Run(t);
        // With four board cards the call does nothing and does not use up the showdown, so it can
        // still take place once the king is added.
        Assert.False(t.Engine.isWinnerDetermined);
        t.In(() => t.Engine.communityCards.Add(CardCatalog.Get(Suit.Diamonds, Rank.King)));
        Run(t);
        Run(t);
        // 100 + 100 = 200, paid by the first call on the full board; the second call adds nothing.
        Assert.Equal(200, t.Seats[0].GetPlayerMoney());
    }

    [Fact]
    public void Pot_settlement_never_creates_or_loses_chips()
    {
        // The fixed seed makes all 500 rounds repeatable, so a failing one can be found again.
        var rng = new System.Random(7);
        for (int round = 0; round < 500; round++)
        {
            int n = rng.Next(2, 7);
            // Contributions run from 0 to 102 (5 x 20 + 2), which gives equal bets, uneven layers
            // and seats that paid nothing. About one seat in four has folded. ToList matters: a
            // lazy query would draw new random numbers each time it was read.
            var entries = Enumerable.Range(0, n)
                .Select(i => new PotSettlement.Entry(i, rng.Next(0, 6) * 20 + rng.Next(0, 3), rng.Next(4) == 0)).ToList();
            // Someone must be left to receive the chips, so if all have folded seat 0 is put back
            // in.
            if (entries.All(e => e.Folded)) entries[0] = entries[0] with { Folded = false };
            // Only three strengths for up to six seats, so ties and odd chips come up often.
            var strength = Enumerable.Range(0, n).Select(_ => rng.Next(3)).ToArray();
            var (payouts, _) = PotSettlement.Settle(entries, (a, b) => strength[a].CompareTo(strength[b]), s => s);
            Assert.Equal(entries.Sum(e => e.Contribution), payouts.Values.Sum());
            Assert.All(entries.Where(e => e.Folded), e => Assert.Equal(0, payouts[e.Seat]));
        }
    }
}
