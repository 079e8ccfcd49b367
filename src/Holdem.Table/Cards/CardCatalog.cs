namespace Holdem.Game.Logic;

/// <summary>
/// The 52 cards of the game's content, created once for the whole process. Every runtime in a
/// process (a host and its members in one test) deals and compares these very objects.
/// </summary>
public static class CardCatalog
{
    private static readonly Card[] byId = CreateAll();

    /// <summary>
    /// All cards in authored order: hearts two to ace, then diamonds, clubs and spades.
    /// </summary>
    public static IReadOnlyList<Card> All { get; } = Array.AsReadOnly(
        Enum.GetValues<Suit>().SelectMany(s => Enum.GetValues<Rank>().Select(r => byId[Index(s, r)])).ToArray());

    /// <summary>The card with the given <see cref="Card.Id"/> (0..51).</summary>
    public static Card ById(int id) => byId[id];

    /// <summary>The card of a suit and rank.</summary>
    public static Card Get(Suit suit, Rank rank)
    {
        if ((uint)suit > 3) throw new ArgumentException("Invalid suit");
        if (rank is < Rank.Two or > Rank.Ace) throw new ArgumentException("Invalid rank");
        return byId[Index(suit, rank)];
    }

    /// <summary>
    /// Parses a card notation such as "Ah" or "Tc" (upper-case rank, lower-case suit); null when the
    /// text names no card.
    /// </summary>
    public static Card? TryParse(ReadOnlySpan<char> notation)
    {
        if (notation.Length != 2) return null;
        int rank = notation[0] switch
        {
            >= '2' and <= '9' => notation[0] - '0',
            'T' => 10,
            'J' => 11,
            'Q' => 12,
            'K' => 13,
            'A' => 14,
            _ => 0,
        };
        int suit = notation[1] switch { 'h' => 0, 'd' => 1, 'c' => 2, 's' => 3, _ => -1 };
        if (rank == 0 || suit < 0) return null;
        return byId[Index((Suit)suit, (Rank)rank)];
    }

    /// <summary>
    /// Parses cards written one after another with optional spaces or commas ("AhKh", "Ah Kh Qh");
    /// throws a <see cref="FormatException"/> naming the first bad card.
    /// </summary>
    public static List<Card> ParseList(string text)
    {
        var cards = new List<Card>();
        var compact = new string(text.Where(c => !char.IsWhiteSpace(c) && c != ',').ToArray());
        if (compact.Length % 2 != 0) throw new FormatException($"'{text}' is not a list of two-character cards");
        for (int i = 0; i < compact.Length; i += 2)
        {
            var card = TryParse(compact.AsSpan(i, 2)) ?? throw new FormatException($"'{compact.Substring(i, 2)}' is not a card");
            cards.Add(card);
        }
        return cards;
    }

    private static int Index(Suit suit, Rank rank) => ((int)rank - 2) * 4 + (int)suit;

    private static Card[] CreateAll()
    {
        var cards = new Card[52];
        foreach (var suit in Enum.GetValues<Suit>())
            foreach (var rank in Enum.GetValues<Rank>())
                cards[Index(suit, rank)] = new Card(suit, rank);
        return cards;
    }
}
