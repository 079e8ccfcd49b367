namespace Holdem.Game.Logic.Evaluation;

public static partial class EquityCalculator
{
    /// <summary>Win, tie and split-share counts of each hand over the boards played out.</summary>
    private sealed class Tally
    {
        public readonly long[] Wins;
        public readonly long[] Ties;
        public readonly double[] Shares;
        public long Trials;
        private readonly int[] values;

        public Tally(int hands)
        {
            Wins = new long[hands];
            Ties = new long[hands];
            Shares = new double[hands];
            values = new int[hands];
        }

        /// <summary>Plays one complete board against every hand.</summary>
        public void Score(ulong[] handKeys, ulong[] handMasks, ulong boardKey, ulong boardMask)
        {
            int best = -1, count = 0, winner = 0;
            for (int h = 0; h < handKeys.Length; h++)
            {
                int v = FastHandEvaluator.Evaluate(boardKey + handKeys[h], boardMask | handMasks[h]);
                values[h] = v;
                if (v > best) { best = v; count = 1; winner = h; }
                else if (v == best) count++;
            }
            Trials++;
            if (count == 1) { Wins[winner]++; return; }
            double share = 1.0 / count;
            for (int h = 0; h < handKeys.Length; h++)
                if (values[h] == best) { Ties[h]++; Shares[h] += share; }
        }

        public EquityResult[] Results(bool exhaustive) =>
            Enumerable.Range(0, Wins.Length).Select(h => new EquityResult(
                (double)Wins[h] / Trials, (double)Ties[h] / Trials, (Wins[h] + Shares[h]) / Trials, Trials, exhaustive)).ToArray();
    }

    private static EquityResult[] ExhaustiveKnown(Setup s, Action<double>? progress)
    {
        var tally = new Tally(s.HandKeys.Length);
        int missing = 5 - s.BoardCount;
        var deck = s.Deck;
        if (missing == 0)
        {
            tally.Score(s.HandKeys, s.HandMasks, s.BoardKey, s.BoardMask);
            return tally.Results(true);
        }
        long total = Choose(deck.Length, missing), done = 0;
        for (int i = 0; i <= deck.Length - missing; i++)
        {
            ulong k = s.BoardKey + FastHandEvaluator.CardKey(deck[i]);
            ulong m = s.BoardMask | FastHandEvaluator.CardMask(deck[i]);
            if (missing == 1) tally.Score(s.HandKeys, s.HandMasks, k, m);
            else Deal(s, tally, i + 1, missing - 1, k, m);
            done += Choose(deck.Length - i - 1, missing - 1);
            progress?.Invoke((double)done / total);
        }
        return tally.Results(true);
    }

    // Adds the remaining board cards in increasing deck order; the last one in a plain loop.
    private static void Deal(Setup s, Tally tally, int start, int left, ulong key, ulong mask)
    {
        var deck = s.Deck;
        if (left == 1)
        {
            for (int i = start; i < deck.Length; i++)
                tally.Score(s.HandKeys, s.HandMasks, key + FastHandEvaluator.CardKey(deck[i]), mask | FastHandEvaluator.CardMask(deck[i]));
            return;
        }
        for (int i = start; i <= deck.Length - left; i++)
            Deal(s, tally, i + 1, left - 1, key + FastHandEvaluator.CardKey(deck[i]), mask | FastHandEvaluator.CardMask(deck[i]));
    }

    private static EquityResult[] SampleKnown(Setup s, int samples, Action<double>? progress)
    {
        var tally = new Tally(s.HandKeys.Length);
        var random = NewSampler();
        var deck = (int[])s.Deck.Clone();
        EquitySampler.Boards(s.BoardKey, s.BoardMask, 5 - s.BoardCount, deck, samples, ref random,
            (key, mask) => tally.Score(s.HandKeys, s.HandMasks, key, mask), progress);
        return tally.Results(false);
    }
}
