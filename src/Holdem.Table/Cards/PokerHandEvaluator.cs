using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Logic;

/// <summary>
/// Names and rates hands. <see cref="GetHandStrength"/> gives the category name and its score, the
/// number the deal steering and the fold rule read; <see cref="Evaluate"/> gives the full value that
/// decides the showdown. Both name the best hand that any five of the cards make: a straight is any
/// five consecutive ranks (the ace also plays low in A-2-3-4-5), three pairs are two pair, two sets
/// of three are a full house.
/// </summary>
public static class PokerHandEvaluator
{
    private static readonly string[] names =
    [
        "High Card", "One Pair", "Two Pair", "Three of a Kind", "Straight",
        "Flush", "Full House", "Four of a Kind", "Straight Flush", "Royal Flush",
    ];

    // High Card is 10, then the scores double from One Pair (40) to Royal Flush (10240).
    private static readonly float[] scores = [10f, 40f, 80f, 160f, 320f, 640f, 1280f, 2560f, 5120f, 10240f];

    /// <summary>The category name and score of the best five of the cards (any number; fewer than two is High Card). The list is not changed.</summary>
    public static (string Name, float Score) GetHandStrength(List<Card> hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var category = FastHandEvaluator.CategoryOf(ValueOf(hand));
        return (names[(int)category], scores[(int)category]);
    }

    /// <summary>
    /// The full value of a hand (usually five to seven cards: hole cards and board), comparable with
    /// any other: <c>Evaluate(a) &gt; Evaluate(b)</c> exactly when hand a beats hand b at showdown,
    /// equal values split. It carries the <see cref="HandValue.Category"/>, its name and score, and the
    /// best five cards. Throws an <see cref="ArgumentException"/> when a card appears twice.
    /// </summary>
    public static HandValue Evaluate(IReadOnlyList<Card> hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        int value = ValueOf(hand);
        return new HandValue(value, BestFive(hand, value));
    }

    /// <summary>The displayed name of a category ("Full House").</summary>
    public static string CategoryName(HandCategory category) => names[(int)category];

    /// <summary>The score of a category (High Card 10 … Royal Flush 10240).</summary>
    public static float CategoryScore(HandCategory category) => scores[(int)category];

    private static int ValueOf(IReadOnlyList<Card> hand)
    {
        if (hand.Count > 7) return BestOfSevens(hand);
        ulong key = FastHandEvaluator.EmptyKey, mask = 0;
        for (int i = 0; i < hand.Count; i++)
        {
            var card = hand[i] ?? throw new ArgumentException("A hand cannot hold a missing card");
            ulong bit = FastHandEvaluator.CardMask(card.Id);
            if ((mask & bit) != 0) throw new ArgumentException($"The hand holds the {card} twice");
            key += FastHandEvaluator.CardKey(card.Id);
            mask |= bit;
        }
        return FastHandEvaluator.Evaluate(key, mask);
    }

    // Hold'em never shows more than seven cards; longer lists take their best seven.
    private static int BestOfSevens(IReadOnlyList<Card> hand)
    {
        int best = 0;
        var pick = new Card[7];
        void Choose(int start, int depth)
        {
            if (depth == 7) { best = Math.Max(best, ValueOf(pick)); return; }
            for (int i = start; i <= hand.Count - (7 - depth); i++)
            {
                pick[depth] = hand[i];
                Choose(i + 1, depth + 1);
            }
        }
        Choose(0, 0);
        return best;
    }

    private static List<Card> BestFive(IReadOnlyList<Card> hand, int value)
    {
        var category = FastHandEvaluator.CategoryOf(value);
        bool flush = category is HandCategory.Flush or HandCategory.StraightFlush or HandCategory.RoyalFlush;
        var ranks = FastHandEvaluator.BestRanks(value);
        Suit? flushSuit = flush
            ? hand.GroupBy(c => c.Suit).First(g => g.Count() >= 5 && ranks.All(r => g.Any(c => c.Rank == r))).Key
            : null;
        var left = hand.ToList();
        var best = new List<Card>(5);
        foreach (var rank in ranks)
        {
            var card = left.Where(c => c.Rank == rank && (flushSuit == null || c.Suit == flushSuit))
                .OrderByDescending(c => c.Suit).First();
            left.Remove(card);
            best.Add(card);
        }
        return best;
    }
}
