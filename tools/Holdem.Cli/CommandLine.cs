/*
 * Picks the command named by the first argument, hands it the parsed remaining arguments and
 * returns its exit code. Wrong usage ends in Fail with code 2, while commands such as census and
 * bench return 1 when a check does not hold. The reader and writers are passed in, so nothing here
 * touches the console directly.
 */
namespace Holdem.Cli;

/// <summary>Dispatches the command-line tool's commands.</summary>
public static class CommandLine
{
    /// <summary>
    /// Also printed after an unknown command. The defaults and ranges quoted here are set
    /// separately in the commands, so a change there has to be repeated in this text.
    /// </summary>
    public const string Usage = """
        Usage: Holdem.Cli <command> [options]

          eval                      read hands from standard input, one per line ("Ah Kh Qh Jh Th 2c 3d"),
                                    and print each one's category, score and best five cards
          equity HAND [HAND ...]    win and tie chances of known hands ("AhKh QsQd"), exhaustive when possible
              --board CARDS         community cards so far ("2c7d9h")
              --dead CARDS          cards known to be out of play
              --opponents N         with one hand: N opponents with unknown cards (1..5, default 1)
              --samples N           random deals when not every deal can be counted (default 200000)
              --exhaustive-limit N  count every deal when there are at most N (default 20000000; against
                                    unknown hands only for one opponent)
              --threads N           threads for two known hands counted before the flop (default: all
                                    cores; any number gives the same result)
          census [--five]           count the categories of all 133,784,560 seven-card hands (or all five-card ones)
          bench                     the card engine's figures beside the previous evaluator's, measured in alternating rounds
              --json                one JSON object instead of lines
              --threads N           threads for the threaded pre-flop figure (default: all cores)
              --rounds N            rounds of the evaluator figures (default 5)
          shuffle [--count N]       chi-square test of N shuffles (default 200000, about 15 s) drawn from the cryptographic source
        """;

    public static int Run(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        // Both cases print the usage, but a missing command counts as an error and returns 2,
        // while asking for help returns 0.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            output.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        try
        {
            // The command's own name is skipped, and parsing sits inside the try so that its
            // argument errors are reported like a command's.
            var options = Options.Parse(args.Skip(1).ToArray());
            return args[0] switch
            {
                "eval" => EvalCommand.Run(input, output, error),
                "equity" => EquityCommand.Run(options, output, error),
                "census" => CensusCommand.Run(options, output),
                "bench" => BenchCommand.Run(options, output, error),
                "shuffle" => ShuffleCommand.Run(options, output, error),
                _ => Fail(error, $"Unknown command '{args[0]}'.\n\n{Usage}"),
            };
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            // Commands can simply throw on bad input: these two exception types become a message
            // and code 2, and others pass through to the caller.
            return Fail(error, e.Message);
        }
    }

    /// <summary>
    /// Returns the code so that it can stand as an arm of the switch.
    /// </summary>
    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine(message);
        return 2;
    }
}
