namespace Holdem.Game.Logic;

/// <summary>The ten hand categories, weakest first; a higher value always beats a lower one.</summary>
public enum HandCategory
{
    HighCard = 0,
    OnePair = 1,
    TwoPair = 2,
    ThreeOfAKind = 3,
    Straight = 4,
    Flush = 5,
    FullHouse = 6,
    FourOfAKind = 7,
    StraightFlush = 8,
    RoyalFlush = 9,
}
