using System.Collections.Concurrent;

namespace Holdem.Game.Logic.Expert;

/// <summary>
/// The chance of winning a heads-up table against a seat that goes all in before the flop with
/// the strongest <c>share</c> of its hands and otherwise lets the hand be checked down, for every
/// stack of ours, when we answer each push as well as it can be answered. Found by value iteration
/// over the stacks counted in forced bets (every hand costs each seat one forced bet): a push is
/// called exactly when the chance of winning the table after the call beats the chance after
/// giving up the forced bet. Against such a seat these chances, not the chips, are what a decision
/// should weigh: chips won in a flip are worth less than chips kept while the seat keeps paying
/// its forced bets into our calls.
/// </summary>
public sealed class PusherCurve
{
    private const int N = StartingHands.Classes;

    /// <summary>The chance of winning the table with each whole number of forced bets, 0 to <see cref="Total"/>.</summary>
    public double[] Win { get; }

    /// <summary>All the chips at the table, in forced bets.</summary>
    public int Total { get; }

    /// <summary>The share of hands the seat pushes.</summary>
    public double Share { get; }

    private static readonly ConcurrentDictionary<(int Total, int Twentieths), PusherCurve> cache = new();

    /// <summary>The curve for <paramref name="total"/> forced bets at the table and a push share rounded to twentieths, built once.</summary>
    public static PusherCurve For(int total, double share)
    {
        int twentieths = (int)Math.Round(Math.Clamp(share, 0.05, 1) * 20);
        return cache.GetOrAdd((Math.Clamp(total, 2, 400), twentieths), key => new PusherCurve(key.Total, key.Twentieths / 20.0));
    }

    public PusherCurve(int total, double share)
    {
        Total = total;
        Share = share;
        var t = PreflopTable.Instance;
        var all = new float[N];
        Array.Fill(all, 1f);
        var pushes = t.Top(share);
        var rest = new float[N];
        for (int c = 0; c < N; c++) rest[c] = 1f - pushes[c];
        var chance = new double[N];
        var pushed = new double[N];
        var versusPush = new double[N];
        var versusRest = new double[N];
        for (int h = 0; h < N; h++)
        {
            chance[h] = StartingHands.Size(h) / (double)StartingHands.Combos;
            pushed[h] = t.Ways(h, pushes) / t.Ways(h, all);
            versusPush[h] = t.VersusRange(h, pushes);
            versusRest[h] = t.VersusRange(h, rest);
        }
        var v = new double[total + 1];
        for (int x = 0; x <= total; x++) v[x] = x / (double)total;
        for (int sweep = 0; sweep < 5000; sweep++)
        {
            double change = 0;
            for (int x = 1; x < total; x++)
            {
                int m = Math.Min(x, total - x);
                // A stack of one forced bet is all in as it posts: every hand is a showdown.
                bool forced = m == 1;
                double value = 0;
                for (int h = 0; h < N; h++)
                {
                    double call = versusPush[h] * v[x + m] + (1 - versusPush[h]) * v[x - m];
                    double push = forced ? call : Math.Max(v[x - 1], call);
                    double quiet = versusRest[h] * v[x + 1] + (1 - versusRest[h]) * v[x - 1];
                    value += chance[h] * (pushed[h] * push + (1 - pushed[h]) * quiet);
                }
                change = Math.Max(change, Math.Abs(value - v[x]));
                v[x] = value;
            }
            if (change < 1e-9) break;
        }
        Win = v;
    }

    /// <summary>The chance of winning the table holding <paramref name="units"/> forced bets (between whole numbers, on the line between them).</summary>
    public double At(double units)
    {
        if (units <= 0) return 0;
        if (units >= Total) return 1;
        int low = (int)Math.Floor(units);
        double f = units - low;
        return Win[low] + f * (Win[Math.Min(Total, low + 1)] - Win[low]);
    }
}
