using System.Numerics;
using System.Runtime.CompilerServices;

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

    /// <summary>
    /// Outcomes of several known hands over boards, in whole numbers: the boards each hand wins alone,
    /// the boards it ties for the best hand, and its shares of the split pots in units of 1/2520 (a
    /// number that every count of tied hands, 2 to 10, divides).
    /// </summary>
    private sealed class ShowdownCount(int hands)
    {
        public const long ShareUnit = 2520;

        public readonly long[] Wins = new long[hands];
        public readonly long[] Ties = new long[hands];
        public readonly long[] Shares = new long[hands];
        public long Boards;

        /// <summary>Counts <paramref name="weight"/> boards (negative: takes them away) on which the hands have these values.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(ReadOnlySpan<int> values, long weight)
        {
            int best = values[0], count = 1, winner = 0;
            for (int h = 1; h < values.Length; h++)
            {
                int v = values[h];
                if (v > best) { best = v; count = 1; winner = h; }
                else if (v == best) count++;
            }
            Boards += weight;
            if (count == 1) { Wins[winner] += weight; return; }
            long share = ShareUnit / count * weight;
            for (int h = 0; h < values.Length; h++)
                if (values[h] == best) { Ties[h] += weight; Shares[h] += share; }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(ShowdownCount other, long copies)
        {
            Boards += other.Boards * copies;
            for (int h = 0; h < Wins.Length; h++)
            {
                Wins[h] += other.Wins[h] * copies;
                Ties[h] += other.Ties[h] * copies;
                Shares[h] += other.Shares[h] * copies;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public EquityResult[] Results() =>
            Enumerable.Range(0, Wins.Length).Select(h => new EquityResult(
                (double)Wins[h] / Boards, (double)Ties[h] / Boards, (Wins[h] + (double)Shares[h] / ShareUnit) / Boards, Boards, true)).ToArray();
    }

    /// <summary>
    /// Three or more known hands, every completion of the board counted (pre-flop with three hands
    /// 1,370,754 boards) the way two hands are (see <see cref="ExhaustiveHeadsUp"/>): once by rank
    /// class as if no flush could be made, then corrected over the completions in which some hand
    /// could hold five cards of one suit. Each hand holds at most two cards of a suit, so the
    /// thresholds of two suits still add up to more than the cards to come and the suits'
    /// corrections stay apart. The shares go to <paramref name="threads"/> threads; the counts are
    /// whole numbers, so the result does not depend on how many.
    /// </summary>
    // Every method of a count is compiled fully optimised at its first call: the runtime would
    // otherwise run the first calls of a process on code compiled without optimisation.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static EquityResult[] ExhaustiveKnown(Setup s, Action<double>? progress, int threads)
    {
        var plan = new KnownPlan(s);
        var items = plan.SuitedWork();
        var partial = new ShowdownCount[items.Count + 1];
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
        for (int i = 0; i < items.Count; i++) count.Add(partial[i + 1], items[i].Copies);
        progress?.Invoke(1);
        return count.Results();
    }

    /// <summary>The rank classes and suited corrections of several known hands (see <see cref="ExhaustiveKnown"/>).</summary>
    private sealed class KnownPlan
    {
        private readonly Setup setup;
        private readonly int missing;
        private readonly int hands;
        private readonly int[] threshold = new int[4];
        private readonly int[][] suitCards = new int[4][];
        private readonly int[][] otherAvailable = new int[4][];
        private readonly RankMultisets?[,] otherClasses = new RankMultisets?[4, 6];
        private readonly int[] copies = [1, 1, 1, 1];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public KnownPlan(Setup s)
        {
            setup = s;
            missing = 5 - s.BoardCount;
            hands = s.HandKeys.Length;
            for (int suit = 0; suit < 4; suit++)
            {
                int most = 0;
                foreach (ulong hand in s.HandMasks) most = Math.Max(most, SuitCount(hand, suit));
                // The fewest new cards of this suit with which some hand holds five of it.
                threshold[suit] = Math.Max(0, 5 - SuitCount(s.BoardMask, suit) - most);
                suitCards[suit] = s.Deck.Where(id => (id & 3) == suit).ToArray();
                otherAvailable[suit] = new int[13];
                foreach (int id in s.Deck) if ((id & 3) != suit) otherAvailable[suit][id >> 2]++;
            }
            // A suit that plays the same part as an earlier one for every hand, the board and the
            // cards left repeats that suit's correction.
            for (int b = 1; b < 4; b++)
                for (int a = 0; a < b; a++)
                    if (Relevant(a) && copies[a] > 0 && Mirrors(a, b))
                    {
                        copies[a]++;
                        copies[b] = 0;
                        break;
                    }
        }

        private bool Relevant(int suit) => threshold[suit] <= missing && suitCards[suit].Length >= threshold[suit];

        private static int SuitCount(ulong mask, int suit) => BitOperations.PopCount((mask >> (16 * suit)) & 0x1FFF);

        private static int SuitBits(ulong mask, int suit) => (int)(mask >> (16 * suit)) & 0x1FFF;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool Mirrors(int a, int b)
        {
            ulong deckMask = 0;
            foreach (int id in setup.Deck) deckMask |= FastHandEvaluator.CardMask(id);
            if (SuitBits(setup.BoardMask, a) != SuitBits(setup.BoardMask, b) || SuitBits(deckMask, a) != SuitBits(deckMask, b)) return false;
            foreach (ulong hand in setup.HandMasks)
                if (SuitBits(hand, a) != SuitBits(hand, b)) return false;
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public ShowdownCount CountRankClasses()
        {
            var available = new int[13];
            foreach (int id in setup.Deck) available[id >> 2]++;
            var classes = RankMultisets.Of(available, missing);
            var count = new ShowdownCount(hands);
            var handKeys = setup.HandKeys;
            Span<int> values = stackalloc int[hands];
            ulong key = setup.BoardKey;
            for (int i = 0; i < classes.Count; i++)
            {
                ulong k = key + classes.Keys[i];
                for (int h = 0; h < values.Length; h++) values[h] = FastHandEvaluator.RankValue(k + handKeys[h]);
                count.Add(values, classes.Ways[i]);
            }
            return count;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public ShowdownCount CountSuited(SuitedItem item)
        {
            var count = new ShowdownCount(hands);
            ulong key = setup.BoardKey, mask = setup.BoardMask;
            if (item.First >= 0)
            {
                int id = suitCards[item.Suit][item.First];
                key += FastHandEvaluator.CardKey(id);
                mask |= FastHandEvaluator.CardMask(id);
            }
            Span<int> flushes = stackalloc int[hands];
            Span<int> values = stackalloc int[2 * hands];
            Suited(item.Suit, item.First + 1, Math.Max(0, item.Cards - 1), missing - item.Cards, key, mask, count, flushes, values);
            return count;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Suited(int suit, int start, int left, int others, ulong key, ulong mask, ShowdownCount count, Span<int> flushes, Span<int> values)
        {
            if (left == 0)
            {
                // A hand's flush depends on the suited cards alone and beats whatever else it holds.
                for (int h = 0; h < hands; h++)
                {
                    int bits = SuitBits(mask | setup.HandMasks[h], suit);
                    flushes[h] = BitOperations.PopCount((uint)bits) >= 5 ? FastHandEvaluator.FlushValue(bits) : -1;
                }
                OtherRanks(Others(suit, others), key, flushes, values, count);
                return;
            }
            var suited = suitCards[suit];
            for (int i = start; i <= suited.Length - left; i++)
                Suited(suit, i + 1, left - 1, others, key + FastHandEvaluator.CardKey(suited[i]), mask | FastHandEvaluator.CardMask(suited[i]), count, flushes, values);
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
        private void OtherRanks(RankMultisets classes, ulong key, ReadOnlySpan<int> flushes, Span<int> values, ShowdownCount count)
        {
            var handKeys = setup.HandKeys;
            var ranked = values[..hands];
            var real = values[hands..];
            for (int i = 0; i < classes.Count; i++)
            {
                ulong k = key + classes.Keys[i];
                bool changed = false;
                for (int h = 0; h < hands; h++)
                {
                    int r = FastHandEvaluator.RankValue(k + handKeys[h]);
                    ranked[h] = r;
                    int v = flushes[h] >= 0 ? flushes[h] : r;
                    real[h] = v;
                    changed |= v != r;
                }
                if (!changed) continue;
                count.Add(ranked, -classes.Ways[i]);
                count.Add(real, classes.Ways[i]);
            }
        }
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
