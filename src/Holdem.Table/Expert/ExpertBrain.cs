namespace Holdem.Game.Logic.Expert;

/// <summary>
/// The expert computer opponent. It puts each other seat still in the hand on a range of hands
/// (what that seat's actions this hand make likely, read against how it has played at this table),
/// takes its equity against those ranges, and picks the action whose outcomes are worth most to
/// it: folding, checking or calling, a small bet or raise, or all in. A seat that folds to bets
/// often is bet into; a seat that never folds is only bet into for value; an all-in is called only
/// when the hand is far enough ahead of the pusher's range for the price. Before the flop the
/// ranges start from the equilibrium push-or-fold ranges of this table's forced bets for the seats
/// left (every seat's forced bet is the big blind, so the pot starts at seats × big blind), so
/// against a seat it knows nothing of it plays close to them.
/// <para>Outcomes are weighed by a table-winning value of the chips rather than the chips
/// themselves: the more passive the other seats, the more an even all-in costs against the edge of
/// playing on, so it takes fewer coin flips against them.</para>
/// </summary>
public static class ExpertBrain
{
    /// <summary>Deals sampled for an equity count after the flop (and for more than one opponent before it).</summary>
    public const int Samples = 400;

    private const int Classes = StartingHands.Classes;

    public static ExpertMove Decide(ExpertSituation s, TableMemory memory, ulong seed)
    {
        var live = s.Opponents;
        if (live.Count == 0) return s.ToCall > 0 ? new(ExpertMove.Kind.Call) : new(ExpertMove.Kind.Check);
        var plan = new Plan(s, memory, seed);
        return plan.Choose();
    }

    private sealed class Plan
    {
        private readonly ExpertSituation s;
        private readonly TableMemory memory;
        private readonly ulong seed;
        private readonly PreflopTable table = PreflopTable.Instance;
        private readonly int street;
        private readonly int myClass;
        private readonly float[][] classRanges;
        private float[][]? comboRanges;
        private readonly double k;
        private readonly PushFoldSolver.AnteRanges equilibrium;
        private readonly int seatsInHand;

        public Plan(ExpertSituation s, TableMemory memory, ulong seed)
        {
            this.s = s;
            this.memory = memory;
            this.seed = seed;
            street = s.PreFlop ? 0 : 1;
            myClass = StartingHands.ClassOf(s.Hole[0], s.Hole[1]);
            seatsInHand = s.Opponents.Count + 1;
            double effective = EffectiveStackInBlinds();
            equilibrium = PushFoldSolver.AntesCached(Math.Clamp(s.SeatsAtTable, 2, 6), effective);
            classRanges = s.Opponents.Select(PreflopRange).ToArray();
            // How much a chip won is worth against a chip lost. Against seats it knows nothing of,
            // chips are chips (the equilibrium's measure); a seat seen to be passive is beaten by
            // playing on, so a flip against it is worth less than its chips.
            // Facing a bet, the flip is against the seats that have put it in, not those still to answer.
            var against = s.Opponents.Where(o => s.Highest == 0 || o.RoundBet >= s.Highest || o.Money == 0).ToList();
            if (against.Count == 0) against = s.Opponents.ToList();
            double passive = against.Average(o =>
            {
                // A seat that checks when it could bet; unseen, somewhat passive.
                var st = memory.For(o.Name);
                double seen = st.Opens[0] + st.Opens[1];
                double bets = st.Opened[0] + st.Opened[1];
                return (seen - bets + 0.6) / (seen + 1);
            });
            double total = Math.Max(1, s.TableChips);
            k = 2.5 * Math.Clamp(passive, 0, 1) / total;
            pusher = HeadsUpPusher();
        }

        private readonly PusherCurve? pusher;

        /// <summary>
        /// Heads-up before the flop against a seat seen going all in on at least half of its turns:
        /// the chance of winning the table against it, which then values every outcome.
        /// </summary>
        private PusherCurve? HeadsUpPusher()
        {
            if (street != 0 || s.Opponents.Count != 1 || s.BigBlind <= 0) return null;
            var o = s.Opponents[0];
            // Only the two of us hold chips.
            if (s.Money + o.Money + s.Pot < s.TableChips) return null;
            double share = memory.For(o.Name).PushRate(0);
            if (share < 0.5) return null;
            return PusherCurve.For((int)Math.Round(s.TableChips / (double)s.BigBlind), share);
        }

