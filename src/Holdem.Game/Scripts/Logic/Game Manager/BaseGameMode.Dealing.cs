using System.Collections;

namespace Holdem.Game.Logic;

/// <summary>Dealing: hole cards at the start of a hand and the board street by street.</summary>
public partial class BaseGameMode
{
    // Filled in next, once the cards have landed: the deck, the board and the showdown's hand ranking.
    private void FindDeck(GameManager manager) { }

    public int CommunityCardCount => 0;

    /// <summary>Starts a hand: shuffle, deal two cards to every seat, then the forced bets.</summary>
    public void DealHoleCards()
    {
        roundNumber++;
        SetupPreFlop();
    }

    public IEnumerator DealCommunityCards(int numberOfCards)
    {
        yield break;
    }

    public void ShowCards() { }

    public void DestroyDeckCards()
    {
        foreach (var o in CommunityCardObjects) o.Destroy();
        CommunityCardObjects.Clear();
    }

    private (string Name, float Score) RecordShowdownHand(PlayerCore player) => ("", 0f);

    private int CompareShowdownHands(PlayerCore a, PlayerCore b) => 0;
}
