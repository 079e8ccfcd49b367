/*
 * Exercises Deck, which keeps a full list of cards (cardDeck) and a shoe (shuffledDeck) that
 * dealing uses up from the front. ShuffleDeck refills the shoe from the full list, while the other
 * methods deal named cards, pick a strong starting hand or search the shoe for a helpful community
 * card. Most tests run through WithDeck, whose seeded runtime makes random results repeatable. The
 * last tests measure the shuffle statistically: PositionByCardChiSquare counts where each card
 * lands, and ChiSquare supplies the limits to compare with.
 */
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Logic;

public class DeckTests
{
    /// <summary>
    /// The ! is only a compiler hint: text that does not parse comes back as null, so pass valid
    /// notations.
    /// </summary>
    private static Card C(string notation) => CardCatalog.TryParse(notation)!;

    /// <summary>Runs <paramref name="body"/> inside a seeded runtime with a deck on a table object.</summary>
    private static void WithDeck(Action<Deck> body, ulong seed = 7)
    {
        // The runtime is disposed as soon as body returns. A test that needs results afterwards
        // must copy them out, as the same-seed test does.
        using var rt = new Runtime(new RuntimeOptions { RandomSeed = seed });
        using (rt.Enter()) body(new SceneObject("table").AddComponent<Deck>());
    }

    [Fact]
    public void Shuffles_give_independent_full_orders_and_dealing_empties_the_shoe() => WithDeck(deck =>
    {
        deck.ShuffleDeck();
        // A copy, so that the next shuffle cannot alter the order it is compared with.
        var first = deck.shuffledDeck.ToList();
        deck.ShuffleDeck();
        Assert.Equal(52, deck.shuffledDeck.Distinct().Count());
        Assert.Equal(deck.cardDeck.ToHashSet(), deck.shuffledDeck.ToHashSet());
        // The seed is fixed, so this outcome is the same on each run and not left to chance.
        Assert.NotEqual(first, deck.shuffledDeck);

        var dealt = new List<Card>();
        for (int i = 0; i < 52; i++) dealt.Add(deck.DealCard()!);
        Assert.Equal(first.Count, dealt.Distinct().Count());
        // An emptied shoe gives null for the 53rd card; dealing does not reshuffle by itself.
        Assert.Null(deck.DealCard());

        deck.ShuffleDeck();
        // The shoe is full again because dealing took cards from shuffledDeck only and left
        // cardDeck at 52.
        Assert.Equal(52, deck.shuffledDeck.Count);
        Assert.Equal(52, deck.cardDeck.Count);
    });

    [Fact]
    public void The_same_seed_deals_the_same_order()
    {
        List<Card>? a = null, b = null;
        WithDeck(d => { d.ShuffleDeck(); a = d.shuffledDeck.ToList(); }, 42);
        WithDeck(d => { d.ShuffleDeck(); b = d.shuffledDeck.ToList(); }, 42);
        Assert.Equal(a, b);
    }

    [Fact]
    public void Dealing_before_any_shuffle_is_a_usage_error()
    {
        // A deck whose shoe was never filled throws, whereas one that has been dealt out returns
        // null. Setting shuffledDeck by hand is enough to deal from it, first element first.
        Assert.Throws<InvalidOperationException>(() => new Deck().DealCard());
        var stacked = new Deck { shuffledDeck = CardCatalog.ParseList("Ah Kd") };
        Assert.Equal(new[] { "Ah", "Kd" }, new[] { stacked.DealCard()!, stacked.DealCard()! }.Select(c => c.GetFullPokerNotation()));
        Assert.Null(stacked.DealCard());
    }

