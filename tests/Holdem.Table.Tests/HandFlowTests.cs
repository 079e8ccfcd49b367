/*
 * Plays hands through a FlowTable and checks the actions, the money, the timing and how the table
 * ends. A test names its seats in a string, loads cards with Deal and the computers' decisions
 * with Script, then calls Play, which advances the clock until its condition holds. A seat marked
 * with a star is a person, who acts through PerformHumanAction or lets the turn run out. Results
 * come from the record, the settlements and the log, whose lines begin with the clock time that
 * TimeOf and Time read. The clock moves in steps, so time ranges allow two steps of delay.
 */
using System.Globalization;
using Holdem.Game.Logic;

namespace Holdem.Table.Tests;

/// <summary>
/// Hands played by the flow alone, on its own clock: each case gives the seats, the cards, the
/// computer seats' actions in the action language, and what the hand must come to.
/// </summary>
public class HandFlowTests
{
    /// <summary>
    /// One street of checks in the order the flow asks for them. C has the button in the first hand
    /// of three seats and play runs down the list, so B speaks first and C last.
    /// </summary>
    private const string Checks = "B check, A check, C check";

    /// <summary>
    /// Each row follows the parameters of A_hand_plays_to_its_payout. Hole cards are in seat order,
    /// and the board follows the bar. Every seat first pays 20, which is not part of the bet to
    /// match, so a check reads 0/0. In the second row B and C add 40 each to the 60 already in, and
    /// C takes 140 on top of its remaining 40, making 180: its eight beats B's seven beside the
    /// board's king, queen and nine.
    /// </summary>
    public static TheoryData<string, string, string, string, TableSpeed, string, string, int> Hands => new()
    {
        {
            "three seats check it down; the best hand takes the forced bets",
            "A:100 B:100 C:100", "AsAd 2c7d 3h8s | Kc Qd 4h 9s 5c",
            $"{Checks}, {Checks}, {Checks}, {Checks}", TableSpeed.Normal,
            "PreFlop B Check 0/0, PreFlop A Check 0/0, PreFlop C Check 0/0, Flop B Check 0/0, Flop A Check 0/0, Flop C Check 0/0, "
                + "Turn B Check 0/0, Turn A Check 0/0, Turn C Check 0/0, River B Check 0/0, River A Check 0/0, River C Check 0/0",
            "A:140 B:80 C:80", 5
        },
        {
            "a fold sends the turn back to the small blind's side; the caller wins on the kicker",
            "A:100 B:100 C:100", "AsAd 2c7d 3h8s | Kc Qd 4h 9s 5c",
            "B bet 40, A fold, C call, B check, C check, B check, C check, B check, C check", TableSpeed.Normal,
            "PreFlop B Bet 40/40, PreFlop A Fold 0/40, PreFlop C Call 40/40, Flop B Check 0/0, Flop C Check 0/0, "
                + "Turn B Check 0/0, Turn C Check 0/0, River B Check 0/0, River C Check 0/0",
            "A:80 B:40 C:180", 5
        },
        {
            "all in and called before the flop (a call of every chip is an all in): the board runs out without another decision",
            "A:100 B:100", "AsAd KsKd | 2c 7d 9h Tc 3s",
            "A allin, B call", TableSpeed.Normal,
            "PreFlop A AllIn 80/80, PreFlop B AllIn 80/80",
            "A:200 B:0", 5
        },
        {
            "everyone else folds at the normal speed: the board is still dealt out",
            "A:100 B:100", "AsAd KsKd | 2c 7d 9h Tc 3s",
            "A bet 40, B fold", TableSpeed.Normal,
            "PreFlop A Bet 40/40, PreFlop B Fold 0/40",
            "A:120 B:80", 5
        },
        {
            "everyone else folds at the fast speed: the last seat takes the pot with no board",
            "A:100 B:100", "AsAd KsKd | 2c 7d 9h Tc 3s",
            "A bet 40, B fold", TableSpeed.Fast,
            "PreFlop A Bet 40/40, PreFlop B Fold 0/40",
            "A:120 B:80", 0
        },
    };

