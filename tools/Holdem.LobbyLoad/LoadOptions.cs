/*
 * Reads the load tool's arguments into an immutable record and rejects anything out of range
 * before any load starts. Parse begins with the defaults and replaces one property per option, so
 * a repeated option takes its last value. Int, Number and Loopback check the values, and every
 * rejection is an ArgumentException, which the main program answers with its message and the usage
 * text.
 */
using System.Globalization;

namespace Holdem.LobbyLoad;

/// <summary>The tool's command line. Every load is bounded: a lobby count, a player count and a duration.</summary>
internal sealed record LoadOptions(int Lobbies, int PlayersPerLobby, double PollInterval, double Seconds, Uri? Url, string? Db, int Loops = 64, double RelaySeconds = 5, int Target = 2000, double? LobbyTimeout = null)
{
    /// <summary>
    /// Together with the limit of 8 players per lobby this caps a run at 40,000 players, so the
    /// product of the two counts fits easily in an int.
    /// </summary>
    public const int MaxLobbies = 5000;
    public const double MaxSeconds = 300;

    /// <summary>
    /// The defaults and limits here are plain text, not taken from the constants or from Parse, so
    /// a change there must be repeated here.
    /// </summary>
    public const string Usage = """
        Holdem.LobbyLoad: measures lobby polls per second served, the way the game polls.
          --lobbies N        lobbies to create (default 1000, at most 5000)
          --players N        players per lobby, host included (default 4)
          --interval S       seconds between one player's polls (default 2)
          --seconds S        length of each measured phase (default 20, at most 300)
          --loops N          concurrent request loops of the second phase (default 64)
          --relay-seconds S  length of the relay round-trip phase (default 5; 0 skips it)
          --target N         polls per second the second phase must serve (default 2000); the
                             verdict also fails when any poll or heartbeat fails
          --lobby-timeout S  seconds a lobby of the tool's own server lives without a heartbeat
                             (default the server's 30); hosts beat at two thirds of it at most
          --url URL          a running server on this machine (127.0.0.1 / localhost only);
                             without it the tool starts its own server on 127.0.0.1
          --db TEXT          database of the tool's own server: a SQLite path or a PostgreSQL
                             connection string (default: a temporary SQLite file)
        """;

    public static LoadOptions Parse(string[] args)
    {
        // The two nulls mean no URL, so the tool starts its own server, and no database, so that
        // server gets a temporary SQLite file.
        var o = new LoadOptions(1000, 4, 2, 20, null, null);
        for (var i = 0; i < args.Length; i++)
        {
            // Next moves the loop's own index: for --lobbies 200 at index 0 it steps to 1, and the
            // loop goes on at 2. When the value is missing the index has not moved, so the message
            // names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            o = args[i] switch
            {
                "--lobbies" => o with { Lobbies = Int(Next(), 1, MaxLobbies, "--lobbies") },
                "--players" => o with { PlayersPerLobby = Int(Next(), 1, 8, "--players") },
                "--interval" => o with { PollInterval = Number(Next(), 0.5, 60, "--interval") },
                "--seconds" => o with { Seconds = Number(Next(), 1, MaxSeconds, "--seconds") },
                "--loops" => o with { Loops = Int(Next(), 1, 1024, "--loops") },
                "--relay-seconds" => o with { RelaySeconds = Number(Next(), 0, MaxSeconds, "--relay-seconds") },
                "--target" => o with { Target = Int(Next(), 1, 1_000_000, "--target") },
                "--lobby-timeout" => o with { LobbyTimeout = Number(Next(), 1, 600, "--lobby-timeout") },
                "--url" => o with { Url = Loopback(Next()) },
                "--db" => o with { Db = Next() },
                _ => throw new ArgumentException($"Unknown option {args[i]}"),
            };
        }
        return o;
    }

    /// <summary>
    /// TryParse returns false for empty text, fractions, thousands separators and values beyond
    /// int, so all of these end in the same message as a number out of range.
    /// </summary>
    private static int Int(string text, int min, int max, string name) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{name} must be a whole number from {min} to {max}");

    /// <summary>
    /// The invariant culture makes 0.5 parse the same on every machine. NaN parses but fails both
    /// comparisons, and infinity fails the upper one.
    /// </summary>
    private static double Number(string text, double min, double max, string name) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{name} must be a number from {min} to {max}");

    // Load goes to this machine only.
    private static Uri Loopback(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.IsLoopback && uri.Scheme is "http" or "https"
            ? uri : throw new ArgumentException("--url must be an http(s) address on 127.0.0.1 or localhost");
}