        private double EffectiveStackInBlinds()
        {
            int mine = s.Money + s.RoundBet;
            int theirs = s.Opponents.Max(o => o.Money + o.RoundBet);
            return Math.Min(mine, theirs) / (double)Math.Max(1, s.BigBlind) + 1;
        }

        /// <summary>The value of ending the hand with <paramref name="chips"/> in front of the seat.</summary>
        private double U(double chips)
        {
            double total = Math.Max(1, s.TableChips);
            chips = Math.Clamp(chips, 0, total);
            if (pusher != null) return pusher.At(chips / s.BigBlind);
            if (k * total < 1e-6) return chips / total;
            return (1 - Math.Exp(-k * chips)) / (1 - Math.Exp(-k * total));
        }

        // ---- Ranges ----

        /// <summary>Where the seat sits in this hand's pre-flop order, for its equilibrium ranges.</summary>
        private int OrderOf(string name)
        {
            int index = 0;
            var seen = new List<string>();
            foreach (var a in s.Actions)
            {
                if (a.Street != GamePhase.PreFlop) break;
                if (!seen.Contains(a.Seat)) seen.Add(a.Seat);
            }
            index = seen.IndexOf(name);
            return index < 0 ? Math.Min(seen.Count, equilibrium.Seats - 1) : Math.Min(index, equilibrium.Seats - 1);
        }

        private float[] PreflopRange(ExpertOpponent o)
        {
            var w = new float[Classes];
            Array.Fill(w, 1f);
            var stats = memory.For(o.Name);
            int order = OrderOf(o.Name);
            double pushPrior = PushFoldSolver.Share(equilibrium.Push[order]);
            double foldPrior = 1 - PushFoldSolver.Share(equilibrium.Call[0][1]);
            int highest = 0;
            foreach (var a in s.Actions)
            {
                if (a.Street != GamePhase.PreFlop) break;
                if (a.Seat == o.Name)
                {
                    int before = a.Bet - a.Paid;
                    bool facing = highest > before;
                    bool aggressive = a.Action is SeatAction.Bet or SeatAction.Raise
                        || (a.Action == SeatAction.AllIn && a.Bet > highest);
                    // A bet or raise comes from at least as wide a range as the weakest hand it has shown after one.
                    if (!facing)
                    {
                        double open = Math.Clamp(stats.OpenRate(0, pushPrior), 0.03, 1);
                        if (aggressive) Narrow(w, Math.Max(open, stats.WidestShown), 1f, Rest(a));
                        else Narrow(w, open, 0.15f, 1f);
                    }
                    else if (aggressive)
                    {
                        Narrow(w, Math.Max(Math.Clamp(stats.RaiseRate(0, pushPrior * 0.5), 0.03, 1), stats.WidestShown), 1f, Rest(a));
                    }
                    else if (a.Action != SeatAction.Fold)
                    {
                        Narrow(w, Math.Clamp(1 - stats.FoldRate(0, foldPrior), 0.03, 1), 1f, 0.03f);
                    }
                }
                highest = Math.Max(highest, a.Highest);
            }
            return w;
        }

        /// <summary>
        /// The weight left on the hands below a bet's or raise's share: a push is the top of a range,
        /// as push-or-fold play makes it; a raise short of all in leaves room to raise with more.
        /// </summary>
        private static float Rest(TableAction a) => a.Action == SeatAction.AllIn ? 0.03f : 0.2f;

        /// <summary>Scales the classes in the top <paramref name="share"/> of hands by <paramref name="top"/> and the rest by <paramref name="rest"/>.</summary>
        private void Narrow(float[] w, double share, float top, float rest)
        {
            for (int c = 0; c < Classes; c++) w[c] *= table.TopShare[c] <= share + 1e-9 ? top : rest;
        }

