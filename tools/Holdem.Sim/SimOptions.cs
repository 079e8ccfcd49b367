/*
 * Turns the command-line arguments into one record that the simulator's modes read. Parse walks
 * the arguments from left to right, checks values as it meets them and throws on what it does not
 * accept; Program catches that and prints Usage. Levels and Policies hold everything asked for,
 * while Level and Policy name the one pair a run plays, so a report over several pairs copies the
 * record with those two replaced.
 */
using System.Globalization;
using Holdem.Game.Logic;

namespace Holdem.Sim;

/// <summary>The simulator's command line.</summary>
internal sealed record SimOptions(int Tables, ulong Seed, int Players, bool FavoredDealing, string? HistoryFile, float Step, int MaxHands,
    string? CheckFile = null)
{
    /// <summary>
    /// This text is separate from the parsing, so an option, default or limit changed in Parse has
    /// to be changed here too.
    /// </summary>
    public const string Usage =
        "Usage: Holdem.Sim [--tables N] [--seed S] [--players K] [--favored-dealing] [--history FILE] [--step SECONDS] [--max-hands H]\n" +
        "                  [--ai LEVEL[,LEVEL…]] [--policy NAME[,NAME…]] [--report strength|house|bound] [--buy-in B]\n" +
        "                  [--engine single|networked]\n" +
        "       Holdem.Sim --check-history FILE\n" +
        "LEVEL: Easy, Medium, Hard, Pro or Expert (the computer seats; default Pro).\n" +
        "NAME: default (today's mix), allin (all in every turn), call (always check or call),\n" +
        "      tight (all in with 99+, AK, AQ, AJs, KQs, else check or fold) or ai:LEVEL (the human seat played by that level).\n" +
        "Each policy is played against each level; --report prints one strength line per run (house adds the house's result);\n" +
        "--report bound computes, without playing, the least an all-in-every-hand seat wins against seats answering it best (2 or 3 players).\n" +
        "--engine networked plays each table as a friends' table in memory, a device per seat pressing its HUD's buttons.";

    /// <summary>The difficulties the computer seats play, one run each.</summary>
    public IReadOnlyList<PlayerCore.AIDifficulty> Levels { get; init; } = new[] { PlayerCore.AIDifficulty.Pro };

    /// <summary>The strategies the human seat plays, one run each.</summary>
    public IReadOnlyList<HumanPolicy> Policies { get; init; } = new[] { HumanPolicy.Default };

    /// <summary>null: the JSON summary; "strength" or "house": the strength lines (and the house's result).</summary>
    public string? Report { get; init; }

    /// <summary>The buy-in the house's result is counted in.</summary>
    public int BuyIn { get; init; } = 500;

    /// <summary>The policy of this run (the first when several are given).</summary>
    public HumanPolicy Policy { get; init; } = HumanPolicy.Default;

    /// <summary>The computer seats' level in this run.</summary>
    public PlayerCore.AIDifficulty Level { get; init; } = PlayerCore.AIDifficulty.Pro;

    /// <summary>True: the tables are played by the networked engine, a host and a device per seat in memory.</summary>
    public bool Networked { get; init; }

    /// <summary>
    /// An option with a single value keeps the last one given, while --ai and --policy add to their
    /// lists, so --ai Easy --ai Hard gives two levels. Bad input leaves as an ArgumentException, or
    /// from the number parsers as a FormatException or OverflowException, and Program ends with
    /// exit code 2.
    /// </summary>
    public static SimOptions Parse(string[] args)
    {
        // Parse sets every init property of the record, so these values are the defaults of a
        // command-line run; the property initialisers count only for a record built directly.
        int tables = 100, players = 3, maxHands = 2000, buyIn = 500;
        ulong seed = 1;
        bool favored = false, networked = false;
        string? history = null, check = null, report = null;
        float step = 0.1f;
        var levels = new List<PlayerCore.AIDifficulty>();
        var policies = new List<HumanPolicy>();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own step then lands on the next option. When
            // nothing follows, i has not moved and args[i] still names the option in the message.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--tables": tables = PositiveInt(Next(), "--tables"); break;
                // The whole ulong range is accepted, 0 included; -1 overflows and abc is a format
                // error.
                case "--seed": seed = ulong.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--players":
                    players = PositiveInt(Next(), "--players");
                    // PositiveInt has already refused 0 and below, so this turns away 1 and
                    // anything from 7 up.
                    if (players is < 2 or > 6) throw new ArgumentException("--players must be 2 to 6");
                    break;
                case "--favored-dealing": favored = true; break;
                case "--history": history = Next(); break;
                case "--check-history": check = Next(); break;
                case "--step":
                    step = float.Parse(Next(), CultureInfo.InvariantCulture);
                    // The upper limit itself is accepted and the lower one is not: 0.5 passes, 0
                    // is refused.
                    if (step is <= 0 or > 0.5f) throw new ArgumentException("--step must be above 0 and at most 0.5 seconds");
                    break;
                case "--max-hands": maxHands = PositiveInt(Next(), "--max-hands"); break;
                case "--ai":
                    // Names are trimmed and blank entries dropped, so a list of Easy, a blank and
                    // Hard gives two levels.
                    foreach (var name in Next().Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                        levels.Add(HumanPolicy.ParseLevel(name));
                    break;
                case "--policy":
                    foreach (var name in Next().Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                        policies.Add(HumanPolicy.Parse(name));
                    break;
                case "--report":
                    report = Next();
                    if (report is not ("strength" or "house" or "bound")) throw new ArgumentException("--report must be strength, house or bound");
                    break;
                case "--engine":
                    networked = Next() switch
                    {
                        "single" => false,
                        "networked" => true,
                        _ => throw new ArgumentException("--engine must be single or networked"),
                    };
                    break;
                case "--buy-in": buyIn = PositiveInt(Next(), "--buy-in"); break;
                // Help leaves by the same exception as bad input, so Program prints the usage text
                // and exits with 2.
                case "--help" or "-h": throw new ArgumentException("");
                default: throw new ArgumentException($"Unknown option {args[i]}");
            }
        }
        // Also covers an --ai or --policy whose list held only commas. Both lists have an entry
        // from here on, which levels[0] and policies[0] below rely on.
        if (levels.Count == 0) levels.Add(PlayerCore.AIDifficulty.Pro);
        if (policies.Count == 0) policies.Add(HumanPolicy.Default);
        // Policy and Level start as the first of each list, and those are what the plain run uses
        // when several are given.
        return new SimOptions(tables, seed, players, favored, history, step, maxHands, check)
        {
            Levels = levels,
            Policies = policies,
            Report = report,
            BuyIn = buyIn,
            Networked = networked,
            Policy = policies[0],
            Level = levels[0],
        };
    }

    private static int PositiveInt(string text, string name)
    {
        // TryParse also fails on fractions and on numbers too large for an int, so 0, -3, 2.5 and
        // 99999999999 all get the same message.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v <= 0)
            throw new ArgumentException($"{name} must be a positive whole number");
        return v;
    }
}
