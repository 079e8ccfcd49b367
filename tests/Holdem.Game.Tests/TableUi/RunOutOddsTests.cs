using Holdem.Engine.UI;
using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;

namespace Holdem.Game.Tests.TableUi;

public class RunOutOddsTests
{
    /// <summary>
    /// All in until a run-out: on every street each seat still in the hand shows its chance counted on
    /// that street's board, a seat without cards shows none, and outside a run-out only the showdown's
    /// own percentages are ever up.
    /// </summary>
    [Fact]
    public void The_chances_follow_the_board_and_never_outstay_it()
    {
        var f = new TableSceneFixture(seed: 4);
        var streets = new HashSet<int>();
        string? problem = null;
        bool done = f.Rt.AdvanceUntil(() =>
        {
            var mode = f.Mode;
            if (mode.waitingForPlayerAction && f.Hud.ActionScreen!.Alpha > 0) mode.PlayerAction_All_In();
            if (mode.TableResult != null) return true;
            bool paid = mode.Table.LastPots.Count > 0;
            var board = mode.GetCommunityCards();
            var up = mode.AllPlayers.Where(s => s.IsAlive && s.winningBillboard!.ActiveSelf).ToList();
            var live = mode.AllPlayers.Where(s => s.IsAlive && !s.GetFoldStatus() && s.hand.Count >= 2).ToList();
            if (up.Any(s => s.GetFoldStatus() || s.hand.Count < 2)) problem ??= "a seat without cards shows a percentage";
            if (!paid && up.Count > 0)
            {
                if (!mode.ShowDownActive) problem ??= "a percentage is up outside a run-out or a showdown";
                else if (up.Count == live.Count && board.Count < 5)
                {
                    var results = EquityCalculator.VersusHands(live.Select(s => (IReadOnlyList<Card>)s.hand).ToList(), board,
                        samples: TableHud.OddsSamples, exhaustiveLimit: 50_000, threads: 1);
                    for (int i = 0; i < live.Count; i++)
                    {
                        int shown = int.Parse(live[i].winningUI!.text.TrimEnd('%'));
                        // Exact from the flop on; before it both counts are samples of the same boards' chances.
                        int slack = board.Count >= 3 ? 0 : 3;
                        if (Math.Abs(shown - results[i].Equity * 100) > slack + 0.5) problem ??= $"{live[i].GetPlayerName()} shows {shown}% on {board.Count} cards, not {results[i].Equity:P1}";
                    }
                    streets.Add(board.Count);
                }
            }
            return problem != null || streets.Count >= 2;
        }, 900);
        Assert.Null(problem);
        Assert.True(done && streets.Count >= 2, $"no run-out over two streets came (streets seen: {string.Join(",", streets)})");
    }
}
