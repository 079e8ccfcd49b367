using System.Diagnostics;
using Holdem.Game.Logic;

namespace Holdem.Cli;

/// <summary>
/// Checks that shuffles are uniform: position-by-card counts of many shuffles from the cryptographic
/// source against the uniform expectation, a chi-square test over 51 × 51 degrees of freedom at
/// the 1 % level on either side.
/// </summary>
public static class ShuffleCommand
{
    public static int Run(Options options, TextWriter output, TextWriter error)
    {
        long shuffles = options.Number("--count", 200_000, 1_000, 100_000_000);
        var deck = new Deck();
        var counts = new long[52, 52];
        var clock = Stopwatch.StartNew();
        var progress = new ProgressLine(error);
        for (long s = 0; s < shuffles; s++)
        {
            if ((s & 0x3FF) == 0) progress.Report((double)s / shuffles);
            deck.ShuffleDeck();
            for (int pos = 0; pos < 52; pos++) counts[pos, deck.shuffledDeck[pos].Id]++;
        }
        progress.Report(1);
        progress.Done();
        double expected = shuffles / 52.0, chi2 = 0;
        foreach (var n in counts) chi2 += (n - expected) * (n - expected) / expected;
        // Rows and columns of a permutation's counts both sum to the number of shuffles: the Pearson
        // sum is 52/51 times a chi-square over 51 × 51 degrees of freedom.
        chi2 *= 51.0 / 52.0;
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
