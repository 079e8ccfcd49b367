/*
 * Turns the load tool's command line into one immutable set of options, or into null when anything
 * in it cannot be used. Parse starts from the defaults, walks the arguments once and lets a later
 * option override an earlier one of the same name. It prints nothing itself: the caller shows
 * Usage on null and ends with exit code 2.
 */
using System.Globalization;

namespace Holdem.ServerLoad;

/// <summary>Command line of the load tool: <c>wallet [--db CONN] [--players N] [--workers N] [--seconds S] [--warmup S]</c>.</summary>
internal sealed record LoadOptions(string Mode, string? Database, int Players, int Workers, double Seconds, double Warmup)
{
    public const string Usage = """
        usage: dotnet run -c Release --project tools/Holdem.ServerLoad -- wallet [options]
          --db CONN       PostgreSQL connection string (default: a fresh SQLite file in the temp folder)
          --players N     players sharing the load (default 20; fewer players, more contention)
          --workers N     concurrent HTTP clients (default 32)
          --seconds S     how long to measure (default 10)
          --warmup S      how long to run first without measuring, so that the figures are those of a
                          server that has been up a while, its code compiled and its pools filled (default 5)
        """;

    public static LoadOptions? Parse(string[] args)
    {
        // The mode word may be left out: "--players 5" and "wallet --players 5" give the same
        // options. The loop below starts at index 0 for the first and at index 1 for the second.
        var mode = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "wallet";
        string? db = null;
        int players = 20, workers = 32;
        double seconds = 10, warmup = 5;
        for (var i = mode == "wallet" && args.Length > 0 && args[0] == "wallet" ? 1 : 0; i < args.Length; i++)
        {
            // Looks one argument ahead, and is null after the last one, so an option without its
            // value matches no case and the parse returns null.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--db" when value is not null: db = value; i++; break;
                // A failed TryParse leaves 0 in the variable, but the default case then returns at
                // once, so that 0 never reaches the options.
                case "--players" when int.TryParse(value, out players) && players > 0: i++; break;
                case "--workers" when int.TryParse(value, out workers) && workers > 0: i++; break;
                case "--seconds" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0: i++; break;
                case "--warmup" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out warmup) && warmup >= 0: i++; break;
                default: return null;
            }
        }
        return mode == "wallet" ? new LoadOptions(mode, db, players, workers, seconds, warmup) : null;
    }
}
