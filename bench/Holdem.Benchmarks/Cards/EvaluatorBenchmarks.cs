using BenchmarkDotNet.Attributes;
using Holdem.Benchmarks.Previous;
using Holdem.Game.Logic.Evaluation;
using Holdem.Testing;

namespace Holdem.Benchmarks.Cards;

/// <summary>
/// Random seven-card evaluations on one thread: the fast evaluator over a million fixed hands, the
/// previous evaluator over the same hands, and the plain evaluator (sort, count, check) over the
/// first 20,000 of them. The reported time is per evaluation; evaluations per second are its inverse.
/// </summary>
[MemoryDiagnoser]
public class EvaluatorBenchmarks
{
    private const int FastHands = 1 << 20;
    private const int PlainHands = 20_000;
    private byte[] hands = [];

    [GlobalSetup]
    public void Setup()
    {
        hands = RandomHands.Create(FastHands, seed: 1);
        _ = FastHandEvaluator.TableBytes;
    }

    [Benchmark(OperationsPerInvoke = FastHands)]
    public unsafe long Fast()
    {
        long sum = 0;
        fixed (byte* start = hands)
        {
            byte* end = start + FastHands * 7;
            for (byte* p = start; p < end; p += 7)
                sum += FastHandEvaluator.Evaluate7(p[0], p[1], p[2], p[3], p[4], p[5], p[6]);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = FastHands)]
    public unsafe long Previous()
    {
        long sum = 0;
        fixed (byte* start = hands)
        {
            byte* end = start + FastHands * 7;
            for (byte* p = start; p < end; p += 7)
                sum += PreviousEvaluator.Evaluate7(p[0], p[1], p[2], p[3], p[4], p[5], p[6]);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = PlainHands)]
    public long Plain()
    {
        long sum = 0;
        Span<int> ids = stackalloc int[7];
        for (int i = 0; i < PlainHands; i++)
        {
            for (int j = 0; j < 7; j++) ids[j] = hands[i * 7 + j];
            sum += ReferenceEvaluator.Evaluate(ids);
        }
        return sum;
    }
}
