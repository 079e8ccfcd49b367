using Holdem.Engine.Logging;
using Holdem.Engine.UI;
using Holdem.Networking;

namespace Holdem.Game.Tests.NetworkedTable;

public sealed class HostLeavesTests
{
    [Fact]
    public void The_hosts_Leave_button_tells_every_device_the_host_is_leaving_and_everybody_returns_to_the_lobby()
    {
        using var t = new NetworkedTableFixture(players: 3);
        Assert.True(t.Until(() => t.Seated(3), 30));

        t.In(0, () => t.Host.Scenes.Find("LeaveBtn")!.GetComponent<Button>()!.onClick.Invoke());
        Assert.True(t.Until(() => t.Runtimes.All(rt => rt.Scenes.ActiveScene?.Name == NetworkedTableFixture.LobbyScene), 10));

        Assert.All(t.Runtimes, rt => Assert.True(rt.Log.Contains(LogLevel.Information, "Host is leaving! Disconnecting..."), rt.Options.Name));
        Assert.All(t.Runtimes, rt => Assert.False(NetworkManager.Of(rt).IsListening, rt.Options.Name));
    }
}
