using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.TableUi;

public class SpinAndGoSceneTests
{
    [Fact]
    public void The_table_opens_with_the_reel_and_seats_the_players_four_seconds_later()
    {
        var f = new TableSceneFixture();
        f.Rt.Tick();
        Assert.InRange(f.Mode.RewardAmount, 1500, 3500);
        Assert.Empty(f.Mode.AllPlayers);
        f.Rt.Advance(3.9);
        Assert.Empty(f.Mode.AllPlayers);
        f.Rt.Advance(0.2);
        Assert.Equal(3, f.Mode.AllPlayers.Count);
    }
}
