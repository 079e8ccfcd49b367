using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdem.Game.Logic.Evaluation;

public static partial class EquityCalculator
{
    /// <summary>Outcomes of two known hands over boards: the first wins, the second wins, they split.</summary>
    private struct HeadsUpCount
    {
        public long First, Second, Split;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(int v0, int v1, long weight)
        {
            if (v0 > v1) First += weight;
            else if (v1 > v0) Second += weight;
            else Split += weight;
        }

        public void Add(HeadsUpCount other)
        {
            First += other.First;
            Second += other.Second;
            Split += other.Split;
        }
    }

    /// <summary>
    /// Two known hands, every completion of the board counted (pre-flop 1,712,304 boards), without
    /// playing most of them one by one. A showdown without a flush depends on the ranks alone, so the
    /// completions are first counted by rank class: each multiset of ranks is rated once for both
    /// hands and weighed by the number of ways the cards left can deal it. Only the completions in
    /// which some hand could hold a flush (enough cards of one suit) are then dealt card by card, and
    /// each corrects the rank-class count by the difference between its real showdown and the one
    /// counted for its ranks. Two suits that play the same part for every hand, the board and the
    /// dead cards (clubs and spades for AhKh against QsQc) give the same correction, which is then
    /// counted once and doubled. The suited completions are shared out over threads by their first
    /// card; the counts are whole numbers, so any number of threads gives the same result.
    /// </summary>
    private static EquityResult[] ExhaustiveHeadsUp(Setup s, Action<double>? progress, int threads)
    {
        var plan = HeadsUpPlan.Create(s);
        var count = plan.CountRankClasses();
        var items = plan.SuitedWork(split: threads > 1);
        var partial = new HeadsUpCount[items.Count];
        int done = 0;
        void Run(int i)
        {
            partial[i] = plan.CountSuited(items[i]);
            int finished = Interlocked.Increment(ref done);
            if (progress != null && threads == 1) progress((double)finished / items.Count);
        }
        if (threads == 1 || items.Count < 2) for (int i = 0; i < items.Count; i++) Run(i);
        else Parallel.For(0, items.Count, new ParallelOptions { MaxDegreeOfParallelism = threads }, Run);
        for (int i = 0; i < items.Count; i++)
        {
            for (int copy = 0; copy < items[i].Copies; copy++) count.Add(partial[i]);
        }
        progress?.Invoke(1);

        long trials = count.First + count.Second + count.Split;
        double tie = (double)count.Split / trials;
        return
        [
            new EquityResult((double)count.First / trials, tie, (count.First + count.Split / 2.0) / trials, trials, true),
            new EquityResult((double)count.Second / trials, tie, (count.Second + count.Split / 2.0) / trials, trials, true),
        ];
    }

    /// <summary>
    /// One share of the suited completions: those with <see cref="Cards"/> new cards of
    /// <see cref="Suit"/>, the first of them at <see cref="First"/> of that suit's cards and the first
    /// other card at <see cref="Other"/> of the other cards (−1: no suited card, or any other cards).
    /// </summary>
    private readonly record struct SuitedItem(int Suit, int Cards, int First, int Other, int Copies);

    private sealed class HeadsUpPlan
    {
        private const ulong FlushBits = 0x8888;

        private readonly Setup setup;
        private readonly int missing;
        private readonly int[] threshold = new int[4];
        private readonly int[][] suitCards = new int[4][];
        private readonly int[][] otherCards = new int[4][];
        private readonly int[] copies = [1, 1, 1, 1];

        private HeadsUpPlan(Setup s)
        {
            setup = s;
            missing = 5 - s.BoardCount;
            for (int suit = 0; suit < 4; suit++)
            {
                int board = SuitCount(s.BoardMask, suit);
                int most = Math.Max(SuitCount(s.HandMasks[0], suit), SuitCount(s.HandMasks[1], suit));
                // The fewest new cards of this suit with which some hand holds five of it.
                threshold[suit] = Math.Max(0, 5 - board - most);
                suitCards[suit] = s.Deck.Where(id => (id & 3) == suit).ToArray();
                otherCards[suit] = s.Deck.Where(id => (id & 3) != suit).ToArray();
            }
            // No completion reaches the thresholds of two suits at once: with two cards a hand, two
            // thresholds add up to at least 10 - (cards on the board) - 4 = cards to come + 1. So
            // the suits' corrections are apart, and a suit that mirrors an earlier one repeats its
            // correction.
            for (int b = 1; b < 4; b++)
                for (int a = 0; a < b; a++)
                    if (Relevant(a) && copies[a] > 0 && Mirrors(a, b))
                    {
                        copies[a]++;
                        copies[b] = 0;
                        break;
                    }
        }

        public static HeadsUpPlan Create(Setup s) => new(s);

        private bool Relevant(int suit) => threshold[suit] <= missing && suitCards[suit].Length >= threshold[suit];

        private static int SuitCount(ulong mask, int suit) => BitOperations.PopCount((mask >> (16 * suit)) & 0x1FFF);