        /// <summary>The combination ranges after the flop: the pre-flop range, then each bet, raise, call or check of this hand after the flop, read against the board.</summary>
        private float[][] ComboRanges()
        {
            if (comboRanges != null) return comboRanges;
            ulong dead = 1UL << s.Hole[0] | 1UL << s.Hole[1];
            foreach (int c in s.Board) dead |= 1UL << c;
            comboRanges = new float[s.Opponents.Count][];
            for (int i = 0; i < s.Opponents.Count; i++)
            {
                var o = s.Opponents[i];
                var w = RangeEquity.CombosOf(classRanges[i], dead);
                var stats = memory.For(o.Name);
                float[]? strength = null;
                int highest = 0;
                var streetNow = GamePhase.PreFlop;
                foreach (var a in s.Actions)
                {
                    if (a.Street != streetNow) { streetNow = a.Street; highest = 0; }
                    if (a.Street == GamePhase.PreFlop) continue;
                    if (a.Seat == o.Name)
                    {
                        int before = a.Bet - a.Paid;
                        bool facing = highest > before;
                        bool aggressive = a.Action is SeatAction.Bet or SeatAction.Raise
                            || (a.Action == SeatAction.AllIn && a.Bet > highest);
                        strength ??= RangeEquity.StrengthShares(w, s.Board);
                        double keep = aggressive ? (facing ? stats.RaiseRate(1) : stats.OpenRate(1))
                            : facing ? 1 - stats.FoldRate(1) : 1;
                        if (aggressive) Cut(w, strength, keep, (float)stats.BluffWeight(keep));
                        else if (facing) Cut(w, strength, keep, 0.15f);
                        else if (stats.OpenRate(1) > 0.05) Slowed(w, strength, stats.OpenRate(1));
                    }
                    highest = Math.Max(highest, a.Highest);
                }
                comboRanges[i] = w;
            }
            return comboRanges;
        }

        // Keeps the strongest `keep` of the range, the rest at `rest` of its weight.
        private static void Cut(float[] w, float[] strength, double keep, float rest)
        {
            keep = Math.Clamp(keep, 0.03, 1);
            for (int i = 0; i < w.Length; i++)
                if (w[i] > 0 && strength[i] < 1 - keep) w[i] *= rest;
        }

        // A check from a seat that often bets makes its strongest hands less likely.
        private static void Slowed(float[] w, float[] strength, double openRate)
        {
            double top = 1 - Math.Clamp(openRate, 0, 0.9);
            for (int i = 0; i < w.Length; i++)
                if (w[i] > 0 && strength[i] > top) w[i] *= 0.35f;
        }

        // ---- Equity ----

        private readonly Dictionary<string, double> equities = new();

        /// <summary>
        /// The seat's share of the pot at showdown against the given ranges of the seats in
        /// <paramref name="who"/>. Before the flop it comes from the class table: heads-up directly;
        /// against more seats the share against that many random hands, scaled by how each range
        /// compares with a random hand. After the flop it is sampled (and kept for the same ranges).
        /// </summary>
        private double Equity(float[][] pre, IReadOnlyList<int> who, int salt)
        {
            if (who.Count == 0) return 1;
            if (street == 0)
            {
                if (who.Count == 1) return table.VersusRange(myClass, pre[who[0]]);
                double random = table.VersusRandom[myClass];
                double e = table.FieldEquity(who.Count)[myClass];
                foreach (int i in who) e *= table.VersusRange(myClass, pre[i]) / random;
                return Math.Clamp(e, 0, 1);
            }
            string key = string.Join(",", who) + ":" + string.Join(",", who.Select(i => Fingerprint(pre[i])));
            if (equities.TryGetValue(key, out double known)) return known;
            double share = RangeEquity.Versus(s.Hole, s.Board, who.Select(i => pre[i]).ToList(), Samples, seed + (ulong)salt);
            equities[key] = share;
            return share;
        }

        // Two ranges with the same weights give the same equity.
        private static string Fingerprint(float[] w)
        {
            double sum = 0, spread = 0;
            for (int i = 0; i < w.Length; i++)
            {
                sum += w[i];
                spread += w[i] * (i + 1);
            }
            return sum.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "/" + spread.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        }

        private float[][] Current => street == 0 ? classRanges : ComboRanges();

        private readonly Dictionary<string, float[][]> continuingRanges = new();

