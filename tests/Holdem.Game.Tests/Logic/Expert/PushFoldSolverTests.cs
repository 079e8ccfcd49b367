using System.Globalization;
using Holdem.Game.Logic.Expert;

namespace Holdem.Game.Tests.Logic.Expert;

/// <summary>
/// The equilibrium solver against the published heads-up push-or-fold charts of the textbook game
/// (small blind half a big blind, no ante): each cell is the largest effective stack, in big blinds
/// before the blinds, at which the hand is pushed (or called). Rows and columns run A to 2; above the
/// diagonal suited, below offsuit. "-" marks cells the chart leaves out (a hand with gaps in its
/// range, or a part of the caller chart not given).
/// </summary>
public class PushFoldSolverTests
{
    private static readonly string[] Pusher =
    {
        "20 20 20 20 20 20 20 20 20 20 20 20 20",
        "20 20 20 20 20 20 20 20 20 20 20 19.9 19.3",
        "20 20 20 20 20 20 20 20 20 20 16.3 13.5 12.7",
        "20 20 20 20 20 20 20 20 18.6 14.7 13.5 10.6 8.5",
        "20 20 20 20 20 20 20 20 20 11.9 10.5 7.7 6.5",
        "20 20 20 20 20 20 20 20 20 14.4 6.9 4.9 3.7",
        "20 18.0 13.0 13.3 17.5 20 20 20 20 18.8 10.1 2.7 2.5",
        "20 16.1 10.3 8.5 9.0 10.8 14.7 20 20 20 13.9 2.5 2.1",
        "20 15.1 9.6 6.5 5.7 5.2 7.0 10.7 20 20 16.3 - 2.0",
        "20 14.2 8.9 6.0 4.1 3.5 3.0 2.6 2.4 20 20 - 2.0",
        "20 13.1 7.9 5.4 3.8 2.7 2.3 2.1 2.0 2.1 20 - 1.8",
        "20 12.2 7.5 5.0 3.4 2.5 1.9 1.8 1.7 1.8 1.6 20 1.7",
        "20 11.6 7.0 4.6 2.9 2.2 1.8 1.6 1.5 1.5 1.4 1.4 20",
    };

    private static readonly string[] Caller =
    {
        "20 20 20 20 20 20 20 20 20 20 20 20 20",
        "20 20 20 20 20 20 17.6 15.2 14.3 13.2 12.1 11.4 10.7",
        "20 20 20 20 20 16.1 13.0 10.5 9.9 8.9 8.4 7.8 7.2",
        "20 20 19.5 20 18.0 13.4 10.6 8.8 7.0 6.9 6.1 5.8 5.6",
        "20 20 15.3 12.7 20 11.5 9.3 7.4 6.3 5.2 5.2 4.8 4.5",
        "20 17.1 11.7 9.5 8.4 20 8.2 7.0 5.8 5.0 4.3 4.1 3.9",
        "20 13.8 9.7 7.6 6.6 6.0 20 6.5 5.6 4.8 4.1 3.6 3.5",
    };

    private const string Ranks = "AKQJT98765432";

    /// <summary>The chart's cells: class and largest stack ("20" stands for 20 or more).</summary>
    private static IEnumerable<(int Class, double Stack)> Cells(string[] chart)
    {
        for (int row = 0; row < chart.Length; row++)
        {
            var cells = chart[row].Split(' ');
            Assert.Equal(13, cells.Length);
            for (int col = 0; col < 13; col++)
            {
                if (cells[col] == "-") continue;
                char a = Ranks[row], b = Ranks[col];
                string notation = row == col ? $"{a}{b}" : row < col ? $"{a}{b}s" : $"{b}{a}o";
                yield return (StartingHands.Parse(notation), double.Parse(cells[col], CultureInfo.InvariantCulture));
            }
        }
    }

    [Theory]
    [InlineData(8.0)]
    [InlineData(13.0)]
    public void Heads_up_ranges_match_the_published_charts(double stack)
    {
        var solved = PushFoldSolver.Blinds(stack);
        foreach (var (chart, strategy, name) in new[] { (Pusher, solved.Push, "push"), (Caller, solved.Call, "call") })
        {
            int compared = 0;
            var wrong = new List<string>();
            foreach (var (cls, limit) in Cells(chart))
            {
                // Hands within 15 % of their limit are close calls that sampling noise may tip.
                bool inRange = limit >= stack * 1.15 || limit >= 20;
                bool outOfRange = limit <= stack / 1.15;
                if (!inRange && !outOfRange) continue;
                compared++;
                if (strategy[cls] >= 0.5 != inRange) wrong.Add($"{StartingHands.Notation(cls)} ({limit}: {strategy[cls]:F2})");
            }
            Assert.True(compared > 50, $"{name}: only {compared} cells compared");
            Assert.True(wrong.Count <= compared / 30, $"{name} at {stack} bb differs from the chart on {string.Join(", ", wrong)}");
        }
    }

    [Fact]
    public void Shares_of_hands_pushed_follow_the_stack_and_the_published_figures()
    {
        // The chart pushes about 58 % of hands at 10 big blinds and calls with about 37 %.
        var ten = PushFoldSolver.Blinds(10);
        Assert.InRange(PushFoldSolver.Share(ten.Push), 0.54, 0.62);
        Assert.InRange(PushFoldSolver.Share(ten.Call), 0.33, 0.41);
        // This table's game: every seat's forced bet is the same, so the first seat may check; the
        // last seat to act pushes wider than the first, and every range narrows as stacks grow.
        var shallow = PushFoldSolver.Antes(3, 8);
        var deep = PushFoldSolver.Antes(3, 15);
        Assert.True(PushFoldSolver.Share(shallow.Push[2]) > PushFoldSolver.Share(shallow.Push[0]));
        for (int k = 0; k < 3; k++) Assert.True(PushFoldSolver.Share(deep.Push[k]) < PushFoldSolver.Share(shallow.Push[k]));
        Assert.True(PushFoldSolver.Share(deep.Call[0][1]) < PushFoldSolver.Share(shallow.Call[0][1]));
    }
}
