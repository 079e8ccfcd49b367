/*
 * Seats three devices, marks the third player as a computer seat on device 0, and lets a scripted
 * policy play while a per-frame hook watches device 2's action panel. Once the seat has acted
 * three times or the game has a winner, device 0's action record must equal that of the other
 * devices.
 */
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>A computer seat at a networked table: the host's flow plays it, and nobody's buttons open for it.</summary>
public sealed class ComputerSeatTests
{
    [Fact]
    public void The_host_plays_a_computer_seat_itself_and_every_device_sees_its_actions()
    {
        const int Players = 3;
        using var t = new NetworkedTableFixture(Players, seed: 13);
        Assert.True(t.Until(() => t.Seated(Players), 30), "the seats were not set up");
        var computer = t.In(0, () => t.Engine(0).AllPlayers[2]);
        string name = t.In(0, () => computer.GetPlayerName());
        t.In(0, () => computer.isAI = true);

        var policy = new SeededPolicy(t, 3) { TimeOutChance = 0 };
        bool opened = false;
        t.AfterFrame = () =>
        {
            policy.Step();
            // Latches, because the panel may show for a single frame; the turn check keeps other
            // turns from counting.
            if (t.Hud(2).ActionScreen!.Alpha > 0 && t.In(0, () => GameManager.Instance!.currentPlayer == computer)) opened = true;
        };
        int Booked(int device) => t.In(device, () => t.Engine(device).Table.Actions.Count(a => a.Seat == name));
        // A final winner also ends the wait, so a game that finishes early does not fail for too
        // few actions.
        Assert.True(t.Until(() => Booked(0) >= 3 || t.In(0, () => t.Engine(0).FinalWinner != null), 600), "the computer seat did not act");

        Assert.False(opened, "the computer seat's owner was offered the turn");
        // Its actions reach the members' records as the host booked them.
        t.Advance(0.5);
        var hostRecord = t.In(0, () => t.Engine(0).Table.Actions.ToList());
        for (int d = 1; d < Players; d++) Assert.Equal(hostRecord, t.In(d, () => t.Engine(d).Table.Actions.ToList()));
    }
}
