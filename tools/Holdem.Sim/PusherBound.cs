/*
 * Computes table-win shares as values over the ways the chips can be split: a sweep derives each
 * split's value from the splits one hand later, and sweeps repeat until little changes. Print
 * picks the heads-up or three-handed computation by the player count. ThreeHanded first builds its
 * chance tables and the heads-up curve it needs once a seat is out; then Team or Equilibrium
 * sweeps, using Prepare, After and Outcome. In the three-handed sweeps the states run in parallel,
 * reading the previous values and writing only their own cells. Stacks are whole forced bets and
 * add up to total.
 */
using System.Globalization;
using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;
using Holdem.Game.Logic.Expert;

namespace Holdem.Sim;

/// <summary>
/// The most a seat going all in every hand can be held to, computed rather than played: the
/// other seats know it pushes every hand and answer each push as well as they can, by value
/// iteration over the stacks counted in forced bets (every seat's forced bet is the big blind, so
/// each hand costs each seat one). Heads-up the answer chooses which pushes to call; three-handed
/// the two other seats choose, the first to answer without seeing the second's cards, the second
/// knowing whether the first called. Printed as the pusher's table-win share.
/// <list type="bullet">
/// <item>heads-up: the best calling rule, and the rule that calls whenever the chip count says so;</item>
/// <item>three-handed: each answering seat playing for its own table win (an equilibrium between
/// them), and the two acting as one that sees both hands and plays only to beat the pusher (a
/// bound no pair of seats can go below).</item>
/// </list>
/// Split pots are counted as half a win (heads-up) or broken at random (three-handed).
/// </summary>
internal static class PusherBound
{
    /// <summary>
    /// Hand classes run from 0 to N - 1, and a value for a pair of classes a, b is stored flat at a
    /// * N + b.
    /// </summary>
    private const int N = StartingHands.Classes;

    /// <summary>
    /// stackUnits is each seat's equal starting stack in forced bets, so two seats with 50 play for
    /// a total of 100. The heads-up values belong to the answering seat, hence the 1 minus for the
    /// pusher's share, while ThreeHanded returns the pusher's share directly.
    /// </summary>
    public static void Print(int players, int stackUnits, TextWriter output)
    {
        var table = PreflopTable.Instance;
        int total = players * stackUnits;
        var chance = new double[N];
        // The weight of a class is its share of the two-card combinations: a pair such as two aces
        // has 6 of 1326, about 0.0045.
        for (int c = 0; c < N; c++) chance[c] = StartingHands.Size(c) / (double)StartingHands.Combos;
        if (players == 2)
        {
            var best = new PusherCurve(total, 1.0);
            double chipRule = HeadsUp(total, table.VersusRandom, chance, chipCount: true)[stackUnits];
            output.WriteLine(Line($"bound: allin heads-up at {stackUnits} forced bets each: best answer holds the pusher to", 1 - best.Win[stackUnits]));
            output.WriteLine(Line("bound: allin heads-up, calling whenever the chips say so: pusher wins", 1 - chipRule));
            return;
        }
        if (players != 3) throw new ArgumentException("--report bound computes 2 or 3 players");
        var three = new ThreeHanded(total, table, chance);
        output.WriteLine(Line($"bound: allin three-handed at {stackUnits} forced bets each: two seats each playing for itself hold the pusher to",
            three.Equilibrium(stackUnits)));
        output.WriteLine(Line("bound: allin three-handed: two seats seeing both hands and playing as one hold the pusher to", three.Team(stackUnits)));
    }

    /// <summary>
    /// share is a fraction, so 0.4567 prints as 45.7%, with a point whatever the machine's culture.
    /// </summary>
    private static string Line(string text, double share) => string.Create(CultureInfo.InvariantCulture, $"{text} {100 * share:F1}%");