    /// <summary>
    /// The speed is set before the first Play because it decides, among other things, whether a
    /// hand won by folds still gets its board: five cards at the normal speed, none at the fast
    /// one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hands))]
    public void A_hand_plays_to_its_payout(string why, string seats, string cards, string script, TableSpeed speed,
        string record, string money, int boardCards)
    {
        var t = new FlowTable(seats).Deal(cards).Script(script);
        t.Flow.Speed = speed;
        t.Play(() => t.Settlements.Count > 0);

        Assert.True(t.Settlements.Count == 1, why);
        // No script error and nothing left over show together that the flow asked for just the
        // scripted decisions, in that order. The money alone could come out right after a
        // different course of play.
        Assert.Empty(t.ScriptErrors);
        Assert.Equal(0, t.ScriptLeft);
        Assert.Equal(record, t.Record());
        Assert.Equal(money, t.Money());
        Assert.Equal(boardCards, t.Flow.CommunityCards.Count);
        // The pot must be empty once paid, or chips would be counted both there and in a stack.
        Assert.Equal(0, t.Core.Pot);
    }

    /// <summary>
    /// At the normal speed the first decision falls half a second of waiting plus one second of
    /// thinking after the start, 1.5 in all. The fast speed halves the total to 0.75.
    /// </summary>
    [Theory]
    [InlineData(TableSpeed.Normal, 1.5)]
    [InlineData(TableSpeed.Fast, 0.75)]
    public void A_computer_acts_after_the_wait_before_the_turn_and_its_thinking(TableSpeed speed, double firstDecision)
    {
        var t = new FlowTable("A:100 B:100").Deal("AsAd KsKd | 2c 7d 9h Tc 3s").Script("A bet 40, B fold");
        t.Flow.Speed = speed;
        t.Play(() => t.Settlements.Count > 0);

        double at = TimeOf(t, "A decides");
        Assert.InRange(at, firstDecision, firstDecision + 2 * FlowTable.Step);
    }

    [Fact]
    public void A_human_who_lets_the_timer_run_out_checks_when_nothing_is_owed_and_folds_to_a_bet()
    {
        // Only B is scripted, since A's two turns must end by the timer: the first with nothing to
        // pay, the second facing 40.
        var t = new FlowTable("A:100* B:100").Deal("AsAd KsKd | 2c 7d 9h Tc 3s").Script("B bet 40");
        t.Play(() => t.Settlements.Count > 0);

        Assert.Equal("PreFlop A Check 0/0, PreFlop B Bet 40/40, PreFlop A Fold 0/40", t.Record());
        var timeouts = t.Log.Where(l => l.EndsWith("A timed out", StringComparison.Ordinal)).Select(Time).ToList();
        Assert.Equal(2, timeouts.Count);
        // The turn waits half a second, then the human has eight.
        Assert.InRange(timeouts[0], 8.5, 8.5 + 2 * FlowTable.Step);
        double betAt = TimeOf(t, "B decides");
        // Measured from B's bet, because A's second turn gets the same half second and full eight
        // seconds as its first, with nothing carried over.
        Assert.InRange(timeouts[1] - betAt, 8.5, 8.5 + 2 * FlowTable.Step);
        Assert.Equal("A:80 B:120", t.Money());
    }

    [Fact]
    public void A_human_action_ends_the_turn_at_once_and_one_out_of_turn_is_ignored()
    {
        var t = new FlowTable("A:100* B:100").Deal("AsAd KsKd | 2c 7d 9h Tc 3s").Script("B fold");
        var a = t["A"];
        var b = t["B"];
        // Stops inside A's turn, as an action is accepted only from the seat whose turn is open.
        t.Play(() => t.Flow.WaitingForAction && t.Core.Current == a);

        // The refused call must leave no trace: the record checked below holds A's bet and no bet
        // by B.
        Assert.False(t.Flow.PerformHumanAction(b, s => t.Apply(s, "bet", 40)));
        Assert.True(t.Flow.PerformHumanAction(a, s => t.Apply(s, "bet", 40)));
        // Checked before the clock moves again, so it is the action itself that closes the turn
        // and not a later step.
        Assert.False(t.Flow.WaitingForAction);
        t.Play(() => t.Settlements.Count > 0);

        Assert.Equal("PreFlop A Bet 40/40, PreFlop B Fold 0/40", t.Record());
        Assert.DoesNotContain(t.Log, l => l.Contains("timed out", StringComparison.Ordinal));
    }

