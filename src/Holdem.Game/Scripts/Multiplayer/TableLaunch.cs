using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Game.Multiplayer.Relay;
using Holdem.Platform;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// Starts a networked table through the relay without a lobby (a development table): the host makes
/// an allocation and waits for its players with the join code on show; a member joins by that code.
/// Both sign in anonymously when nobody is signed in, since the relay serves signed-in players only.
/// No money moves at such a table.
/// </summary>
public static class TableLaunch
{
    /// <summary>
    /// Hosts a table for <paramref name="seats"/> players, this device's one of them unless
    /// <paramref name="hostIsPlayer"/> is false; yields the join code, or null when the relay refused.
    /// </summary>
    public static async Task<string?> HostThroughRelayAsync(Runtime runtime, int seats, string hostName, bool hostIsPlayer = true)
    {
        await EnsureSignedInAsync(runtime);
        TableStart start;
        Task<string?> created;
        using (runtime.Enter())
        {
            start = TableStart.PrepareHost(runtime, seats, hostName, hostIsPlayer: hostIsPlayer);
            created = Relay(runtime).CreateRelay();
        }
        var code = await created;
        if (code == null) start.Cancel();
        else start.JoinCode = code;
        return code;
    }

    /// <summary>Joins the table with this join code; fails with the relay's refusal.</summary>
    public static async Task JoinThroughRelayAsync(Runtime runtime, string joinCode)
    {
        await EnsureSignedInAsync(runtime);
        TableStart start;
        Task joined;
        using (runtime.Enter())
        {
            start = TableStart.PrepareMember(runtime);
            joined = Relay(runtime).JoinRelay(joinCode);
        }
        try
        {
            await joined;
        }
        catch
        {
            start.Cancel();
            throw;
        }
    }

    private static async Task EnsureSignedInAsync(Runtime runtime)
    {
        if (DeviceServices.Backend(runtime).HasToken) return;
        await DeviceServices.Authentication(runtime).SignInAnonymouslyAsync();
    }

    // The relay component lives across scenes, like the session it carries.
    internal static RelayManager Relay(Runtime runtime)
    {
        if (RelayManager.Instance is { } relay) return relay;
        var holder = new SceneObject(runtime, "RelayManager");
        SceneObject.DontDestroyOnLoad(holder);
        return holder.AddComponent<RelayManager>();
    }
}
