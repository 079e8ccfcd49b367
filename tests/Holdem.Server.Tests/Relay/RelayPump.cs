using System.Diagnostics;
using Holdem.Relay;

namespace Holdem.Server.Tests.Relay;

/// <summary>Polls relay clients, as a game's main loop would, until a condition holds or time runs out.</summary>
internal static class RelayPump
{
    public static async Task UntilAsync(Func<bool> condition, params RelayClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("The relay did not get there within 10 seconds.");
            foreach (var client in clients) client.Poll();
            await Task.Delay(2);
        }
    }

    /// <summary>Polls for a short while so that anything in flight has arrived.</summary>
    public static async Task SettleAsync(params RelayClient[] clients)
    {
        for (var i = 0; i < 100; i++)
        {
            foreach (var client in clients) client.Poll();
            await Task.Delay(2);
        }
    }
}
