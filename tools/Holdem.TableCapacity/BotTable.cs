/*
 * Takes four bots from sign-up to a running table and keeps them playing until disposal.
 * StartAsync ticks the bots itself through TickUntil while it waits for each step, and only when
 * all are seated does it start the thread that runs Run. From then on that thread alone ticks
 * them, so a runtime is not advanced from two places at once. Dispose stops and joins the thread
 * before it disposes the bots.
 */
using System.Diagnostics;
using System.Globalization;
using Holdem.Networking;

namespace Holdem.TableCapacity;

/// <summary>
/// Four bots at one server-dealt table: they meet in a lobby, the first presses start, every one
/// joins the table the server deals, and then a thread of their own plays them on the real clock.
/// </summary>
internal sealed class BotTable : IDisposable
{
    public const int Players = 4;
    public const int Stake = 1000;

    private readonly List<BotPlayer> bots;
    private Thread? thread;
    /// <summary>
    /// Written by Dispose and read by the bots' thread, so it is volatile for the loop to see the
    /// change.
    /// </summary>
    private volatile bool stopping;

    private BotTable(List<BotPlayer> bots) => this.bots = bots;

    /// <summary>True once the table has ended (a final winner, or its host took it down).</summary>
    public bool Over { get; private set; }

    public static async Task<BotTable> StartAsync(Uri origin, int number)
    {
        var bots = new List<BotPlayer>();
        // Random suffix that keeps user names from clashing between runs.
        var tag = Guid.NewGuid().ToString("N")[..6];
        for (int i = 0; i < Players; i++)
            bots.Add(await BotPlayer.ReadyAsync(origin, $"cap{number}x{i}{tag}", (ulong)(number * 10 + i), Stake, (b, c) => TickUntil([b], c, "sign-up")));
        var host = bots[0];
        // The returned task is dropped, so a failed creation shows only as a timeout in the wait
        // for the lobby below.
        host.Do(m => _ = m.CreateLobbyForFriends("Capacity " + number.ToString(CultureInfo.InvariantCulture), true, Stake.ToString(CultureInfo.InvariantCulture)));
        await TickUntil(bots, () => host.In(() => host.Manager.joinedLobby?.LobbyCode) != null, "the lobby");
        var code = host.In(() => host.Manager.joinedLobby!.LobbyCode!);
        foreach (var bot in bots.Skip(1))
        {
            bot.Do(m => _ = m.JoinLobbyByCode(code));
            // All bots are ticked, not just the joining one, so the host's lobby stays live
            // meanwhile.
            await TickUntil(bots, () => bot.In(() => bot.Manager.joinedLobby) != null, bot.Name + " joining");
        }
        await TickUntil(bots, () => host.In(() => host.Manager.joinedLobby!.Players.Count) == Players, "a full lobby");
        host.Do(m => m.StartGameRoutine());
        await TickUntil(bots, () => bots.All(b => b.AtTable(Players)), "every bot seated");
        var table = new BotTable(bots);
        table.thread = new Thread(table.Run) { IsBackground = true, Name = "bots of table " + number };
        table.thread.Start();
        return table;
    }

    private static async Task TickUntil(List<BotPlayer> bots, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(90)) throw new TimeoutException("Timed out waiting for " + what);
            await Task.Delay(10);
            var now = clock.Elapsed;
            // Caps a step at 0.1 s: after a 250 ms gap the game advances 100 ms and the rest is
            // dropped, instead of making one long jump.
            foreach (var b in bots) b.Runtime.Tick((float)Math.Min(0.1, (now - last).TotalSeconds));
            last = now;
        }
    }

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!stopping)
        {
            Thread.Sleep(30);
            var now = clock.Elapsed;
            foreach (var b in bots)
            {
                b.Runtime.Tick((float)Math.Min(0.1, (now - last).TotalSeconds));
                b.Play();
            }
            last = now;
            // Latched once all four bots agree; the loop goes on ticking afterwards, until
            // Dispose.
            if (!Over && bots.All(b => b.TableOver)) Over = true;
        }
    }

    public void Dispose()
    {
        stopping = true;
        // Waits for the current round of ticks to end, since disposing a bot under a running Tick
        // would pull its runtime away.
        thread?.Join();
        foreach (var b in bots) b.Dispose();
    }
}
