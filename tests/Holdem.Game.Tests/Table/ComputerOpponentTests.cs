using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Tests.Table;

/// <summary>The computer opponent's choices, with the bluff draw pinned through its parameters.</summary>
public class ComputerOpponentTests
{
    private static (TableFixture t, PlayerCore ai) Table(string hole, string board, int highest, float bluff, ulong seed = 1)
    {
        var t = new TableFixture(seed: seed).Seat().Deal();
        var ai = t.Seats[1];
        t.In(() =>
        {
            t.Engine.StopAllCoroutines();
            ai.hand.Clear();
            ai.hand.AddRange(CardCatalog.ParseList(hole));
            t.Engine.communityCards.Clear();
            t.Engine.communityCards.AddRange(CardCatalog.ParseList(board));
            t.Engine.currentPhase = board.Length == 0 ? GamePhase.PreFlop : GamePhase.Flop;
            var p = ai.difficultyParameters[ai.aiDifficulty];
            ai.difficultyParameters[ai.aiDifficulty] = p with { BluffFrequency = bluff };
            if (highest > 0)
            {
                t.Seats[0].SetCurrentBet(highest);
                t.Seats[0].DecreasePlayerMoney(highest);
                t.Engine.PotAmount += highest;
                t.Engine.PlayedPlayers.Add(t.Seats[0]);
                t.Engine.currentHighestBet = highest;
            }
        });
        return (t, ai);
    }

    private static string Decide(TableFixture t, PlayerCore ai)
    {
        t.In(() => ai.StartAIDecision());
        return ai.GetFoldStatus() ? "Fold" : ai.ActionText!.text;
    }

    [Theory]
    [InlineData("7c 2d", "", 0, 0f, "Check")]          // no bet, weak, no bluff
    [InlineData("7c 2d", "", 0, 1f, "Raise")]          // a bluff raises (the raise step raises)
    [InlineData("7c 2d", "", 40, 0f, "Call")]          // before the flop it never folds to a bet it can pay
    [InlineData("7c 2d", "9h Th Jc", 40, 0f, "Fold")]  // after the flop, facing a bet with little chance
    [InlineData("Ah Kh", "Qh Jh Th", 40, 0f, "Raise")] // the nuts raises
    [InlineData("7c 7d", "2h 9s Kc", 40, 0f, "Call")]  // a pair's fold becomes a call
    [InlineData("7c 2d", "9h Th Jc", 0, 0f, "Check")]  // no bet after the flop: check
    public void Decisions(string hole, string board, int highest, float bluff, string expected)
    {
        var (t, ai) = Table(hole, board, highest, bluff);
        using (t) Assert.Equal(expected, Decide(t, ai));
    }

    [Fact]
    public void Facing_more_than_its_stack_it_folds_unless_it_holds_a_pocket_pair()
    {
        var (t, ai) = Table("7c 2d", "", 400, 0f);
        using (t) Assert.Equal("Fold", Decide(t, ai));
        var (t2, ai2) = Table("8c 8d", "", 400, 0f);
        using (t2)
        {
            Assert.Equal("All In", Decide(t2, ai2));
            Assert.Equal(0, ai2.GetPlayerMoney());
        }
    }

    [Fact]
    public void Raise_sizes_stay_in_their_range_and_within_the_stack()
    {
        var (t, ai) = Table("7c 2d", "", 40, 0f);
        using (t)
        {
            t.In(() => ai.SetPlayerMoney(1000));
            var sizes = t.In(() => Enumerable.Range(0, 200).Select(_ => ai.CalculateRaiseAmount(1f)).ToList());
            Assert.All(sizes, s => Assert.InRange(s, 128, 192));
            t.In(() => ai.SetPlayerMoney(100));
            Assert.All(t.In(() => Enumerable.Range(0, 50).Select(_ => ai.CalculateRaiseAmount(2f)).ToList()), s => Assert.True(s <= 100));
            t.In(() => t.Engine.PotAmount = 120);
            t.In(() => ai.SetCurrentBet(0));
            Assert.Equal(40f / 160f, t.In(() => ai.CalculatePotOdds()), 4);
        }
    }

    [Theory]
    [InlineData(300, 172)]  // the raise goes to at least the highest bet and a big blind more
    [InlineData(210, 172)]  // what would be left is no more than the forced bet: all in instead
    [InlineData(300, 0)]    // an opening bet is at least the big blind
    [InlineData(60, 0)]
    public void Computer_bets_and_raises_go_a_big_blind_above_the_highest_bet_and_never_leave_a_stub(int money, int highest)
    {
        for (ulong seed = 1; seed <= 12; seed++)
        {
            var (t, ai) = Table("7c 2d", "", highest, 1f, seed);
            using (t)
            {
                t.In(() => ai.SetPlayerMoney(money));
                Decide(t, ai);
                int bet = ai.GetCurrentBet(), left = ai.GetPlayerMoney();
                Assert.True(left == 0 || bet >= highest + 20, $"seed {seed}: bet {bet} over {highest}");
                Assert.False(left is > 0 and <= 20, $"seed {seed}: {left} chips left behind");
            }
        }
    }

    [Fact]
    public void A_computer_seat_does_not_raise_when_nobody_left_can_answer()
    {
        var (t, ai) = Table("Ah Ad", "", 100, 1f);
        using (t)
        {
            t.In(() =>
            {
                // The bettor went all in; the third seat folded.
                t.Seats[0].SetPlayerMoney(0);
                t.Seats[2].isAI = false;
                t.Actions.Fold(t.Seats[2]);
            });
            Assert.Equal("Call", Decide(t, ai));
            Assert.Equal(100, ai.GetCurrentBet());
        }
    }

    [Theory]
    [InlineData("Ah Kh", "Qh Jh Th", 2, 1.0, 1.0)]
    [InlineData("7c 2d", "Ah Kh Qs Js 9d", 2, 0.0, 0.2)]
    [InlineData("As Ad", "", 1, 0.8, 0.9)]
    public void After_flop_equity_counts_wins_against_unknown_hands(string hole, string board, int opponents, double low, double high)
    {
        float equity = EquitySampler.Estimate(CardCatalog.ParseList(hole), CardCatalog.ParseList(board), opponents, 4000, 42);
        Assert.InRange(equity, low, high);
    }
}
