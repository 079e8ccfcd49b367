using System.Globalization;
using Holdem.Game.Multiplayer.Auth;

namespace Holdem.Bot;

/// <summary>The bot's command line: who plays, which lobby, how fast and for how long.</summary>
internal sealed record BotOptions
{
    public const string DefaultOrigin = "http://127.0.0.1:5080";

    /// <summary>The most bots one process runs: a table seats four, so three join a fourth player's lobby.</summary>
    public const int MaxCount = 4;

    /// <summary>The most Spin &amp; Go tables one process plays at once.</summary>
    public const int MaxSpinAndGoCount = 100;

    public const float MaxSpeed = 20f;

    public Uri Backend { get; init; } = new(DefaultOrigin);
    public string Name { get; init; } = "bot";
    public string? Password { get; init; }
    public int Count { get; init; } = 1;

    /// <summary>The lobby to create; null when joining.</summary>
    public string? Create { get; init; }
    public bool Public { get; init; }

    /// <summary>The buy-in of the paid Spin &amp; Go each bot plays, instead of a friends' table; null for a friends' table.</summary>
    public int? SpinAndGo { get; init; }

    /// <summary>The stake to pay: required to create; when joining, the lobby's stake must be this one.</summary>
    public int? Stake { get; init; }
    public string? JoinCode { get; init; }
    public string? JoinName { get; init; }

    /// <summary>How much to deposit when the balance is short of the stake; the shortfall when not given.</summary>
    public int? Deposit { get; init; }
    public string Phone { get; init; } = "+256700000000";
    public ulong Seed { get; init; } = 1;

    /// <summary>How many times faster than real time the table's clock runs on the bots' devices.</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>The longest the whole run may take, in real seconds.</summary>
    public double Timeout { get; init; } = 1800;

    /// <summary>Where each bot keeps its settings and password (a folder per bot).</summary>
    public string DataDirectory { get; init; } = Path.Combine(Holdem.Engine.RuntimeOptions.DefaultDataDirectory, "bots");

    /// <summary>Print every line of the bots' logs, not only errors.</summary>
    public bool Verbose { get; init; }

    public bool Help { get; init; }

    public const string Usage = """
        Holdem.Bot: headless players for a friends' table. Each bot signs up (or in), deposits when
        its balance is short of the stake, pays the stake, then creates or joins a lobby, starts the
        game as host once the lobby holds four players, and plays until the table ends.

          --backend URL       the server (default http://127.0.0.1:5080; https, or http on this machine)
          --name NAME         the bot's user name (default bot); with --count K the bots are NAME1..NAMEK
          --password TEXT     the bots' password (default: the one kept from the last run, else a new one)
          --count K           bots in this process (1 to 4, default 1; with --spin-and-go 1 to 100 tables at once)
          --create NAME       create a lobby of this name (needs --stake); with --count the others join it
          --public            make the created lobby public (it is private otherwise)
          --stake N           the stake in UGX; when joining, the lobby's stake must be this one
          --join CODE         join the lobby with this join code
          --join-name NAME    join the public lobby of this name, waiting for it to appear
          --spin-and-go N     instead: buy into a paid Spin & Go of N UGX and play the table the server deals
          --deposit N         deposit this much when the balance is short of the stake (default: the shortfall)
          --phone NUMBER      the phone number deposits are made from (default +256700000000)
          --seed N            seed of the bots' play (default 1; bot i plays with seed N + i)
          --speed X           the table's clock runs X times real time on the bots (1 to 20, default 1)
          --timeout SECONDS   give up after this long (default 1800)
          --data DIR          where the bots keep their settings and passwords (default the game's data folder/bots)
          --verbose           print every line of the bots' logs (errors only otherwise)
          --help              this text

        At the end each bot prints "NAME balance before B after A" (B read after any deposit), or for a
        Spin & Go: spin-and-go table=TABLE_ID result=won|lost before=B after=A prize=P name="NAME". The exit
        code is 0 when every bot's table ended (with a final winner, or a Spin & Go won or lost), 1 when one
        did not, 2 for bad options.
        """;

