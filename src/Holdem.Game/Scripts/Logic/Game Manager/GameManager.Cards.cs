namespace Holdem.Game.Logic;

public sealed partial class GameManager
{
    /// <summary>The card lookup used when a caller passes none.</summary>
    public CardDatabase cardDatabase = CardDatabase.Default;

    static GameManager()
    {
        // A card lookup without a database of its own uses the current table's.
        CardDatabase.DefaultDatabaseProvider ??= () => Instance?.cardDatabase;
    }

    /// <summary>The hand's name and score with the table's board added to the given cards.</summary>
    public (string Name, float Score) EvaluateHand(List<Card> playerHand)
    {
        var cards = new List<Card>(playerHand);
        cards.AddRange(GetCommunityCards());
        return PokerHandEvaluator.GetHandStrength(cards);
    }
}
