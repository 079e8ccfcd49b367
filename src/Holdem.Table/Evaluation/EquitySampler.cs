using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Holdem.Game.Logic.Evaluation;

/// <summary>
/// The one Monte Carlo sampler of the game: the equity calculator's sampled runs and the computer
/// opponents' decisions both draw here. Each sample deals the rest of the board and the unknown
/// hands by a partial shuffle of the unseen cards in place (no copy per sample), adds the board
/// once and then each hand's two cards, and counts the outcome without branches.
/// The generator is a fast one seeded from the shared generator: sampling needs speed, not secrecy,
/// and the deal itself never draws from it.
/// </summary>
public static unsafe class EquitySampler
{
    private const ulong FlushBits = 0x8888;


    /// <summary>
    /// A computer seat's chance to win at showdown against <paramref name="opponents"/> unknown hands,
    /// ties counted as a share of the pot, from <paramref name="samples"/> random deals drawn with a
    /// generator seeded by <paramref name="seed"/>. 1 without opponents, 0 without two hole cards,
    /// samples or enough unseen cards.
    /// </summary>
    public static float Estimate(IReadOnlyList<Card> hole, IReadOnlyList<Card> board, int opponents, int samples, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(hole);
        ArgumentNullException.ThrowIfNull(board);
        if (opponents <= 0) return 1f;
        if (hole.Count < 2 || samples <= 0 || board.Count > 5) return 0f;
        ulong heroKey = FastHandEvaluator.CardKey(hole[0].Id) + FastHandEvaluator.CardKey(hole[1].Id);
        ulong heroMask = FastHandEvaluator.CardMask(hole[0].Id) | FastHandEvaluator.CardMask(hole[1].Id);
        ulong boardKey = FastHandEvaluator.EmptyKey, boardMask = 0;
        foreach (var card in board)
        {
            boardKey += FastHandEvaluator.CardKey(card.Id);
            boardMask |= FastHandEvaluator.CardMask(card.Id);
        }
        Span<int> deck = stackalloc int[52];
        int unseen = Unseen(heroMask | boardMask, deck);
        if (unseen < 5 - board.Count + 2 * opponents) return 0f;
        var random = new FastRandom(seed);
        var tally = VersusUnknown(heroKey, heroMask, boardKey, boardMask, 5 - board.Count, deck[..unseen], opponents, samples, ref random, null);
        return (float)((tally.Wins + tally.Shares) / samples);
    }

    /// <summary>The cards of the deck not in <paramref name="used"/> (card masks or-ed), in id order.</summary>
    internal static int Unseen(ulong used, Span<int> deck)
    {
        int n = 0;
        for (int id = 0; id < 52; id++)
            if ((used & FastHandEvaluator.CardMask(id)) == 0) deck[n++] = id;
        return n;
    }

    /// <summary>The hero's wins, ties and split shares over random deals against unknown hands.</summary>
    internal readonly record struct UnknownTally(long Wins, long Ties, double Shares);