    /// <summary>The user names of the bots: the name itself for one bot, numbered for several.</summary>
    public IReadOnlyList<string> BotNames() =>
        Count == 1 ? [Name] : Enumerable.Range(1, Count).Select(i => Name + i.ToString(CultureInfo.InvariantCulture)).ToList();

    public static BotOptions Parse(string[] args)
    {
        var o = new BotOptions();
        bool stakeGiven = false;
        for (var i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs a value");
            o = arg switch
            {
                "--backend" => o with { Backend = Origin(Next()) },
                "--name" => o with { Name = Text(Next(), arg) },
                "--password" => o with { Password = PasswordText(Next()) },
                "--count" => o with { Count = Int(Next(), 1, MaxSpinAndGoCount, arg) },
                "--spin-and-go" => o with { SpinAndGo = Int(Next(), 1, 10_000_000, arg) },
                "--create" => o with { Create = Text(Next(), arg) },
                "--public" => o with { Public = true },
                "--stake" => o with { Stake = Int(Next(), 1, 10_000_000, arg) },
                "--join" => o with { JoinCode = Text(Next(), arg) },
                "--join-name" => o with { JoinName = Text(Next(), arg) },
                "--deposit" => o with { Deposit = Int(Next(), 1, 10_000_000, arg) },
                "--phone" => o with { Phone = Text(Next(), arg) },
                "--seed" => o with { Seed = ulong.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : throw new ArgumentException("--seed must be a whole number") },
                "--speed" => o with { Speed = (float)Number(Next(), 1, MaxSpeed, arg) },
                "--timeout" => o with { Timeout = Number(Next(), 10, 86_400, arg) },
                "--data" => o with { DataDirectory = Text(Next(), arg) },
                "--verbose" => o with { Verbose = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"Unknown option {arg}"),
            };
            if (arg == "--stake") stakeGiven = true;
        }
        if (o.Help) return o;
        int ways = (o.Create != null ? 1 : 0) + (o.JoinCode != null ? 1 : 0) + (o.JoinName != null ? 1 : 0) + (o.SpinAndGo != null ? 1 : 0);
        if (ways != 1) throw new ArgumentException("Give exactly one of --create NAME, --join CODE, --join-name NAME and --spin-and-go N");
        if (o.SpinAndGo == null && o.Count > MaxCount) throw new ArgumentException($"--count must be a whole number from 1 to {MaxCount}");
        if (o.Create != null && !stakeGiven) throw new ArgumentException("--create needs --stake N");
        if (o.Public && o.Create == null) throw new ArgumentException("--public needs --create");
        foreach (var name in o.BotNames())
            if (!AuthManager.IsValidUsername(name))
                throw new ArgumentException($"The user name {name} is not valid: 3 to 20 letters, digits or . - _ @");
        return o;
    }

    private static string Text(string value, string option) =>
        string.IsNullOrWhiteSpace(value) ? throw new ArgumentException($"{option} needs a value") : value.Trim();

    private static string PasswordText(string value) =>
        AuthManager.IsValidPassword(value) ? value : throw new ArgumentException(AuthManager.InvalidPasswordMessage);

    private static int Int(string text, int min, int max, string name) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{name} must be a whole number from {min} to {max}");

    private static double Number(string text, double min, double max, string name) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{name} must be a number from {min} to {max}");

    /// <summary>
    /// A server address: https, or plain http only to this machine, since passwords and session
    /// tokens travel with every call.
    /// </summary>
    private static Uri Origin(string text)
    {
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
            throw new ArgumentException($"--backend {text} is not a web address");
        bool secure = uri.Scheme == Uri.UriSchemeHttps;
        bool local = uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
        if (!secure && !local) throw new ArgumentException("--backend must be an https address (plain http only on this machine)");
        return new Uri(uri.GetLeftPart(UriPartial.Authority));
    }
}
