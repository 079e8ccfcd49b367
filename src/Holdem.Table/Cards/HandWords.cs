namespace Holdem.Game.Logic;

/// <summary>A made hand named in words, as a player says it: "Two Pair, Kings and Fives", "Full House, Kings full of Fives".</summary>
public static class HandWords
{
    public static string Describe(HandValue value)
    {
        var five = value.BestFive;
        string name = value.CategoryName;
        if (five == null || five.Count == 0) return name;
        Rank At(int i) => five[Math.Min(i, five.Count - 1)].Rank;
        return value.Category switch
        {
            HandCategory.HighCard => $"{name}, {One(At(0))}",
            HandCategory.OnePair => $"{name}, {Many(At(0))}",
            HandCategory.TwoPair => $"{name}, {Many(At(0))} and {Many(At(2))}",
            HandCategory.ThreeOfAKind => $"{name}, {Many(At(0))}",
            HandCategory.Straight or HandCategory.StraightFlush => $"{name}, {One(At(0))} high",
            HandCategory.Flush => $"{name}, {One(At(0))} high",
            HandCategory.FullHouse => $"{name}, {Many(At(0))} full of {Many(At(3))}",
            HandCategory.FourOfAKind => $"{name}, {Many(At(0))}",
            _ => name,
        };
    }

    /// <summary>"Ace", "Nine".</summary>
    public static string One(Rank rank) => rank.ToString();

    /// <summary>"Aces", "Sixes".</summary>
    public static string Many(Rank rank) => rank == Rank.Six ? "Sixes" : rank + "s";
}
