using Holdem.Engine.Logging;
using Holdem.Engine.Randomness;
using Holdem.Engine.Scenes;

namespace Holdem.Game.Logic;

/// <summary>
/// The cards of one table: the full deck in authored order and the shuffled shoe dealt from its top.
/// Besides shuffling and dealing it offers the operations that steer a deal toward one seat (a
/// premium starting hand, a community card that improves it) and a parser for dealt-hand notations.
/// </summary>
public sealed class Deck : Component, Holdem.Table.ITableDeck
{
    /// <summary>All 52 cards in authored order; never changed by the deck.</summary>
    public List<Card> cardDeck = CardCatalog.All.ToList();

    /// <summary>The shoe: the cards still to be dealt, index 0 next.</summary>
    public List<Card> shuffledDeck = new();

    // Set by a shuffle or a deal: from then on an empty shoe deals none instead of failing.
    private bool shoeInUse;

    protected override void Awake() => Evaluation.FastHandEvaluator.Prepare();

    /// <summary>
    /// A fresh shoe of all of <see cref="cardDeck"/> in a uniformly random order: every card gets its
    /// own 64-bit random key from the shared generator, in deck order, and the cards are sorted by key
    /// (stably, so equal keys keep deck order; with 64-bit keys that practically never happens).
    /// </summary>
    public void ShuffleDeck()
    {
        var random = SharedRandom.Generator;
        var keys = new ulong[cardDeck.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = random.NextUInt64();
        var order = Enumerable.Range(0, cardDeck.Count).OrderBy(i => keys[i]);
        shuffledDeck = order.Select(i => cardDeck[i]).ToList();
        shoeInUse = true;
    }

    /// <summary>Takes the top card of the shoe; null when the shoe is empty.</summary>
    public Card? DealCard()
    {
        EnsureShuffled();
        if (shuffledDeck.Count == 0) return null;
        var card = shuffledDeck[0];
        shuffledDeck.RemoveAt(0);
        shoeInUse = true;
        return card;
    }

    /// <summary>
    /// Shuffles, then takes the two cards of a dealt-hand notation ("AhKhs": two cards, then 's' or
    /// 'o' for suited or off-suit; any other last character is not checked) out of the shoe. A text
    /// of other than five characters gives null.
    /// </summary>
    public List<Card>? DealSpecificCards(string handNotation)
    {
        ShuffleDeck();
        if (handNotation is not { Length: 5 }) return null;
        var first = ParseCardNotation(handNotation.Substring(0, 2));
        var second = ParseCardNotation(handNotation.Substring(2, 2));
        if (first == null || second == null)
            throw new ArgumentException("One or more cards in '" + handNotation + "' could not be found.");
        char condition = handNotation[4];
        bool suited = first.Suit == second.Suit;
        if ((suited && condition == 'o') || (!suited && condition == 's'))
            throw new ArgumentException(string.Format("The cards {0} and {1} do not match the suited/off-suited condition '{2}'.", first, second, condition));
        // The same card named twice is not two cards of the deck.
        if (ReferenceEquals(first, second) || !shuffledDeck.Contains(first) || !shuffledDeck.Contains(second))
            throw new InvalidOperationException("One or both of the specified cards are not in the deck.");
        shuffledDeck.Remove(first);
        shuffledDeck.Remove(second);
        return new List<Card> { first, second };
    }

    /// <summary>
    /// A premium starting hand from the full deck: one of the four suited ace-kings or one of the
    /// thirteen pocket pairs, each of the (normally 17) candidates equally likely. The cards stay in
    /// the shoe; the caller removes them with <see cref="RemoveCards"/>.
    /// </summary>
    public List<Card> GetBestStartingHand()
    {
        var candidates = new List<List<Card>>();
        foreach (var suit in Enum.GetValues<Suit>())
        {
            var aceKing = GetCardsFromAssets(cardDeck, suit, Rank.Ace, Rank.King);
            if (aceKing.Count == 2) candidates.Add(aceKing);
        }
        foreach (var rank in Enum.GetValues<Rank>())
        {
            var pair = GetFourOfAKind(cardDeck, rank);
            if (pair.Count == 2) candidates.Add(pair);
        }
        if (candidates.Count == 0)
        {
            Log.Warning("No valid hands found");
            return new List<Card>();
        }
        return candidates[SharedRandom.Range(0, candidates.Count)];
    }

    /// <summary>Removes each listed card from the shoe; a card not in the shoe is skipped.</summary>
    public void RemoveCards(List<Card> cardsToRemove)
    {
        foreach (var card in cardsToRemove) shuffledDeck.Remove(card);
    }

    /// <summary>
    /// The first card of the shoe, in dealing order, that lifts <paramref name="aiHand"/> to the
    /// highest category one more card can reach above <paramref name="currentAIHandScore"/>; it is
    /// taken out of the shoe. Null, and the shoe unchanged, when no card raises the score.
    /// </summary>
    public Card? FindBestCommunityCard(List<Card> aiHand, float currentAIHandScore)
    {
        Card? best = null;
        float bestScore = currentAIHandScore;
        var hand = new List<Card>(aiHand) { null! };
        foreach (var card in shuffledDeck)
        {
            hand[^1] = card;
            var (_, score) = PokerHandEvaluator.GetHandStrength(hand);
            if (score > bestScore)
            {
                best = card;
                bestScore = score;
            }
        }
        if (best != null) shuffledDeck.Remove(best);
        return best;
    }

    // A shoe that was never filled (no shuffle, nothing assigned) is a caller's mistake, not an empty shoe.
    private void EnsureShuffled()
    {
        if (!shoeInUse && shuffledDeck.Count == 0) throw new InvalidOperationException("The deck must be shuffled before dealing.");
    }

    private Card? ParseCardNotation(string notation)
    {
        if (notation is not { Length: 2 }) throw new ArgumentException("Invalid card notation: " + notation);
        var rank = ParseRank(notation[0]);
        var suit = ParseSuit(notation[1]);
        return shuffledDeck.FirstOrDefault(c => c.Rank == rank && c.Suit == suit);
    }

    private static Rank ParseRank(char rankChar) => rankChar switch
    {
        >= '2' and <= '9' => (Rank)(rankChar - '0'),
        'T' => Rank.Ten,
        'J' => Rank.Jack,
        'Q' => Rank.Queen,
        'K' => Rank.King,
        'A' => Rank.Ace,
        _ => throw new ArgumentException(string.Format("Invalid rank character: {0}", rankChar)),
    };

    private static Suit ParseSuit(char suitChar) => suitChar switch
    {
        'h' => Suit.Hearts,
        'd' => Suit.Diamonds,
        'c' => Suit.Clubs,
        's' => Suit.Spades,
        _ => throw new ArgumentException(string.Format("Invalid suit character: {0}", suitChar)),
    };

    private static List<Card> GetCardsFromAssets(List<Card> allCards, Suit suit, Rank rank1, Rank rank2) =>
        allCards.Where(c => c.Suit == suit && (c.Rank == rank1 || c.Rank == rank2)).ToList();

    // The first two cards of the rank: a pocket pair, whatever the name says.
    private static List<Card> GetFourOfAKind(List<Card> allCards, Rank rank) =>
        allCards.Where(c => c.Rank == rank).Take(2).ToList();
}
