using Holdem.Engine;

namespace Holdem.Game.Tests.Lobby;

/// <summary>Runs several headless games side by side, their clocks following real time at a chosen speed, while their web requests go on.</summary>
internal static class LobbyClock
{
    /// <summary>
    /// Ticks every runtime until <paramref name="condition"/> holds; each frame lasts the real time
    /// since the last one times <paramref name="speed"/> (at most 0.1 game seconds). Fails after 15 real seconds.
    /// </summary>
    public static async Task Until(Func<bool> condition, string what, double speed = 1, params LobbyRoomPlayer[] players)
    {
        Assert.True(await Run(condition, speed, TimeSpan.FromSeconds(15), players), "Timed out waiting for: " + what);
    }

    /// <summary>Runs for <paramref name="gameSeconds"/> of the first player's game time.</summary>
    public static Task For(double gameSeconds, double speed, params LobbyRoomPlayer[] players)
    {
        double end = players[0].Runtime.GameTime + gameSeconds;
        return Until(() => players[0].Runtime.GameTime >= end, $"{gameSeconds} game seconds", speed, players);
    }

    private static async Task<bool> Run(Func<bool> condition, double speed, TimeSpan timeout, LobbyRoomPlayer[] players)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (true)
        {
            if (condition()) return true;
            if (clock.Elapsed > timeout) return false;
            await Task.Delay(3);
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(0.1, (now - last) * speed);
            last = now;
            foreach (var p in players) p.Runtime.Tick(dt);
        }
    }
}
