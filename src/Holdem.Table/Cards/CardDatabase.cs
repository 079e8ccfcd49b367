using Holdem.Table;

namespace Holdem.Game.Logic;

/// <summary>
/// The list of the game's cards and the lookup that turns a <see cref="CardData"/> from the network
/// back into its <see cref="Card"/>. The lookup is one table for the whole process, built from the
/// first database asked and shared by every database afterwards.
/// </summary>
public sealed class CardDatabase
{
    private static readonly object gate = new();
    private static volatile Dictionary<(Suit, Rank), Card>? cardLookup;

    /// <summary>
    /// Where <see cref="GetCard"/> finds a database when the caller passes none: the table wires this
    /// to its <c>GameManager.cardDatabase</c>. When it is unset or gives null, the catalog's
    /// <see cref="Default"/> database serves.
    /// </summary>
    public static Func<CardDatabase?>? DefaultDatabaseProvider { get; set; }

    /// <summary>A database holding the 52 cards of <see cref="CardCatalog"/> in authored order.</summary>
    public static CardDatabase Default { get; } = new() { AllCards = CardCatalog.All.ToList() };

    /// <summary>The cards of this database (authored content: 52 distinct cards).</summary>
    public List<Card> AllCards = new();

    /// <summary>True once the shared lookup has been built.</summary>
    public static bool IsInitialized => cardLookup != null;

    /// <summary>
    /// Builds the shared lookup from this database's cards, replacing any previous table. A card
    /// listed twice fails with a duplicate-key <see cref="ArgumentException"/> and leaves the previous
    /// table in place.
    /// </summary>
    public void Initialize()
    {
        var table = new Dictionary<(Suit, Rank), Card>();
        foreach (var card in AllCards) table.Add((card.Suit, card.Rank), card);
        lock (gate) cardLookup = table;
    }

    /// <summary>
    /// The card of <paramref name="cardData"/>, or null when no card has that suit and rank. With no
    /// <paramref name="database"/> the table's database serves (<see cref="DefaultDatabaseProvider"/>).
    /// </summary>
    public static Card? GetCard(CardData cardData, CardDatabase? database = null)
    {
        var table = cardLookup;
        if (table == null)
        {
            database ??= DefaultDatabaseProvider?.Invoke() ?? Default;
            lock (gate)
            {
                if (cardLookup == null) database.Initialize();
                table = cardLookup;
            }
            if (table == null)
            {
                TableAmbient.Error("The card lookup could not be built");
                return null;
            }
        }
        return table.TryGetValue((cardData.Suit, cardData.Rank), out var card) ? card : null;
    }
}
