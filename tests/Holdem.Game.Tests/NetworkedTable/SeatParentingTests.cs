using Holdem.Engine.Logging;
using Holdem.Game.Multiplayer;
using Holdem.Networking;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>A seat whose parenting under its anchor fails is parented again a little later, and set up once it is.</summary>
public sealed class SeatParentingTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void A_failed_parenting_is_retried_five_times_a_tenth_of_a_second_apart(int failures, bool finalised)
    {
        using var t = new NetworkedTableFixture(players: 2, start: false);
        Assert.NotNull(TableStart.Host(t.Host, t.Transports[0], 2, "Ann", null, true));
        Assert.True(t.Until(() => t.In(0, () => TableSession.Instance) != null, 10));
        int left = failures;
        double? firstAt = null, parentedAt = null;
        t.In(0, () =>
        {
            var session = TableSession.Instance!;
            var real = session.ParentSeat;
            // The member's seat (client 1) is refused the first times it is parented.
            session.ParentSeat = (seat, anchor) =>
            {
                if (seat.OwnerClientId == 1) firstAt ??= t.Host.GameTime;
                if (seat.OwnerClientId == 1 && left-- > 0) return false;
                if (seat.OwnerClientId == 1) parentedAt = t.Host.GameTime;
                return real(seat, anchor);
            };
        });
        Assert.NotNull(TableStart.Join(t.Runtimes[1], t.Transports[1]));
        Assert.True(t.Until(() => t.Seated(2), 30));
        t.Advance(1);

        var connected = t.In(0, () => TableSession.Instance!.connectedPlayers);
        Assert.Equal(finalised, connected.GetValueOrDefault(1UL));
        Assert.True(connected.GetValueOrDefault(0UL));
        Assert.Equal(!finalised, t.Host.Log.Contains(LogLevel.Error, "Max retries reached. Could not parent the player."));
        if (finalised)
        {
            // The first retry follows the failed try at once; each further one waits a tenth of a second (the fixture's frames are 0.05 s).
            Assert.NotNull(parentedAt);
            Assert.InRange(parentedAt!.Value - firstAt!.Value, 0.1 * (failures - 1) - 1e-3, 0.1 * (failures - 1) + 0.05 + 1e-3);
            var member = t.In(0, () => TableSession.Instance!.clientToSeatObjectMap[1]);
            Assert.NotNull(t.In(0, () => member.SceneObject.Parent?.GetComponent<NetworkObject>()));
        }
    }
}
