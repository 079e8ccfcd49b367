/*
 * Measures hand evaluation and equity calculation in one process and writes the medians as text or
 * JSON, while progress goes to the error writer. Run drives the stages in order: a first
 * three-handed count, evaluator rounds, thread rounds, two pre-flop counts, flop queries and the
 * computer levels. The Random7 and Enumerate7 helpers return a rate with a checksum, the summed
 * hand values; Run gathers the rates in Figures and folds the comparisons into one flag that
 * decides the exit code. The first count has to precede the other equity work, which would
 * otherwise have warmed it up. Figure names are plain strings shared by the measuring code and the
 * report table, so both must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Holdem.Benchmarks.Previous;
using Holdem.Engine.Randomness;
using Holdem.Game.Logic;
using Holdem.Game.Logic.Evaluation;
using Holdem.Testing;

namespace Holdem.Cli;

/// <summary>
/// The card engine's figures, each measured beside the previous evaluator and equity code in the
/// same run: rounds alternate between the two, so a busy machine slows both alike and the ratio
/// stays meaningful. Every figure is also checked for the same result as the previous code.
/// </summary>
public static class BenchCommand
{
    /// <summary>
    /// Random7, Random7Previous and Random7Threads work out their rates from this constant, not
    /// from the array they receive, so that array must hold exactly this many hands: 1,000,000 × 7
    /// = 7,000,000 bytes. BatchValues has one slot per hand for the same reason.
    /// </summary>
    public const int RandomHandCount = 1_000_000;

    public static int Run(Options options, TextWriter output, TextWriter error)
    {
        int rounds = (int)options.Number("--rounds", 5, 1, 1000);
        int threads = (int)options.Number("--threads", Environment.ProcessorCount, 1, 1024);
        bool json = options.Has("--json");
        // Read before any timed work, so that it shows how busy the machine was without the
        // benchmark's own load.
        string loadBefore = Load();
        var three = new List<IReadOnlyList<Card>> { CardCatalog.ParseList("Ah Kh"), CardCatalog.ParseList("Qs Qc"), CardCatalog.ParseList("Jd Td") };
        // The first count of the process, after the calculator's own preparation: it should take no
        // longer than the later ones.
        EquityCalculator.Prepare();
        var firstClock = Stopwatch.StartNew();
        // The result is kept and checked much further down, once the slow count of every board
        // exists; running that count here would end this one's place as the first.
        var firstThree = EquityCalculator.VersusHands(three, [], threads: threads);
        double firstThreeMs = firstClock.Elapsed.TotalMilliseconds;
        // The table sizes are read only for the effect of touching both evaluators before the
        // rounds, so that preparing their tables does not fall inside a timed figure.
        _ = FastHandEvaluator.TableBytes;
        _ = PreviousEvaluator.TableBytes;
        var hands = RandomHands(RandomHandCount, seed: 1);
        var bench = new Figures();
        // Results are folded in with &=, which evaluates its right side even when the flag is
        // already false. Rewriting it with && would skip the remaining measurements after a first
        // difference and leave figures without values.
        bool same = true;

        for (int r = 0; r < rounds; r++)
        {
            error.Write($"\rround {r + 1} of {rounds} ");
            // Round 0 runs the current code first, round 1 the previous code, and so on, so
            // neither side regularly inherits the caches and clock speed the other left behind.
            bool previousFirst = r % 2 == 1;
            // Filled from inside the lambda on the next line, so Pair has to run before the batch
            // sum is compared with it. It carries the checksum out because Pair itself returns
            // only whether the two sums agree.
            long scalarSum = 0;
            same &= Pair(bench, "random7", previousFirst, () => { var r = Random7(hands, batch: false); scalarSum = r.Item2; return r; }, () => Random7Previous(hands));
            var batch = Random7(hands, batch: true);
            bench.Add("random7_batch", batch.Item1);
            same &= batch.Item2 == scalarSum;
            same &= Pair(bench, "enumerate7", previousFirst, Enumerate7, Enumerate7Previous);
            // Only a rate: this evaluator covers the first tenth of the hands, so its sum has
            // nothing to be compared with here.
            bench.Add("random7_plain", RandomPlain(hands));
        }
        for (int r = 0; r < rounds; r++)
        {
            error.Write($"\rthreads round {r + 1} of {rounds} ");
            foreach (int n in ThreadCounts)
            {
                var (rate, sums) = Random7Threads(hands, n);
                bench.Add($"random7_threads_{n}", rate);
                // The threads must agree with one another and with a fresh single-threaded pass.
                // That pass runs after Random7Threads has stopped its clock, so it costs the
                // figure nothing.
                same &= sums.All(sum => sum == sums[0]) && sums[0] == EvaluateAll(hands);
            }
        }

        var aceKing = CardCatalog.ParseList("Ah Kh");
        var queens = CardCatalog.ParseList("Qs Qc");
        // Boards won by the first hand, won by the second, and split. With four cards known, a
        // full count covers the 48 others five at a time, C(48,5) = 1,712,304 boards, and the
        // three numbers add up to the trials expected below.
        var (first, second, split) = PreviousEquity.HeadsUp(Ids(aceKing), Ids(queens), []);
        // Three untimed runs of each first, so that the timed ones measure compiled code and started threads.
        for (int warm = 0; warm < 3; warm++)
        {
            EquityCalculator.VersusHands([aceKing, queens], [], threads: 1);
            EquityCalculator.VersusHands([aceKing, queens], [], threads: threads);
            PreviousEquity.HeadsUp(Ids(aceKing), Ids(queens), []);
        }
        for (int run = 0; run < 15; run++)
        {
            error.Write($"\rpre-flop run {run + 1} of 15 ");
            // With --threads 1 both figures run on one thread; they are still kept apart by name.
            foreach (bool many in run % 2 == 0 ? new[] { false, true } : [true, false])
            {
                var clock = Stopwatch.StartNew();
                var result = EquityCalculator.VersusHands([aceKing, queens], [], threads: many ? threads : 1);
                bench.Add(many ? "exhaustive_preflop_ms_threads" : "exhaustive_preflop_ms", clock.Elapsed.TotalMilliseconds);
                // Win is a fraction of the trials, so multiplying gives back a whole number of
                // boards apart from rounding in the floating point; a distance under 0.5 means the
                // same whole number. Splits need no check of their own: with the total and both
                // win counts equal, what remains is equal too.
                same &= result[0].Trials == first + second + split
                    && Math.Abs(result[0].Win * result[0].Trials - first) < 0.5 && Math.Abs(result[1].Win * result[1].Trials - second) < 0.5;
            }
            var previous = Stopwatch.StartNew();
            _ = PreviousEquity.HeadsUp(Ids(aceKing), Ids(queens), []);
            bench.Add("exhaustive_preflop_ms_previous", previous.Elapsed.TotalMilliseconds);
        }

        // Three known hands before the flop, checked against playing every board out for every hand.
        int[][] threeIds = [.. three.Select(Ids)];
        // Computed once, untimed, as the yardstick for the first count and all the timed
        // three-handed runs. Six known cards leave 46, so a full count has C(46,5) = 1,370,754
        // boards.
        var exact = PreviousEquity.Known(threeIds, []);
        same &= SameCounts(firstThree, exact);
        for (int warm = 0; warm < 3; warm++)
        {
            EquityCalculator.VersusHands(three, [], threads: 1);
            EquityCalculator.VersusHands(three, [], threads: threads);
        }
        for (int run = 0; run < 15; run++)
        {
            error.Write($"\rthree hands run {run + 1} of 15 ");
            // Even runs time one thread first and odd runs time many first, so the order does not
            // favour one of the two figures.
            foreach (bool many in run % 2 == 0 ? new[] { false, true } : [true, false])
            {
                var clock = Stopwatch.StartNew();
                var result = EquityCalculator.VersusHands(three, [], threads: many ? threads : 1);
                bench.Add(many ? "exhaustive_preflop3_ms_threads" : "exhaustive_preflop3_ms", clock.Elapsed.TotalMilliseconds);
                same &= SameCounts(result, exact);
            }
            // Runs 0, 5 and 10 only: the previous count is repeated three times, and its median is
            // the middle one of those.
            if (run % 5 == 0)
            {
                var previous = Stopwatch.StartNew();
                _ = PreviousEquity.Known(threeIds, []);
                bench.Add("exhaustive_preflop3_ms_previous", previous.Elapsed.TotalMilliseconds);
            }
        }

        // The computer opponents' query on the flop: two unknown hands, the samples a decision uses.
        error.Write("\rflop decisions      ");
        var hole = CardCatalog.ParseList("Ah Kh");
        var flop = CardCatalog.ParseList("2c 7d 9h");
        int[] holeIds = Ids(hole), flopIds = Ids(flop);
        var seeds = GameRandom.CreateSeeded(3);
        for (int q = 0; q < 3000; q++)
        {
            // One seed per query, handed to both estimators. Their answers are not compared, since
            // this stage feeds only the timings and leaves the flag alone.
            ulong seed = seeds.NextUInt64();
            bool previousFirst = q % 2 == 1;
            if (previousFirst) bench.Add("ai_flop_decision_us_previous", Micros(() => PreviousEquity.OpponentEstimate(holeIds, flopIds, 2, ComputerSamples, seed)));
            bench.Add("ai_flop_decision_us", Micros(() => EquitySampler.Estimate(hole, flop, 2, ComputerSamples, seed)));
            if (!previousFirst) bench.Add("ai_flop_decision_us_previous", Micros(() => PreviousEquity.OpponentEstimate(holeIds, flopIds, 2, ComputerSamples, seed)));
        }
        error.Write("\rcomputer levels     ");
        var levels = AiBench.Measure();
        error.Write("\r                    \r");

        string loadAfter = Load();
        // Rate marks figures where a higher value is better. Each name must have been added to
        // bench, because Median throws for an unknown one; the four random7_threads entries
        // therefore mirror ThreadCounts, and a count dropped there must be dropped here.
        var figures = new (string Name, string Unit, bool Rate)[]
        {
            ("random7", "million/s", true), ("random7_batch", "million/s", true), ("random7_plain", "million/s", true), ("enumerate7", "million/s", true),
            ("random7_threads_1", "million/s", true), ("random7_threads_2", "million/s", true), ("random7_threads_4", "million/s", true), ("random7_threads_8", "million/s", true),
            ("exhaustive_preflop_ms", "ms", false), ("exhaustive_preflop_ms_threads", "ms", false),
            ("exhaustive_preflop3_ms", "ms", false), ("exhaustive_preflop3_ms_threads", "ms", false), ("ai_flop_decision_us", "µs", false),
        };
        if (json)
        {
            var doc = new Dictionary<string, object>();
            foreach (var (name, _, _) in figures)
            {
                doc[name] = Math.Round(bench.Median(name), 3);
                // Figures without a baseline of their own borrow the one of their base name:
                // random7_batch is set against random7_previous, exhaustive_preflop_ms_threads
                // against exhaustive_preflop_ms_previous. A name with no baseline at all, such as
                // random7_threads_4, gets no previous entry.
                string previousName = name is "exhaustive_preflop_ms_threads" or "exhaustive_preflop3_ms_threads" or "random7_batch" ? name.Replace("_threads", "").Replace("_batch", "") : name;
                if (bench.Has(previousName + "_previous")) doc[name + "_previous"] = Math.Round(bench.Median(previousName + "_previous"), 3);
            }
            doc["exhaustive_preflop3_first_ms"] = Math.Round(firstThreeMs, 3);
            foreach (var (name, value) in levels) doc[name] = value;
            doc["threads"] = threads;
            doc["rounds"] = rounds;
            doc["same_results"] = same;
            doc["load_before"] = loadBefore;
            doc["load_after"] = loadAfter;
            output.WriteLine(JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }));
        }
        else
        {
            foreach (var (name, unit, rate) in figures)
            {
                double value = bench.Median(name);
                // Plain replacement is enough here: random7_threads_4 turns into random7_4, which
                // has no baseline either, so its line simply shows no comparison.
                string previousName = name.Replace("_threads", "").Replace("_batch", "");
                string against = "";
                if (bench.Has(previousName + "_previous"))
                {
                    double previous = bench.Median(previousName + "_previous");
                    // Turned round for times so that above 1 means faster in both cases: 200
                    // against 100 million/s gives 2.00, and 5 ms against 10 ms gives 2.00 as well.
                    double ratio = rate ? value / previous : previous / value;
                    against = string.Format(CultureInfo.InvariantCulture, "  previous {0,8:F2}  {1,5:F2} × as fast", previous, ratio);
                }
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-30}{1,9:F2} {2,-10}{3}", name, value, unit, against));
            }
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-30}{1,9:F2} {2,-10}", "exhaustive_preflop3_first_ms", firstThreeMs, "ms"));
            foreach (var (name, value) in levels) output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-30}{1,9:F2} µs", name, value));
            // The 15 runs and 3,000 queries are written out as text and must follow the loop
            // bounds above when those change.
            output.WriteLine($"medians of {rounds} rounds (pre-flop: 15 runs; flop decisions: 3,000 queries of {ComputerSamples} samples), {threads} threads for the _threads figures");
            output.WriteLine("random7_threads_N: N threads each rating the same hands; pre-flop3: AhKh QsQc JdTd, the first count of the process after EquityCalculator.Prepare as _first_ms");
            output.WriteLine($"ai_LEVEL_*: median and 99th percentile of {AiBench.Decisions:N0} decisions of each computer level, before and after the flop");
            output.WriteLine($"load average before {loadBefore}, after {loadAfter}; {Environment.ProcessorCount} cores");
            output.WriteLine(same ? "every result equals the previous code's" : "RESULTS DIFFER from the previous code's");
        }
        // The exit code reports equal results only; a slower figure does not change it.
        return same ? 0 : 1;
    }

    /// <summary>The thread counts of the random7_threads_N figures.</summary>
    public static readonly int[] ThreadCounts = [1, 2, 4, 8];

    // Each thread rates every hand, as many passes as the single-thread figure; the rate is all
    // threads' hands over the time from their common start until the last one finishes. The threads
    // wait for the start by spinning, not in the kernel, so that no thread starts late for being
    // woken late.
    private static (double Rate, long[] Sums) Random7Threads(byte[] hands, int count)
    {
        const int passes = 10;
        var sums = new long[count];
        // The start flag, 0 until the clock runs. The lambdas capture the variable itself, so the
        // Volatile write below is what releases the spinning threads.
        int go = 0;
        var workers = Enumerable.Range(0, count).Select(i => new Thread(() =>
        {
            while (Volatile.Read(ref go) == 0) Thread.SpinWait(8);
            // Summed in a local and stored once at the end, so the threads do not contend for the
            // cache line of the shared array while they are being timed.
            long sum = 0;
            for (int p = 0; p < passes; p++) sum += EvaluateAll(hands);
            sums[i] = sum / passes;
        })
        { IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());
        // Gives the threads time to start up and reach their spin loop before the clock begins.
        Thread.Sleep(5);
        // Started before the flag is set, so no thread can do work that the clock misses.
        var clock = Stopwatch.StartNew();
        Volatile.Write(ref go, 1);
        // Joining ends the timed span at the last thread and also makes the sums the threads wrote
        // visible to this one.
        workers.ForEach(w => w.Join());
        // For example, 4 threads × 10 passes × 1,000,000 hands in 0.1 seconds is 400 million hands
        // a second.
        return (count * passes * (double)RandomHandCount / clock.Elapsed.TotalSeconds / 1e6, sums);
    }

    // The same wins and ties as playing every board out, and the same equity to the last digits.
    private static bool SameCounts(EquityResult[] result, (long[] Wins, long[] Ties, long[] Shares, long Boards) exact)
    {
        for (int h = 0; h < result.Length; h++)
        {
            var r = result[h];
            // Wins and ties come back as fractions, so they are scaled by the trials and rounded
            // to whole boards before comparing. The trials are tested first, since the other two
            // comparisons build on them.
            if (r.Trials != exact.Boards || Math.Round(r.Win * r.Trials) != exact.Wins[h] || Math.Round(r.Tie * r.Trials) != exact.Ties[h]) return false;
            // Shares are held in units of 1/2520 of a board, so 1,260 is half a board and 840 a
            // third. With 100 boards, 40 wins and 12,600 shares the expected equity is (40 + 5) /
            // 100 = 0.45.
            if (Math.Abs(r.Equity - (exact.Wins[h] + exact.Shares[h] / 2520.0) / exact.Boards) > 1e-12) return false;
        }
        return true;
    }

    /// <summary>The samples of one computer opponent's equity query.</summary>
    public const int ComputerSamples = PlayerCore.EquitySamples;

    /// <summary>
    /// Runs both versions of a measurement in the wanted order and records them as name and
    /// name_previous, the suffix the report looks for. Comparing sums requires both evaluators to
    /// give a hand the same number, not merely the same ranking.
    /// </summary>
    private static bool Pair(Figures bench, string name, bool previousFirst, Func<(double Rate, long Sum)> current, Func<(double Rate, long Sum)> previous)
    {
        (double Rate, long Sum) a, b;
        if (previousFirst) { b = previous(); a = current(); }
        else { a = current(); b = previous(); }
        bench.Add(name, a.Rate);
        bench.Add(name + "_previous", b.Rate);
        return a.Sum == b.Sum;
    }

    private static readonly int[] BatchValues = new int[RandomHandCount];

    private static (double, long) Random7(byte[] hands, bool batch)
    {
        const int passes = 10;
        long sum = 0;
        // One array of values for every round, so that no round pays for touching fresh memory.
        var values = BatchValues;
        var clock = Stopwatch.StartNew();
        for (int p = 0; p < passes; p++)
        {
            if (batch) FastHandEvaluator.Evaluate7Batch(hands, values);
            else sum += EvaluateAll(hands);
        }
        // The clock is read before the batch values are added up, so that summing is not charged
        // to the batch evaluator.
        double rate = passes * (double)RandomHandCount / clock.Elapsed.TotalSeconds / 1e6;
        // Each pass overwrites the values, so after the loop they hold a single pass and need no
        // division. The cast matters: Sum over int is checked and throws on overflow, while over
        // long it has room.
        if (batch) return (rate, values.Sum(v => (long)v));
        // The passes rate the same hands, so the division is exact and leaves the sum of one pass,
        // comparable with the batch and thread sums.
        return (rate, sum / passes);
    }

    // The plain evaluator (sort, count, check) over the first 100,000 hands.
    private static double RandomPlain(byte[] hands)
    {
        const int count = 100_000;
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns.
        Span<int> ids = stackalloc int[7];
        long sum = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            for (int j = 0; j < 7; j++) ids[j] = hands[i * 7 + j];
            sum += ReferenceEvaluator.Evaluate(ids);
        }
        // The returned value depends on sum, so the evaluations cannot be dropped as unused work.
        return count / clock.Elapsed.TotalSeconds / 1e6 + (sum == 42 ? 1 : 0);
    }

    private static (double, long) Random7Previous(byte[] hands)
    {
        const int passes = 10;
        long sum = 0;
        var clock = Stopwatch.StartNew();
        for (int p = 0; p < passes; p++) sum += EvaluateAllPrevious(hands);
        return (passes * (double)RandomHandCount / clock.Elapsed.TotalSeconds / 1e6, sum / passes);
    }

    // Both loops over the random hands are compiled fully optimised at their first call (the tables
    // are built by then), so neither figure depends on when the runtime's tiering gets to them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe long EvaluateAllPrevious(byte[] hands)
    {
        long sum = 0;
        fixed (byte* start = hands)
        {
            // The pointer advances seven bytes at a time with no bounds check, so the array length
            // must be a multiple of seven. An empty array skips the loop and gives 0.
            byte* end = start + hands.Length;
            for (byte* h = start; h < end; h += 7)
                sum += PreviousEvaluator.Evaluate7(h[0], h[1], h[2], h[3], h[4], h[5], h[6]);
        }
        return sum;
    }

    /// <summary>
    /// A struct passed by reference to a generic method: the runtime compiles the enumeration for
    /// this very type, so Add can be inlined instead of called through the interface for each hand.
    /// </summary>
    private struct SumSink : IHandValueSink
    {
        public long Sum;

        public void Add(int value) => Sum += value;
    }

    private static (double, long) Enumerate7()
    {
        var sink = new SumSink();
        var clock = Stopwatch.StartNew();
        // Passing by reference lets the total build up in this variable; a copy would leave its
        // Sum at 0.
        SevenCardEnumeration.ForEach(ref sink);
        // 133,784,560 is C(52,7), the number of seven-card hands in a deck, which turns the
        // elapsed time into millions of hands a second.
        return (133_784_560 / clock.Elapsed.TotalSeconds / 1e6, sink.Sum);
    }

    private static (double, long) Enumerate7Previous()
    {
        var clock = Stopwatch.StartNew();
        // Starts at card 0 with seven cards to choose, the evaluator's empty key and an empty
        // mask.
        long sum = EnumeratePrevious(0, 7, PreviousEvaluator.EmptyKey, 0);
        return (133_784_560 / clock.Elapsed.TotalSeconds / 1e6, sum);
    }

    // The enumeration as the census ran it before: keys added card by card, the last card in a plain loop.
    private static long EnumeratePrevious(int start, int left, ulong key, ulong mask)
    {
        // Cards are picked in rising id order, so each hand is visited once and not in every
        // arrangement. The caller must ask for at least one card, as the recursion ends at left ==
        // 1.
        long sum = 0;
        if (left == 1)
        {
            for (int c = start; c < 52; c++)
                sum += PreviousEvaluator.Evaluate(key + PreviousEvaluator.CardKey(c), mask | PreviousEvaluator.CardMask(c));
            return sum;
        }
        // The bound leaves enough higher ids for the cards still to come: with seven left the
        // first card stops at 45, where 46 to 51 complete the last hand.
        for (int c = start; c <= 52 - left; c++)
            sum += EnumeratePrevious(c + 1, left - 1, key + PreviousEvaluator.CardKey(c), mask | PreviousEvaluator.CardMask(c));
        return sum;
    }

    /// <summary>
    /// Times a single call, the delegate call included; both estimators pass through here, so they
    /// carry the same overhead.
    /// </summary>
    private static double Micros(Func<float> query)
    {
        long start = Stopwatch.GetTimestamp();
        _ = query();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    private static int[] Ids(IEnumerable<Card> cards) => cards.Select(c => c.Id).ToArray();

    /// <summary>
    /// On Linux the first three fields are the load averages over 1, 5 and 15 minutes; where the
    /// file does not exist the report says unknown.
    /// </summary>
    private static string Load() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>Random seven-card hands as card ids, seven bytes each, from a fixed seed.</summary>
    public static byte[] RandomHands(int count, ulong seed)
    {
        var random = GameRandom.CreateSeeded(seed);
        var hands = new byte[count * 7];
        for (int i = 0; i < count; i++)
        {
            // One bit per card id already in this hand, cleared for the next hand because repeats
            // are barred only within a hand.
            ulong used = 0;
            for (int j = 0; j < 7; j++)
            {
                int id;
                // Draws again until the card is new. The constant has to be 1UL: shifting an int
                // uses only the low five bits of the count, so ids 1 and 33 would land on the same
                // bit.
                do id = (int)random.NextBelow(52); while ((used & (1UL << id)) != 0);
                used |= 1UL << id;
                hands[i * 7 + j] = (byte)id;
            }
        }
        return hands;
    }

    /// <summary>Sums the values of all hands (seven ids each) with the fast evaluator.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe long EvaluateAll(byte[] hands)
    {
        long sum = 0;
        fixed (byte* start = hands)
        {
            byte* end = start + hands.Length;
            // Fetched once ahead of the loop, so the timed part repeats only the evaluation.
            var seven = FastHandEvaluator.Seven;
            for (byte* p = start; p < end; p += 7)
                sum += seven.Evaluate(p);
        }
        return sum;
    }

    /// <summary>Measurements by name, reported as medians.</summary>
    private sealed class Figures
    {
        private readonly Dictionary<string, List<double>> values = new();

        public void Add(string name, double value)
        {
            if (!values.TryGetValue(name, out var list)) values[name] = list = new List<double>();
            list.Add(value);
        }

        public bool Has(string name) => values.ContainsKey(name);

        /// <summary>
        /// Throws for a name that was never added, which is why optional baselines are tested with
        /// Has first. A list that exists has at least one value, since Add creates it together with
        /// its first.
        /// </summary>
        public double Median(string name)
        {
            var sorted = values[name].Order().ToArray();
            // An odd count gives the middle value, so 3, 1, 2 gives 2; an even count averages the
            // middle two, so 1, 2, 3, 10 gives 2.5 and one slow outlier hardly counts.
            return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        }
    }
}
