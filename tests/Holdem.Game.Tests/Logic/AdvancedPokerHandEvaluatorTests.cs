/*
 * Pins the strengths that ChartValue gives to starting-hand notations such as AKs, and the life of
 * the evaluator's shared Instance. The chart tests are plain static calls outside a runtime: fixed
 * values, one exact calculation, then a sweep over generated notations. The Instance test works
 * inside an entered runtime and ticks it after adding evaluators and again after destroying one,
 * before it reads Instance.
 */
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Logic;

public class AdvancedPokerHandEvaluatorTests
{
    /// <summary>
    /// Pairs fit 0.85 less 0.03 per rank below aces, so 22 is 0.85 - 12 × 0.03 = 0.49. Suited hands
    /// fit 0.67 - 0.01 × ranks below ace - 0.02 × gap, so 72s is 0.67 - 0.07 - 0.08 = 0.52. Text
    /// that does not yield two ranks gives 0.45.
    /// </summary>
    [Theory]
    [InlineData("AA", 0.85f)]
    [InlineData("KK", 0.82f)]
    [InlineData("22", 0.49f)]
    [InlineData("AKs", 0.67f)]
    [InlineData("AKo", 0.66f)]
    [InlineData("AK", 0.66f)]     // no suffix counts as off-suit
    [InlineData("KA", 0.66f)]     // the order of two ranks does not matter
    [InlineData("AKx", 0.66f)]
    [InlineData("AQo", 0.635f)]
    [InlineData("T9s", 0.63f)]
    [InlineData("KQo", 0.645f)]
    [InlineData("72o", 0.455f)]
    [InlineData("32o", 0.495f)]
    [InlineData("72s", 0.52f)]
    [InlineData("ak", 0.45f)]     // lower-case letters are not ranks
    [InlineData("t9", 0.45f)]
    [InlineData("A", 0.45f)]
    [InlineData("", 0.45f)]
    [InlineData(null, 0.45f)]
    public void The_chart_follows_its_formula(string? notation, float expected) =>
        Assert.Equal(expected, AdvancedPokerHandEvaluator.ChartValue(notation), 4);

    [Fact]
    public void The_chart_is_computed_in_single_precision_in_the_written_order()
    {
        // Four ranks lie between 7 and 2, and 7 is seven below the ace's 14.
        float gap = 4, belowAce = 7;
        // Compared without a tolerance, so regrouping the terms in ChartValue can break this
        // through the last bit alone.
        Assert.Equal(0.66f - 0.015f * belowAce - 0.025f * gap, AdvancedPokerHandEvaluator.ChartValue("72o"));
    }

    [Fact]
    public void Every_starting_hand_lies_between_the_floor_and_aces()
    {
        var letters = "23456789TJQKA";
        foreach (var a in letters)
            foreach (var b in letters)
                foreach (var suffix in new[] { "", "s", "o" })
                {
                    float v = AdvancedPokerHandEvaluator.ChartValue($"{a}{b}{suffix}");
                    // The 0.45 floor matters for unpaired hands: by the off-suit formula 82o would
                    // come to 0.66 - 0.09 - 0.125 = 0.445.
                    Assert.InRange(v, a == b ? 0.49f - 1e-6f : 0.45f, 0.85f + 1e-6f);
                }
    }

    [Theory]
    [InlineData("9c", "Ac", "A9s")]
    [InlineData("Th", "Ts", "TT")]
    [InlineData("Kd", "Qh", "KQo")]
    [InlineData("2s", "7d", "72o")]
    public void GetHandNotation_puts_the_higher_rank_first(string first, string second, string expected)
    {
        Assert.Equal(expected, AdvancedPokerHandEvaluator.StartingHandNotation(CardCatalog.TryParse(first)!, CardCatalog.TryParse(second)!));
    }

    [Fact]
    public void Instance_is_the_first_evaluator_of_the_runtime_and_clears_with_it()
    {
        using var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        using (rt.Enter())
        {
            var first = new SceneObject("evaluator").AddComponent<AdvancedPokerHandEvaluator>();
            var second = new SceneObject("another").AddComponent<AdvancedPokerHandEvaluator>();
            rt.Tick();
            Assert.Same(first, AdvancedPokerHandEvaluator.Instance);
            first.TestEquityCalculator();
            Component.Destroy(first.SceneObject);
            rt.Tick();
            // The second evaluator still exists here but does not take over as Instance.
            Assert.Null(AdvancedPokerHandEvaluator.Instance);
        }
        Assert.True(rt.Log.Contains(LogLevel.Information, "AKs: 67.0"));
        using var other = new Runtime(new RuntimeOptions { RandomSeed = 2 });
        using (other.Enter()) Assert.Null(AdvancedPokerHandEvaluator.Instance);
    }
}
