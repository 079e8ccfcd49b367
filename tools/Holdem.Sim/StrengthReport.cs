using System.Globalization;
using Holdem.Game.Logic;

namespace Holdem.Sim;

/// <summary>
/// How often the human's seat (seat 0) won the table, with its 95 % interval, and what that costs
/// the house when every table is a paid Spin &amp; Go.
/// </summary>
internal sealed record StrengthReport(string Policy, PlayerCore.AIDifficulty Level, int Players, int Tables, int Wins, double HandsPerTable)
{
    public double WinRate => Tables == 0 ? 0 : (double)Wins / Tables;

    /// <summary>The Wilson score interval at 95 %: sound near 0 and 1, where the normal one is not.</summary>
    public (double Low, double High) Interval
    {
        get
        {
            if (Tables == 0) return (0, 1);
            const double z = 1.959964;
            double n = Tables, p = WinRate;
            double centre = (p + z * z / (2 * n)) / (1 + z * z / n);
            double half = z * Math.Sqrt(p * (1 - p) / n + z * z / (4 * n * n)) / (1 + z * z / n);
            return (Math.Max(0, centre - half), Math.Min(1, centre + half));
        }
    }

    public string Line
    {
        get
        {
            var (low, high) = Interval;
            return string.Create(CultureInfo.InvariantCulture,
                $"strength: {Policy} vs {Level} players {Players} win {100 * WinRate:F1}% [{100 * low:F1}, {100 * high:F1}] tables {Tables} hands-per-table {HandsPerTable:F1}");
        }
    }

    public static StrengthReport Of(IReadOnlyList<TableResult> results, string policy, PlayerCore.AIDifficulty level, int players) =>
        new(policy, level, players, results.Count, results.Count(r => r.WinnerSeat == 0),
            results.Count == 0 ? 0 : results.Average(r => (double)r.Hands));

    /// <summary>
    /// The mean prize of a paid table: the prize is drawn uniformly among the whole amounts from
    /// the smallest to the largest multiple of the buy-in the reel shows, both included.
    /// </summary>
    public static double MeanPrize(int buyIn)
    {
        double low = Math.Ceiling(SpinAndGo.MinPrizeFactor * buyIn), high = Math.Floor(SpinAndGo.MaxPrizeFactor * buyIn);
        return (low + high) / 2;
    }

    /// <summary>The house's expected result per table: the buy-in it keeps less the prize it pays when the player wins.</summary>
    public static string HouseLine(StrengthReport s, int buyIn)
    {
        double prize = MeanPrize(buyIn);
        var (low, high) = s.Interval;
        double expected = buyIn - s.WinRate * prize;
        return string.Create(CultureInfo.InvariantCulture,
            $"house: {s.Policy} vs {s.Level} players {s.Players} buy-in {buyIn} mean-prize {prize:F0} result-per-table {expected:F1} [{buyIn - high * prize:F1}, {buyIn - low * prize:F1}] ({100 * expected / buyIn:F1}% of the buy-in)");
    }
}
