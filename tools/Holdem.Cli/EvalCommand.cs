/*
 * Reads hands line by line until the input ends and prints each one's category, score and best
 * cards. A line that cannot be rated is reported with its number on the error writer and the rest
 * are still read, so one bad line costs only itself. The exit code is 1 if any line failed.
 */
using System.Globalization;
using Holdem.Game.Logic;

namespace Holdem.Cli;

/// <summary>Rates the hands read from standard input, one per line.</summary>
public static class EvalCommand
{
    public static int Run(TextReader input, TextWriter output, TextWriter error)
    {
        int lineNumber = 0, failures = 0;
        for (string? line; (line = input.ReadLine()) != null;)
        {
            lineNumber++;
            var text = line.Trim();
            // Blank lines and # comments are skipped after being counted, so reported numbers
            // match the input.
            if (text.Length == 0 || text.StartsWith('#')) continue;
            try
            {
                var cards = CardCatalog.ParseList(text);
                // Thrown inside the try, so it is reported like a parse error.
                if (cards.Count > 7) throw new ArgumentException($"a hand has at most 7 cards, this one has {cards.Count}");
                var value = PokerHandEvaluator.Evaluate(cards);
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} ({1}): {2}",
                    value.CategoryName, value.Score, string.Join(" ", value.BestFive.Select(c => c.GetFullPokerNotation()))));
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                failures++;
                error.WriteLine($"line {lineNumber}: {e.Message} (\"{text}\")");
            }
        }
        return failures == 0 ? 0 : 1;
    }
}