    /// <summary>Heads-up win chances of the answering seat by its stack, calling a push by the chip count.</summary>
    private static double[] HeadsUp(int total, float[] versusRandom, double[] chance, bool chipCount)
    {
        var v = new double[total + 1];
        // The ends stay fixed, no chips at 0 and all chips at 1. The values between start at the
        // chip share and are overwritten in place, so v[x - 1] already belongs to the current
        // sweep when x is reached.
        for (int x = 0; x <= total; x++) v[x] = x / (double)total;
        for (int sweep = 0; sweep < 5000; sweep++)
        {
            double change = 0;
            for (int x = 1; x < total; x++)
            {
                // Only the smaller stack is at risk, as the larger one cannot lose more than that
                // in a hand.
                int m = Math.Min(x, total - x);
                double value = 0;
                for (int h = 0; h < N; h++)
                {
                    double e = versusRandom[h];
                    double call = e * v[x + m] + (1 - e) * v[x - m];
                    // At m = 1 the smaller stack is already all in through its forced bet and the
                    // other has matched it, so there is no fold. The chip rule compares the
                    // average stack after a call with the x - 1 left after a fold, which comes to
                    // e >= (m - 1) / (2m): at m = 10 a hand calls from 0.45 up. The other rule
                    // compares win chances taken from v.
                    bool calls = m == 1 || (chipCount ? e * (x + m) + (1 - e) * (x - m) >= x - 1 : call > v[x - 1]);
                    value += chance[h] * (calls ? call : v[x - 1]);
                }
                change = Math.Max(change, Math.Abs(value - v[x]));
                v[x] = value;
            }
            if (change < 1e-10) break;
        }
        return v;
    }

    /// <summary>The three-handed game: the pusher (0), the seat answering first (1) and second (2).</summary>
    private sealed class ThreeHanded
    {
        // Orders of the three hands from best to worst.
        private static readonly int[][] Orders = { new[] { 0, 1, 2 }, new[] { 0, 2, 1 }, new[] { 1, 0, 2 }, new[] { 1, 2, 0 }, new[] { 2, 0, 1 }, new[] { 2, 1, 0 } };
        /// <summary>
        /// Indexes into Orders for a hand with at most one caller. The place of a folded hand in
        /// the order has no effect, because After passes over hands that are not live.
        /// </summary>
        private const int PusherFirst = 0, FirstBeatsPusher = 2, SecondBeatsPusher = 4;

        private readonly int total;
        private readonly PreflopTable table;
        /// <summary>
        /// Chance that the first seat holds class a and the second class b, scaled so that all
        /// pairs add up to 1.
        /// </summary>
        private readonly double[] pairChance = new double[N * N];
        /// <summary>
        /// Chance of each of the six Orders when all three hands are in, at (a * N + b) * 6 + o.
        /// The constructor fills it and the sweeps only read it.
        /// </summary>
        private readonly float[] order = new float[N * N * 6];
        /// <summary>
        /// Win chance of a seat alone against the pusher, by that seat's stack.
        /// </summary>
        private readonly double[] headsUp;

        public ThreeHanded(int total, PreflopTable table, double[] chance)
        {
            this.total = total;
            this.table = table;
            double sum = 0;
            for (int i = 0; i < N * N; i++) sum += table.Pairs[i];
            for (int i = 0; i < N * N; i++) pairChance[i] = table.Pairs[i] / sum;
            SampleOrders();
            headsUp = new PusherCurve(total, 1.0).Win;
        }

        /// <summary>
        /// Estimates order by dealing a board and a pusher's hand 400 times for each pair of
        /// classes, so 100 hits give 0.25. Each a has its own Random seeded from a, which makes the
        /// numbers the same whichever thread takes it, and writes only its own slice of order, so
        /// no lock is needed.
        /// </summary>
        private void SampleOrders()
        {
            const int samples = 400;
            Parallel.For(0, N, a =>
            {
                var random = new Random(1000 + a);
                Span<int> cards = stackalloc int[7];
                for (int b = 0; b < N; b++)
                {
                    var count = new double[6];
                    int done = 0;
                    while (done < samples)
                    {
                        int x = StartingHands.ClassCombos[a][random.Next(StartingHands.ClassCombos[a].Length)];
                        int y = StartingHands.ClassCombos[b][random.Next(StartingHands.ClassCombos[b].Length)];
                        // Two hands sharing a card cannot be dealt together; the redraw does not
                        // count as a sample.
                        if (StartingHands.Overlap(x, y)) continue;
                        ulong used = 1UL << StartingHands.ComboFirst[x] | 1UL << StartingHands.ComboSecond[x]
                            | 1UL << StartingHands.ComboFirst[y] | 1UL << StartingHands.ComboSecond[y];
                        // k moves on only when a free card is found, so a card already in used is
                        // drawn again. The first five cards are the board and the last two the
                        // pusher's hand.
                        for (int k = 0; k < 7;)
                        {
                            int c = random.Next(52);
                            if ((used & (1UL << c)) != 0) continue;
                            used |= 1UL << c;
                            cards[k++] = c;
                        }
                        // A higher score wins. The random part stays below 0.5, so it breaks equal
                        // scores by chance and cannot turn round scores a whole point apart.
                        double p = FastHandEvaluator.Evaluate7(cards[5], cards[6], cards[0], cards[1], cards[2], cards[3], cards[4]) + random.NextDouble() * 0.5;
                        double f = FastHandEvaluator.Evaluate7(StartingHands.ComboFirst[x], StartingHands.ComboSecond[x], cards[0], cards[1], cards[2], cards[3], cards[4]) + random.NextDouble() * 0.5;
                        double s = FastHandEvaluator.Evaluate7(StartingHands.ComboFirst[y], StartingHands.ComboSecond[y], cards[0], cards[1], cards[2], cards[3], cards[4]) + random.NextDouble() * 0.5;
                        double[] v = { p, f, s };
                        for (int o = 0; o < 6; o++)
                            if (v[Orders[o][0]] > v[Orders[o][1]] && v[Orders[o][1]] > v[Orders[o][2]]) { count[o]++; break; }
                        done++;
                    }
                    for (int o = 0; o < 6; o++) order[(a * N + b) * 6 + o] = (float)(count[o] / samples);
                }
            });
        }

