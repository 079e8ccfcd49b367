using System.Diagnostics;
using Holdem.Engine.Randomness;
using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;
using Holdem.Game.Tests.Logic;

namespace Holdem.Cli;

/// <summary>
/// A quick single-thread check of the figures that the full benchmark measures: evaluations per
/// second of the fast and of the plain evaluator on the same random seven-card hands, the exhaustive
/// AhKh vs QsQc pre-flop run and the computer opponents' flop query.
/// </summary>
public static class BenchCommand
{
    public const int HandCount = 1 << 20;

    public static int Run(TextWriter output)
    {
        var setup = Stopwatch.StartNew();
        _ = FastHandEvaluator.TableBytes;
        output.WriteLine($"tables: {FastHandEvaluator.TableBytes / 1024.0:F0} kB, built in {setup.Elapsed.TotalMilliseconds:F0} ms");

        var hands = RandomHands(HandCount, seed: 1);
        long checksum = 0;
        double fast = Best(3, () =>
        {
            var clock = Stopwatch.StartNew();
            const int rounds = 16;
            for (int r = 0; r < rounds; r++) checksum += EvaluateAll(hands);
            return rounds * (double)HandCount / clock.Elapsed.TotalSeconds;
        });
        output.WriteLine($"fast evaluator:  {fast / 1e6,8:F1} million 7-card evaluations per second");

        double plain = Best(2, () =>
        {
            var clock = Stopwatch.StartNew();
            Span<int> ids = stackalloc int[7];
            const int count = 200_000;
            for (int i = 0; i < count; i++)
            {
                for (int j = 0; j < 7; j++) ids[j] = hands[i * 7 + j];
                checksum += ReferenceEvaluator.Evaluate(ids);
            }
            return count / clock.Elapsed.TotalSeconds;
        });
        output.WriteLine($"plain evaluator: {plain / 1e6,8:F2} million 7-card evaluations per second ({fast / plain:F0} times slower)");

        var aceKing = CardCatalog.ParseList("Ah Kh");
        var queens = CardCatalog.ParseList("Qs Qc");
        EquityResult[] result = [];
        var runs = Enumerable.Range(0, 7).Select(_ =>
        {
            var clock = Stopwatch.StartNew();
            result = EquityCalculator.VersusHands([aceKing, queens], []);
            return clock.Elapsed.TotalMilliseconds;
        }).Order().ToArray();
        output.WriteLine($"AhKh vs QsQc pre-flop, exhaustive ({result[0].Trials:N0} boards): {runs[0]:F1} ms best, {runs[3]:F1} ms median; " +
                         $"AhKh equity {result[0].Equity:P2}");

        var board = CardCatalog.ParseList("2c 7d 9h");
        const int queries = 2000;
        EquityCalculator.VersusUnknown(aceKing, board, 2, 2000);
        var flop = Stopwatch.StartNew();
        double sum = 0;
        for (int q = 0; q < queries; q++) sum += EquityCalculator.VersusUnknown(aceKing, board, 2, 2000).Equity;
        output.WriteLine($"flop query, AhKh on 2c7d9h vs 2 unknown hands, 2,000 samples: {flop.Elapsed.TotalMilliseconds * 1000 / queries:F0} µs " +
                         $"(equity {sum / queries:P1})");
        return checksum == 42 ? 1 : 0; // keeps the work from being optimised away
    }

    /// <summary>Random seven-card hands as card ids, seven bytes each, from a fixed seed.</summary>
    public static byte[] RandomHands(int count, ulong seed)
    {
        var random = GameRandom.CreateSeeded(seed);
        var hands = new byte[count * 7];
        for (int i = 0; i < count; i++)
        {
            ulong used = 0;
            for (int j = 0; j < 7; j++)
            {
                int id;
                do id = (int)random.NextBelow(52); while ((used & (1UL << id)) != 0);
                used |= 1UL << id;
                hands[i * 7 + j] = (byte)id;
            }
        }
        return hands;
    }

    /// <summary>Sums the values of all hands (seven ids each) with the fast evaluator.</summary>
    public static unsafe long EvaluateAll(byte[] hands)
    {
        long sum = 0;
        fixed (byte* start = hands)
        {
            byte* end = start + hands.Length;
            for (byte* p = start; p < end; p += 7)
                sum += FastHandEvaluator.Evaluate7(p[0], p[1], p[2], p[3], p[4], p[5], p[6]);
        }
        return sum;
    }

    private static double Best(int runs, Func<double> run) => Enumerable.Range(0, runs).Max(_ => run());
}
