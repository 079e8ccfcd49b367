using System.Runtime.CompilerServices;
using Holdem.Table;

namespace Holdem.Game.Logic.Evaluation;

/// <summary>
/// Chances to win and to tie at showdown, from hole cards, a board of 0 to 5 cards and dead cards,
/// against opponents whose cards are unknown or against known hands. Every board (and, for an
/// unknown opponent, every hand) is counted when their number is small; otherwise random deals are
/// sampled with a fast generator seeded from the shared one.
/// </summary>
public static partial class EquityCalculator
{
    /// <summary>Most opponents with unknown cards.</summary>
    public const int MaxOpponents = 5;

    /// <summary>Boards to count from which known hands are counted on several threads.</summary>
    public const long ParallelBoards = 100_000;

    /// <summary>Most known hands in one run.</summary>
    public const int MaxHands = 10;

    /// <summary>
    /// The hero's chances against <paramref name="opponents"/> (1..5) players whose cards are unknown:
    /// win = the hero's hand beats every opponent's, tie = it shares the best hand. All deals are
    /// counted when there are no more of them than <paramref name="samples"/> or
    /// <paramref name="exhaustiveLimit"/> (one opponent on the river, for example; only one unknown
    /// opponent is ever counted out); otherwise <paramref name="samples"/> random deals are played out.
    /// </summary>
    public static EquityResult VersusUnknown(IReadOnlyList<Card> holeCards, IReadOnlyList<Card> board, int opponents,
        int samples = 2000, IReadOnlyList<Card>? deadCards = null, Action<double>? progress = null, long exhaustiveLimit = 0)
    {
        ArgumentNullException.ThrowIfNull(holeCards);
        if (holeCards.Count != 2) throw new ArgumentException("Hole cards must be exactly 2 cards", nameof(holeCards));
        if (opponents is < 1 or > MaxOpponents) throw new ArgumentException($"Opponents must be between 1 and {MaxOpponents}", nameof(opponents));
        var setup = Setup.Create([holeCards], board, deadCards, samples, extraCards: 2 * opponents);
        int missing = 5 - setup.BoardCount;
        if (opponents == 1 && Choose(setup.Deck.Length, missing) * Choose(setup.Deck.Length - missing, 2) <= Math.Max(samples, exhaustiveLimit))
            return ExhaustiveVersusOne(setup);
        return SampleVersusUnknown(setup, opponents, samples, progress);
    }

    /// <summary>
    /// The chances of each of two or more known hands against each other (in the order given). Every
    /// remaining board is counted when there are at most <paramref name="exhaustiveLimit"/> of them
    /// (1,712,304 before the flop heads-up); otherwise <paramref name="samples"/> random boards are dealt.
    /// <paramref name="progress"/> hears the fraction done from time to time. Hands counted
    /// exhaustively before the flop share the work over <paramref name="threads"/> threads (0: all
    /// cores); the counts do not depend on the number of threads.
    /// </summary>
    public static EquityResult[] VersusHands(IReadOnlyList<IReadOnlyList<Card>> hands, IReadOnlyList<Card> board,
        IReadOnlyList<Card>? deadCards = null, int samples = 100_000, long exhaustiveLimit = 2_000_000, Action<double>? progress = null,
        int threads = 0)
    {
        ArgumentNullException.ThrowIfNull(hands);
        if (hands.Count is < 2 or > MaxHands) throw new ArgumentException($"Give between 2 and {MaxHands} hands", nameof(hands));
        if (hands.Any(h => h is not { Count: 2 })) throw new ArgumentException("Each hand must be exactly 2 cards", nameof(hands));
        if (threads < 0) throw new ArgumentException("Threads must be 0 (all cores) or more", nameof(threads));
        var setup = Setup.Create(hands, board, deadCards, samples, extraCards: 0);
        int missing = 5 - setup.BoardCount;
        long boards = Choose(setup.Deck.Length, missing);
        if (boards <= Math.Max(exhaustiveLimit, 1))
        {
            // Threads pay only for the larger counts (before the flop); the rest take well under a millisecond.
            int useThreads = boards < ParallelBoards ? 1 : threads == 0 ? Environment.ProcessorCount : threads;
            return hands.Count > 2 ? ExhaustiveKnown(setup, progress, useThreads) : ExhaustiveHeadsUp(setup, progress, useThreads);
        }
        return SampleKnown(setup, samples, progress);
    }

