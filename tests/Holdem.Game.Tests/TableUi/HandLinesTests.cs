using Holdem.Game.Logic;

namespace Holdem.Game.Tests.TableUi;

public class HandLinesTests
{
    private static HandRecord Hand(List<string> shown, params (string Name, string[] Hole)[] seats) => new()
    {
        Hand = 1,
        Board = ["Jc", "4h", "8h", "5d", "7d"],
        Seats = seats.Select(s => new SeatRecord { Name = s.Name, Start = 300, Hole = s.Hole.ToList() }).ToList(),
        Shown = shown,
    };

    [Fact]
    public void The_readers_own_unshown_cards_are_its_own_and_only_shown_hands_read_as_shown()
    {
        // Won without a showdown: nobody showed; the reader (grace) still sees the cards it held.
        var uncontested = HandLines.Of(Hand([], ("grace", ["2c", "Ad"]), ("Joel", []), ("Felix", [])), []);
        Assert.DoesNotContain(uncontested, l => l.StartsWith("Shown", StringComparison.Ordinal));
        Assert.Contains($"{HandLines.OwnCards}: 2c Ad", uncontested);

        // A showdown the reader folded out of: the shown hands, named, and the reader's own apart.
        var showdown = HandLines.Of(Hand(["Felix", "Joel"], ("grace", ["2c", "Ad"]), ("Joel", ["As", "5h"]), ("Felix", ["Kd", "Kh"])), []);
        Assert.Contains(showdown, l => l.StartsWith("Shown: Felix Kd Kh (", StringComparison.Ordinal) && l.Contains("Joel As 5h", StringComparison.Ordinal));
        Assert.DoesNotContain(showdown, l => l.StartsWith("Shown", StringComparison.Ordinal) && l.Contains("grace", StringComparison.Ordinal));
        Assert.Contains($"{HandLines.OwnCards}: 2c Ad", showdown);
    }
}
