namespace Holdem.Game.Logic;

/// <summary>
/// The thirteen ranks; each value is the card's pip value and the ace counts 14 only, so code that
/// compares or sums ranks uses these numbers directly.
/// </summary>
public enum Rank
{
    Two = 2,
    Three = 3,
    Four = 4,
    Five = 5,
    Six = 6,
    Seven = 7,
    Eight = 8,
    Nine = 9,
    Ten = 10,
    Jack = 11,
    Queen = 12,
    King = 13,
    Ace = 14,
}
