using System.Collections.Concurrent;

namespace Holdem.Game.Logic.Expert;

/// <summary>
/// Equilibrium push-or-fold ranges, found by fictitious play over the 169 starting-hand classes
/// (each side's best response to the other's average strategy, averaged over the rounds).
/// <para><see cref="Blinds"/> solves the textbook heads-up game: the small blind pushes or folds,
/// the big blind calls or folds. <see cref="Antes"/> solves this table's game, where every seat's
/// forced bet is the same (so the first seat to act may check instead of folding): each seat in
/// turn pushes or checks while nobody has bet, and a seat facing a push calls or folds; a hand
/// checked round is worth the seat's showdown share of the forced bets. With more than two seats
/// the first call ends the betting (one caller; over-calls are rare at these depths and left out).</para>
/// </summary>
public static class PushFoldSolver
{
    private const int N = StartingHands.Classes;
    public const int Rounds = 200;

    /// <summary>Heads-up ranges: the first seat's pushes and the second seat's calls, as a probability per class.</summary>
    public sealed record HeadsUpRanges(float[] Push, float[] Call);

    /// <summary>
    /// Ranges of the forced-bet game with <c>seats</c> seats: <see cref="Push"/>[k] for the seat k-th
    /// to act when every seat before it checked, <see cref="Call"/>[k][j] for seat j facing seat k's push.
    /// </summary>
    public sealed record AnteRanges(int Seats, double Stack, float[][] Push, float[][][] Call);

    /// <summary>
    /// The textbook heads-up game: each stack <paramref name="stack"/> big blinds before the
    /// blinds, the small blind half a big blind.
    /// </summary>
    public static HeadsUpRanges Blinds(double stack, double smallBlind = 0.5, double bigBlind = 1.0)
    {
        var t = PreflopTable.Instance;
        var push = Filled(1f);
        var call = Filled(0.5f);
        var pushBr = new float[N];
        var callBr = new float[N];
        var all = Filled(1f);
        for (int round = 1; round <= Rounds; round++)
        {
            for (int h = 0; h < N; h++)
            {
                double ways = t.Ways(h, all);
                double pCall = t.Ways(h, call) / ways;
                double won = pCall * (2 * stack) * t.VersusRange(h, call) + (1 - pCall) * (stack + bigBlind);
                pushBr[h] = won > stack - smallBlind ? 1f : 0f;
            }
            for (int g = 0; g < N; g++)
            {
                double called = 2 * stack * t.VersusRange(g, push);
                callBr[g] = called > stack - bigBlind ? 1f : 0f;
            }
            Blend(push, pushBr, round);
            Blend(call, callBr, round);
        }
        return new HeadsUpRanges(push, call);
    }

    private static readonly ConcurrentDictionary<(int Seats, int HalfBlinds), AnteRanges> cache = new();

    /// <summary>
    /// This table's game for <paramref name="seats"/> seats, each with <paramref name="stack"/> forced
    /// bets before posting, cached by whole forced bets (from 1 to 40).
    /// </summary>
    public static AnteRanges AntesCached(int seats, double stack)
    {
        int half = 2 * (int)Math.Round(Math.Clamp(stack, 1, 40));
        return cache.GetOrAdd((seats, half), key => Antes(key.Seats, key.HalfBlinds / 2.0));
    }

