/*
 * Runs simulated poker tables from the command line, checks a saved history or prints a report,
 * one mode per run. The options are parsed first; a history check returns before anything is
 * played, then come the computed bound, the strength and house reports, and last the plain run
 * with its JSON summary. The exit code is 2 for options Parse refuses or a file that cannot be
 * opened, and in the check and the plain run 1 when an invariant was broken, else 0.
 */
using System.Diagnostics;
using System.Text.Json;
using Holdem.Sim;

SimOptions options;
try
{
    options = SimOptions.Parse(args);
}
catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
{
    if (ex.Message.Length > 0) Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(SimOptions.Usage);
    return 2;
}

if (options.CheckFile != null)
{
    List<string> problems;
    int checkedHands;
    try
    {
        (problems, checkedHands) = HistoryCheck.Run(options.CheckFile, Holdem.Game.Logic.BaseGameMode.DefaultBigBlind);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
    {
        Console.Error.WriteLine($"Cannot read the history file {options.CheckFile}: {ex.Message}");
        return 2;
    }
    Console.WriteLine(JsonSerializer.Serialize(new { history = options.CheckFile, hands = checkedHands, brokenInvariants = problems.Count, violations = problems },
        new JsonSerializerOptions { WriteIndented = true }));
    return problems.Count == 0 ? 0 : 1;
}

StreamWriter? history = null;
if (options.HistoryFile != null)
{
    // Opened before any table is played, so an unwritable path ends the run here and not after the
    // simulation. An existing file is emptied.
    try
    {
        history = new StreamWriter(options.HistoryFile, append: false);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Cannot write the history file {options.HistoryFile}: {ex.Message}");
        return 2;
    }
}

if (options.Report == "bound")
{
    PusherBound.Print(options.Players, Holdem.Game.Logic.BaseGameMode.StartingChips / Holdem.Game.Logic.BaseGameMode.DefaultBigBlind, Console.Out);
    return 0;
}

if (options.Report != null)
{
    // One run per policy and level; the human's seat is seat 0.
    foreach (var policy in options.Policies)
        foreach (var level in options.Levels)
        {
            // The copy fixes the single Policy and Level and keeps the other settings, the seed
            // included. Two policies and three levels make six runs.
            var run = options with { Policy = policy, Level = level };
            var (runResults, _, _) = Simulation.Play(run);
            var strength = StrengthReport.Of(runResults, policy.Name, level, run.Players);
            Console.WriteLine(strength.Line);
            if (options.Report == "house") Console.WriteLine(StrengthReport.HouseLine(strength, options.BuyIn));
            foreach (var v in runResults.SelectMany(r => r.Violations).Take(5)) Console.Error.WriteLine(v);
        }
    return 0;
}

var (results, clock, cpuSeconds) = Simulation.Play(options);

if (history != null)
{
    foreach (var r in results)
        foreach (var hand in r.History)
            history.WriteLine(hand.ToJson());
    history.Dispose();
}

int hands = results.Sum(r => r.Hands);
var winsBySeat = new SortedDictionary<string, int>();
// A table whose WinnerSeat is null counts for no seat, so these wins can add up to less than the
// number of tables.
foreach (var r in results)
    if (r.WinnerSeat is { } seat) winsBySeat[seat.ToString()] = winsBySeat.GetValueOrDefault(seat.ToString()) + 1;
var violations = results.SelectMany(r => r.Violations).ToList();
// The divisors are kept above zero; 250 hands over 100 tables give an average of 2.5.
// brokenInvariants counts all violations, while the list holds at most 100.
var summary = new
{
    tables = options.Tables,
    seed = options.Seed,
    players = options.Players,
    favoredDealing = options.FavoredDealing,
    hands,
    averageHandsPerTable = options.Tables == 0 ? 0 : Math.Round((double)hands / options.Tables, 2),
    winsBySeat,
    humanKnockedOut = results.Count(r => r.Result == "You Lost!"),
    unfinishedTables = results.Count(r => r.Result == null),
    wallSeconds = Math.Round(clock.Elapsed.TotalSeconds, 2),
    machineSecondsPerTable = Math.Round(cpuSeconds / Math.Max(1, options.Tables), 4),
    handsPerSecond = Math.Round(hands / Math.Max(1e-9, clock.Elapsed.TotalSeconds), 1),
    brokenInvariants = violations.Count,
    violations = violations.Take(100).ToList(),
};
Console.WriteLine(JsonSerializer.Serialize(summary, new JsonSerializerOptions { WriteIndented = true }));
return violations.Count == 0 ? 0 : 1;