    [Fact]
    public void The_next_hand_is_dealt_ten_seconds_after_the_payout_with_the_button_one_seat_on()
    {
        var t = new FlowTable("A:100 B:100 C:100").Deal("AsAd 2c7d 3h8s | Kc Qd 4h 9s 5c")
            .Script($"{Checks}, {Checks}, {Checks}, {Checks}");
        t.Play(() => t.Settlements.Count > 0);
        Assert.Equal("C", t.Core.Dealer!.State.Name);
        double paidAt = t.Runner.PreciseNow;

        // The second hand has no cards or script of its own here, so the test looks only at its
        // opening state.
        t.Play(() => t.Flow.HandNumber == 2);

        Assert.InRange(t.Runner.PreciseNow - paidAt, 10.0, 10.0 + 2 * FlowTable.Step);
        // The button goes from C to B, down the seat list, the same way the turns run.
        Assert.Equal("B", t.Core.Dealer!.State.Name);
        Assert.Equal(3, t.Core.Seats.Count);
        // The new hand's forced bets are in: every seat paid the big blind.
        Assert.Equal(60, t.Core.Pot);
        Assert.All(t.Core.Seats, s => Assert.Equal(2, s.HoleCards.Count));
    }

    [Fact]
    public void A_seat_left_with_no_chips_ends_a_heads_up_table_with_its_final_winner()
    {
        // Both stacks go in and A's aces hold against the kings, so B is left with nothing and A
        // is the last seat with chips.
        var t = new FlowTable("A:100 B:100").Deal("AsAd KsKd | 2c 7d 9h Tc 3s").Script("A allin, B call");
        t.Play(() => t.Flow.TableResult != null, maxSeconds: 60);

        Assert.Equal("A", t.Flow.TableWinner?.State.Name);
        Assert.Equal(TableTexts.ComputerWon, t.Flow.TableResult);
        Assert.Contains("table won by A", t.Log);
        // Decided at the payout: no next hand is dealt.
        t.Play(() => false, maxSeconds: 30);
        Assert.Equal(1, t.Flow.HandNumber);
    }

    [Fact]
    public void A_seat_left_with_less_than_the_forced_bet_stays_and_posts_all_it_has()
    {
        // B folds the first hand with 10 chips, less than the forced bet of 20.
        var t = new FlowTable("A:100 B:30 C:100").Deal("AsAd 2c7d 3h8s | Kc Qd 4h 9s 5c")
            .Script("B check, A bet 40, C fold, B fold");
        t.Play(() => t.Settlements.Count > 0);
        // A puts in 20 and 40 and takes the pot of 100, ending on 140. B has paid only its forced
        // 20 out of 30.
        Assert.Equal("A:140 B:10 C:80", t.Money());

        t.Play(() => t.Flow.HandNumber == 2);

        Assert.DoesNotContain("B left", t.Log);
        Assert.Equal(new[] { "A", "B", "C" }, t.Core.Seats.Select(s => s.State.Name));
        var b = t.Core.Seats.Single(s => s.State.Name == "B").State;
        // B's last 10 chips count as its whole stake in the new hand: nothing is left behind and
        // no debt is kept for the missing 10.
        Assert.Equal((0, 10), (b.Money, b.HandTotal));
    }

    [Fact]
    public void At_a_networked_table_turns_are_a_second_apart_and_the_last_fold_plays_the_hand_out_at_once()
    {
        // The networked settings replace the default pace: turns come three seconds apart, and the
        // next hand follows five seconds after the payout instead of ten.
        var t = new FlowTable("A:100 B:100 C:100", settings: HandFlowSettings.Networked)
            .Deal("AsAd 2c7d 3h8s | Kc Qd 4h 9s 5c").Script("B bet 40, A fold, C fold");
        t.Play(() => t.Settlements.Count > 0);
        double paidAt = t.Runner.PreciseNow;

        Assert.Equal("PreFlop B Bet 40/40, PreFlop A Fold 0/40, PreFlop C Fold 0/40", t.Record());
        Assert.Equal("A:80 B:140 C:80", t.Money());
        // A second before each turn, a second of thinking, and a second after each action.
        var turns = t.Log.Where(l => l.Contains(" turn ", StringComparison.Ordinal)).Select(Time).ToList();
        Assert.Equal(3, turns.Count);
        Assert.InRange(turns[1] - turns[0], 3.0, 3.0 + 2 * FlowTable.Step);
        Assert.InRange(turns[2] - turns[1], 3.0, 3.0 + 2 * FlowTable.Step);
        // No street opens for a single seat: the board is dealt out without turns and the last seat takes the pot.
        Assert.Equal(5, t.Flow.CommunityCards.Count);
        // The log names B as winning without a contest, which the five board cards alone would not
        // show.
        Assert.Contains(t.Log, l => l.EndsWith("uncontested B", StringComparison.Ordinal));

        t.Play(() => t.Flow.HandNumber == 2);
        Assert.InRange(t.Runner.PreciseNow - paidAt, 5.0, 5.0 + 2 * FlowTable.Step);
    }

