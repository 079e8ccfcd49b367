namespace Holdem.Game.Logic;

/// <summary>
/// One finished hand as the history keeps it and writes it, one JSON line per hand: its number, the
/// board, each seat with the cards it showed (the player's own always), the actions street by street,
/// and each pot with who took it.
/// </summary>
public sealed record HandRecord(int Hand, string[] Board, List<HandRecord.SeatLine> Seats, List<HandRecord.StreetLine> Streets, List<HandRecord.PotLine> Pots)
{
    /// <param name="Cards">The hole cards as shown ("Ah Kd"), or null when they were never shown.</param>
    /// <param name="Hand">The shown hand in words, or null.</param>
    public sealed record SeatLine(string Name, string? Cards, string? Hand, int Won);

    public sealed record StreetLine(string Street, List<string> Actions);

    public sealed record PotLine(int Amount, string[] Winners, bool Returned);

    /// <summary>The record as lines of text for the history panel, none longer than <paramref name="width"/> characters where words allow.</summary>
    public List<string> Lines(IReadOnlyList<string> potWords, int width = 64)
    {
        var lines = new List<string> { $"Hand {Hand}" + (Board.Length > 0 ? "   Board: " + string.Join(" ", Board) : "") };
        foreach (var street in Streets)
            Wrap(lines, street.Street + ": " + string.Join(" · ", street.Actions), width);
        var shown = Seats.Where(s => s.Cards != null).Select(s => $"{s.Name} {s.Cards}" + (s.Hand != null ? $" ({s.Hand})" : ""));
        if (shown.Any()) Wrap(lines, "Shown: " + string.Join(" · ", shown), width);
        foreach (var words in potWords) Wrap(lines, words, width);
        return lines;
    }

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