    /// <summary>This table's game, solved (see the class summary). Stacks are in forced bets, before posting one.</summary>
    public static AnteRanges Antes(int seats, double stack)
    {
        if (seats < 2) throw new ArgumentOutOfRangeException(nameof(seats));
        var t = PreflopTable.Instance;
        const double ante = 1.0;
        double dead = seats * ante;
        double calledPot = 2 * stack + (seats - 2) * ante;
        var all = Filled(1f);
        var field = t.FieldEquity(seats - 1);
        var push = new float[seats][];
        var call = new float[seats][][];
        for (int k = 0; k < seats; k++)
        {
            push[k] = Filled(k == seats - 1 ? 0.6f : 0.4f);
            call[k] = new float[seats][];
            for (int j = 0; j < seats; j++) call[k][j] = Filled(0.3f);
        }
        var pushBr = new float[N];
        var callBr = new float[N];
        var facing = new float[N];
        for (int round = 1; round <= Rounds; round++)
        {
            // Seat k's push or check, every seat before it having checked.
            for (int k = 0; k < seats; k++)
            {
                for (int h = 0; h < N; h++)
                {
                    double shove = PushValue(t, h, k, seats, stack, push, call, all, calledPot);
                    double check = CheckValue(t, h, k, seats, stack, push, call, all, field, dead, calledPot);
                    pushBr[h] = shove > check ? 1f : 0f;
                }
                Blend(push[k], pushBr, round);
            }
            // Seat j facing seat k's push: call when the showdown share of the called pot beats folding.
            for (int k = 0; k < seats; k++)
            {
                for (int j = 0; j < seats; j++)
                {
                    if (j == k) continue;
                    Shover(push, k, facing);
                    for (int g = 0; g < N; g++)
                        callBr[g] = calledPot * t.VersusRange(g, facing) > stack - ante ? 1f : 0f;
                    Blend(call[k][j], callBr, round);
                }
            }
        }
        return new AnteRanges(seats, stack, push, call);
    }

    // A push is seen for what it is: the pusher's range is its push range.
    private static void Shover(float[][] push, int k, float[] into) => Array.Copy(push[k], into, N);

    /// <summary>The order in which the seats answer seat k's push: the seats after it, then those before it.</summary>
    private static IEnumerable<int> Responders(int k, int seats)
    {
        for (int i = 1; i < seats; i++) yield return (k + i) % seats;
    }

    /// <summary>What seat k ends with when it pushes class h: it takes the forced bets when every seat folds, else the showdown share against the first caller.</summary>
    private static double PushValue(PreflopTable t, int h, int k, int seats, double stack, float[][] push, float[][][] call, float[] all,
        double calledPot)
    {
        double noneYet = 1, value = 0;
        Span<float> range = stackalloc float[N];
        foreach (int j in Responders(k, seats))
        {
            // A seat before k checked: its range is what it does not push.
            for (int c = 0; c < N; c++)
            {
                float own = j < k ? 1f - push[j][c] : 1f;
                range[c] = own * call[k][j][c];
            }
            double ways = j < k ? WaysChecked(t, h, push[j]) : t.Ways(h, all);
            double p = ways <= 0 ? 0 : t.Ways(h, range) / ways;
            value += noneYet * p * calledPot * t.VersusRange(h, range);
            noneYet *= 1 - p;
        }
        return value + noneYet * (stack + (seats - 1));
    }

    /// <summary>What seat k ends with when it checks class h: a later seat may push (then the better of folding and calling), else the hand is checked round.</summary>
    private static double CheckValue(PreflopTable t, int h, int k, int seats, double stack, float[][] push, float[][][] call, float[] all,
        float[] field, double dead, double calledPot)
    {
        double noneYet = 1, value = 0;
        for (int later = k + 1; later < seats; later++)
        {
            double p = t.Ways(h, push[later]) / t.Ways(h, all);
            double answer = Math.Max(stack - 1, calledPot * t.VersusRange(h, push[later]));
            value += noneYet * p * answer;
            noneYet *= 1 - p;
        }
        return value + noneYet * (stack - 1 + dead * field[h]);
    }

    private static double WaysChecked(PreflopTable t, int h, float[] push)
    {
        Span<float> w = stackalloc float[N];
        for (int c = 0; c < N; c++) w[c] = 1f - push[c];
        return t.Ways(h, w);
    }

    private static float[] Filled(float v)
    {
        var a = new float[N];
        Array.Fill(a, v);
        return a;
    }

    // Fictitious play: the average of the best responses so far.
    private static void Blend(float[] average, float[] best, int round)
    {
        float w = 1f / (round + 1);
        for (int i = 0; i < N; i++) average[i] += (best[i] - average[i]) * w;
    }

    /// <summary>The share of all combinations a range holds (weights per class).</summary>
    public static double Share(ReadOnlySpan<float> weights)
    {
        double sum = 0;
        for (int c = 0; c < N; c++) sum += weights[c] * StartingHands.Size(c);
        return sum / StartingHands.Combos;
    }
}