        /// <summary>
        /// Place of a state in a win array. The second seat's stack is left out because it is total
        /// less the other two; with a total of 30, stacks of 10 each are at 10 * 31 + 10 = 320.
        /// </summary>
        private int Index(int pusher, int first) => pusher * (total + 1) + first;

        /// <summary>Each seat's table-win chance once a seat is out: heads-up against the pusher, or chips between the two others.</summary>
        private double Ended(int[] stacks, int who)
        {
            if (stacks[0] == 0)
            {
                // With the pusher out, the others' chances are their chip shares: stacks 0, 12, 18
                // give 0.4 and 0.6.
                double rest = stacks[1] + stacks[2];
                return who == 0 ? 0 : stacks[who] / rest;
            }
            if (stacks[1] == 0 && stacks[2] == 0) return who == 0 ? 1 : 0;
            int other = stacks[1] == 0 ? 2 : 1;
            // headsUp holds the answering seat's chance, so the pusher gets the rest of 1 and the
            // seat already out gets 0.
            double answerer = headsUp[stacks[other]];
            return who == 0 ? 1 - answerer : who == other ? answerer : 0;
        }

        /// <summary>The stacks after the hand: the pusher all in, each other seat calling (all in for up to the pusher's stack) or folding its forced bet.</summary>
        private static int[] After(int[] stacks, bool first, bool second, int[] best)
        {
            var put = new int[3];
            var live = new bool[3];
            put[0] = stacks[0];
            live[0] = true;
            // A pusher with one unit is all in by its forced bet, which the others have matched
            // with theirs, so both are in for 1 whatever first and second say. A seat holding one
            // unit is likewise in and cannot fold.
            bool shortPusher = stacks[0] == 1;
            for (int i = 1; i <= 2; i++)
            {
                bool calls = shortPusher || stacks[i] == 1 || (i == 1 ? first : second);
                put[i] = calls ? (shortPusher ? 1 : Math.Min(stacks[i], stacks[0])) : 1;
                live[i] = calls;
            }
            var after = new int[3];
            for (int i = 0; i < 3; i++) after[i] = stacks[i] - put[i];
            int previous = 0;
            // Shares out the main and side pots, one slice per distinct amount put in, each to the
            // best live hand that paid that far. Take stacks 10, 4, 16, where the first seat calls
            // and wins and the second folds: put is 10, 4, 1 and the slices are 3, 6 and 6. The
            // first seat takes 3 and 6, the pusher gets its unmatched 6 back, and the stacks
            // become 6, 9, 15.
            foreach (int level in put.Distinct().OrderBy(v => v))
            {
                int slice = 0;
                for (int i = 0; i < 3; i++) slice += Math.Max(0, Math.Min(put[i], level) - previous);
                int winner = best.FirstOrDefault(r => live[r] && put[r] >= level, -1);
                if (winner >= 0) after[winner] += slice;
                else
                    for (int i = 0; i < 3; i++) after[i] += Math.Max(0, Math.Min(put[i], level) - previous);
                previous = level;
            }
            return after;
        }

