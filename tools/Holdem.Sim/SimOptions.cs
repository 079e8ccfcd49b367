/*
 * Reads the simulator's command line into an immutable record, beginning with defaults that the
 * arguments override. Problems are reported by throwing: ArgumentException for unknown options,
 * missing values and values out of range, and the number parser's FormatException or
 * OverflowException for a bad seed or step. The caller must catch these three and show Usage.
 */
using System.Globalization;

namespace Holdem.Sim;

/// <summary>The simulator's command line.</summary>
internal sealed record SimOptions(int Tables, ulong Seed, int Players, bool FavoredDealing, string? HistoryFile, float Step, int MaxHands, string? CheckFile = null)
{
    public const string Usage =
        "Usage: Holdem.Sim [--tables N] [--seed S] [--players K] [--favored-dealing] [--history FILE] [--step SECONDS] [--max-hands H]\n       Holdem.Sim --check-history FILE";

    public static SimOptions Parse(string[] args)
    {
        int tables = 100, players = 3, maxHands = 2000;
        ulong seed = 1;
        bool favored = false;
        string? history = null, check = null;
        float step = 0.1f;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the index onto the value, so the loop's own increment then lands on the next
            // option. When no value follows, the index has not moved yet and the message still
            // names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--tables": tables = PositiveInt(Next(), "--tables"); break;
                case "--seed": seed = ulong.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--players":
                    players = PositiveInt(Next(), "--players");
                    if (players is < 2 or > 6) throw new ArgumentException("--players must be 2 to 6");
                    break;
                case "--favored-dealing": favored = true; break;
                case "--history": history = Next(); break;
                case "--check-history": check = Next(); break;
                case "--step":
                    // The invariant culture makes "0.1" mean a tenth of a second on any machine,
                    // whatever its decimal sign.
                    step = float.Parse(Next(), CultureInfo.InvariantCulture);
                    if (step is <= 0 or > 0.5f) throw new ArgumentException("--step must be above 0 and at most 0.5 seconds");
                    break;
                case "--max-hands": maxHands = PositiveInt(Next(), "--max-hands"); break;
                // Help leaves by the same route as an error, with an empty message that tells the
                // caller to print nothing but the usage.
                case "--help" or "-h": throw new ArgumentException("");
                default: throw new ArgumentException($"Unknown option {args[i]}");
            }
        }
        return new SimOptions(tables, seed, players, favored, history, step, maxHands, check);
    }

    /// <summary>
    /// Rejects 0 and negative numbers as well as text that is no number or does not fit an int.
    /// "1,000" and "1e3" are refused too, since the Integer style allows neither separators nor
    /// exponents.
    /// </summary>
    private static int PositiveInt(string text, string name)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v <= 0)
            throw new ArgumentException($"{name} must be a positive whole number");
        return v;
    }
}
