/*
 * Checks what the table writes around the seats: the words for the last action, the bet stacks,
 * the turn countdown, the hand description and the name plates. The wording is tested on hand-made
 * action lists alone. The stacks and countdown use the whole scene through TableSceneFixture, with
 * a frame run after each change so the display can follow the state. The name plate tests use the
 * smaller TableFixture, where every seat is played by hand.
 */
using Holdem.Engine.UI;
using Holdem.Game.Logic;
using Act = Holdem.Game.Logic.SeatAction;
using Street = Holdem.Game.Logic.GamePhase;

namespace Holdem.Game.Tests.TableUi;

public class TableHudTests
{
    /// <summary>
    /// Each row is a record of actions and the words expected for its last one. Whether it reads as
    /// a bet or a raise depends on earlier chips on the same street, not on the booked action: a
    /// Raise after a check reads "Bet 120", and a Bet of 89 over 40 reads "Raise to 89". The all-in
    /// row carries 220 and 280 and must show 280.
    /// </summary>
    public static TheoryData<TableAction[], string> Actions => new()
    {
        { [new(Street.Flop, "A", 0, Act.Check, 0, 0, 0)], "Check" },
        { [new(Street.Flop, "A", 0, Act.Bet, 40, 40, 40)], "Bet 40" },
        // A bet into chips already bet on the street raises them; a bet on a fresh street opens it.
        { [new(Street.PreFlop, "A", 0, Act.Bet, 40, 40, 40), new(Street.PreFlop, "B", 1, Act.Bet, 89, 89, 89)], "Raise to 89" },
        { [new(Street.PreFlop, "A", 0, Act.Bet, 40, 40, 40), new(Street.Flop, "B", 1, Act.Bet, 30, 30, 30)], "Bet 30" },
        { [new(Street.Flop, "A", 0, Act.Bet, 40, 40, 40), new(Street.Flop, "B", 1, Act.Call, 40, 40, 40)], "Call 40" },
        { [new(Street.Flop, "A", 0, Act.Raise, 120, 120, 120)], "Bet 120" },  // a computer seat opening with a raise bets
        { [new(Street.Flop, "A", 0, Act.Check, 0, 0, 0), new(Street.Flop, "B", 1, Act.Raise, 120, 120, 120)], "Bet 120" },
        { [new(Street.Flop, "A", 0, Act.Bet, 40, 40, 40), new(Street.Flop, "B", 1, Act.Raise, 120, 120, 120)], "Raise to 120" },
        { [new(Street.Flop, "A", 0, Act.AllIn, 220, 280, 280)], "All In 280" },
        { [new(Street.Flop, "A", 0, Act.Fold, 0, 0, 40)], "Fold" },
        { [new(Street.Flop, "A", 0, Act.Bet, 2500, 2500, 2500)], "Bet 2,500" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void The_last_action_reads_with_its_amount(TableAction[] actions, string words)
    {
        // The row of 2500 expects "2,500", which needs a culture that groups with commas; the
        // previous culture is put back even if the assertion fails.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            // The whole list is passed with the index of the last action, because the words cannot
            // be chosen from that action alone.
            Assert.Equal(words, SeatActionText.Describe(actions, actions.Length - 1));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Bets_stand_in_front_of_the_seats_with_their_last_action_until_the_street_ends_and_the_seat_to_act_counts_down()
    {
        var f = new TableSceneFixture();
        f.UntilHumanTurn();
        f.Rt.Tick();
        var human = f.In(() => f.Mode.AllPlayers.First(p => !p.isAI));
        var countdown = human.SceneObject.FindChild(TableHud.CountdownName)!;
        Assert.True(countdown.ActiveSelf);
        int shown = int.Parse(countdown.FindChild("Seconds")!.GetComponent<Text>()!.text);
        Assert.InRange(shown, 1, 8);
        // An outline that is not clear marks the plate of the seat to act.
        Assert.NotEqual(Holdem.Engine.UI.Color.clear, human.SceneObject.FindChild("Plate")!.GetComponent<Image>()!.OutlineColor);

        f.In(() => f.Mode.PlayerAction_BetMin());
        f.Rt.Tick();
        var stack = f.Find(TableHud.BetStackPrefix + human.GetPlayerName());
        Assert.True(stack.ActiveSelf);
        Assert.Equal(human.GetCurrentBet().ToString(), stack.FindChild("Amount")!.GetComponent<Text>()!.text);
        var said = human.SceneObject.FindChild(TableHud.LastActionName)!;
        Assert.True(said.ActiveSelf);
        // "Bet" is right only while nobody has bet on this street; after an earlier bet the same
        // button would read "Raise to".
        Assert.StartsWith("Bet ", said.GetComponent<Text>()!.text);
        Assert.False(countdown.ActiveSelf);

        // When the next street (or the next hand) opens, the bets are in the pot and every last action is gone.
        Assert.True(f.Rt.AdvanceUntil(() => f.Mode.Table.Actions.All(a => a.Street != f.Mode.Table.Street), 60));
        f.Rt.Tick();
        foreach (var seat in f.Mode.AllPlayers)
        {
            Assert.False(f.Find(TableHud.BetStackPrefix + seat.GetPlayerName()).ActiveSelf, seat.GetPlayerName());
            Assert.False(seat.SceneObject.FindChild(TableHud.LastActionName)!.ActiveSelf, seat.GetPlayerName());
        }
    }

    [Fact]
    public void The_hand_description_goes_when_the_human_folds()
    {
        var f = new TableSceneFixture();
        f.UntilHumanTurn();
        f.In(() =>
        {
            f.Mode.currentHighestBet = 40; // something to fold to
            // The description is given a known text first, so that an empty one afterwards proves
            // the fold cleared it.
            f.Mode.handDescriptionUI!.text = "High Card";
            f.Mode.PlayerAction_Fold();
        });
        f.Rt.Tick();
        Assert.Equal("", f.Mode.handDescriptionUI!.text);
    }

    [Theory]
    [InlineData(true)]   // still on the street when the second is over
    [InlineData(false)]  // the street ended inside the second and reset the seat's acted flag
    public void The_name_plate_shows_the_action_word_for_a_second_then_the_name_again(bool stillActed)
    {
        using var t = new Holdem.Game.Tests.Table.TableFixture().Seat(allManual: true).Deal();
        var seat = t.AwaitTurn();
        t.In(() => t.Engine.PlayerAction_Check());
        // The word and the name take turns on the plate: while one object is active the other is
        // not.
        Assert.Equal(("Check", true, false), (seat.ActionText!.text, seat.ActionText.SceneObject.ActiveSelf, seat.nameText!.SceneObject.ActiveSelf));
        // Clearing the flag early stands for a street ending inside the second. The name must
        // return either way, so its return may not depend on the flag.
        if (!stillActed) t.In(() => seat.SetHasPerformedAction(false));
        // The wait ends just after the one second for which the word is shown.
        t.Advance(1.05);
        Assert.Equal(("", false, true), (seat.ActionText.text, seat.ActionText.SceneObject.ActiveSelf, seat.nameText.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_word_given_to_a_seat_that_is_not_active_never_sticks_on_its_plate()
    {
        using var t = new Holdem.Game.Tests.Table.TableFixture().Seat(allManual: true);
        var seat = t.Seats[1];
        t.In(() =>
        {
            // The order matters: the seat is switched off before it gets the word and on again
            // afterwards. The two seconds that follow are longer than a word normally stays, so a
            // word still showing then would be stuck.
            seat.SceneObject.SetActive(false);
            seat.SetHasPerformedAction(true);
            seat.UpdateActionText("Fold");
            seat.SceneObject.SetActive(true);
        });
        t.Advance(2);
        Assert.Equal(("", false, true), (seat.ActionText!.text, seat.ActionText.SceneObject.ActiveSelf, seat.nameText!.SceneObject.ActiveSelf));
    }
}
