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
    /// which some hand could hold a flush (enough cards of one suit) are then gone through again,
    /// their cards of that suit one by one and their other cards by rank class, and each corrects
    /// the rank-class count by the difference between its real showdown and the one counted for its
    /// ranks. Pre-flop AhKh against QsQc that is about 6,000 rank classes and 28,000 corrections
    /// instead of 1,712,304 boards. Two suits that play the same part for every hand, the board and the
    /// dead cards (clubs and spades for AhKh against QsQc) give the same correction, which is then
    /// counted once and doubled. The suited completions are shared out over threads by their first
    /// card; the counts are whole numbers, so any number of threads gives the same result.
    /// </summary>
    private static EquityResult[] ExhaustiveHeadsUp(Setup s, Action<double>? progress, int threads)
    {
        var plan = HeadsUpPlan.Create(s);
        var items = plan.SuitedWork();
        // Share 0 is the rank-class count, the others are the suited corrections.
        var partial = new HeadsUpCount[items.Count + 1];
        int done = 0;
        void Run(int i)
        {
            partial[i] = i == 0 ? plan.CountRankClasses() : plan.CountSuited(items[i - 1]);
            int finished = Interlocked.Increment(ref done);
            if (progress != null && threads == 1) progress((double)finished / partial.Length);
        }
        if (threads == 1) for (int i = 0; i < partial.Length; i++) Run(i);
        else Parallel.For(0, partial.Length, new ParallelOptions { MaxDegreeOfParallelism = threads }, Run);
        var count = partial[0];
        for (int i = 0; i < items.Count; i++)
        {
            for (int copy = 0; copy < items[i].Copies; copy++) count.Add(partial[i + 1]);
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
    /// <see cref="Suit"/>, the first of them at <see cref="First"/> of that suit's cards (−1: none).
    /// </summary>
    private readonly record struct SuitedItem(int Suit, int Cards, int First, int Copies);

    private sealed class HeadsUpPlan
    {
        private readonly Setup setup;
        private readonly int missing;
        private readonly int[] threshold = new int[4];
        private readonly int[][] suitCards = new int[4][];
        private readonly int[][] otherAvailable = new int[4][];

        // The rank classes of the other cards by suit and number of cards, made when first needed.
        private readonly RankMultisets?[,] otherClasses = new RankMultisets?[4, 6];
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
                otherAvailable[suit] = new int[13];
                foreach (int id in s.Deck) if ((id & 3) != suit) otherAvailable[suit][id >> 2]++;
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
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public HeadsUpCount CountRankClasses()
        {
            var available = new int[13];
            foreach (int id in setup.Deck) available[id >> 2]++;
            var classes = RankMultisets.Of(available, missing);
            var count = new HeadsUpCount();
            ulong key = setup.BoardKey, hand0 = setup.HandKeys[0], hand1 = setup.HandKeys[1];
            for (int i = 0; i < classes.Count; i++)
            {
                ulong k = key + classes.Keys[i];
                count.Add(FastHandEvaluator.RankValue(k + hand0), FastHandEvaluator.RankValue(k + hand1), classes.Ways[i]);
            }
            return count;
        }

        /// <summary>The shares of the suited completions, one per suit, count of suited cards and first suited card.</summary>
        public List<SuitedItem> SuitedWork()
        {
            var items = new List<SuitedItem>();
            for (int suit = 0; suit < 4; suit++)
            {
                if (!Relevant(suit) || copies[suit] == 0) continue;
                for (int k = threshold[suit]; k <= Math.Min(missing, suitCards[suit].Length); k++)
                {
                    if (k == 0) items.Add(new SuitedItem(suit, 0, -1, copies[suit]));
                    else
                        for (int first = 0; first <= suitCards[suit].Length - k; first++)
                            items.Add(new SuitedItem(suit, k, first, copies[suit]));
                }
            }
            return items;
        }

        /// <summary>
        /// The correction of one share. Its completions are the suited cards, dealt one by one, and
        /// the other cards, counted by rank class: in these completions no other suit can reach five
        /// cards for either hand, so the other cards' suits do not matter.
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
            Suited(item.Suit, item.First + 1, Math.Max(0, item.Cards - 1), missing - item.Cards, key, mask, ref count);
            return count;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Suited(int suit, int start, int left, int others, ulong key, ulong mask, ref HeadsUpCount count)
        {
            if (left == 0)
            {
                // A hand's flush depends on the suited cards alone, and beats whatever else it holds
                // (five cards of a suit among seven leave no room for a full house or four of a kind).
                int f0 = FlushOf(mask | setup.HandMasks[0], suit), f1 = FlushOf(mask | setup.HandMasks[1], suit);
                OtherRanks(Others(suit, others), key, f0, f1, ref count);
                return;
            }
            var suited = suitCards[suit];
            for (int i = start; i <= suited.Length - left; i++)
                Suited(suit, i + 1, left - 1, others, key + FastHandEvaluator.CardKey(suited[i]), mask | FastHandEvaluator.CardMask(suited[i]), ref count);
        }

        private static int FlushOf(ulong mask, int suit)
        {
            int bits = (int)(mask >> (16 * suit)) & 0x1FFF;
            return BitOperations.PopCount((uint)bits) >= 5 ? FastHandEvaluator.FlushValue(bits) : -1;
        }

        private RankMultisets Others(int suit, int cards)
        {
            // Shares run on several threads at once: a list made twice is made the same way, so either copy serves.
            var made = Volatile.Read(ref otherClasses[suit, cards]);
            if (made != null) return made;
            made = RankMultisets.Of(otherAvailable[suit], cards);
            Volatile.Write(ref otherClasses[suit, cards], made);
            return made;
        }

        // Each rank class of the other cards: its showdown with the flushes against the one counted for its ranks.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void OtherRanks(RankMultisets classes, ulong key, int flush0, int flush1, ref HeadsUpCount count)
        {
            ulong hand0 = setup.HandKeys[0], hand1 = setup.HandKeys[1];
            var keys = classes.Keys;
            var ways = classes.Ways;
            for (int i = 0; i < classes.Count; i++)
            {
                ulong k = key + keys[i];
                int r0 = FastHandEvaluator.RankValue(k + hand0), r1 = FastHandEvaluator.RankValue(k + hand1);
                int v0 = flush0 >= 0 ? flush0 : r0, v1 = flush1 >= 0 ? flush1 : r1;
                if (v0 == r0 && v1 == r1) continue;
                count.Add(r0, r1, -ways[i]);
                count.Add(v0, v1, ways[i]);
            }
        }
    }

    /// <summary>
    /// Every multiset of a number of ranks that the cards left can deal, as the sum of its ranks' keys
    /// and the number of ways to deal it (four cards of a rank left and two of them dealt: six ways).
    /// Counting walks these lists instead of recursing over the ranks for every board.
    /// </summary>
    private sealed class RankMultisets
    {
        /// <summary>Ways to pick c of n cards, for n up to 4.</summary>
        private static readonly long[][] Pick = [[1], [1, 1], [1, 2, 1], [1, 3, 3, 1], [1, 4, 6, 4, 1]];

        public required ulong[] Keys;
        public required long[] Ways;
        public required int Count;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static RankMultisets Of(int[] available, int cards)
        {
            // Multisets of `cards` ranks out of 13 (repeats allowed): at most 6,188, for five cards.
            int capacity = (int)Choose(12 + cards, cards);
            var made = new RankMultisets { Keys = new ulong[capacity], Ways = new long[capacity], Count = 0 };
            Walk(made, available, 0, cards, 1, 0);
            return made;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static void Walk(RankMultisets made, int[] available, int rank, int left, long ways, ulong key)
        {
            if (left == 0)
            {
                made.Keys[made.Count] = key;
                made.Ways[made.Count++] = ways;
                return;
            }
            if (rank == 13) return;
            int n = available[rank];
            ulong rankKey = FastHandEvaluator.RankKey(rank);
            long[] pick = Pick[n];
            for (int c = 0; c <= Math.Min(left, n); c++, key += rankKey)
                Walk(made, available, rank + 1, left - c, ways * pick[c], key);
        }
    }
}