        /// <summary>
        /// Chance of seat who after the hand, for an index into Orders and an option made of two
        /// bits: 1 when the first seat calls, 2 when the second does, so 3 is both and 0 neither.
        /// </summary>
        private delegate double Values(int option, int order, int who);

        /// <summary>
        /// Averages over the pusher's unseen hand, given class a for the first seat and b for the
        /// second. Two callers need all six orders, one caller only its chance against a random
        /// hand, and with none the pusher takes the forced bets. The forced flags must match what
        /// After derives from the same stacks, or the branch taken here would not fit the results
        /// in values.
        /// </summary>
        private double Outcome(Values values, int option, int a, int b, int who, bool forcedFirst, bool forcedSecond)
        {
            bool first = (option & 1) != 0 || forcedFirst, second = (option & 2) != 0 || forcedSecond;
            if (first && second)
            {
                double sum = 0;
                for (int o = 0; o < 6; o++) sum += order[(a * N + b) * 6 + o] * values(option, o, who);
                return sum;
            }
            if (first)
            {
                double e = table.VersusRandom[a];
                return e * values(option, FirstBeatsPusher, who) + (1 - e) * values(option, PusherFirst, who);
            }
            if (second)
            {
                double e = table.VersusRandom[b];
                return e * values(option, SecondBeatsPusher, who) + (1 - e) * values(option, PusherFirst, who);
            }
            return values(option, PusherFirst, who);
        }

        /// <summary>
        /// Works out every option and order once per state, so the loops over hand pairs only look
        /// numbers up. A result with an empty stack is settled by Ended, since States covers only
        /// splits with three live seats; other results come from win, the previous sweep's values.
        /// </summary>
        private (double[][] Win, double[,,] Next) Prepare(int[] stacks, double[][] win)
        {
            var next = new double[4, 6, 3];
            for (int option = 0; option < 4; option++)
                for (int o = 0; o < 6; o++)
                {
                    var after = After(stacks, (option & 1) != 0, (option & 2) != 0, Orders[o]);
                    for (int who = 0; who < 3; who++)
                        next[option, o, who] = after.Any(x => x == 0) ? Ended(after, who) : win[who][Index(after[0], after[1])];
                }
            return (win, next);
        }

        /// <summary>
        /// Lists the splits that leave each seat at least one unit; a total of 30 has 29 * 28 / 2 =
        /// 406.
        /// </summary>
        private IEnumerable<int[]> States()
        {
            for (int p = 1; p < total; p++)
                for (int f = 1; p + f < total; f++) yield return new[] { p, f, total - p - f };
        }

        /// <summary>The two answering seats as one, seeing both hands, minimising the pusher's chance.</summary>
        public double Team(int stack)
        {
            var pusher = new double[(total + 1) * (total + 1)];
            Array.Fill(pusher, 1 / 3.0);
            var states = States().ToList();
            for (int sweep = 0; sweep < 400; sweep++)
            {
                double change = 0;
                // pusher stays unchanged during the sweep and each state writes its own cell of
                // fresh, so the values do not depend on thread order. Only change is shared, hence
                // the lock.
                var fresh = (double[])pusher.Clone();
                object gate = new();
                Parallel.ForEach(states, st =>
                {
                    // Only seat 0's value is asked for below, so the same array is passed for all
                    // three seats.
                    var (_, next) = Prepare(st, new[] { pusher, pusher, pusher });
                    bool forcedFirst = st[1] == 1 || st[0] == 1, forcedSecond = st[2] == 1 || st[0] == 1;
                    double value = 0;
                    for (int a = 0; a < N; a++)
                        for (int b = 0; b < N; b++)
                        {
                            double w = pairChance[a * N + b];
                            if (w == 0) continue;
                            // 2 is above any chance, so the first option replaces it. Taking the
                            // minimum separately for each pair of hands is what lets the two seats
                            // act on both.
                            double least = 2;
                            for (int option = 0; option < 4; option++)
                                least = Math.Min(least, Outcome((op, o, who) => next[op, o, who], option, a, b, 0, forcedFirst, forcedSecond));
                            value += w * least;
                        }
                    int i = Index(st[0], st[1]);
                    fresh[i] = value;
                    lock (gate) change = Math.Max(change, Math.Abs(value - pusher[i]));
                });
                pusher = fresh;
                if (change < 1e-7) break;
            }
            return pusher[Index(stack, stack)];
        }

