using System.Globalization;
using System.Text.RegularExpressions;
using Holdem.Server;
using Holdem.Server.Infrastructure;
using Holdem.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Holdem.Bot.Tests;

/// <summary>
/// Bots as processes against the real server: one creates a public lobby and hosts, three more (one
/// process) find it in the public list and join; each pays its stake, they play the table to its
/// end, and the balances they print and the server's ledger agree on one winner paid 95 % of the pool.
/// </summary>
public abstract partial class BotTableRun : IAsyncLifetime
{
    protected const int Stake = 500;
    protected string directory = "";
    protected HoldemServer server = null!;

    /// <summary>How the server deals the table: its settings beyond the test defaults.</summary>
    protected abstract Dictionary<string, string?> TableSettings { get; }

    public async Task InitializeAsync()
    {
        directory = Path.Combine(Path.GetTempPath(), "holdem-bot-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var options = new HoldemServerOptions
        {
            DatabasePath = Path.Combine(directory, "holdem.db"),
            PasswordIterations = 1_000,
            SignInLimitPerAddress = 10_000,
        };
        foreach (var (key, value) in TableSettings) options.Extra[key] = value;
        server = await HoldemServer.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    [GeneratedRegex(@"^(\S+) balance before (\S+) after (\S+)$", RegexOptions.Multiline)]
    private static partial Regex BalanceLine();

    protected static Dictionary<string, (decimal Before, decimal After)> Balances(string output) =>
        BalanceLine().Matches(output).ToDictionary(m => m.Groups[1].Value,
            m => (decimal.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), decimal.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)));

    protected string[] Common => ["--backend", server.BaseAddress.ToString(), "--data", Path.Combine(directory, "bots")];

    [Fact]
    public async Task A_host_bot_and_three_joining_bots_play_a_public_lobby_to_one_winner_paid_95_percent_of_the_pool()
    {
        var lobby = "Friday " + Guid.NewGuid().ToString("N")[..6];
        // A table of four people can last several minutes on a busy machine; the members then wait up to
        // a minute for the table to be taken down before they leave it.
        string[] common = [.. Common, "--speed", "20", "--timeout", "420"];
        using var host = BotProcess.Start([.. common, "--name", "hostbot", "--create", lobby, "--public", "--stake", Stake.ToString(CultureInfo.InvariantCulture), "--seed", "3"]);
        using var guests = BotProcess.Start([.. common, "--name", "guest", "--join-name", lobby, "--count", "3", "--seed", "11"]);

        var limit = TimeSpan.FromMinutes(8);
        var exits = await Task.WhenAll(host.ExitCodeAsync(limit), guests.ExitCodeAsync(limit));
        string logs = $"host:\n{host.Output}{host.Progress}\nguests:\n{guests.Output}{guests.Progress}";
        Assert.True(exits[0] == 0 && exits[1] == 0, $"exit codes {exits[0]} and {exits[1]}\n{logs}");
        Assert.Matches($"hostbot created the public lobby \"{lobby}\", join code [A-Z0-9]+", host.Output);

        var lines = Balances(host.Output + guests.Output);
        Assert.Equal(["guest1", "guest2", "guest3", "hostbot"], lines.Keys.Order());
        // Fresh accounts: each deposited exactly the stake, so each started the table with it.
        Assert.All(lines.Values, l => Assert.Equal(Stake, l.Before));
        var winners = lines.Where(l => l.Value.After != l.Value.Before - Stake).ToList();
        var winner = Assert.Single(winners);
        Assert.Equal(winner.Value.Before - Stake + 0.95m * 4 * Stake, winner.Value.After);

        // The ledger explains every balance: a deposit, the stake, and the prize for the winner alone.
        var factory = server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        foreach (var (name, line) in lines)
        {
            var player = await db.Players.SingleAsync(p => p.Username == name);
            var rows = await db.Ledger.Where(e => e.PlayerId == player.Id).OrderBy(e => e.Id).ToListAsync();
            Assert.Equal((long)(line.After * 100), player.BalanceCents);
            Assert.Equal(player.BalanceCents, rows.Sum(r => r.AmountCents));
            var kinds = rows.Select(r => (r.Kind, r.AmountCents)).ToList();
            var expected = new List<(LedgerKind, long)> { (LedgerKind.Deposit, Stake * 100), (LedgerKind.BuyIn, -Stake * 100) };
            if (name == winner.Key) expected.Add((LedgerKind.Reward, 1900 * 100));
            Assert.Equal(expected, kinds);
        }
    }
}

/// <summary>
/// The server deals the table with its table host (every table with a stake is dealt there), which
/// every bot joins, the lobby's creator included; the failure paths are played here too.
/// </summary>
public sealed partial class BotTableTests : BotTableRun
{
    protected override Dictionary<string, string?> TableSettings => new()
    {
        ["Tables:HostPath"] = Path.Combine(AppContext.BaseDirectory, "Holdem.TableSilo.dll"),
        // The dealt table's clock runs faster, as the table host's own tests run it.
        ["Tables:ClockRate"] = "8",
        ["Tables:KeepAliveInterval"] = "00:00:02",
    };

