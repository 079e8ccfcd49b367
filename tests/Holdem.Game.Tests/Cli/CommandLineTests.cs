/*
 * Runs the command line tool inside the test process, with strings in place of the console, and
 * checks its exit codes, results and messages for good and bad input. The alias gives access to
 * the tool's assembly and has to stand before the using directives.
 */
extern alias cli;
using CommandLine = cli::Holdem.Cli.CommandLine;

namespace Holdem.Game.Tests.Cli;

public class CommandLineTests
{
    private static (int Code, string Output, string Error) Run(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, new StringReader(input), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Eval_reports_a_bad_line_by_number_and_goes_on()
    {
        var (code, output, error) = Run("Ah Kh Qh Jh Th 2c 3d\n\nAh Xx\n2h 2d 5c 5s 9h 9d Kc\nAh Ah\n", "eval");
        Assert.Equal(1, code);
        Assert.Equal(["Royal Flush (10240): Ah Kh Qh Jh Th", "Two Pair (80): 9d 9h 5s 5c Kc"],
            output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        var errors = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("line 3: 'Xx' is not a card", errors[0]);
        Assert.StartsWith("line 5: The hand holds the Ace of Hearts twice", errors[1]);
    }

    [Fact]
    public void Equity_of_known_hands_counts_every_board_and_prints_each_hand()
    {
        var (code, output, _) = Run("", "equity", "AhKh", "QsQd", "--board", "2c7d9h");
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("AhKh", lines[0]);
        Assert.StartsWith("QsQd", lines[1]);
        // Four hole cards and three board cards leave 45 unseen, and two are still to come: 45 *
        // 44 / 2 = 990.
        Assert.StartsWith("exhaustive on 2c7d9h: 990 boards", lines[2]);
    }

    [Theory]
    [InlineData("'Qs' is not a hand of two cards", "equity", "AhKh", "Qs")]
    [InlineData("Option --opponents must be a whole number from 1 to 5, not '9'.", "equity", "AhKh", "--opponents", "9")]
    [InlineData("The card Ah is used twice", "equity", "AhKh", "AhQd")]
    [InlineData("Option --samples needs a value.", "equity", "AhKh", "--samples")]
    [InlineData("Option --threads must be a whole number from 1 to", "equity", "AhKh", "QsQd", "--threads", "0")]
    [InlineData("Option --rounds must be a whole number from 1 to", "bench", "--rounds", "x")]
    [InlineData("Unknown command 'deal'.", "deal")]
    public void Bad_arguments_are_explained_with_exit_code_2(string message, params string[] args)
    {
        var (code, _, error) = Run("", args);
        Assert.Equal(2, code);
        // Comparing the start lets a row stop at "from 1 to" without fixing the upper limit. Code
        // 2 means unusable arguments, while eval gives 1 for bad input lines.
        Assert.StartsWith(message, error);
    }
}