    /// <summary>
    /// The text is two cards of two characters each plus one suffix character. A suffix other than
    /// s or o, like x here, is accepted for a suited hand.
    /// </summary>
    [Theory]
    [InlineData("AhKhx")]
    [InlineData("AhKhs")]
    [InlineData("Td9co")]
    public void DealSpecificCards_takes_both_cards_out_of_the_shoe(string notation) => WithDeck(deck =>
    {
        var cards = deck.DealSpecificCards(notation)!;
        Assert.Equal(new[] { C(notation[..2]), C(notation[2..4]) }, cards);
        // No shuffle came before this, so DealSpecificCards filled the shoe itself and then
        // removed two cards: 52 - 2 = 50.
        Assert.Equal(50, deck.shuffledDeck.Count);
        Assert.DoesNotContain(cards[0], deck.shuffledDeck);
        Assert.DoesNotContain(cards[1], deck.shuffledDeck);
    });

    /// <summary>
    /// Only a length of five is read. Four, six or no characters give null, unlike the bad contents
    /// in the next test, which throw.
    /// </summary>
    [Theory]
    [InlineData("AhKh")]
    [InlineData("AhKhso")]
    [InlineData("")]
    public void DealSpecificCards_of_the_wrong_length_gives_none(string notation) =>
        WithDeck(deck => Assert.Null(deck.DealSpecificCards(notation)));

    /// <summary>
    /// The rank is checked before the suit: in aHKhs both leading characters are wrong, yet the
    /// message names a.
    /// </summary>
    [Theory]
    [InlineData("AhKho", "The cards Ace of Hearts and King of Hearts do not match the suited/off-suited condition 'o'.")]
    [InlineData("AhKds", "The cards Ace of Hearts and King of Diamonds do not match the suited/off-suited condition 's'.")]
    [InlineData("ahKhs", "Invalid rank character: a")]
    [InlineData("aHKhs", "Invalid rank character: a")]
    [InlineData("AHKhs", "Invalid suit character: H")]
    [InlineData("Ah1hs", "Invalid rank character: 1")]
    public void DealSpecificCards_reports_bad_requests(string notation, string message) => WithDeck(deck =>
    {
        var e = Assert.Throws<ArgumentException>(() => deck.DealSpecificCards(notation));
        Assert.Equal(message, e.Message);
    });

    [Fact]
    public void DealSpecificCards_of_a_card_named_twice_is_refused() => WithDeck(deck =>
    {
        // Both halves are found and the suits match, so the request passes those checks. It fails
        // only because the shoe cannot give up the same card twice.
        var e = Assert.Throws<InvalidOperationException>(() => deck.DealSpecificCards("AhAhs"));
        Assert.Equal("One or both of the specified cards are not in the deck.", e.Message);
    });

    [Fact]
    public void DealSpecificCards_of_a_card_missing_from_the_deck_is_reported() => WithDeck(deck =>
    {
        // Cards are looked up in cardDeck, so taking Kh out there makes the request fail with
        // ArgumentException at the lookup, before any dealing.
        deck.cardDeck.Remove(C("Kh"));
        var e = Assert.Throws<ArgumentException>(() => deck.DealSpecificCards("AhKhs"));
        Assert.Equal("One or more cards in 'AhKhs' could not be found.", e.Message);
    });