    /// <summary>
    /// Plays <paramref name="samples"/> random deals: <paramref name="missing"/> board cards and two
    /// cards for each opponent from <paramref name="deck"/> (reordered in place).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static UnknownTally VersusUnknown(ulong heroKey, ulong heroMask, ulong boardKey, ulong boardMask, int missing,
        Span<int> deck, int opponents, int samples, ref FastRandom random, Action<double>? progress)
    {
        uint n = (uint)deck.Length;
        // Deals the hero stands in, by how many opponents tie the hero (0: the hero wins alone). At
        // most 23 opponents fit in a deck, so the counts always fit on the stack.
        Span<long> standingBy = stackalloc long[opponents + 1];
        standingBy.Clear();
        ref long standingByTied = ref MemoryMarshal.GetReference(standingBy);
        ref int cards = ref MemoryMarshal.GetReference(deck);
        ulong* keys = FastHandEvaluator.KeyAt, masks = FastHandEvaluator.MaskAt;
        var dealer = new Dealer(random);
        // Progress is told between chunks, so the dealing loop itself has no call in it.
        const int chunk = 0x10000;
        for (int from = 0; from < samples; from += chunk)
        {
            int to = Math.Min(samples, from + chunk);
            for (int t = from; t < to; t++)
            {
                ulong k = boardKey, m = boardMask;
                dealer.StartSample();
                int j = 0;
                for (; j < missing; j++)
                {
                    uint card = dealer.Draw(ref cards, j, n);
                    k += keys[card];
                    m |= masks[card];
                }
                int hero = Value(k + heroKey, m | heroMask);
                // Who wins is not predictable, so it is counted without branches: every opponent is dealt.
                int beaten = 0, tied = 0;
                for (int o = 0; o < opponents; o++, j += 2)
                {
                    uint a = dealer.Draw(ref cards, j, n), b = dealer.Draw(ref cards, j + 1, n);
                    ulong key = k + keys[a] + keys[b];
                    int v = (key & FlushBits) == 0 ? FastHandEvaluator.RankValue(key) : FastHandEvaluator.Evaluate(key, m | masks[a] | masks[b]);
                    beaten |= (hero - v) >> 31;
                    tied += v == hero ? 1 : 0;
                }
                Unsafe.Add(ref standingByTied, tied) += beaten + 1; // 1 when no opponent beats the hero, else 0
            }
            if (progress != null && to < samples) progress((double)to / samples);
        }
        dealer.Return(ref random);
        progress?.Invoke(1);
        long wins = standingBy[0], ties = 0;
        double shares = 0;
        for (int tied = 1; tied <= opponents; tied++)
        {
            ties += standingBy[tied];
            shares += standingBy[tied] / (tied + 1.0);
        }
        return new UnknownTally(wins, ties, shares);
    }

    /// <summary>
    /// Plays <paramref name="samples"/> random boards (<paramref name="missing"/> cards from
    /// <paramref name="deck"/>) for known hands, giving each board to <paramref name="score"/>.
    /// </summary>
    internal static void Boards(ulong boardKey, ulong boardMask, int missing, Span<int> deck, int samples, ref FastRandom random,
        Action<ulong, ulong> score, Action<double>? progress)
    {
        uint n = (uint)deck.Length;
        ref int cards = ref MemoryMarshal.GetReference(deck);
        var dealer = new Dealer(random);
        for (int t = 0; t < samples; t++)
        {
            ulong k = boardKey, m = boardMask;
            dealer.StartSample();
            for (int j = 0; j < missing; j++)
            {
                uint card = dealer.Draw(ref cards, j, n);
                k += FastHandEvaluator.CardKey((int)card);
                m |= FastHandEvaluator.CardMask((int)card);
            }
            score(k, m);
            if (progress != null && (t & 0xFFFF) == 0xFFFF) progress((double)(t + 1) / samples);
        }
        dealer.Return(ref random);
        progress?.Invoke(1);
    }

    /// <summary>
    /// Deals by a partial shuffle of the unseen cards: each card is a uniform pick among the positions
    /// not dealt yet, swapped to the next position. The generator's state is copied here for the loop
    /// (a local struct stays in registers, a generator passed by reference would be read and written
    /// in memory at every draw) and handed back at the end. Random bits are handed out 16 at a time,
    /// four draws from each output of the generator, a fresh output at the start of each sample.
    /// </summary>
    private struct Dealer(FastRandom random)
    {
        private ulong s0 = random.s0, s1 = random.s1, s2 = random.s2, s3 = random.s3;
        private ulong word;
        private int left;

        public readonly void Return(ref FastRandom random)
        {
            random.s0 = s0;
            random.s1 = s1;
            random.s2 = s2;
            random.s3 = s3;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void StartSample()
        {
            word = Next();
            left = 4;
        }

        // xoshiro256**, as FastRandom.Next.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private ulong Next()
        {
            ulong result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
            ulong t = s1 << 17;
            s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t; s3 = BitOperations.RotateLeft(s3, 45);
            return result;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private uint Take()
        {
            if (left == 0)
            {
                word = Next();
                left = 4;
            }
            left--;
            uint bits = (uint)word & 0xFFFF;
            word >>= 16;
            return bits;
        }

        /// <summary>
        /// A uniform integer in [0, bound) for a bound below 2^16, without bias: 16 random bits scaled
        /// by the bound, and fresh bits for the rare product that falls in the biased range.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private uint Below(uint bound)
        {
            uint m = Take() * bound;
            if ((m & 0xFFFF) < bound)
            {
                uint threshold = 0x10000 % bound;
                while ((m & 0xFFFF) < threshold) m = Take() * bound;
            }
            return m >> 16;
        }

        /// <summary>The next card: a uniform pick among positions j..n-1 (always inside the deck), swapped to j.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Draw(ref int deck, int j, uint n)
        {
            nuint r = (nuint)j + Below(n - (uint)j);
            ref int picked = ref Unsafe.Add(ref deck, r);
            int card = picked;
            ref int slot = ref Unsafe.Add(ref deck, (nuint)j);
            picked = slot;
            slot = card;
            return (uint)card;
        }
    }

    // The mask is read only for the few hands that hold five of a suit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Value(ulong key, ulong mask) =>
        (key & FlushBits) == 0 ? FastHandEvaluator.RankValue(key) : FastHandEvaluator.Evaluate(key, mask);
}
