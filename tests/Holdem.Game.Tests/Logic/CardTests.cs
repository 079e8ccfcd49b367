/*
 * Covers single cards and the three ways to reach them: by suit and rank or notation through
 * CardCatalog, by Id, and by CardData through CardDatabase. The thread through the tests is
 * identity: lookups must return the same Card object, which is why they use Assert.Same. CardData
 * is the small value form that turns into bytes and back, and CardDatabase maps it to a catalog
 * card again.
 */
using Holdem.Engine;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Logic;

public class CardTests
{
    /// <summary>
    /// Throws on an unknown notation, so a typing slip in a test shows up here and not as a null
    /// further on.
    /// </summary>
    private static Card C(string notation) => CardCatalog.TryParse(notation) ?? throw new ArgumentException(notation);

    [Theory]
    [InlineData(Suit.Clubs, Rank.Ten, "Tc")]
    [InlineData(Suit.Hearts, Rank.Two, "2h")]
    [InlineData(Suit.Spades, Rank.Ace, "As")]
    [InlineData(Suit.Diamonds, Rank.King, "Kd")]
    [InlineData(Suit.Diamonds, Rank.Nine, "9d")]
    public void Notations_use_upper_case_ranks_and_lower_case_suits(Suit suit, Rank rank, string expected)
    {
        var card = CardCatalog.Get(suit, rank);
        Assert.Equal(expected, card.GetFullPokerNotation());
        Assert.Equal(expected[..1], card.GetPokerNotation());
        Assert.Equal((int)rank, card.Value);
        Assert.Same(card, CardCatalog.TryParse(expected));
    }

    [Fact]
    public void ToString_names_rank_and_suit()
    {
        Assert.Equal("Queen of Diamonds", C("Qd").ToString());
        Assert.Equal("Ten of Hearts", C("Th").ToString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(-3)]
    public void An_out_of_range_rank_is_an_argument_error(int rank)
    {
        // C# lets any int be cast to an enum, so the range check has to happen at run time. Valid
        // ranks run from 2 to 14.
        var e = Assert.Throws<ArgumentException>(() => Card.GetRankString((Rank)rank));
        Assert.Equal("Invalid rank", e.Message);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void An_out_of_range_suit_is_an_argument_error(int suit)
    {
        var e = Assert.Throws<ArgumentException>(() => Card.GetSuitString((Suit)suit));
        Assert.Equal("Invalid suit", e.Message);
    }

    [Fact]
    public void The_catalog_holds_52_distinct_cards_with_their_faces_in_authored_order()
    {
        var all = CardCatalog.All;
        Assert.Equal(52, all.Count);
        Assert.Equal(52, all.Select(c => (c.Suit, c.Rank)).Distinct().Count());
        // The Ids are exactly 0 to 51 with no gap, so they can serve as array indexes.
        Assert.Equal(Enumerable.Range(0, 52), all.Select(c => c.Id).Order());
        Assert.All(all, c => Assert.Same(c, CardCatalog.ById(c.Id)));
        Assert.Equal("card As", C("As").CardSprite.Name);
        // Each suit fills 13 places from two to ace: hearts start at 0 and end at 12, and diamonds
        // start at 13.
        Assert.Equal(("2h", "Ah", "2d"), (all[0].GetFullPokerNotation(), all[12].GetFullPokerNotation(), all[13].GetFullPokerNotation()));
    }

    [Fact]
    public void Decks_of_two_runtimes_hold_the_very_same_cards()
    {
        Card FirstOf(Runtime rt)
        {
            using (rt.Enter())
            {
                var deck = new Holdem.Engine.Scenes.SceneObject("table").AddComponent<Deck>();
                return deck.cardDeck.First(c => c.Rank == Rank.Ace && c.Suit == Suit.Spades);
            }
        }
        using var a = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        using var b = new Runtime(new RuntimeOptions { RandomSeed = 2 });
        // Both decks refer to one Card object, so a change made to a card through one runtime
        // would be visible in the other.
        Assert.Same(FirstOf(a), FirstOf(b));
    }

    [Fact]
    public void IsSuited_compares_suits()
    {
        Assert.True(C("Ah").IsSuited(C("2h")));
        Assert.False(C("Ah").IsSuited(C("Ad")));
    }

    [Fact]
    public void CardData_has_an_eight_byte_little_endian_form()
    {
        var data = new CardData(Suit.Spades, Rank.Ace);
        // Suit takes the first four bytes and rank the next four, low byte first: Spades is 3 and
        // Ace is 14.
        Assert.Equal(new byte[] { 3, 0, 0, 0, 14, 0, 0, 0 }, data.ToBytes());
        foreach (var card in CardCatalog.All)
            Assert.Equal(card.ToCardData(), CardData.ReadFrom(card.ToCardData().ToBytes()));

        // Values outside the enumerations are carried unchanged.
        var odd = new CardData((Suit)7, (Rank)1);
        Assert.Equal(odd, CardData.ReadFrom(odd.ToBytes()));
        // Seven bytes are one short of the two four-byte values.
        Assert.Throws<ArgumentException>(() => CardData.ReadFrom(new byte[7]));
    }

    [Fact]
    public void GetCard_finds_the_catalog_card_or_none()
    {
        foreach (var card in CardCatalog.All)
            Assert.Same(card, CardDatabase.GetCard(card.ToCardData(), CardDatabase.Default));
        Assert.Same(C("Kd"), CardDatabase.GetCard(new CardData(Suit.Diamonds, Rank.King), null));
        // A suit and rank that match no card give null, not an exception.
        Assert.Null(CardDatabase.GetCard(new CardData(Suit.Hearts, (Rank)1), null));
        Assert.Null(CardDatabase.GetCard(new CardData((Suit)4, Rank.Ace), null));
    }

    [Fact]
    public void A_duplicate_card_fails_Initialize_and_keeps_the_previous_table()
    {
        // Makes sure a lookup table exists before the failing Initialize, so there is something to
        // keep.
        CardDatabase.GetCard(new CardData(Suit.Hearts, Rank.Two), null);
        var broken = new CardDatabase { AllCards = [C("Ah"), C("Ah")] };
        Assert.Throws<ArgumentException>(broken.Initialize);
        // The broken database lists only the ace of hearts, so finding Kd shows that lookups still
        // use the earlier table.
        Assert.Same(C("Kd"), CardDatabase.GetCard(new CardData(Suit.Diamonds, Rank.King), null));
    }
}
