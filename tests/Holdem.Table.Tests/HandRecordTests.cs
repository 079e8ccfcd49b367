using Holdem.Game.Logic;

namespace Holdem.Table.Tests;

/// <summary>
/// The one hand record, built from the table's own state after a hand the flow played: every figure a
/// dispute needs, read back from its JSON line as written, and each reader's view of it.
/// </summary>
public class HandRecordTests
{
    [Fact]
    public void A_played_hand_records_stacks_forced_bets_actions_returns_pots_and_the_timed_out_turn()
    {
        // B bets 40, the human A lets its time run out and is folded, C calls; on the flop B checks,
        // C bets 60, B folds and C's unmatched 60 goes back.
        var t = new FlowTable("A:100* B:1500 C:300").Deal("2c7d AsAd KsKd | Kc Qd 4h 9s 5c")
            .Script("B bet 40, C call, B check, C bet 60, B fold");
        t.Play(() => t.Settlements.Count > 0);

        var record = HandRecord.Of("7", 1, t.Core, t.Flow.CommunityCards, s => s.HoleCards);
        var line = record.ToJson();
        Assert.DoesNotContain("1,500", line);
        var read = HandRecord.Read(line)!;
        Assert.Equal(line, read.ToJson());

        Assert.Equal(("7", 1, "down", 20), (read.Table, read.Hand, read.Direction, read.ForcedBet ?? 0));
        Assert.Equal(t.Core.Dealer!.State.Name, read.Dealer);
        Assert.Empty(t.ScriptErrors);
        Assert.Equal(new[] { "A:100/20/0", "B:1500/20/0", "C:300/20/140" }, read.Seats.Select(s => $"{s.Name}:{s.Start}/{s.Forced}/{s.Won}"));
        Assert.Equal(new[] { "2c", "7d" }, read.Seats[0].Hole);
        var fold = read.Actions.Single(a => a.Seat == "A");
        Assert.Equal(("Fold", true), (fold.Action, fold.Auto));
        Assert.All(read.Actions.Where(a => a.Seat != "A"), a => Assert.Null(a.Auto));
        Assert.Equal(new[] { "PreFlop B Bet 40 40 40", "PreFlop C Call 40 40 40", "Flop B Check 0 0 0", "Flop C Bet 60 60 60", "Flop B Fold 0 0 60" },
            read.Actions.Where(a => a.Seat != "A").Select(a => $"{a.Street} {a.Seat} {a.Action} {a.Paid} {a.Bet} {a.Highest}"));
        Assert.Equal(new ReturnRecord("Flop", "C", 60), Assert.Single(read.Returned!));
        Assert.Equal(140, read.Pots!.Sum(p => p.Amount));
        Assert.All(read.Pots!, p => Assert.Equal(new[] { "C" }, p.Winners));
        Assert.Empty(read.Shown!);
        // Each stack follows from the record alone.
        Assert.Equal(t.Core.HandSeats.Select(s => s.State.Money), read.Seats.Select(read.StackAfter));
    }

    [Fact]
    public void A_reader_sees_its_own_cards_and_the_shown_ones_and_a_voided_hand_leaves_every_stack_as_it_started()
    {
        // The human A is folded when its time runs out; B and C check the hand down and show.
        var t = new FlowTable("A:200* B:200 C:200").Deal("2c7d AsAd KsKd | Kc Qd 4h 9s 5c")
            .Script("B bet 20, C call, B check, C check, B check, C check, B check, C check");
        t.Play(() => t.Settlements.Count > 0);
        Assert.Empty(t.ScriptErrors);
        var record = HandRecord.Of("1", 1, t.Core, t.Flow.CommunityCards, s => s.HoleCards);
        Assert.Equal(new[] { "B", "C" }, record.Shown!.Order());

        Assert.Equal(new[] { 2, 2, 2 }, record.SeenBy("A").Seats.Select(s => s.Hole.Count));
        Assert.Equal(new[] { 0, 2, 2 }, record.SeenBy(null).Seats.Select(s => s.Hole.Count));

        var voided = HandRecord.Voided("1", 1, t.Core, "the table's connection ended", s => s.HoleCards);
        var read = HandRecord.Read(voided.ToJson())!;
        Assert.Equal("the table's connection ended", read.Void);
        Assert.Equal(new[] { 200, 200, 200 }, read.Seats.Select(read.StackAfter));
        Assert.All(read.Seats, s => Assert.Equal((0, 0), (s.Paid, s.Won)));
        Assert.Empty(read.Pots!);
    }

    [Fact]
    public void A_line_of_an_older_history_is_read_with_its_table_number_and_without_the_fields_added_since()
    {
        const string Old = "{\"table\":12,\"hand\":3,\"dealer\":\"B\",\"board\":[],\"seats\":[{\"name\":\"A\",\"start\":300,\"hole\":[\"As\",\"Ad\"],\"paid\":20,\"won\":0,\"folded\":true}," +
            "{\"name\":\"B\",\"start\":300,\"hole\":[\"Ks\",\"Kd\"],\"paid\":20,\"won\":40,\"folded\":false}],\"actions\":[{\"street\":\"PreFlop\",\"seat\":\"A\",\"action\":\"Fold\",\"paid\":0,\"bet\":0,\"highest\":0}]}";
        var read = HandRecord.Read(Old)!;
        Assert.Equal(("12", 3, null, null), (read.Table, read.Hand, read.Direction, read.Seats[0].Forced));
        Assert.Equal(new[] { 280, 320 }, read.Seats.Select(read.StackAfter));
        Assert.Null(HandRecord.Read("  "));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => HandRecord.Read("{\"table\":true}"));
    }
}
