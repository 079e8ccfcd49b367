/*
 * Plays a whole three-device game over a real relay, so real time has to pass as well as game
 * time. The host's launch yields a join code, the members join with it one by one, and a
 * SeededPolicy then presses buttons after every round of frames until the host names a final
 * winner. RunUntil drives all the waiting by alternating frames with short real delays.
 */
using System.Diagnostics;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Game.Tests.Account;
using Holdem.Networking;
using Holdem.Platform;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>The table through the real relay of a server started here: allocation and join over HTTP, the table over UDP on 127.0.0.1.</summary>
[Collection(AccountServerCollection.Name)]
public sealed class RelayTableTests(AccountServer server)
{
    private const int Players = 3;

    [Fact]
    public async Task Three_devices_play_a_table_to_its_final_winner_through_the_relay()
    {
        // The network is not started here, because each runtime must be given its backend before
        // it hosts or joins.
        using var t = new NetworkedTableFixture(Players, seed: 17, start: false);
        foreach (var rt in t.Runtimes) DeviceServices.UseBackend(rt, server.Origin, probeReachability: false);

        var hosting = TableLaunch.HostThroughRelayAsync(t.Host, Players, "Ann");
        await RunUntil(t, () => hosting.IsCompleted);
        // The task has already completed; awaiting it yields the code or rethrows the failure.
        var code = await hosting;
        Assert.False(string.IsNullOrEmpty(code));
        for (int i = 1; i < Players; i++)
        {
            var joining = TableLaunch.JoinThroughRelayAsync(t.Runtimes[i], code!);
            await RunUntil(t, () => joining.IsCompleted && NetworkManager.Of(t.Runtimes[i]).IsConnectedClient);
            await joining;
        }
        await RunUntil(t, () => t.Seated(Players));

        var host = t.Engine(0);
        var policy = new SeededPolicy(t, 8);
        var problems = new List<string>();
        // Runs after every round of frames, so the chip total is checked throughout the game:
        // seats plus pot must equal three starting stacks. Deviations are collected and asserted
        // once at the end.
        t.AfterFrame = () =>
        {
            policy.Step();
            int chips = t.In(0, () => host.AllPlayers.Sum(p => p.GetPlayerMoney()) + host.Table.Pot);
            if (chips != Players * BaseGameMode.StartingChips) problems.Add($"{chips} chips at {t.Host.GameTime:F1} s");
        };
        await RunUntil(t, () => t.In(0, () => host.FinalWinner != null), TimeSpan.FromSeconds(150));
        Assert.Empty(problems.Distinct());
        var winner = t.In(0, () => host.FinalWinner!.GetPlayerName());
        // Members learn of the winner through the network, so they are given more frames to catch
        // up with the host.
        await RunUntil(t, () => Enumerable.Range(1, Players - 1).All(d => t.In(d, () => NetworkedGameMode.Instance!.FinalWinner?.GetPlayerName()) == winner));
        // Every member's view of the chips agrees with the host's.
        for (int d = 1; d < Players; d++)
            Assert.Equal(Players * BaseGameMode.StartingChips, t.In(d, () => NetworkedGameMode.Instance!.AllPlayers.Sum(p => p.GetPlayerMoney())));
        Assert.True(policy.Presses > 5);
    }

    // Frames on every device with real time passing for the network, until the condition holds.
    private static async Task RunUntil(NetworkedTableFixture t, Func<bool> condition, TimeSpan? limit = null)
    {
        // The limit is measured in real time, since HTTP and UDP do not follow the runtimes'
        // manual clock. The 1 ms delay leaves room for network work between rounds of frames.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > (limit ?? TimeSpan.FromSeconds(20))) throw new TimeoutException("the relay table did not get there in time");
            for (int i = 0; i < 4; i++) t.TickAll();
            await Task.Delay(1);
        }
    }
}