        // Swapping the two suits leaves both hands, the board and the cards left as they are.
        private bool Mirrors(int a, int b)
        {
            ulong deckMask = 0;
            foreach (int id in setup.Deck) deckMask |= FastHandEvaluator.CardMask(id);
            foreach (ulong m in new[] { setup.HandMasks[0], setup.HandMasks[1], setup.BoardMask, deckMask })
                if (((m >> (16 * a)) & 0x1FFF) != ((m >> (16 * b)) & 0x1FFF)) return false;
            return true;
        }

        /// <summary>Every completion counted by its ranks alone, as if no flush could be made.</summary>
        public HeadsUpCount CountRankClasses()
        {
            var available = new int[13];
            foreach (int id in setup.Deck) available[id >> 2]++;
            var count = new HeadsUpCount();
            RankClasses(0, missing, 1, 0, available, ref count);
            return count;
        }

        private void RankClasses(int rank, int left, long ways, ulong added, int[] available, ref HeadsUpCount count)
        {
            if (left == 0)
            {
                ulong key = setup.BoardKey + added;
                count.Add(FastHandEvaluator.RankValue(key + setup.HandKeys[0]), FastHandEvaluator.RankValue(key + setup.HandKeys[1]), ways);
                return;
            }
            if (rank == 13) return;
            // The key of a card of this rank, suit left out: only the rank hash is read here.
            ulong rankKey = FastHandEvaluator.CardKey(rank * 4) & ~0xFFFFUL;
            for (int c = 0; c <= Math.Min(left, available[rank]); c++)
                RankClasses(rank + 1, left - c, ways * Choose(available[rank], c), added + (ulong)c * rankKey, available, ref count);
        }

        /// <summary>
        /// The shares of the suited completions, one per suit, count of suited cards and first suited
        /// card; when <paramref name="split"/>, also per first other card, small enough that threads
        /// finish close together.
        /// </summary>
        public List<SuitedItem> SuitedWork(bool split)
        {
            var items = new List<SuitedItem>();
            for (int suit = 0; suit < 4; suit++)
            {
                if (!Relevant(suit) || copies[suit] == 0) continue;
                for (int k = threshold[suit]; k <= Math.Min(missing, suitCards[suit].Length); k++)
                {
                    int rest = missing - k;
                    var firsts = k == 0 ? [-1] : Enumerable.Range(0, suitCards[suit].Length - k + 1);
                    var others = rest == 0 || !split ? [-1] : Enumerable.Range(0, otherCards[suit].Length - rest + 1);
                    foreach (int first in firsts)
                        foreach (int other in others)
                            items.Add(new SuitedItem(suit, k, first, other, copies[suit]));
                }
            }
            return items;
        }

        /// <summary>
        /// The correction of one share: for each of its completions, the real showdown counted in
        /// place of the rank-class one.
        /// </summary>
        public HeadsUpCount CountSuited(SuitedItem item)
        {
            var count = new HeadsUpCount();
            ulong key = setup.BoardKey, mask = setup.BoardMask;
            if (item.First >= 0)
            {
                int id = suitCards[item.Suit][item.First];
                key += FastHandEvaluator.CardKey(id);
                mask |= FastHandEvaluator.CardMask(id);
            }
            if (item.Other >= 0)
            {
                int id = otherCards[item.Suit][item.Other];
                key += FastHandEvaluator.CardKey(id);
                mask |= FastHandEvaluator.CardMask(id);
            }
            int others = missing - item.Cards - (item.Other >= 0 ? 1 : 0);
            Suited(item.Suit, item.First + 1, Math.Max(0, item.Cards - 1), item.Other + 1, others, key, mask, ref count);
            return count;
        }

        private void Suited(int suit, int start, int left, int otherStart, int others, ulong key, ulong mask, ref HeadsUpCount count)
        {
            if (left == 0)
            {
                Others(suit, otherStart, others, key, mask, ref count);
                return;
            }
            var suited = suitCards[suit];
            for (int i = start; i <= suited.Length - left; i++)
                Suited(suit, i + 1, left - 1, otherStart, others, key + FastHandEvaluator.CardKey(suited[i]), mask | FastHandEvaluator.CardMask(suited[i]), ref count);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Others(int suit, int start, int left, ulong key, ulong mask, ref HeadsUpCount count)
        {
            var others = otherCards[suit];
            if (left == 0)
            {
                Correct(key, mask, ref count);
                return;
            }
            for (int i = start; i <= others.Length - left; i++)
                Others(suit, i + 1, left - 1, key + FastHandEvaluator.CardKey(others[i]), mask | FastHandEvaluator.CardMask(others[i]), ref count);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Correct(ulong key, ulong mask, ref HeadsUpCount count)
        {
            ulong k0 = key + setup.HandKeys[0], k1 = key + setup.HandKeys[1];
            int r0 = FastHandEvaluator.RankValue(k0), r1 = FastHandEvaluator.RankValue(k1);
            int v0 = (k0 & FlushBits) != 0 ? FastHandEvaluator.Evaluate(k0, mask | setup.HandMasks[0]) : r0;
            int v1 = (k1 & FlushBits) != 0 ? FastHandEvaluator.Evaluate(k1, mask | setup.HandMasks[1]) : r1;
            if (v0 == r0 && v1 == r1) return;
            count.Add(r0, r1, -1);
            count.Add(v0, v1, 1);
        }
    }
}
