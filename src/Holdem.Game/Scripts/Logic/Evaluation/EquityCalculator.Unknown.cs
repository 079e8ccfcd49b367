namespace Holdem.Game.Logic.Evaluation;

public static partial class EquityCalculator
{
    // Every board completion and every hand of the one opponent from the cards left.
    private static EquityResult ExhaustiveVersusOne(Setup s)
    {
        var deck = s.Deck;
        int missing = 5 - s.BoardCount;
        long wins = 0, ties = 0, trials = 0;
        ulong heroKey = s.HandKeys[0], heroMask = s.HandMasks[0];

        // Cards are taken in increasing deck order, so each board comes up once. The bits in
        // usedBits mark positions in the deck, not card ids.
        void Board(int start, int left, ulong key, ulong mask, ulong usedBits)
        {
            if (left > 0)
            {
                for (int i = start; i <= deck.Length - left; i++)
                    Board(i + 1, left - 1, key + FastHandEvaluator.CardKey(deck[i]), mask | FastHandEvaluator.CardMask(deck[i]), usedBits | 1UL << i);
                return;
            }
            // The hero's value depends on the board alone, so it is worked out once for all
            // opposing hands.
            int hero = FastHandEvaluator.Evaluate(key + heroKey, mask | heroMask);
            for (int a = 0; a < deck.Length; a++)
            {
                if ((usedBits & 1UL << a) != 0) continue;
                ulong ka = key + FastHandEvaluator.CardKey(deck[a]), ma = mask | FastHandEvaluator.CardMask(deck[a]);
                // Starting after a counts each pair once: on the river, 45 cards left give 990
                // trials.
                for (int b = a + 1; b < deck.Length; b++)
                {
                    if ((usedBits & 1UL << b) != 0) continue;
                    int villain = FastHandEvaluator.Evaluate(ka + FastHandEvaluator.CardKey(deck[b]), ma | FastHandEvaluator.CardMask(deck[b]));
                    trials++;
                    if (hero > villain) wins++;
                    else if (hero == villain) ties++;
                }
            }
        }

        Board(0, missing, s.BoardKey, s.BoardMask, 0);
        return new EquityResult((double)wins / trials, (double)ties / trials, (wins + ties / 2.0) / trials, trials, true);
    }

    private static EquityResult SampleVersusUnknown(Setup s, int opponents, int samples, Action<double>? progress)
    {
        var random = NewSampler();
        Span<int> deck = stackalloc int[s.Deck.Length];
        s.Deck.CopyTo(deck);
        int missing = 5 - s.BoardCount;
        uint n = (uint)deck.Length;
        ulong heroKey = s.HandKeys[0], heroMask = s.HandMasks[0];
        long wins = 0, ties = 0;
        double shares = 0;
        for (int t = 0; t < samples; t++)
        {
            ulong k = s.BoardKey, m = s.BoardMask;
            int j = 0;
            for (; j < missing; j++)
            {
                int r = j + (int)random.Below(n - (uint)j);
                (deck[j], deck[r]) = (deck[r], deck[j]);
                k += FastHandEvaluator.CardKey(deck[j]);
                m |= FastHandEvaluator.CardMask(deck[j]);
            }
            int hero = FastHandEvaluator.Evaluate(k + heroKey, m | heroMask);
            int best = 0, tied = 0;
            for (int o = 0; o < opponents; o++)
            {
                ulong ok = k, om = m;
                for (int c = 0; c < 2; c++, j++)
                {
                    int r = j + (int)random.Below(n - (uint)j);
                    (deck[j], deck[r]) = (deck[r], deck[j]);
                    ok += FastHandEvaluator.CardKey(deck[j]);
                    om |= FastHandEvaluator.CardMask(deck[j]);
                }
                int v = FastHandEvaluator.Evaluate(ok, om);
                if (v > best) { best = v; tied = 1; }
                else if (v == best) tied++;
            }
            if (hero > best) wins++;
            else if (hero == best) { ties++; shares += 1.0 / (tied + 1); }
            if (progress != null && (t & 0xFFFF) == 0xFFFF) progress((double)(t + 1) / samples);
        }
        progress?.Invoke(1);
        return new EquityResult((double)wins / samples, (double)ties / samples, (wins + shares) / samples, samples, false);
    }
}
