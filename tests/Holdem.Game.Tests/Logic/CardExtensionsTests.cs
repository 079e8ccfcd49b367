/*
 * Checks the text helpers around cards: the notation of a two-card hand, the joining of several
 * hands into one string, and the reading of a rank. Card lists are written as text and parsed by
 * the catalog, so expected strings can be compared directly. Only the null-list test needs a
 * runtime, because it looks for a warning in that runtime's log.
 */
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.Logic;

public class CardExtensionsTests
{
    private static List<Card> Cards(string text) => CardCatalog.ParseList(text);

    /// <summary>
    /// The result is both full card notations followed by s or o. A pair gets its suffix by the
    /// same suit comparison, hence 2s2do.
    /// </summary>
    [Theory]
    [InlineData("Ah Kh", "AhKhs")]
    [InlineData("Kh Ah", "KhAhs")]
    [InlineData("Td 9c", "Td9co")]
    [InlineData("2s 2d", "2s2do")]
    public void GetHandNotation_keeps_the_given_order(string cards, string expected) =>
        Assert.Equal(expected, Cards(cards).ToArray().GetHandNotation());

    [Theory]
    [InlineData("")]
    [InlineData("Ah")]
    [InlineData("Ah Kh Qh")]
    public void GetHandNotation_needs_exactly_two_cards(string cards)
    {
        // The exact message also rules out a parameter name, which ArgumentException would append
        // to it.
        var e = Assert.Throws<ArgumentException>(() => Cards(cards).ToArray().GetHandNotation());
        Assert.Equal("Hand must be exactly 2 cards", e.Message);
    }

    /// <summary>
    /// Cards are taken two at a time and a leftover is dropped: of Ah Kh Td only AhKhs remains, and
    /// a single card gives empty text.
    /// </summary>
    [Theory]
    [InlineData("Ah Kh Td 9c", "AhKhsTd9co")]
    [InlineData("Ah Kh Td", "AhKhs")]
    [InlineData("Ah", "")]
    [InlineData("", "")]
    public void SerializeHands_joins_complete_pairs(string cards, string expected) =>
        Assert.Equal(expected, Cards(cards).SerializeHands());

    [Fact]
    public void SerializeHands_of_no_list_logs_and_gives_empty_text()
    {
        using var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        using (rt.Enter())
            Assert.Equal("", CardExtensions.SerializeHands(null));
        Assert.True(rt.Log.Contains(LogLevel.Warning, "There are no cards detected"));
    }

    [Theory]
    [InlineData("A", 14)]
    [InlineData("K", 13)]
    [InlineData("Q", 12)]
    [InlineData("J", 11)]
    [InlineData("T", 10)]
    [InlineData("9", 9)]
    [InlineData("2", 2)]
    public void GetRankValue_reads_letters_and_digits(string rank, int expected) =>
        Assert.Equal(expected, CardExtensions.GetRankValue(rank));

    /// <summary>
    /// Rank letters are case-sensitive, so a is no ace. Empty text must fail with FormatException
    /// too, since Assert.Throws accepts no other type.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("a")]
    [InlineData("")]
    public void GetRankValue_of_other_text_is_a_format_error(string rank) =>
        Assert.Throws<FormatException>(() => CardExtensions.GetRankValue(rank));

    [Fact]
    public void GetRankFromNotation_is_the_first_character() =>
        Assert.Equal("T", CardExtensions.GetRankFromNotation("Tc"));
}