    private static int prepared;

    /// <summary>
    /// Compiles the exhaustive counts and starts the worker threads they use (a few milliseconds,
    /// once per process), by counting pre-flop cases through the same paths as any other, so that
    /// the first large count a user asks for takes no longer than the next. Also builds the
    /// evaluator's tables. Safe to call more than once and from several threads.
    /// </summary>
    public static void Prepare()
    {
        if (Interlocked.Exchange(ref prepared, 1) == 1) return;
        FastHandEvaluator.Prepare();
        var three = Setup.Create([CardCatalog.ParseList("Ah Kh"), CardCatalog.ParseList("Qs Qc"), CardCatalog.ParseList("Jd Td")], [], null, 1, 0);
        var two = Setup.Create([CardCatalog.ParseList("Ah Kh"), CardCatalog.ParseList("Qs Qc")], [], null, 1, 0);
        int threads = Environment.ProcessorCount;
        for (int run = 0; run < 2; run++)
        {
            ExhaustiveKnown(three, null, threads);
            ExhaustiveKnown(three, null, 1);
            ExhaustiveHeadsUp(two, null, threads);
            ExhaustiveHeadsUp(two, null, 1);
        }
    }

    /// <summary>Binomial coefficient n over k (0 when k is out of range).</summary>
    public static long Choose(int n, int k)
    {
        if (k < 0 || k > n) return 0;
        long c = 1;
        for (int i = 1; i <= k; i++) c = c * (n - k + i) / i;
        return c;
    }

    private static FastRandom NewSampler() => new(TableAmbient.NextRandom());

    /// <summary>The cards of one run as keys: the hands, the known board and the cards left to deal.</summary>
    private sealed class Setup
    {
        public required ulong[] HandKeys;
        public required ulong[] HandMasks;
        public required ulong BoardKey;
        public required ulong BoardMask;
        public required int BoardCount;
        public required int[] Deck;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static Setup Create(IReadOnlyList<IReadOnlyList<Card>> hands, IReadOnlyList<Card> board,
            IReadOnlyList<Card>? dead, int samples, int extraCards)
        {
            ArgumentNullException.ThrowIfNull(board);
            if (board.Count > 5) throw new ArgumentException("The board holds at most 5 cards", nameof(board));
            if (samples < 1) throw new ArgumentException("Samples must be at least 1", nameof(samples));
            ulong used = 0;
            void Use(Card card)
            {
                ArgumentNullException.ThrowIfNull(card);
                ulong bit = 1UL << card.Id;
                if ((used & bit) != 0) throw new ArgumentException($"The card {card.GetFullPokerNotation()} is used twice");
                used |= bit;
            }
            var keys = new ulong[hands.Count];
            var masks = new ulong[hands.Count];
            for (int h = 0; h < hands.Count; h++)
            {
                foreach (var card in hands[h])
                {
                    Use(card);
                    keys[h] += FastHandEvaluator.CardKey(card.Id);
                    masks[h] |= FastHandEvaluator.CardMask(card.Id);
                }
            }
            ulong boardKey = FastHandEvaluator.EmptyKey, boardMask = 0;
            foreach (var card in board)
            {
                Use(card);
                boardKey += FastHandEvaluator.CardKey(card.Id);
                boardMask |= FastHandEvaluator.CardMask(card.Id);
            }
            foreach (var card in dead ?? []) Use(card);
            var deck = Enumerable.Range(0, 52).Where(id => (used & (1UL << id)) == 0).ToArray();
            if (deck.Length < 5 - board.Count + extraCards)
                throw new ArgumentException("Not enough cards are left to deal every hand and the board");
            return new Setup
            {
                HandKeys = keys,
                HandMasks = masks,
                BoardKey = boardKey,
                BoardMask = boardMask,
                BoardCount = board.Count,
                Deck = deck,
            };
        }
    }
}
