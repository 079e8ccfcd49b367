/*
 * Turns the command line into an equity calculation and prints one line per hand, followed by a
 * summary of how the figures were obtained. Run parses and range-checks the options first, then
 * starts the clock and takes one of two paths: a single hand is played against unknown opponents,
 * several hands against each other. Both paths pass ProgressLine.Report as the callback and must
 * call Done before printing results, so the progress text on the error writer is closed first. Bad
 * input surfaces as ArgumentException, which Run leaves to its caller.
 */
using System.Diagnostics;
using System.Globalization;
using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Cli;

/// <summary>Win and tie chances of known hands, or of one hand against unknown opponents.</summary>
public static class EquityCommand
{
    public static int Run(Options options, TextWriter output, TextWriter error)
    {
        if (options.Positional.Count == 0) throw new ArgumentException("Give at least one hand, for example: equity AhKh QsQd --board 2c7d9h");
        var hands = options.Positional.Select(ParseHand).ToList();
        var board = CardCatalog.ParseList(options.Text("--board") ?? "");
        var dead = CardCatalog.ParseList(options.Text("--dead") ?? "");
        // The upper bound is below int.MaxValue (2,147,483,647), so the cast cannot overflow;
        // raising it past that would need a wider type.
        int samples = (int)options.Number("--samples", 200_000, 1, 1_000_000_000);
        long limit = options.Number("--exhaustive-limit", 20_000_000, 0, long.MaxValue);
        int threads = (int)options.Number("--threads", Environment.ProcessorCount, 1, 1024);
        EquityCalculator.Prepare(); // build the tables and compile the counts before the clock starts
        var progress = new ProgressLine(error);
        var clock = Stopwatch.StartNew();

        if (hands.Count == 1)
        {
            int opponents = (int)options.Number("--opponents", 1, 1, EquityCalculator.MaxOpponents);
            var r = EquityCalculator.VersusUnknown(hands[0], board, opponents, samples, dead, progress.Report, limit);
            progress.Done();
            output.WriteLine(Line(Notation(hands[0]), r));
            output.WriteLine(How(r, clock.Elapsed, $"against {opponents} unknown hand{(opponents == 1 ? "" : "s")}", "deals"));
            return 0;
        }
        // Reached only with two or more hands, since the single-hand branch has returned;
        // rejecting the option beats silently ignoring it.
        if (options.Has("--opponents")) throw new ArgumentException("--opponents goes with a single hand; with several hands each one is known.");
        var results = EquityCalculator.VersusHands(hands, board, dead, samples, limit, progress.Report, threads);
        progress.Done();
        // Results are matched to hands by index, so both must keep the order of the command line.
        for (int i = 0; i < hands.Count; i++) output.WriteLine(Line(Notation(hands[i]), results[i]));
        output.WriteLine(How(results[0], clock.Elapsed, board.Count == 0 ? "pre-flop" : $"on {Notation(board)}", "boards"));
        return 0;
    }

    private static List<Card> ParseHand(string text)
    {
        var cards = CardCatalog.ParseList(text);
        if (cards.Count != 2) throw new ArgumentException($"'{text}' is not a hand of two cards");
        return cards;
    }

    private static string Notation(IEnumerable<Card> cards) => string.Concat(cards.Select(c => c.GetFullPokerNotation()));

    private static string Line(string hand, EquityResult r) => string.Format(CultureInfo.InvariantCulture,
        "{0,-6} win {1,7:P2}  tie {2,7:P2}  equity {3,7:P2}", hand, r.Win, r.Tie, r.Equity);

    /// <summary>
    /// The standard error is printed only for sampled runs, because a full enumeration has no
    /// sampling error.
    /// </summary>
    private static string How(EquityResult r, TimeSpan took, string what, string unit) => r.Exhaustive
        ? string.Format(CultureInfo.InvariantCulture, "exhaustive {0}: {1:N0} {2} in {3:F1} ms", what, r.Trials, unit, took.TotalMilliseconds)
        : string.Format(CultureInfo.InvariantCulture, "sampled {0}: {1:N0} {2}, standard error {3:P2}, in {4:F1} ms", what, r.Trials, unit, r.StandardError, took.TotalMilliseconds);
}

/// <summary>Progress of a long run on standard error, in whole tens of percent, once it takes a while.</summary>
internal sealed class ProgressLine(TextWriter error)
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private int shown = -1;

    public void Report(double fraction)
    {
        if (clock.Elapsed.TotalSeconds < 0.5) return;
        // Truncation gives the step: 0.37 becomes 3 and prints as 30 %, and the next write waits
        // for 0.4.
        int tenth = (int)(fraction * 10);
        if (tenth == shown) return;
        shown = tenth;
        error.Write($"\r{tenth * 10,3} % ");
    }

    public void Done()
    {
        // The carriage return in Report leaves the cursor on the progress line; shown is still -1
        // when nothing was written, and then no blank line appears.
        if (shown >= 0) error.WriteLine();
    }
}
