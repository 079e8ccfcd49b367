namespace Holdem.Game.Logic;

/// <summary>
/// A hand's record as the history panel shows it: the hand and the board, the actions street by
/// street, the cards shown with the hands they made, and each pot with who took it.
/// </summary>
public static class HandLines
{
    /// <summary>The record as lines of text, none longer than <paramref name="width"/> characters where words allow.</summary>
    /// <param name="potWords">The pots in words, as the table settled them.</param>
    public static List<string> Of(HandRecord record, IReadOnlyList<string> potWords, int width = 64)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(potWords);
        var lines = new List<string> { $"Hand {record.Hand}" + (record.Board.Count > 0 ? "   Board: " + string.Join(" ", record.Board) : "") };
        if (record.Void != null) lines.Add("Void: " + record.Void);
        var actions = record.Actions.Select(ToAction).ToList();
        foreach (var street in actions.Select((a, i) => (a, i)).GroupBy(x => x.a.Street))
            Wrap(lines, HandHistory.StreetName(street.Key) + ": " + string.Join(" · ", street.Select(x => $"{x.a.Seat} {SeatActionText.Describe(actions, x.i)}")), width);
        var cards = Shown(record);
        var shown = cards.Where(s => s.Showed).Select(s => $"{s.Name} {s.Cards}" + (s.Hand != null ? $" ({s.Hand})" : ""));
        if (shown.Any()) Wrap(lines, "Shown: " + string.Join(" · ", shown), width);
        // The reader's own cards, in a hand where they were not shown, are theirs to see only.
        foreach (var own in cards.Where(s => !s.Showed)) Wrap(lines, $"{OwnCards}: {own.Cards}", width);
        foreach (var words in potWords) Wrap(lines, words, width);
        return lines;
    }

    /// <summary>How the reader's own unshown cards are introduced.</summary>
    public const string OwnCards = "Your cards";

    /// <summary>The seats whose cards the record holds: those that showed, in the order they showed, then the reader's own (not shown); each shown hand named.</summary>
    public static List<(string Name, string Cards, string? Hand, bool Showed)> Shown(HandRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var showed = record.Shown ?? new List<string>();
        var board = Cards(record.Board);
        var values = new Dictionary<string, HandValue>();
        foreach (var name in showed)
            if (record.Seats.FirstOrDefault(s => s.Name == name) is { Hole.Count: 2 } seat && board.Count == 5)
                values[name] = PokerHandEvaluator.Evaluate(Cards(seat.Hole).Concat(board).ToList());
        var order = showed.Concat(record.Seats.Where(s => s.Hole.Count > 0).Select(s => s.Name).Where(n => !showed.Contains(n)));
        return order.Select(name => record.Seats.FirstOrDefault(s => s.Name == name))
            .Where(s => s is { Hole.Count: > 0 })
            .Select(s => (s!.Name, string.Join(" ", s.Hole), values.TryGetValue(s.Name, out var v) ? HandWords.Describe(v, values.Values) : (string?)null,
                showed.Contains(s.Name)))
            .ToList();
    }

    private static List<Card> Cards(IEnumerable<string> notations) =>
        notations.Select(n => CardCatalog.TryParse(n)).Where(c => c != null).Select(c => c!).ToList();

    private static TableAction ToAction(ActionRecord a) => new(
        Enum.TryParse<GamePhase>(a.Street, out var street) ? street : GamePhase.PreFlop, a.Seat, -1,
        Enum.TryParse<SeatAction>(a.Action, out var action) ? action : SeatAction.None, a.Paid, a.Bet, a.Highest, a.Auto == true);

    private static void Wrap(List<string> lines, string text, int width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = "    " + word;
                continue;
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
    }
}
