/*
 * Drives the host's leave dialog twice, first declining and then confirming. Declining must close
 * the question and leave the network listening; confirming must bring every runtime to the lobby,
 * with the leaving message in each log and no manager still listening.
 */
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

        // Leave asks first; "Stay" keeps the table.
        Button Press(string name)
        {
            // The lookup includes inactive objects, and onClick is invoked directly within device
            // 0's context, so no pointer input is simulated.
            var button = t.Host.Scenes.FindIncludingInactive(name)!.GetComponent<Button>()!;
            t.In(0, () => button.onClick.Invoke());
            return button;
        }
        Press("LeaveBtn");
        var confirm = t.Host.Scenes.FindIncludingInactive("LeaveTableConfirm")!;
        Assert.True(confirm.ActiveInHierarchy);
        Assert.Equal(Holdem.Game.Scenes.PlayWithFriendsScene.LeaveWords(staked: false), t.Host.Scenes.FindIncludingInactive("LeaveWords")!.GetComponent<Text>()!.text);
        Press("StayAtTable");
        Assert.False(confirm.ActiveInHierarchy);
        Assert.True(NetworkManager.Of(t.Host).IsListening);

        Press("LeaveBtn");
        Press("ConfirmLeaveTable");
        // Waits on the scene change alone; the logs and network state are checked only once every
        // device has arrived.
        Assert.True(t.Until(() => t.Runtimes.All(rt => rt.Scenes.ActiveScene?.Name == NetworkedTableFixture.LobbyScene), 10));

        Assert.All(t.Runtimes, rt => Assert.True(rt.Log.Contains(LogLevel.Information, "Host is leaving! Disconnecting..."), rt.Options.Name));
        Assert.All(t.Runtimes, rt => Assert.False(NetworkManager.Of(rt).IsListening, rt.Options.Name));
    }
}
