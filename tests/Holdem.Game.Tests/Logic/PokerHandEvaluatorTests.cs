/*
 * Checks both hand evaluators: PokerHandEvaluator, which takes card lists and gives names, scores,
 * comparable values and the best five cards, and FastHandEvaluator, which rates a summed key and a
 * mask as one int. Hand-picked cases pin categories, kickers and ties. Two bulk tests then count
 * all five-card hands by category and compare the fast evaluator with ReferenceEvaluator on random
 * hands. In the fast value the category sits above the low 12 bits, so a plain integer comparison
 * ranks category first.
 */
using Holdem.Engine.Randomness;
using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Tests.Logic;

public class PokerHandEvaluatorTests
{
    private static List<Card> Cards(string text) => CardCatalog.ParseList(text);

    /// <summary>
    /// Hands run from no cards to seven. With fewer than five, the category comes from the cards
    /// there are, so four nines alone are four of a kind and an empty hand is a high card.
    /// </summary>
    [Theory]
    [InlineData("Th Jh Qh Kh Ah", "Royal Flush", 10240)]
    [InlineData("9h Th Jh Qh Kh", "Straight Flush", 5120)]
    [InlineData("Ah 2h 3h 4h 5h 9c", "Straight Flush", 5120)]
    [InlineData("2c 9h Th Jh Qh Kh Ah", "Royal Flush", 10240)]
    [InlineData("9s 9h 9d 9c 2h", "Four of a Kind", 2560)]
    [InlineData("9s 9h 9d 9c Kh Kd Ks", "Four of a Kind", 2560)]
    [InlineData("9s 9h 9d 9c", "Four of a Kind", 2560)]
    [InlineData("7h 7d 7c 9s 9h 2d 2c", "Full House", 1280)]
    [InlineData("7h 7d 7c 9s 9h 9d 2c", "Full House", 1280)] // two sets of three
    [InlineData("2h 3h 9h Jh Kh 5h", "Flush", 640)]            // six hearts, no run
    [InlineData("2h 5h 8h Jh Ah Ks", "Flush", 640)]
    [InlineData("5c 6d 7h 8s 9c", "Straight", 320)]
    [InlineData("5c 6d 7h 8s 9c Kd", "Straight", 320)]          // five in a row plus an odd card
    [InlineData("Ah 2c 3d 4s 5h", "Straight", 320)]             // the wheel: the ace plays low
    [InlineData("Tc Jd Qh Ks Ac 2d 2s", "Straight", 320)]
    [InlineData("Qh Kd Ac 2s 3h", "High Card", 10)]             // no wrap-around
    [InlineData("7h 7d 7c 9s 2h", "Three of a Kind", 160)]
    [InlineData("7h 7d 7c", "Three of a Kind", 160)]
    [InlineData("2h 2d 5c 5s 9h 9d Kc", "Two Pair", 80)]        // three pairs are two pair
    [InlineData("2h 2d 5c 5s", "Two Pair", 80)]
    [InlineData("2h 2d", "One Pair", 40)]
    [InlineData("Ah Ad 5c 8s Jh", "One Pair", 40)]
    [InlineData("2h 3d", "High Card", 10)]
    [InlineData("2h 5d 8c Jh Ks 3c 4d", "High Card", 10)]
    [InlineData("Ah", "High Card", 10)]
    [InlineData("", "High Card", 10)]
    public void GetHandStrength_names_the_best_category_of_any_five(string hand, string name, float score)
    {
        var cards = Cards(hand);
        // The copy shows that rating a hand neither reorders nor changes the caller's list.
        var copy = cards.ToList();
        Assert.Equal((name, score), PokerHandEvaluator.GetHandStrength(cards));
        Assert.Equal(copy, cards);
    }

    [Fact]
    public void Hands_of_one_category_share_a_score_but_not_a_value()
    {
        var deuces = Cards("2h 2d 5c 8s Jh");
        var aces = Cards("Ah Ad 5c 8s Jh");
        // The score depends on the category alone, so it cannot settle a showdown. Only the value
        // from Evaluate tells aces from deuces.
        Assert.Equal(PokerHandEvaluator.GetHandStrength(deuces), PokerHandEvaluator.GetHandStrength(aces));
        Assert.True(PokerHandEvaluator.Evaluate(aces) > PokerHandEvaluator.Evaluate(deuces));
    }