    [Fact]
    public void GetBestStartingHand_picks_each_of_the_17_premium_hands_equally_often() => WithDeck(deck =>
    {
        var counts = new Dictionary<string, int>();
        const int draws = 17_000;
        for (int i = 0; i < draws; i++)
        {
            var hand = deck.GetBestStartingHand();
            Assert.Equal(2, hand.Count);
            // Order sorts ascending, so the king (13) comes before the ace (14) whichever was
            // drawn first.
            bool aceKingSuited = hand[0].Suit == hand[1].Suit && hand.Select(c => c.Rank).Order().SequenceEqual([Rank.King, Rank.Ace]);
            Assert.True(aceKingSuited || hand[0].Rank == hand[1].Rank);
            // This notation keeps the card order, so AhKhs and KhAhs would count as two hands. The
            // total of 17 therefore also requires each hand to come back in one fixed order.
            var name = hand.ToArray().GetHandNotation();
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        // The check in the loop admits any pair, so this count is what limits the choice to 17
        // hands. With a 1 in 17 chance each, the standard deviation is √(17,000 × 1/17 × 16/17),
        // about 30.7.
        Assert.Equal(17, counts.Count);
        // Expected 1,000 each; 4.5 standard deviations (about ±140) leaves no room for a skewed pick.
        Assert.All(counts.Values, n => Assert.InRange(n, 860, 1140));
        Assert.Empty(deck.shuffledDeck); // it reads the full deck and leaves the shoe alone
    });

    [Fact]
    public void GetBestStartingHand_without_candidates_logs_and_gives_nothing()
    {
        using var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        using (rt.Enter())
        {
            var deck = new SceneObject("table").AddComponent<Deck>();
            // Four different ranks without an ace or king leave neither a pair nor a suited
            // ace-king to pick.
            deck.cardDeck = CardCatalog.ParseList("2h 3d 4c 5s");
            Assert.Empty(deck.GetBestStartingHand());
        }
        Assert.True(rt.Log.Contains(LogLevel.Warning, "No valid hands found"));
    }

    [Fact]
    public void RemoveCards_skips_cards_that_are_not_in_the_shoe() => WithDeck(deck =>
    {
        deck.ShuffleDeck();
        var top = deck.DealCard()!;
        var next = deck.shuffledDeck[0];
        // The card in top has already left the shoe, so only next is removed: 52 - 1 - 1 = 50.
        deck.RemoveCards([top, next]);
        Assert.Equal(50, deck.shuffledDeck.Count);
        Assert.DoesNotContain(next, deck.shuffledDeck);
    });

    [Theory]
    // Three of a kind: the first card (in dealing order) that makes four of a kind wins over full houses.
    [InlineData("7h 7d 7c 2s", "Kc 2d 7s 3h", "7s", "Four of a Kind")]
    // Without the fourth seven, the first card pairing the board gives the full house.
    [InlineData("7h 7d 7c 2s", "Kc 2d 3h", "2d", "Full House")]
    // Nothing lifts the category: none, shoe unchanged.
    [InlineData("7h 7d 7c 2s", "Kc 3h 4h", null, null)]
    // A four-card straight draw is completed, the wheel included.
    [InlineData("Ah 2d 3c 4s", "Kc 9d 5h 5c", "5h", "Straight")]
    // A flush beats a straight when both are reachable.
    [InlineData("9h Th Jh Qh", "8c Kd 2h", "2h", "Flush")]
    [InlineData("9h Th Jh Qh", "8c 2h Kh", "Kh", "Straight Flush")]
    public void FindBestCommunityCard_takes_the_first_card_of_the_best_reachable_category(string hand, string shoe, string? expected, string? category) => WithDeck(deck =>
    {
        var aiHand = CardCatalog.ParseList(hand);
        deck.shuffledDeck = CardCatalog.ParseList(shoe);
        var before = deck.shuffledDeck.ToList();
        // The score of the four cards in hand is the baseline that a candidate must beat by a
        // whole category. In the case without a match, Kc would leave three sevens as three of a
        // kind, so the answer is null.
        var score = PokerHandEvaluator.GetHandStrength(aiHand).Score;
        var card = deck.FindBestCommunityCard(aiHand, score);
        if (expected == null)
        {
            Assert.Null(card);
            // A search without a result must leave both the contents and the order of the shoe as
            // they were.
            Assert.Equal(before, deck.shuffledDeck);
            return;
        }
        Assert.Same(C(expected), card);
        Assert.DoesNotContain(card, deck.shuffledDeck);
        // Only the chosen card goes. Cards passed over on the way, such as 8c and Kd before the
        // flush card 2h, stay in the shoe.
        Assert.Equal(before.Count - 1, deck.shuffledDeck.Count);
        Assert.Equal(category, PokerHandEvaluator.GetHandStrength([.. aiHand, card!]).Name);
    });

    /// <summary>
    /// Position-by-card counts over many seeded shuffles against the uniform expectation: a chi-square
    /// test at the 1 % level over the 51 × 51 degrees of freedom of the 52 × 52 table.
    /// </summary>
    [Fact]
    public void Shuffles_are_uniform_by_position_and_card() => WithDeck(deck =>
    {
        double chi2 = PositionByCardChiSquare(() => { deck.ShuffleDeck(); return deck.shuffledDeck; });
        // For 2,601 degrees of freedom the limits are about 2,772 above and 2,436 below. Even a
        // uniform shuffle would fall outside them for about 2 % of seeds, so a change in how
        // random numbers are drawn can fail this test without any bias.
        Assert.True(chi2 < ChiSquare.Critical(51 * 51, 0.01), $"chi-square {chi2:F0} over {51 * 51} degrees of freedom");
        Assert.True(chi2 > ChiSquare.Critical(51 * 51, 0.99), $"chi-square {chi2:F0} is too good to be random");
    }, seed: 2024);

    [Fact]
    public void The_uniformity_test_catches_a_random_key_sort_with_too_few_key_bits() => WithDeck(deck =>
    {
        // Keys of a few bits tie often, and ties keep deck order: early cards drift to the front.
        var random = Holdem.Engine.Randomness.SharedRandom.Generator;
        // Shifting by 58 leaves 6 of 64 bits, so 52 cards share 64 possible keys and about 1,326 /
        // 64 ≈ 21 pairs tie per shuffle. OrderBy is stable, which turns those ties into a
        // measurable bias.
        double chi2 = PositionByCardChiSquare(() => deck.cardDeck.OrderBy(_ => random.NextUInt64() >> 58).ToList());
        Assert.True(chi2 > ChiSquare.Critical(51 * 51, 0.01), $"chi-square {chi2:F0}");
    });

    /// <summary>
    /// Each call of shuffle must return 52 cards with distinct Ids from 0 to 51, as position and Id
    /// index the table directly. The list is read before the next call, so the shuffler may reuse
    /// it.
    /// </summary>
    private static double PositionByCardChiSquare(Func<List<Card>> shuffle)
    {
        const int shuffles = 26_000;
        var counts = new int[52, 52];
        for (int s = 0; s < shuffles; s++)
        {
            var order = shuffle();
            for (int pos = 0; pos < 52; pos++) counts[pos, order[pos].Id]++;
        }
        // 26,000 shuffles over 52 places give 500 expected hits per cell, plenty for the
        // chi-square approximation.
        double expected = shuffles / 52.0, chi2 = 0;
        foreach (var n in counts) chi2 += (n - expected) * (n - expected) / expected;
        // Every row and every column of the counts sums to the number of shuffles, so the Pearson
        // sum is 52/51 times a chi-square over 51 × 51 degrees of freedom.
        return chi2 * 51.0 / 52.0;
    }
}

/// <summary>Chi-square critical values by the Wilson–Hilferty approximation (accurate for large degrees of freedom).</summary>
internal static class ChiSquare
{
    public static double Critical(int degrees, double upperTail)
    {
        // Normal quantiles for the supported tails, negative where the limit lies below the mean.
        // The switch matches exact values, so another tail needs its own entry or the call throws.
        double z = upperTail switch { 0.01 => 2.3263, 0.99 => -2.3263, 0.05 => 1.6449, _ => throw new ArgumentOutOfRangeException(nameof(upperTail)) };
        double k = degrees, a = 2.0 / (9 * k);
        // The cube root of chi-square over k is roughly normal with mean 1 - a and variance a, so
        // the quantile is formed there and cubed back. For k = 2,601 and a 1 % tail: 2,601 ×
        // 1.02142³ ≈ 2,772.
        return k * Math.Pow(1 - a + z * Math.Sqrt(a), 3);
    }
}
