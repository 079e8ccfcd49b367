using System.Diagnostics;

namespace Holdem.Bot;

/// <summary>Runs the bots of one process side by side on one thread, each frame of each runtime in turn, until every one is done.</summary>
internal static class BotRun
{
    /// <summary>How long the loop sleeps between rounds of frames: about a hundred frames a second.</summary>
    private const int FrameMilliseconds = 10;

    /// <summary>How far past the run's deadline the loop still waits for a bot to finish its clean-up.</summary>
    private static readonly TimeSpan Grace = Bot.CleanUpTime + TimeSpan.FromSeconds(30);

    /// <summary>
    /// Builds the table scene once on a scratch runtime before any bot goes online. The first build
    /// of it in a process is slow (its code is compiled as it first runs), and a host that stalls
    /// that long in the frame that opens its table can miss the relay's window for proving its key.
    /// </summary>
    private static void WarmUp(BotOptions options, TextWriter progress)
    {
        try
        {
            using var scratch = new Holdem.Engine.Runtime(new Holdem.Engine.RuntimeOptions { RandomSeed = options.Seed, Name = "warm-up" });
            Holdem.Game.Scenes.PlayWithFriendsScene.Register(scratch);
            scratch.Scenes.LoadNow(Holdem.Game.Scenes.PlayWithFriendsScene.Name);
            for (int i = 0; i < 3; i++) scratch.Tick(0.02f);
        }
        catch (Exception e)
        {
            // Only a head start: the bots build the scene again when they need it.
            if (options.Verbose) progress.WriteLine("Holdem.Bot: warming the table scene up failed: " + e.Message);
        }
    }

    public static int Run(BotOptions options, TextWriter output, TextWriter progress)
    {
        var clock = Stopwatch.StartNew();
        WarmUp(options, progress);
        var bots = new List<Bot>();
        try
        {
            foreach (var (name, index) in options.BotNames().Select((n, i) => (n, i)))
            {
                var creator = options.Create != null && index > 0 ? bots[0] : null;
                bots.Add(new Bot(options, name, index, creator, clock, output, progress));
            }
            foreach (var bot in bots) bot.Start();
            var stopAt = clock.Elapsed + TimeSpan.FromSeconds(options.Timeout) + Grace;
            var last = clock.Elapsed;
            while (!bots.All(b => b.Done))
            {
                Thread.Sleep(FrameMilliseconds);
                var now = clock.Elapsed;
                foreach (var bot in bots) bot.Tick((now - last).TotalSeconds);
                last = now;
                if (now > stopAt)
                {
                    progress.WriteLine("Holdem.Bot: the bots did not finish in time; stopping.");
                    break;
                }
            }
            foreach (var bot in bots) output.WriteLine(bot.ResultLine());
            foreach (var bot in bots.Where(b => !b.Done || b.Failure != null))
                progress.WriteLine($"{bot.Name}: failed: {bot.Failure ?? "did not finish"}");
            output.Flush();
            return bots.All(b => b.Done && b.Failure == null) ? 0 : 1;
        }
        finally
        {
            foreach (var bot in bots) bot.Dispose();
        }
    }
}