    /// <summary>
    /// The number is the sign of comparing the first hand with the second: 1 if it wins, -1 if it
    /// loses, 0 for a split. Kings and deuces with a 3 against the same pairs with a 4 give -1.
    /// </summary>
    [Theory]
    // Kickers decide within a category.
    [InlineData("Ah Ad Kc 8s 3h", "Ah Ad Qc Js Th", 1)]
    [InlineData("Ah Ad Kc 8s 4h", "As Ac Kd 8h 3d", 1)]
    [InlineData("Kh Kd 2c 2s Ah", "Qh Qd Jc Js Ad", 1)]
    [InlineData("Kh Kd 2c 2s 3h", "Kc Ks 2d 2h 4d", -1)]
    [InlineData("2h 2d 5c 5s 9h 9d Kc", "9c 9s 5h 5d Qd 2c 3c", 1)] // the third pair is only a kicker
    [InlineData("7h 7d 7c 2s 2h", "6h 6d 6c As Ah", 1)]
    [InlineData("Ah 2c 3d 4s 5h", "2d 3c 4h 5s 6d", -1)]               // the wheel is the lowest straight
    [InlineData("Ah 2h 3h 4h 5h", "Kd Kc Ks Kh 2d", 1)]
    [InlineData("Ah Kh 9h 5h 2h", "Ad Kd 9d 5d 3d", -1)]
    // Identical best fives split, whatever the unused cards.
    [InlineData("Ah Kh Qd Jc 9s 3d 2c", "Ac Kd Qs Jh 9d 4h 2d", 0)]
    [InlineData("5c 6d 7h 8s 9c Kd Kh", "5d 6c 7s 8h 9d 2c 2h", 0)]
    [InlineData("Th Jh Qh Kh Ah", "Ts Js Qs Ks As", 0)]
    public void Evaluate_orders_hands_by_category_then_kickers(string a, string b, int expected) =>
        Assert.Equal(expected, Math.Sign(PokerHandEvaluator.Evaluate(Cards(a)).CompareTo(PokerHandEvaluator.Evaluate(Cards(b)))));

    [Theory]
    [InlineData("Ah Kh Qh Jh Th 2c 3d", HandCategory.RoyalFlush, "Ah Kh Qh Jh Th")]
    [InlineData("2h 2d 5c 5s 9h 9d Kc", HandCategory.TwoPair, "9h 9d 5s 5c Kc")]
    [InlineData("Ah 2c 3d 4s 5h Kd Qc", HandCategory.Straight, "5h 4s 3d 2c Ah")]
    [InlineData("7h 7d 7c 9s 9h 9d 2c", HandCategory.FullHouse, "9s 9d 9h 7c 7d")]
    [InlineData("3h 8h Jh Kh 2h Ah 4s", HandCategory.Flush, "Ah Kh Jh 8h 3h")]
    [InlineData("Kh Kd", HandCategory.OnePair, "Kd Kh")]
    public void Evaluate_names_the_best_five_cards(string hand, HandCategory category, string bestFive)
    {
        var value = PokerHandEvaluator.Evaluate(Cards(hand));
        Assert.Equal(category, value.Category);
        Assert.Equal(PokerHandEvaluator.CategoryName(category), value.CategoryName);
        // Suits within a pair or set may come in any order, so the cards are compared as a set and
        // the order by rank alone. Larger groups come first, as in 9 9 9 7 7, and the ace of a
        // wheel comes last.
        Assert.Equal(Cards(bestFive).ToHashSet(), value.BestFive.ToHashSet());
        Assert.Equal(Cards(bestFive).Select(c => c.Rank), value.BestFive.Select(c => c.Rank));
        // Rating the best five on their own must give an equal value, so the unused cards leave no
        // trace in it.
        Assert.Equal(PokerHandEvaluator.Evaluate(value.BestFive.ToList()), value);
    }

    [Fact]
    public void A_card_twice_is_refused()
    {
        var ace = CardCatalog.Get(Suit.Spades, Rank.Ace);
        var e = Assert.Throws<ArgumentException>(() => PokerHandEvaluator.Evaluate([ace, ace]));
        Assert.Contains("Ace of Spades", e.Message);
    }

