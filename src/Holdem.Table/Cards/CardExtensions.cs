using System.Globalization;
using System.Text;
using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>The dealt-hand notation and small helpers on rank letters.</summary>
public static class CardExtensions
{
    /// <summary>
    /// The dealt-hand notation of exactly two cards, in the given order: both card notations, then
    /// "s" when suited, "o" otherwise ("AhKhs", "Td9co"). <see cref="Deck.DealSpecificCards"/> parses it back.
    /// </summary>
    public static string GetHandNotation(this Card[] cards)
    {
        if (cards is not { Length: 2 }) throw new ArgumentException("Hand must be exactly 2 cards");
        return cards[0].GetFullPokerNotation() + cards[1].GetFullPokerNotation() + (cards[0].IsSuited(cards[1]) ? "s" : "o");
    }

    /// <summary>
    /// The dealt-hand notations of the cards taken two at a time (0-1, 2-3, …) and joined; a last
    /// unpaired card is ignored. A missing list is logged and gives the empty string.
    /// </summary>
    public static string SerializeHands(this List<Card>? cards)
    {
        if (cards == null)
        {
            TableAmbient.Warning("There are no cards detected");
            return "";
        }
        var text = new StringBuilder(cards.Count / 2 * 5);
        for (int i = 0; i + 1 < cards.Count; i += 2)
            text.Append(GetHandNotation(new[] { cards[i], cards[i + 1] }));
        return text.ToString();
    }

    /// <summary>"A" 14, "K" 13, "Q" 12, "J" 11, "T" 10; any other text as a decimal integer (a <see cref="FormatException"/> when it is none).</summary>
    public static int GetRankValue(string rank) => rank switch
    {
        "A" => 14,
        "K" => 13,
        "Q" => 12,
        "J" => 11,
        "T" => 10,
        _ => int.Parse(rank ?? throw new ArgumentNullException(nameof(rank)), NumberStyles.Integer, CultureInfo.InvariantCulture),
    };

    /// <summary>The rank letter of a card notation: its first character.</summary>
    public static string GetRankFromNotation(string fullNotation)
    {
        if (string.IsNullOrEmpty(fullNotation)) throw new ArgumentException("A card notation has two characters", nameof(fullNotation));
        return fullNotation[..1];
    }
}
