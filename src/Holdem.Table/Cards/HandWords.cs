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

    /// <summary>
    /// The hand named as <see cref="Describe(HandValue)"/> does, and further, down to the card that
    /// sets it apart from each other hand of the same category: "Flush, Ace-Queen high" beside
    /// "Flush, Ace-Jack high", "One Pair, Jacks, King kicker" beside "One Pair, Jacks, Ten kicker".
    /// Hands of another category, or of exactly the same value (a split), need no more words.
    /// </summary>
    public static string Describe(HandValue value, IEnumerable<HandValue> others)
    {
        string name = Describe(value);
        var five = value.BestFive;
        if (five == null || five.Count < 5) return name;
        int decides = -1;
        foreach (var other in others)
        {
            if (other.Category != value.Category || other.Value == value.Value || other.BestFive is not { Count: >= 5 } theirs) continue;
            int at = 0;
            while (at < 5 && five[at].Rank == theirs[at].Rank) at++;
            if (at < 5) decides = Math.Max(decides, at);
        }
        // How many of the best five the plain name already says, and where the kickers start.
        int said = value.Category switch
        {
            HandCategory.HighCard or HandCategory.Flush => 1,
            HandCategory.OnePair => 2,
            HandCategory.ThreeOfAKind => 3,
            HandCategory.TwoPair or HandCategory.FourOfAKind => 4,
            _ => 5,
        };
        if (decides < said) return name;
        var more = five.Take(decides + 1).Skip(said).Select(c => One(c.Rank)).ToList();
        return value.Category switch
        {
            HandCategory.HighCard => $"{name}-{string.Join("-", more)}",
            HandCategory.Flush => $"{value.CategoryName}, {string.Join("-", five.Take(decides + 1).Select(c => One(c.Rank)))} high",
            _ => $"{name}, {string.Join("-", more)} {(more.Count == 1 ? "kicker" : "kickers")}",
        };
    }

    /// <summary>"Aces", "Sixes".</summary>
    public static string Many(Rank rank) => rank == Rank.Six ? "Sixes" : rank + "s";
}
