/*
 * Evaluates every possible hand, tallies the categories and compares them with fixed totals,
 * returning 0 only when all ten agree. Seven-card hands come from SevenCardEnumeration through
 * CategorySink, five-card hands from the recursive Count. Both fill the same array, indexed by
 * category number.
 */
using System.Diagnostics;
using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Cli;

/// <summary>Counts the categories of every seven-card (or five-card) hand against the known totals.</summary>
public static class CensusCommand
{
    /// <summary>
    /// Indexed by category number, in the same order as the tallies; the ten entries add up to
    /// 133,784,560.
    /// </summary>
    private static readonly long[] Seven = [23_294_460, 58_627_800, 31_433_400, 6_461_620, 6_180_020, 4_047_644, 3_473_184, 224_848, 37_260, 4_324];
    private static readonly long[] Five = [1_302_540, 1_098_240, 123_552, 54_912, 10_200, 5_108, 3_744, 624, 36, 4];

    public static int Run(Options options, TextWriter output)
    {
        bool five = options.Has("--five");
        var clock = Stopwatch.StartNew();
        var counts = new long[10];
        if (five) Count(0, 5, FastHandEvaluator.EmptyKey, 0, counts);
        else
        {
            var sink = new CategorySink { Counts = counts };
            SevenCardEnumeration.ForEach(ref sink);
        }
        var expected = five ? Five : Seven;
        bool allMatch = true;
        for (int c = 0; c < 10; c++)
        {
            bool match = counts[c] == expected[c];
            allMatch &= match;
            output.WriteLine($"{PokerHandEvaluator.CategoryName((HandCategory)c),-16}{counts[c],12:N0}  {(match ? "ok" : $"expected {expected[c]:N0}")}");
        }
        output.WriteLine($"{"Total",-16}{counts.Sum(),12:N0}  in {clock.Elapsed.TotalSeconds:F2} s");
        return allMatch ? 0 : 1;
    }

    private struct CategorySink : IHandValueSink
    {
        /// <summary>
        /// An array reference, so the tallies reach the caller's array even through a copy of the
        /// struct.
        /// </summary>
        public long[] Counts;

        /// <summary>
        /// The category sits above the low 12 bits: values 4096 to 8191 count as category 1.
        /// </summary>
        public readonly void Add(int value) => Counts[value >> 12]++;
    }

    private static void Count(int start, int left, ulong key, ulong mask, long[] counts)
    {
        if (left == 1)
        {
            for (int c = start; c < 52; c++)
                counts[FastHandEvaluator.Evaluate(key + FastHandEvaluator.CardKey(c), mask | FastHandEvaluator.CardMask(c)) >> 12]++;
            return;
        }
        // Rising ids visit each hand once, and the bound leaves enough cards to complete it.
        for (int c = start; c <= 52 - left; c++)
            Count(c + 1, left - 1, key + FastHandEvaluator.CardKey(c), mask | FastHandEvaluator.CardMask(c), counts);
    }
}
