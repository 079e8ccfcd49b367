namespace Holdem.Game.Tests.Lobby;

/// <summary>Runs several friends' lobby devices side by side, their clocks following real time at a chosen speed, while their web requests go on.</summary>
internal static class FriendsClock
{
    /// <summary>
    /// Ticks every device until <paramref name="condition"/> holds; each frame lasts the real time
    /// since the last one times <paramref name="speed"/> (at most 0.1 game seconds). Fails after 20 real seconds.
    /// </summary>
    public static async Task Until(Func<bool> condition, string what, double speed, params FriendsLobbyDevice[] devices)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "Timed out waiting for: " + what);
            await Task.Delay(3);
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(0.1, (now - last) * speed);
            last = now;
            foreach (var d in devices) d.Runtime.Tick(dt);
        }
    }

    /// <summary>Runs for <paramref name="gameSeconds"/> of the first device's game time.</summary>
    public static Task For(double gameSeconds, double speed, params FriendsLobbyDevice[] devices)
    {
        double end = devices[0].Runtime.GameTime + gameSeconds;
        return Until(() => devices[0].Runtime.GameTime >= end, $"{gameSeconds} game seconds", speed, devices);
    }

    /// <summary>Lets requests already sent come back, with the clocks standing still.</summary>
    public static async Task Settle(params FriendsLobbyDevice[] devices)
    {
        for (int i = 0; i < 40; i++)
        {
            await Task.Delay(10);
            foreach (var d in devices) d.Runtime.Tick(0f);
        }
    }
}
