namespace Holdem.Game.Logic;

/// <summary>The four suits; the numbers are what crosses the network.</summary>
public enum Suit
{
    Hearts = 0,
    Diamonds = 1,
    Clubs = 2,
    Spades = 3,
}