    /// <summary>
    /// C starts with 40, pays 20 and goes all in with the other 20, matching B's bet. B wins the
    /// pot of 100 with its eight against C's seven, so C is broke at the payout in both cases and
    /// only the settings decide what follows.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_person_left_without_chips_ends_the_devices_table_but_only_leaves_a_networked_one(bool networked)
    {
        var t = new FlowTable("A:100 B:100 C:40*", settings: networked ? HandFlowSettings.Networked : HandFlowSettings.Device)
            .Deal("AsAd 3h8s 2c7d | Kc Qd 4h 9s 5c").Script("B bet 20, A fold");
        var c = t["C"];
        t.Play(() => t.Flow.WaitingForAction && t.Core.Current == c);
        Assert.True(t.Flow.PerformHumanAction(c, s => t.Apply(s, "allin", 0)));
        // The host's betting actions report a seat a bet left without chips.
        t.Flow.MadeBroke(c);
        t.Play(() => t.Settlements.Count > 0);
        Assert.Equal("A:80 B:160 C:0", t.Money());

        // A table on one device is over when its person is out, so there is no next hand to wait
        // for.
        if (!networked)
        {
            Assert.Equal(TableTexts.HumanLost, t.Flow.TableResult);
            return;
        }
        // It leaves at the payout, before the wait between hands, and the others play on.
        Assert.Contains("C left", t.Log);
        Assert.Null(t.Flow.TableResult);
        t.Play(() => t.Flow.HandNumber == 2);
        Assert.Equal(new[] { "A", "B" }, t.Core.Seats.Select(s => s.State.Name));
    }

    [Fact]
    public void A_seat_sat_out_is_played_at_once_checking_or_folding_and_still_posts_the_forced_bet()
    {
        // Two deals are loaded because the test plays on into a second hand.
        var t = new FlowTable("A:100* B:100 C:100").Deal("AsAd 2c7d 3h8s | Kc Qd 4h 9s 5c").Deal("AsAd 2c7d 3h8s | Kc Qd 4h 9s 5c")
            .Script("B check, C bet 40, B fold");
        var a = t["A"];
        t.Flow.SitsOut = seat => seat == a;
        t.Flow.TimeBankSeconds = 30;
        t.Play(() => t.Settlements.Count > 0);

        Assert.Empty(t.ScriptErrors);
        Assert.Equal("PreFlop B Check 0/0, PreFlop A Check 0/0, PreFlop C Bet 40/40, PreFlop B Fold 0/40, PreFlop A Fold 0/40", t.Record());
        // No turn time and no time bank: A's check came with B's, its fold with C's bet.
        Assert.Equal(TimeOf(t, "B decides"), Time(t.Log.First(l => l.EndsWith("A timed out", StringComparison.Ordinal))), 3);
        // The full bank shows that a seat sat out is not charged for turns it never had.
        Assert.Equal(30f, t.Flow.TimeBankLeft(a));

        t.Play(() => t.Flow.HandNumber == 2);
        // Sitting out does not spare A the forced bet of the second hand.
        Assert.Equal(20, a.State.HandTotal);
    }

    /// <summary>
    /// A is marked as sat out only after its chips are in. Were it folded for that, B would take
    /// the pot; instead A's aces must win all 200.
    /// </summary>
    [Fact]
    public void A_seat_all_in_stays_in_the_hand_when_it_is_sat_out()
    {
        var t = new FlowTable("A:100* B:100").Deal("AsAd KsKd | 2c 7d 9h Tc 3s").Script("B allin");
        var a = t["A"];
        t.Play(() => t.Flow.WaitingForAction && t.Core.Current == a);
        Assert.True(t.Flow.PerformHumanAction(a, s => t.Apply(s, "allin", 0)));
        t.Flow.SitsOut = seat => seat == a;
        t.Play(() => t.Settlements.Count > 0);

        Assert.Equal("A:200 B:0", t.Money());
    }