        /// <summary>Each answering seat best answering the other and the pusher, for its own table win, swept until steady.</summary>
        public double Equilibrium(int stack)
        {
            var win = new double[3][];
            for (int who = 0; who < 3; who++)
            {
                win[who] = new double[(total + 1) * (total + 1)];
                Array.Fill(win[who], 1 / 3.0);
            }
            var states = States().ToList();
            // The first seat's calling rule by state and hand, carried from sweep to sweep. It
            // needs a starting rule because the second seat's answer is worked out against it:
            // hands that beat a random hand more than half the time.
            var firstCalls = new bool[win[0].Length, N];
            for (int i = 0; i < win[0].Length; i++)
                for (int h = 0; h < N; h++) firstCalls[i, h] = table.VersusRandom[h] > 0.5;
            for (int sweep = 0; sweep < 300; sweep++)
            {
                var fresh = win.Select(w => (double[])w.Clone()).ToArray();
                double change = 0;
                object gate = new();
                Parallel.ForEach(states, st =>
                {
                    var (_, next) = Prepare(st, win);
                    Values values = (op, o, who) => next[op, o, who];
                    int i = Index(st[0], st[1]);
                    bool forcedFirst = st[1] == 1 || st[0] == 1, forcedSecond = st[2] == 1 || st[0] == 1;
                    var secondAfterCall = new bool[N];
                    var secondAfterFold = new bool[N];
                    for (int b = 0; b < N; b++)
                    {
                        // When the first seat can fold, its hand is not read here, so class 0 is
                        // passed for it. When it cannot, secondAfterFold does not reach the final
                        // sums.
                        secondAfterFold[b] = forcedSecond || Outcome(values, 2, 0, b, 2, forcedFirst, forcedSecond) > Outcome(values, 0, 0, b, 2, forcedFirst, forcedSecond);
                        double call = 0, fold = 0, seen = 0;
                        for (int a = 0; a < N; a++)
                        {
                            // The second seat knows that the first called, so only hands the first
                            // calls with are weighed, by the rule from the previous sweep. call
                            // and fold are on the same scale, so neither is divided by seen.
                            if (!(firstCalls[i, a] || forcedFirst)) continue;
                            double w = pairChance[a * N + b];
                            seen += w;
                            call += w * Outcome(values, 3, a, b, 2, forcedFirst, forcedSecond);
                            fold += w * Outcome(values, 1, a, b, 2, forcedFirst, forcedSecond);
                        }
                        secondAfterCall[b] = forcedSecond || (seen > 0 && call > fold);
                    }
                    for (int a = 0; a < N; a++)
                    {
                        // The first seat does not know b and averages over it, counting on the
                        // second seat's answers just found: a call leads to option 3 or 1, a fold
                        // to 2 or 0.
                        double call = 0, fold = 0;
                        for (int b = 0; b < N; b++)
                        {
                            double w = pairChance[a * N + b];
                            call += w * Outcome(values, secondAfterCall[b] ? 3 : 1, a, b, 1, forcedFirst, forcedSecond);
                            fold += w * Outcome(values, secondAfterFold[b] ? 2 : 0, a, b, 1, forcedFirst, forcedSecond);
                        }
                        // Equal values fold. Row i belongs to this state alone, so parallel states
                        // do not write the same entries.
                        firstCalls[i, a] = forcedFirst || call > fold;
                    }
                    // With both seats' rules settled for this sweep, each seat's chance is summed
                    // over the hand pairs.
                    var sum = new double[3];
                    for (int a = 0; a < N; a++)
                        for (int b = 0; b < N; b++)
                        {
                            double w = pairChance[a * N + b];
                            if (w == 0) continue;
                            bool first = firstCalls[i, a];
                            bool second = first ? secondAfterCall[b] : secondAfterFold[b];
                            int option = (first ? 1 : 0) | (second ? 2 : 0);
                            for (int who = 0; who < 3; who++) sum[who] += w * Outcome(values, option, a, b, who, forcedFirst, forcedSecond);
                        }
                    for (int who = 0; who < 3; who++) fresh[who][i] = sum[who];
                    // Only the pusher's chance decides when to stop; the other two seats' values
                    // are not watched.
                    lock (gate) change = Math.Max(change, Math.Abs(sum[0] - win[0][i]));
                });
                win = fresh;
                // The two seats' answers can swap a few borderline hands back and forth: steady enough.
                if (change < 5e-4) break;
            }
            return win[0][Index(stack, stack)];
        }
    }
}
