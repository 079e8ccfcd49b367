using BenchmarkDotNet.Attributes;
using Holdem.Benchmarks.Previous;
using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Benchmarks.Cards;

/// <summary>
/// The equity queries: the exhaustive pre-flop AhKh vs QsQc run (1,712,304 boards; on one thread,
/// on all cores and with the previous code), and the
/// computer opponents' decision query on the flop against two unknown hands with 2,000 samples.
/// </summary>
[MemoryDiagnoser]
public class EquityBenchmarks
{
    private readonly List<Card> aceKing = CardCatalog.ParseList("Ah Kh");
    private readonly List<Card> queens = CardCatalog.ParseList("Qs Qc");
    private readonly List<Card> flop = CardCatalog.ParseList("2c 7d 9h");
    private readonly List<Card> turn = CardCatalog.ParseList("2c 7d 9h Qd");

    [GlobalSetup]
    public void Setup() => _ = FastHandEvaluator.TableBytes;

    [Benchmark]
    public double PreFlopAceKingSuitedVersusQueensExhaustive() => EquityCalculator.VersusHands([aceKing, queens], [], threads: 1)[0].Equity;

    [Benchmark]
    public double PreFlopAceKingSuitedVersusQueensExhaustiveAllCores() => EquityCalculator.VersusHands([aceKing, queens], [])[0].Equity;

    [Benchmark]
    public long PreFlopAceKingSuitedVersusQueensExhaustivePrevious() =>
        PreviousEquity.HeadsUp([.. aceKing.Select(c => c.Id)], [.. queens.Select(c => c.Id)], []).First;

    [Benchmark]
    public double FlopVersusTwoUnknown2000Samples() => EquityCalculator.VersusUnknown(aceKing, flop, 2, 2000).Equity;

    [Benchmark]
    public double TurnVersusOneUnknown2000Samples() => EquityCalculator.VersusUnknown(aceKing, turn, 1, 2000).Equity;

    [Benchmark]
    public double FlopKnownHandsExhaustive() => EquityCalculator.VersusHands([aceKing, queens], flop)[0].Equity;
}