    /// <summary>
    /// The first seven of these nine cards hold no straight. The run from 2 to 6 needs the 3 and 5
    /// at the end, so cutting the list short would give a high card.
    /// </summary>
    [Fact]
    public void More_than_seven_cards_take_their_best_seven() =>
        Assert.Equal(("Straight", 320f), PokerHandEvaluator.GetHandStrength(Cards("2h 4d 6c 8s Th Qd Ac 3s 5s")));

    [Fact]
    public void All_five_card_hands_count_as_poker_says()
    {
        var counts = new long[10];
        // Rising ids visit each of the 2,598,960 hands once. Every level extends the key and mask
        // of the level above, so the innermost loop adds just one card.
        for (int a = 0; a < 52; a++)
        {
            ulong ka = FastHandEvaluator.EmptyKey + FastHandEvaluator.CardKey(a), ma = FastHandEvaluator.CardMask(a);
            for (int b = a + 1; b < 52; b++)
            {
                ulong kb = ka + FastHandEvaluator.CardKey(b), mb = ma | FastHandEvaluator.CardMask(b);
                for (int c = b + 1; c < 52; c++)
                {
                    ulong kc = kb + FastHandEvaluator.CardKey(c), mc = mb | FastHandEvaluator.CardMask(c);
                    for (int d = c + 1; d < 52; d++)
                    {
                        ulong kd = kc + FastHandEvaluator.CardKey(d), md = mc | FastHandEvaluator.CardMask(d);
                        for (int e = d + 1; e < 52; e++)
                            counts[FastHandEvaluator.Evaluate(kd + FastHandEvaluator.CardKey(e), md | FastHandEvaluator.CardMask(e)) >> 12]++;
                    }
                }
            }
        }
        // From high card up to royal flush. The 4 royal flushes are counted apart from the 36
        // other straight flushes, and the 10,200 straights leave out all 40.
        Assert.Equal(new long[] { 1_302_540, 1_098_240, 123_552, 54_912, 10_200, 5_108, 3_744, 624, 36, 4 }, counts);
    }

    /// <summary>
    /// A million random hands of five, six and seven cards: the fast evaluator and the plain one agree
    /// on every category and on the order of every consecutive pair of hands.
    /// </summary>
    [Fact]
    public void The_fast_evaluator_agrees_with_the_plain_one_on_a_million_random_hands()
    {
        var random = GameRandom.CreateSeeded(20240611);
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns and a million rounds would exhaust it.
        Span<int> ids = stackalloc int[7];
        Span<byte> bytes = stackalloc byte[7];
        int previousFast = 0;
        long previousReference = 0;
        int disagreements = 0;
        string? firstDisagreement = null;
        for (int i = 0; i < 1_000_000; i++)
        {
            // Sizes cycle through 5, 6 and 7, so each hand is also ranked against a previous one
            // of another size.
            int n = 5 + i % 3;
            ulong used = 0;
            for (int j = 0; j < n; j++)
            {
                int id;
                // Draws again while the card is already in the hand, with one bit per card id in
                // used.
                do id = (int)random.NextBelow(52); while ((used & (1UL << id)) != 0);
                used |= 1UL << id;
                ids[j] = id;
                bytes[j] = (byte)id;
            }
            int fast = FastHandEvaluator.Evaluate(bytes[..n]);
            // Seven-card hands also go through the separate Evaluate7 entry point, which must give
            // the identical value.
            if (n == 7 && fast != FastHandEvaluator.Evaluate7(ids[0], ids[1], ids[2], ids[3], ids[4], ids[5], ids[6])) disagreements++;
            long reference = ReferenceEvaluator.Evaluate(ids[..n]);
            bool categoryAgrees = (int)FastHandEvaluator.CategoryOf(fast) == ReferenceEvaluator.CategoryOf(reference);
            // The two evaluators number hands on different scales, so only the direction of the
            // comparison can match, ties included. The first hand has no predecessor to compare
            // with.
            bool orderAgrees = i == 0 || Math.Sign(fast.CompareTo(previousFast)) == Math.Sign(reference.CompareTo(previousReference));
            if (!categoryAgrees || !orderAgrees)
            {
                disagreements++;
                firstDisagreement ??= string.Join(" ", ids[..n].ToArray().Select(id => CardCatalog.ById(id).GetFullPokerNotation()));
            }
            // Updated only after the comparison, which still needs the previous hand's values.
            previousFast = fast;
            previousReference = reference;
        }
        Assert.True(disagreements == 0, $"{disagreements} disagreements, the first at {firstDisagreement}");
    }
}
