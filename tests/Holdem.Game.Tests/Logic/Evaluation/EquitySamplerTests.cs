using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Tests.Logic.Evaluation;

/// <summary>The computer opponents' estimates, from the sampler the calculator also uses, against exact counts.</summary>
public class EquitySamplerTests
{
    private static List<Card> Cards(string text) => CardCatalog.ParseList(text);

    [Theory]
    [InlineData("Ah Kh", "2c 7d 9h")]      // a flop: every turn, river and opposing hand counted
    [InlineData("7c 2d", "Ah Kh Qs Js")]   // a weak hand on the turn
    [InlineData("9h 9d", "9c Kh 5h 2s Jh")] // a set against a flush board on the river, with ties
    public void Estimates_lie_within_three_standard_errors_of_the_exact_count(string hole, string board)
    {
        var exact = EquityCalculator.VersusUnknown(Cards(hole), Cards(board), 1, exhaustiveLimit: 2_000_000);
        Assert.True(exact.Exhaustive);
        const int samples = 20_000;
        double estimate = EquitySampler.Estimate(Cards(hole), Cards(board), 1, samples, seed: 9);
        double se = Math.Sqrt(exact.Equity * (1 - exact.Equity) / samples);
        Assert.InRange(estimate, exact.Equity - 3 * se, exact.Equity + 3 * se);
    }

    [Fact]
    public void The_same_seed_draws_the_same_deals_and_degenerate_queries_answer_at_once()
    {
        var hole = Cards("Ah Kh");
        var flop = Cards("2c 7d 9h");
        Assert.Equal(EquitySampler.Estimate(hole, flop, 2, 1000, 5), EquitySampler.Estimate(hole, flop, 2, 1000, 5));
        Assert.NotEqual(EquitySampler.Estimate(hole, flop, 2, 1000, 5), EquitySampler.Estimate(hole, flop, 2, 1000, 6));
        Assert.Equal(1f, EquitySampler.Estimate(hole, flop, 0, 1000, 5));
        Assert.Equal(0f, EquitySampler.Estimate(Cards("Ah"), flop, 2, 1000, 5));
        Assert.Equal(1f, EquitySampler.Estimate(Cards("As Ks"), Cards("Ts Js Qs 2d 3c"), 5, 1000, 5)); // the nuts wins every deal
    }

    /// <summary>
    /// A royal flush on the board is everyone's hand: every deal splits the pot among all players,
    /// however many there are (more than the calculator's five opponents included).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(7)]
    public void A_board_that_everyone_plays_gives_each_player_an_equal_share(int opponents) =>
        Assert.Equal(1.0 / (opponents + 1), EquitySampler.Estimate(Cards("2c 3d"), Cards("Ts Js Qs Ks As"), opponents, 500, 3), 6);
}