    [GeneratedRegex(@"^spin-and-go table=(\w+) result=(won|lost) before=(\d+) after=(\d+) prize=(\d+) name=""([^""]+)""$", RegexOptions.Multiline)]
    private static partial Regex SpinAndGoLine();

    [Fact]
    public async Task Spin_and_go_bots_play_the_tables_the_server_deals_and_each_is_paid_its_drawn_prize_or_nothing()
    {
        using var bots = BotProcess.Start([.. Common, "--name", "spinner", "--spin-and-go", "500", "--count", "2", "--speed", "8", "--timeout", "420"]);

        Assert.True(await bots.ExitCodeAsync(TimeSpan.FromMinutes(8)) == 0, bots.Output + bots.Progress);
        var lines = SpinAndGoLine().Matches(bots.Output).ToList();
        Assert.Equal(["spinner1", "spinner2"], lines.Select(l => l.Groups[6].Value).Order());
        var factory = server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        foreach (var line in lines)
        {
            var (result, before, after, prize) = (line.Groups[2].Value, long.Parse(line.Groups[3].Value, CultureInfo.InvariantCulture),
                long.Parse(line.Groups[4].Value, CultureInfo.InvariantCulture), long.Parse(line.Groups[5].Value, CultureInfo.InvariantCulture));
            // A fresh account deposits the buy-in; a winner then holds exactly the prize drawn at its buy-in, a loser nothing.
            Assert.Equal(500, before);
            Assert.Equal(result == "won" ? prize : 0, after);
            var player = await db.Players.AsNoTracking().SingleAsync(p => p.Username == line.Groups[6].Value);
            // A loss leaves the balance as the buy-in left it; the table's report closing the stake may come a moment later.
            var stake = await db.Stakes.AsNoTracking().SingleAsync(st => st.PlayerId == player.Id);
            for (var wait = 0; stake.Status == StakeStatus.Attached && wait < 300; wait++)
            {
                await Task.Delay(200);
                stake = await db.Stakes.AsNoTracking().SingleAsync(st => st.PlayerId == player.Id);
            }
            Assert.Equal((after * 100, prize * 100, result == "won" ? StakeStatus.Paid : StakeStatus.Lost), (player.BalanceCents, stake.PrizeCents!.Value, stake.Status));
            var kinds = await db.Ledger.Where(e => e.PlayerId == player.Id).OrderBy(e => e.Id).Select(e => e.Kind).ToListAsync();
            Assert.Equal(result == "won" ? [LedgerKind.Deposit, LedgerKind.BuyIn, LedgerKind.Reward] : [LedgerKind.Deposit, LedgerKind.BuyIn], kinds);
        }
    }

    [Fact]
    public async Task A_code_no_lobby_has_stops_the_bot_with_the_reason_before_any_stake_is_paid()
    {
        using var bot = BotProcess.Start([.. Common, "--name", "lostbot", "--join", "NOSUCH", "--timeout", "60"]);

        Assert.Equal(1, await bot.ExitCodeAsync(TimeSpan.FromMinutes(2)));
        Assert.Contains("lostbot: failed: no lobby has the join code NOSUCH", bot.Progress);
        // It never got as far as a balance, so it deposited and paid nothing.
        Assert.Contains("lostbot balance before unknown after unknown", bot.Output);
        var factory = server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        var player = await db.Players.SingleAsync(p => p.Username == "lostbot");
        Assert.False(await db.Ledger.AnyAsync(e => e.PlayerId == player.Id));
    }

    [Fact]
    public async Task A_host_whose_lobby_never_fills_gives_up_closes_it_and_has_its_stake_back()
    {
        using var bot = BotProcess.Start([.. Common, "--name", "lonely", "--create", "Nobody comes", "--stake", "700", "--timeout", "12"]);

        Assert.Equal(1, await bot.ExitCodeAsync(TimeSpan.FromMinutes(2)));
        Assert.Contains("lonely: failed: timed out waiting for the lobby to fill", bot.Progress);
        var line = Assert.Single(Balances(bot.Output));
        Assert.Equal((700m, 700m), line.Value);
        var factory = server.Services.GetRequiredService<IDbContextFactory<HoldemDbContext>>();
        await using var db = await factory.CreateDbContextAsync();
        var player = await db.Players.SingleAsync(p => p.Username == "lonely");
        var kinds = await db.Ledger.Where(e => e.PlayerId == player.Id).OrderBy(e => e.Id).Select(e => e.Kind).ToListAsync();
        Assert.Equal([LedgerKind.Deposit, LedgerKind.BuyIn, LedgerKind.Refund], kinds);
    }
}
