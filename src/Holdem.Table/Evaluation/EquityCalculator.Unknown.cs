/*
 * Computes a hero's win, tie and equity fractions against unknown hands. ExhaustiveVersusOne
 * recurses over the missing board cards, then scores each full board against every remaining pair.
 * SampleVersusUnknown instead turns EquitySampler's tally of random deals into fractions. Both
 * rely on the checks in Setup.Create.
 */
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

        // usedBits marks positions in deck, not card ids, already on the board.
        void Board(int start, int left, ulong key, ulong mask, ulong usedBits)
        {
            if (left > 0)
            {
                // Rising positions count each board once; the bound leaves enough cards for the
                // deeper calls.
                for (int i = start; i <= deck.Length - left; i++)
                    Board(i + 1, left - 1, key + FastHandEvaluator.CardKey(deck[i]), mask | FastHandEvaluator.CardMask(deck[i]), usedBits | 1UL << i);
                return;
            }
            int hero = FastHandEvaluator.Evaluate(key + heroKey, mask | heroMask);
            for (int a = 0; a < deck.Length; a++)
            {
                if ((usedBits & 1UL << a) != 0) continue;
                ulong ka = key + FastHandEvaluator.CardKey(deck[a]), ma = mask | FastHandEvaluator.CardMask(deck[a]);
                // Each pair counts once: 45 cards left on the river give 990 trials.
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
        // Setup.Create demands two cards beyond the board, so trials is at least 1.
        return new EquityResult((double)wins / trials, (double)ties / trials, (wins + ties / 2.0) / trials, trials, true);
    }

    private static EquityResult SampleVersusUnknown(Setup s, int opponents, int samples, Action<double>? progress)
    {
        var random = NewSampler();
        // The sampler reorders its deck in place, so it gets a copy.
        Span<int> deck = stackalloc int[s.Deck.Length];
        s.Deck.CopyTo(deck);
        var tally = EquitySampler.VersusUnknown(s.HandKeys[0], s.HandMasks[0], s.BoardKey, s.BoardMask, 5 - s.BoardCount,
            deck, opponents, samples, ref random, progress);
        // Shares adds 1/(tied + 1) per tie, a third when two opponents tie the hero.
        return new EquityResult((double)tally.Wins / samples, (double)tally.Ties / samples, (tally.Wins + tally.Shares) / samples, samples, false);
    }
}
