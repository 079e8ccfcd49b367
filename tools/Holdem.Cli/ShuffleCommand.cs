using System.Diagnostics;
using Holdem.Game.Logic;

namespace Holdem.Cli;

/// <summary>
/// Checks that shuffles are uniform: position-by-card counts of many shuffles from the cryptographic
/// source against the uniform expectation, a chi-square test over 51 × 51 degrees of freedom.
/// </summary>
public static class ShuffleCommand
{
    public static int Run(Options options, TextWriter output)
    {
        long shuffles = options.Number("--count", 200_000, 1_000, 100_000_000);
        var deck = new Deck();
        var counts = new long[52, 52];
        var clock = Stopwatch.StartNew();
        for (long s = 0; s < shuffles; s++)
        {
            deck.ShuffleDeck();
            for (int pos = 0; pos < 52; pos++) counts[pos, deck.shuffledDeck[pos].Id]++;
        }
        double expected = shuffles / 52.0, chi2 = 0;
        foreach (var n in counts) chi2 += (n - expected) * (n - expected) / expected;
        const int degrees = 51 * 51;
        double low = Critical(degrees, -2.3263), high = Critical(degrees, 2.3263);
        bool pass = chi2 > low && chi2 < high;
        output.WriteLine($"{shuffles:N0} shuffles in {clock.Elapsed.TotalSeconds:F1} s: chi-square {chi2:F1} over {degrees} degrees of freedom " +
            $"(1 % bounds {low:F1} .. {high:F1}): {(pass ? "uniform" : "NOT uniform")}");
        return pass ? 0 : 1;
    }

    // Wilson–Hilferty: the chi-square quantile at the standard normal quantile z.
    private static double Critical(int k, double z)
    {
        double a = 2.0 / (9 * k);
        return k * Math.Pow(1 - a + z * Math.Sqrt(a), 3);
    }
}
