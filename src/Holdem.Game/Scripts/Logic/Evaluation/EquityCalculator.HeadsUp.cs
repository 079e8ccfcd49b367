using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Holdem.Game.Logic.Evaluation;

public static partial class EquityCalculator
{
    /// <summary>Outcomes of two known hands over boards: the first wins, the second wins, they split.</summary>
    private struct HeadsUpCount
    {
        public long First, Second, Split;
    }

    // Two known hands: the commonest exhaustive run (pre-flop it is 1,712,304 boards), kept in locals.
    private static EquityResult[] ExhaustiveHeadsUp(Setup s, Action<double>? progress)
    {
        var count = new HeadsUpCount();
        int missing = 5 - s.BoardCount;
        var deck = s.Deck;
        if (missing == 0)
        {
            DealHeadsUp(s, ref count, 0, 0, s.BoardKey, s.BoardMask);
        }
        else
        {
            long total = Choose(deck.Length, missing), done = 0;
            for (int i = 0; i <= deck.Length - missing; i++)
            {
                DealHeadsUp(s, ref count, i + 1, missing - 1,
                    s.BoardKey + FastHandEvaluator.CardKey(deck[i]), s.BoardMask | FastHandEvaluator.CardMask(deck[i]));
                done += Choose(deck.Length - i - 1, missing - 1);
                progress?.Invoke((double)done / total);
            }
        }
        long trials = count.First + count.Second + count.Split;
        double tie = (double)count.Split / trials;
        return
        [
            new EquityResult((double)count.First / trials, tie, (count.First + count.Split / 2.0) / trials, trials, true),
            new EquityResult((double)count.Second / trials, tie, (count.Second + count.Split / 2.0) / trials, trials, true),
        ];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DealHeadsUp(Setup s, ref HeadsUpCount count, int start, int left, ulong key, ulong mask)
    {
        var deck = s.Deck;
        if (left == 0)
        {
            Play(s, ref count, key, mask);
            return;
        }
        if (left > 1)
        {
            for (int i = start; i <= deck.Length - left; i++)
                DealHeadsUp(s, ref count, i + 1, left - 1, key + FastHandEvaluator.CardKey(deck[i]), mask | FastHandEvaluator.CardMask(deck[i]));
            return;
        }
        ulong k0 = key + s.HandKeys[0], m0 = mask | s.HandMasks[0];
        ulong k1 = key + s.HandKeys[1], m1 = mask | s.HandMasks[1];
        long first = 0, second = 0;
        ref int card = ref MemoryMarshal.GetArrayDataReference(deck);
        for (int i = start; i < deck.Length; i++)
        {
            int id = Unsafe.Add(ref card, i);
            ulong ck = FastHandEvaluator.CardKey(id), cm = FastHandEvaluator.CardMask(id);
            int v0 = FastHandEvaluator.Evaluate(k0 + ck, m0 | cm);
            int v1 = FastHandEvaluator.Evaluate(k1 + ck, m1 | cm);
            first += v0 > v1 ? 1 : 0;
            second += v1 > v0 ? 1 : 0;
        }
        count.First += first;
        count.Second += second;
        count.Split += deck.Length - start - first - second;
    }

    private static void Play(Setup s, ref HeadsUpCount count, ulong key, ulong mask)
    {
        int v0 = FastHandEvaluator.Evaluate(key + s.HandKeys[0], mask | s.HandMasks[0]);
        int v1 = FastHandEvaluator.Evaluate(key + s.HandKeys[1], mask | s.HandMasks[1]);
        if (v0 > v1) count.First++;
        else if (v1 > v0) count.Second++;
        else count.Split++;
    }
}