    [Fact]
    public void A_player_who_goes_away_during_its_turn_is_played_at_once()
    {
        var t = new FlowTable("A:100* B:100").Deal("AsAd KsKd | 2c 7d 9h Tc 3s").Script("B bet 40");
        var a = t["A"];
        bool away = false;
        t.Flow.SitsOut = seat => away && seat == a;
        // A's turn opens after half a second, so by two seconds it is well under way and far from
        // its eight-second limit. A check right after this point can only come from A's leaving.
        t.Play(() => t.Flow.WaitingForAction && t.Core.Current == a && t.Runner.PreciseNow > 2);
        away = true;
        double goneAt = t.Runner.PreciseNow;
        t.Play(() => t.Core.Actions.Count > 0);

        Assert.Equal("PreFlop A Check 0/0", t.Record());
        Assert.InRange(t.Runner.PreciseNow - goneAt, 0, 2 * FlowTable.Step);
    }

    [Fact]
    public void The_time_bank_is_spent_after_the_turn_runs_out_and_lasts_the_whole_table()
    {
        var t = new FlowTable("A:100* B:100").Deal("AsAd KsKd | 2c 7d 9h Tc 3s").Script("B bet 40");
        var a = t["A"];
        t.Flow.TimeBankSeconds = 30;
        var banks = new List<string>();
        t.Flow.TimeBankStarted += seat => banks.Add($"{seat} {t.Flow.TimeBankLeft(seat):0}");

        // First turn: 0.5 s, the 8 s turn, then 20 s of the bank before A checks.
        t.Play(() => t.Flow.InTimeBank);
        Assert.InRange(t.Runner.PreciseNow, 8.5, 8.5 + 2 * FlowTable.Step);
        t.Play(() => t.Runner.PreciseNow >= 28.5);
        // Twenty of the bank's 30 seconds have gone since 8.5, so about ten remain. The tenth
        // either side absorbs the clock's steps.
        Assert.InRange(t.Flow.TurnSecondsLeft, 9.9f, 10.1f);
        Assert.True(t.Flow.PerformHumanAction(a, s => t.Apply(s, "check", 0)));
        Assert.InRange(t.Flow.TimeBankLeft(a), 9.9f, 10.1f);

        // Second turn, facing B's bet: the 8 s, the 10 s left in the bank, then the fold.
        t.Play(() => t.Settlements.Count > 0);
        double betAt = TimeOf(t, "B decides");
        double foldAt = Time(t.Log.Single(l => l.EndsWith("A timed out", StringComparison.Ordinal)));
        // Half a second, eight seconds and the remaining ten give 18.5. The lower bound is 18.4
        // because the bank may stand slightly under ten.
        Assert.InRange(foldAt - betAt, 18.4, 18.6 + 2 * FlowTable.Step);
        Assert.Equal(0f, t.Flow.TimeBankLeft(a));
        // The event fires once for each turn that reaches the bank. The second starts at 10 and
        // not 30, so the bank is not refilled between turns.
        Assert.Equal(new[] { "A 30", "A 10" }, banks);
    }

    /// <summary>
    /// The first hand is played although nobody is here; it is the second that must wait for
    /// MayDeal.
    /// </summary>
    [Fact]
    public void No_hand_is_dealt_while_the_table_may_not_deal()
    {
        var t = new FlowTable("A:100 B:100").Deal("AsAd KsKd | 2c 7d 9h Tc 3s").Script("A bet 40, B fold");
        bool anyoneHere = false;
        t.Flow.MayDeal = () => anyoneHere;
        t.Play(() => t.Settlements.Count > 0);
        // A minute past the payout is far longer than the ten-second wait between hands, so that
        // wait cannot be what holds the deal back.
        t.Play(() => false, maxSeconds: t.Runner.PreciseNow + 60);
        Assert.Equal(1, t.Flow.HandNumber);

        anyoneHere = true;
        // One second leaves no room for another ten-second wait: the hand must come as soon as
        // dealing is allowed.
        t.Play(() => t.Flow.HandNumber == 2, maxSeconds: t.Runner.PreciseNow + 1);
        Assert.Equal(2, t.Flow.HandNumber);
    }

    /// <summary>
    /// Takes the earliest matching line and throws when there is none, so an event that never
    /// happened fails the test.
    /// </summary>
    private static double TimeOf(FlowTable t, string what) => Time(t.Log.First(l => l.EndsWith(what, StringComparison.Ordinal)));

    /// <summary>
    /// The time is the text before the first space, parsed the same way whatever the machine's
    /// culture.
    /// </summary>
    private static double Time(string line) => double.Parse(line.Split(' ')[0], CultureInfo.InvariantCulture);
}
