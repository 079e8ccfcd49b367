namespace Holdem.Game.Logic;

/// <summary>
/// One of the 52 cards. Cards are authored content: the only instances are those of
/// <see cref="CardCatalog"/>, made once per process and never changed, so they are compared by
/// identity everywhere (the deck removes and finds the very card it dealt).
/// </summary>
public sealed class Card
{
    internal Card(Suit suit, Rank rank)
    {
        Suit = suit;
        Rank = rank;
        Id = ((int)rank - 2) * 4 + (int)suit;
    }

    public Suit Suit { get; }

    public Rank Rank { get; }

    /// <summary>
    /// A dense number 0..51, (rank − 2) × 4 + suit, used by the fast evaluator and the equity engine
    /// (<see cref="CardCatalog.ById"/> turns it back into the card).
    /// </summary>
    public int Id { get; }

    /// <summary>The rank's pip value, 2..14.</summary>
    public int Value => (int)Rank;

    /// <summary>"Ace of Spades", "Ten of Hearts".</summary>
    public override string ToString() => $"{Rank} of {Suit}";

    /// <summary>The rank letter: "2".."9", "T", "J", "Q", "K", "A".</summary>
    public static string GetRankString(Rank rank) => rank switch
    {
        >= Rank.Two and <= Rank.Nine => ((char)('0' + (int)rank)).ToString(),
        Rank.Ten => "T",
        Rank.Jack => "J",
        Rank.Queen => "Q",
        Rank.King => "K",
        Rank.Ace => "A",
        _ => throw new ArgumentException("Invalid rank"),
    };

    /// <summary>The suit letter: "h", "d", "c", "s".</summary>
    public static string GetSuitString(Suit suit) => suit switch
    {
        Suit.Hearts => "h",
        Suit.Diamonds => "d",
        Suit.Clubs => "c",
        Suit.Spades => "s",
        _ => throw new ArgumentException("Invalid suit"),
    };

    /// <summary>The rank letter of this card ("K").</summary>
    public string GetPokerNotation() => GetRankString(Rank);

    /// <summary>The card notation: rank letter then suit letter ("Kd", "Th", "2c").</summary>
    public string GetFullPokerNotation() => GetRankString(Rank) + GetSuitString(Suit);

    public bool IsSuited(Card otherCard) => Suit == otherCard.Suit;

    /// <summary>The network form of this card.</summary>
    public CardData ToCardData() => new(Suit, Rank);
}
