using System.Diagnostics;
using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;
using Holdem.Game.Logic.Expert;
using Act = Holdem.Game.Logic.SeatAction;

namespace Holdem.Cli;

/// <summary>
/// How long each computer level takes to decide, before and after the flop, in microseconds
/// (median and 99th percentile over random situations). Easy to Pro share one procedure: the chart
/// value of the hole cards before the flop, a sampled equity query after it. The expert's decision
/// is timed whole, on situations heads-up and three-handed, with and without a bet to answer.
/// </summary>
public static class AiBench
{
    public const int Decisions = 3000;

    public static Dictionary<string, double> Measure()
    {
        var result = new Dictionary<string, double>();
        var random = new Random(26);
        var situations = Enumerable.Range(0, Decisions).Select(i => Situation(random, preFlop: true)).ToList();
        var later = Enumerable.Range(0, Decisions).Select(i => Situation(random, preFlop: false)).ToList();
        var memory = new TableMemory();
        foreach (var s in situations.Concat(later))
            foreach (var a in s.Actions) memory.Observe(a, 0);

        // Warm: the range tables, the equilibrium ranges of every depth, compiled code.
        foreach (var s in situations.Concat(later).Take(600)) ExpertBrain.Decide(s, memory, 1);
        for (int depth = 1; depth <= 40; depth++)
            for (int seats = 2; seats <= 3; seats++) PushFoldSolver.AntesCached(seats, depth);

        foreach (var level in Enum.GetValues<PlayerCore.AIDifficulty>())
        {
            string name = "ai_" + level.ToString().ToLowerInvariant();
            var pre = new List<double>();
            var post = new List<double>();
            ulong seed = 1;
            for (int i = 0; i < Decisions; i++)
            {
                var s = situations[i];
                var p = later[i];
                if (level == PlayerCore.AIDifficulty.Expert)
                {
                    pre.Add(Micros(() => ExpertBrain.Decide(s, memory, seed++)));
                    post.Add(Micros(() => ExpertBrain.Decide(p, memory, seed++)));
                }
                else
                {
                    var hole = s.Hole.Select(CardCatalog.ById).ToList();
                    pre.Add(Micros(() => AdvancedPokerHandEvaluator.ChartValue(Notation(hole))));
                    var holeAfter = p.Hole.Select(CardCatalog.ById).ToList();
                    var board = p.Board.Select(CardCatalog.ById).ToList();
                    int opponents = p.Opponents.Count;
                    ulong sd = seed++;
                    post.Add(Micros(() => EquitySampler.Estimate(holeAfter, board, opponents, PlayerCore.EquitySamples, sd)));
                }
            }
            result[name + "_preflop_us"] = Math.Round(Percentile(pre, 0.5), 2);
            result[name + "_preflop_us_p99"] = Math.Round(Percentile(pre, 0.99), 2);
            result[name + "_postflop_us"] = Math.Round(Percentile(post, 0.5), 2);
            result[name + "_postflop_us_p99"] = Math.Round(Percentile(post, 0.99), 2);
        }
        return result;
    }

    private static string Notation(IReadOnlyList<Card> hole)
    {
        var sorted = hole.OrderByDescending(c => c.Value).ToList();
        string a = Card.GetRankString(sorted[0].Rank), b = Card.GetRankString(sorted[1].Rank);
        return sorted[0].Rank == sorted[1].Rank ? a + b : a + b + (sorted[0].Suit == sorted[1].Suit ? "s" : "o");
    }

    /// <summary>A random situation: two or three seats, 5 to 30 forced bets deep, with or without a bet to answer, sometimes with a seat still to answer it behind the expert.</summary>
    private static ExpertSituation Situation(Random random, bool preFlop)
    {
        const int bb = 20;
        var deck = Enumerable.Range(0, 52).ToArray();
        random.Shuffle(deck);
        int seats = random.Next(2, 4);
        int boardCards = preFlop ? 0 : new[] { 3, 4, 5 }[random.Next(3)];
        var street = boardCards switch { 0 => GamePhase.PreFlop, 3 => GamePhase.Flop, 4 => GamePhase.Turn, _ => GamePhase.River };
        int stack = random.Next(5, 31) * bb;
        var names = Enumerable.Range(1, seats - 1).Select(i => "Seat" + i).ToList();
        var actions = new List<TableAction>();
        var opponents = new List<ExpertOpponent>();
        int highest = 0, pot = seats * bb;
        // Sometimes the last seat has not acted yet: the expert answers a bet with a seat behind it.
        bool behind = seats > 2 && random.Next(3) == 0;
        foreach (var name in names)
        {
            if (behind && name == names[^1] && highest > 0)
            {
                opponents.Add(new(name, stack - bb, 0));
                continue;
            }
            int r = random.Next(4);
            if (r == 0 && highest == 0)
            {
                highest = random.Next(1, 6) * bb;
                actions.Add(new(street, name, 0, Act.Raise, highest, highest, highest));
                pot += highest;
                opponents.Add(new(name, stack - bb - highest, highest));
            }
            else if (r == 1 && highest == 0)
            {
                highest = stack - bb;
                actions.Add(new(street, name, 0, Act.AllIn, highest, highest, highest));
                pot += highest;
                opponents.Add(new(name, 0, highest));
            }
            else
            {
                actions.Add(new(street, name, 0, highest == 0 ? Act.Check : Act.Fold, 0, 0, highest));
                if (highest == 0) opponents.Add(new(name, stack - bb, 0));
            }
        }
        if (opponents.Count == 0) opponents.Add(new(names[0], stack - bb, 0));
        return new ExpertSituation(deck[..2], deck[2..(2 + boardCards)], pot, bb, stack - bb, 0, highest, opponents, seats, actions, seats * stack);
    }

    private static double Micros(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    private static double Micros<T>(Func<T> action) => Micros(() => { _ = action(); });

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }
}
