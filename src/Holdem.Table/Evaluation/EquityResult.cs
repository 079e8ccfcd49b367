namespace Holdem.Game.Logic.Evaluation;

/// <summary>
/// One hand's chances at showdown: how often it wins alone, how often it ties for the best hand,
/// and its equity (wins plus its share of the split pots).
/// </summary>
public sealed record EquityResult(double Win, double Tie, double Equity, long Trials, bool Exhaustive)
{
    /// <summary>The standard error of <see cref="Equity"/> when sampled, √(p(1−p)/n); 0 when exhaustive.</summary>
    public double StandardError => Exhaustive || Trials == 0 ? 0 : Math.Sqrt(Equity * (1 - Equity) / Trials);

    /// <summary>How often the hand loses.</summary>
    public double Lose => 1 - Win - Tie;
}
