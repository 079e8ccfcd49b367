/*
 * Checks which anchor GetSpawnPositionForClient picks in a freshly loaded scene, with no network
 * started. Seats are placed under the chosen anchors, one array entry may be blanked, and then the
 * returned anchor and the log are compared. In the rows, -1 for missing blanks nothing and -1 for
 * expected means a null result.
 */
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Game.Logic;
using Holdem.Game.Scenes;

namespace Holdem.Game.Tests.NetworkedTable;

/// <summary>Where the play-with-friends table seats the next player: the first anchor, in index order, without a seat.</summary>
public sealed class SpawnPositionTests
{
    [Theory]
    [InlineData(new[] { 0, 1 }, -1, 2)]
    [InlineData(new[] { 0, 1 }, 2, 3)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, -1, -1)]
    public void The_next_seat_goes_to_the_first_free_anchor(int[] taken, int missing, int expected)
    {
        using var rt = new Runtime(new RuntimeOptions { RandomSeed = 1 }) { RethrowExceptions = true };
        PlayWithFriendsScene.Register(rt);
        rt.Scenes.LoadNow(PlayWithFriendsScene.Name);
        using (rt.Enter())
        {
            var manager = GameManager.Instance!;
            // Copied before an entry is blanked, so the expected anchor can still be looked up.
            var anchors = manager.spawnPositions.ToArray();
            var table = rt.Scenes.Find(PlayWithFriends.ObjectName)!.GetComponent<PlayWithFriends>()!;
            foreach (int i in taken) PlayWithFriendsScene.SeatTemplate.Instantiate(anchors[i]);
            if (missing >= 0) manager.spawnPositions[missing] = null!;

            var anchor = table.GetSpawnPositionForClient();

            Assert.Equal(expected < 0 ? null : anchors[expected], anchor);
            // Comparing with a bool also proves that the warning is absent when no entry was
            // blanked.
            Assert.Equal(missing >= 0, rt.Log.Contains(LogLevel.Warning, $"Spawn position at index {missing} is null!"));
            Assert.Equal(expected < 0, rt.Log.Contains(LogLevel.Error, "Table is full. No available spawn positions."));
        }
    }
}
