namespace Holdem.Game.Logic;

/// <summary>The texts a table shows for its results, shared by both engines.</summary>
public static class TableTexts
{
    /// <summary>The human was knocked out.</summary>
    public const string HumanLost = "You Lost!";

    /// <summary>The human holds every chip.</summary>
    public const string HumanWon = "You Win!";

    /// <summary>A computer opponent holds every chip.</summary>
    public const string ComputerWon = "You Lost";

    /// <summary>Follows the name of a hand's only winner.</summary>
    public const string WinnerSuffix = " is the winner!\n";

    /// <summary>Opens the announcement of a split pot.</summary>
    public const string TiePrefix = "It's a tie between: ";

    /// <summary>The announcement of a pot split between <paramref name="names"/>: "It's a tie between: A, B!".</summary>
    public static string Tie(IEnumerable<string> names) =>
        (TiePrefix + string.Concat(names.Select(n => n + ", "))).TrimEnd(',', ' ') + "!";
}
