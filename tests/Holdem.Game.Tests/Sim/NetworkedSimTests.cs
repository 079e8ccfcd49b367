extern alias sim;
using NetworkedTableRun = sim::Holdem.Sim.NetworkedTableRun;
using SimOptions = sim::Holdem.Sim.SimOptions;

namespace Holdem.Game.Tests.Sim;

/// <summary>
/// The simulator's networked run: a few seeded friends' tables played to their final winner, a
/// device per seat, every hand checked against the betting rules on the host's record.
/// </summary>
public class NetworkedSimTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void Seeded_networked_tables_play_to_a_winner_with_no_broken_rule(int players)
    {
        // With a history asked for, the run keeps each hand's record; it writes no file itself.
        var options = SimOptions.Parse(["--engine", "networked", "--seed", "11", "--players", players.ToString(), "--history", "kept.jsonl"]);
        Assert.True(options.Networked);
        var results = Enumerable.Range(1, 3).Select(t => new NetworkedTableRun(options, t).Play()).ToList();

        Assert.Empty(results.SelectMany(r => r.Violations));
        Assert.All(results, r => Assert.NotNull(r.Result));
        var hands = results.SelectMany(r => r.History).ToList();
        Assert.All(hands, h => Assert.Equal("up", h.Direction));
        // Seats are written in seat-list order: the host's seat first.
        Assert.All(hands.Where(h => h.Seats.Count == players), h => Assert.Equal("Host", h.Seats[0].Name));
        // The runs reach the hands that matter to the checks: an unmatched bet given back, and a showdown.
        Assert.Contains(hands, h => h.Returned is { Count: > 0 });
        Assert.Contains(hands, h => h.Shown is { Count: >= 2 });
    }
}