        /// <summary>Each opponent's range once it goes on against a bet: the strongest share it does not fold.</summary>
        private float[][] Continuing(double[] fold)
        {
            string key = string.Join(",", fold.Select(f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
            if (continuingRanges.TryGetValue(key, out var known)) return known;
            var result = ContinuingOf(fold);
            continuingRanges[key] = result;
            return result;
        }

        private float[][] ContinuingOf(double[] fold)
        {
            var current = Current;
            var result = new float[current.Length][];
            for (int i = 0; i < current.Length; i++)
            {
                var w = (float[])current[i].Clone();
                double keep = Math.Clamp(1 - fold[i], 0.03, 1);
                if (street == 0)
                {
                    // Keep the strongest classes until `keep` of the range's weight is kept.
                    double total = 0;
                    for (int c = 0; c < Classes; c++) total += w[c] * StartingHands.Size(c);
                    double run = 0;
                    foreach (int c in table.Order)
                    {
                        if (w[c] <= 0) continue;
                        if (run >= keep * total) w[c] *= 0.02f;
                        run += w[c] * StartingHands.Size(c);
                    }
                }
                else
                {
                    var strength = RangeEquity.StrengthShares(w, s.Board);
                    Cut(w, strength, keep, 0.05f);
                }
                result[i] = w;
            }
            return result;
        }

        private float[][]? raisingRanges;

        /// <summary>
        /// After the flop, each opponent's range once it raises a bet: the strongest share it raises
        /// with, the rest at the weight its shown bets give to weaker hands.
        /// </summary>
        private float[][] Raising(double share)
        {
            if (raisingRanges != null) return raisingRanges;
            var current = Current;
            raisingRanges = new float[current.Length][];
            for (int i = 0; i < current.Length; i++)
            {
                var w = (float[])current[i].Clone();
                double keep = Math.Clamp(share, 0.03, 1);
                Cut(w, RangeEquity.StrengthShares(w, s.Board), keep, (float)memory.For(s.Opponents[i].Name).BluffWeight(keep));
                raisingRanges[i] = w;
            }
            return raisingRanges;
        }

        // ---- Choice ----

        private double Realised => 1.0;

        public ExpertMove Choose()
        {
            var everyone = Enumerable.Range(0, s.Opponents.Count).ToList();
            double eq = Equity(Current, everyone, 1);
            int toCall = s.ToCall;
            int money = s.Money;
            var options = new List<(ExpertMove Move, double Value)>();

            if (toCall > 0) options.Add((new(ExpertMove.Kind.Fold), U(money)));
            else options.Add((new(ExpertMove.Kind.Check), CheckValue(eq)));

            if (toCall > 0) options.Add((new(ExpertMove.Kind.Call), CallValue()));

            bool someoneAnswers = s.Opponents.Any(o => o.Money > 0);
            if (someoneAnswers && money > toCall)
            {
                foreach (int target in RaiseTargets())
                    options.Add((Move(target), RaiseValue(target)));
            }

            var best = options[0];
            foreach (var o in options)
                if (o.Value > best.Value + 1e-9) best = o;
            return best.Move;
        }

        /// <summary>
        /// Calling: the seats that have matched the bet (or are all in) go on against the seat; each
        /// seat still to answer the bet folds as often as it has been seen to fold to one, or goes on
        /// with the strongest share of its range that does not fold and adds its call to the pot.
        /// Every combination of those answers is weighed by its chance, so a seat first to answer a
        /// push with another seat behind it calls against the pusher's range, not against both.
        /// </summary>
        private double CallValue()
        {
            int toCall = s.ToCall, money = s.Money;
            int level = s.RoundBet + toCall;
            var pending = new List<int>();
            var matched = new List<int>();
            for (int i = 0; i < s.Opponents.Count; i++)
            {
                var o = s.Opponents[i];
                if (o.RoundBet < s.Highest && o.Money > 0) pending.Add(i);
                else matched.Add(i);
            }
            // Chips bet above what the seat can match go back to the bettor.
            double excess = matched.Sum(i => Math.Max(0, s.Opponents[i].RoundBet - level));
            if (pending.Count == 0 || matched.Count == 0)
            {
                double eq = Equity(Current, Enumerable.Range(0, s.Opponents.Count).ToList(), 1);
                return eq * U(money + s.Pot - excess) + (1 - eq) * U(money - toCall);
            }
            var fold = new double[s.Opponents.Count];
            double foldPrior = street > 0 ? 0.45 : Math.Clamp(1 - PushFoldSolver.Share(equilibrium.Call[0][1]), 0.3, 0.9);
            foreach (int i in pending)
            {
                var o = s.Opponents[i];
                var stats = memory.For(o.Name);
                // After our call it faces a bet that has been called.
                double folds = stats.FoldToCalledRate(street, level >= o.Money + o.RoundBet ? stats.FoldToAllInRate(street, foldPrior) : stats.FoldRate(street, foldPrior));
                fold[i] = Math.Clamp(folds, 0.02, 0.98);
            }
            var continuing = Continuing(fold);
            // More than three seats to answer: only "none of them" and "all of them".
            bool exact = pending.Count <= 3;
            double value = 0;
            int subsets = 1 << pending.Count;
            for (int mask = 0; mask < subsets; mask++)
            {
                if (!exact && mask != 0 && mask != subsets - 1) continue;
                double chance = 1;
                int added = 0;
                var who = new List<int>(matched);
                for (int k = 0; k < pending.Count; k++)
                {
                    int i = pending[k];
                    bool goes = (mask & (1 << k)) != 0;
                    if (exact) chance *= goes ? 1 - fold[i] : fold[i];
                    if (!goes) continue;
                    var o = s.Opponents[i];
                    added += Math.Max(0, Math.Min(level, o.Money + o.RoundBet) - o.RoundBet);
                    who.Add(i);
                }
                if (!exact)
                {
                    double none = pending.Aggregate(1.0, (p, i) => p * fold[i]);
                    chance = mask == 0 ? none : 1 - none;
                }
                if (chance <= 0) continue;
                who.Sort();
                double eq = Equity(continuing, who, 4 + mask);
                value += chance * (eq * U(money + s.Pot + added - excess) + (1 - eq) * U(money - toCall));
            }
            return value;
        }

        /// <summary>A raise to <paramref name="target"/>, all in when it takes all the chips or leaves no more than the forced bet.</summary>
        private ExpertMove Move(int target)
        {
            int cost = target - s.RoundBet;
            if (cost >= s.Money || s.Money - cost <= s.BigBlind) return new(ExpertMove.Kind.AllIn);
            return new(ExpertMove.Kind.RaiseTo, target);
        }

        /// <summary>The legal raise sizes worth weighing: the smallest, about two thirds of the pot after the flop, and all in.</summary>
        private IEnumerable<int> RaiseTargets()
        {
            int all = s.Money + s.RoundBet;
            int min = Math.Min(s.MinRaiseTo, all);
            var targets = new SortedSet<int> { min, all };
            if (street > 0)
            {
                int pot = s.Pot + s.ToCall;
                int sized = s.Highest + (int)Math.Round(0.66 * pot);
                if (sized > min && sized < all) targets.Add(sized);
            }
            else if (EffectiveStackInBlinds() > 20)
            {
                int sized = Math.Max(min, s.Highest == 0 ? 3 * s.BigBlind : 3 * s.Highest);
                if (sized < all) targets.Add(sized);
            }
            return targets;
        }

        /// <summary>
        /// Checking: the hand goes on with the pot as it is. Before the flop a seat still to act may
        /// bet; then the better of folding and calling its betting range.
        /// </summary>
        private double CheckValue(double eq)
        {
            int money = s.Money;
            double r = Realised;
            double quiet = r * eq * U(money + s.Pot) + (1 - r * eq) * U(money);
            if (street > 0) return quiet;
            var behind = StillToAct();
            if (behind.Count == 0) return quiet;
            double value = 0, noneYet = 1;
            foreach (int i in behind)
            {
                var o = s.Opponents[i];
                double open = Math.Clamp(memory.For(o.Name).OpenRate(0, PushFoldSolver.Share(equilibrium.Push[Math.Min(OrderOf(o.Name), equilibrium.Seats - 1)])), 0.0, 1);
                if (open <= 0.01) continue;
                var betting = (float[])classRanges[i].Clone();
                Narrow(betting, Math.Max(Math.Max(open, 0.03), memory.For(o.Name).WidestShown), 1f, 0.03f);
                // Their bet is taken as all in: at these stacks nearly every bet is.
                int theirAll = o.Money + o.RoundBet;
                int cost = Math.Min(money, theirAll - s.RoundBet);
                int theirPut = Math.Min(theirAll, s.RoundBet + money) - o.RoundBet;
                double e = table.VersusRange(myClass, betting);
                double call = e * U(money + s.Pot + theirPut) + (1 - e) * U(money - cost);
                value += noneYet * open * Math.Max(U(money), call);
                noneYet *= 1 - open;
            }
            return value + noneYet * quiet;
        }

        /// <summary>The seats that have not acted yet on this street.</summary>
        private List<int> StillToAct()
        {
            var street0 = s.Actions.Count > 0 ? s.Actions[^1].Street : GamePhase.PreFlop;
            var acted = new HashSet<string>(s.Actions.Where(a => a.Street == street0).Select(a => a.Seat));
            var list = new List<int>();
            for (int i = 0; i < s.Opponents.Count; i++)
                if (!acted.Contains(s.Opponents[i].Name) && s.Opponents[i].Money > 0) list.Add(i);
            return list;
        }

        /// <summary>
        /// Raising to <paramref name="target"/>: every seat may fold (the pot is won), call (the hand
        /// goes on against the ranges that do not fold) or, to a raise short of all in, raise again
        /// (then the better of folding and calling its raising range, taken as all in).
        /// </summary>
        private double RaiseValue(int target)
        {
            int money = s.Money;
            int all = money + s.RoundBet;
            target = Math.Min(target, all);
            bool allIn = target >= all || money - (target - s.RoundBet) <= s.BigBlind;
            if (allIn) target = all;
            int n = s.Opponents.Count;
            var fold = new double[n];
            double allFold = 1;
            double reRaise = 0;
            for (int i = 0; i < n; i++)
            {
                var o = s.Opponents[i];
                var stats = memory.For(o.Name);
                // Unseen, a seat folds to a push as the equilibrium does, and to a small raise less often.
                double foldPrior = street > 0 ? 0.45 : allIn ? 0.5 * (1 - PushFoldSolver.Share(equilibrium.Call[0][1])) : 0.3;
                // A raise it can only answer with all its chips is answered as it answers those.
                bool allOfIt = target >= o.Money + o.RoundBet;
                double folds = allOfIt ? stats.FoldToAllInRate(street, foldPrior) : stats.FoldRate(street, foldPrior);
                fold[i] = o.Money == 0 ? 0 : Math.Clamp(folds, 0, 0.98);
                allFold *= fold[i];
                if (!allIn) reRaise = Math.Max(reRaise, Math.Clamp(stats.RaiseRate(street, street == 0 ? 0.25 : 0.1), 0, 1 - fold[i]));
            }
            double win = U(money + s.Pot);
            var continuing = Continuing(fold);
            var going = Enumerable.Range(0, n).Where(i => fold[i] < 0.98).ToList();
            if (going.Count == 0) going = Enumerable.Range(0, n).ToList();
            double eq = Equity(continuing, going, 2);
            // One caller, the one that can put in most; what is above its chips comes back.
            int cost = target - s.RoundBet;
            int caller = going.OrderByDescending(i => Math.Min(target, s.Opponents[i].Money + s.Opponents[i].RoundBet)).First();
            var c = s.Opponents[caller];
            int theirLevel = Math.Min(target, c.Money + c.RoundBet);
            int paid = Math.Max(0, Math.Min(cost, theirLevel - s.RoundBet));
            int added = theirLevel - c.RoundBet;
            double r = allIn || theirLevel < target || c.Money + c.RoundBet <= target ? 1 : Realised;
            double calledValue = r * eq * U(money + s.Pot + added) + (1 - r * eq) * U(money - paid);
            double goOn = 1 - allFold;
            if (reRaise > 0 && !allIn && goOn > 0)
            {
                // Raised again, taken as all in: fold what was put in, or call its raising range.
                var raising = street == 0 ? Continuing(fold.Select(_ => 1 - Math.Max(0.03, reRaise)).ToArray()) : Raising(reRaise);
                double eRaise = Equity(raising, going, 3);
                int theirAll = c.Money + c.RoundBet;
                int callCost = Math.Min(all, theirAll) - s.RoundBet;
                int theirPut = Math.Min(theirAll, all) - c.RoundBet;
                double raisedCall = eRaise * U(money + s.Pot + theirPut) + (1 - eRaise) * U(money - callCost);
                double raised = Math.Max(U(money - cost), raisedCall);
                double share = Math.Min(1, reRaise / goOn);
                calledValue = share * raised + (1 - share) * calledValue;
            }
            return allFold * win + goOn * calledValue;
        }
    }
}
