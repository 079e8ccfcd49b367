/*
 * Checks the conveniences around play: boxes ticked ahead of the turn, the question before
 * leaving, and the table speed chosen in the lobby. The box tests play on a TableSceneFixture,
 * write the highest bet to shape the spot, and read the outcome from the table's record of
 * actions. The other tests press buttons by invoking their onClick handlers. The speed test starts
 * from the lobby scene in its own harness, because it needs the lobby's toggle as well as the
 * table.
 */
using Holdem.Engine.UI;
using Holdem.Game.Logic;
using Holdem.Game.Scenes;

namespace Holdem.Game.Tests.TableUi;

public class TableComfortTests
{
    /// <summary>
    /// The rows cover each box with and without a bet to face. Check is the one that can lapse:
    /// when a bet has come, nothing is done for the player and the action screen opens instead.
    /// </summary>
    [Theory]
    [InlineData(PreActions.Choice.CheckFold, false, SeatAction.Check)]
    [InlineData(PreActions.Choice.CheckFold, true, SeatAction.Fold)]
    [InlineData(PreActions.Choice.CallAny, true, SeatAction.Call)]
    [InlineData(PreActions.Choice.CallAny, false, SeatAction.Check)]
    [InlineData(PreActions.Choice.Check, false, SeatAction.Check)]
    [InlineData(PreActions.Choice.Check, true, SeatAction.None)]
    public void A_ticked_box_acts_as_soon_as_the_turn_comes(PreActions.Choice choice, bool facingABet, SeatAction expected)
    {
        var f = new TableSceneFixture();
        f.UntilHumanTurn();
        var human = f.In(() => f.Mode.AllPlayers.First(p => !p.isAI));
        // End this turn, tick the box while the others play, and let the next turn come.
        f.In(() =>
        {
            // Whichever of the two is on offer ends the turn without folding, so the human stays
            // in the hand and the boxes can show.
            if (f.Find("CheckButton").ActiveSelf) f.Mode.PlayerAction_Check();
            else f.Mode.PlayerAction_Call();
        });
        f.Rt.Tick();
        var boxes = f.In(() => f.Rt.Scenes.FindObjectOfType<PreActions>()!);
        Assert.True(f.Find("PreActions").ActiveSelf);
        f.In(() => boxes.Tick(choice));

        int actionsBefore = 0;
        bool turn = f.Rt.AdvanceUntil(() =>
        {
            // The bet is written in the same frame in which the turn is first seen, so that the
            // box meets it. With 20 already bet, the facing row sets the highest bet to 60,
            // leaving 40 to call. The count taken here separates the coming action from earlier
            // ones.
            if (f.Mode.gameManager!.currentPlayer == human && f.Mode.waitingForPlayerAction)
            {
                // Shape the spot the box meets: a bet to face, or none.
                f.Mode.currentHighestBet = facingABet ? human.GetCurrentBet() + 40 : human.GetCurrentBet();
                actionsBefore = f.Mode.Table.Actions.Count;
                return true;
            }
            // A finished table ends the wait early, and the assertion after it then reports that
            // no turn came.
            return f.Mode.TableResult != null;
        }, 120);
        Assert.True(turn && f.Mode.TableResult == null, "the next turn never came");
        // Either outcome ends this wait: the box books an action, or the action screen opens
        // because the box did not apply.
        Assert.True(f.Rt.AdvanceUntil(() => f.Hud.ActionScreen!.Alpha > 0 || f.Mode.Table.Actions.Count > actionsBefore, 5));
        f.Rt.Tick();
        f.Rt.Tick();
        // When the human has booked nothing, FirstOrDefault gives the enum's zero value, which the
        // lapsed Check row compares with None.
        var mine = f.Mode.Table.Actions.Skip(actionsBefore).Where(a => a.Seat == human.GetPlayerName()).Select(a => a.Action).FirstOrDefault();
        Assert.Equal(expected, mine);
        // The tick is used up by the turn even when it led to no action, so it cannot carry over
        // to a later one.
        Assert.Equal(PreActions.Choice.None, boxes.Selected);
    }

    [Fact]
    public void The_boxes_go_once_the_hand_is_paid()
    {
        var f = new TableSceneFixture(seed: 7);
        Assert.True(f.PlayUntil(() => f.Find("PreActions").ActiveSelf), "the boxes never showed");
        // A hand paid while the player is still in it with chips behind.
        var me = f.Mode.AllPlayers.First(p => !p.isAI);
        // The player must be in the hand, not folded and not all in, so that the payment is the
        // reason left for the boxes to go.
        Assert.True(f.PlayUntil(() => f.Mode.Table.LastPots.Count > 0 && f.Mode.Table.InHand.Contains(me) && !me.GetFoldStatus() && me.GetPlayerMoney() > 0),
            "no hand was paid with the player in it");
        f.Rt.Tick();
        Assert.False(f.Find("PreActions").ActiveSelf);
    }

    [Theory]
    [InlineData(true, "The table counts as lost. This practice table moves no money.")]
    [InlineData(false, "The table counts as lost and the prize of UGX 2,548 is forfeited. Nothing else changes.")]
    public void Leaving_asks_first_and_says_what_it_costs(bool practice, string words)
    {
        // The prize is written with the culture's digit grouping, so 2548 reads "2,548" only under
        // a fixed culture. The finally block restores the old one for tests that run later on this
        // thread.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            Assert.Equal(words, SpinAndGoScene.LeaveWords(practice, 2548));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
        var f = new TableSceneFixture();
        f.Rt.Advance(1);
        f.In(() => f.Find("LeaveTable").GetComponent<Button>()!.onClick.Invoke());
        Assert.True(f.Find("LeaveTableConfirm").ActiveSelf);
        // Staying closes the question and keeps the scene, and the question must open again
        // afterwards for the confirmed leave.
        f.In(() => f.Find("StayAtTable").GetComponent<Button>()!.onClick.Invoke());
        Assert.False(f.Find("LeaveTableConfirm").ActiveSelf);
        Assert.Equal(SpinAndGoScene.Name, f.Rt.Scenes.ActiveScene.Name);
        f.In(() => f.Find("LeaveTable").GetComponent<Button>()!.onClick.Invoke());
        f.In(() => f.Find("ConfirmLeaveTable").GetComponent<Button>()!.onClick.Invoke());
        f.Rt.Tick();
        Assert.Equal("Lobby", f.Rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_speed_chosen_in_the_lobby_is_remembered_and_shown_at_the_table_that_plays_it()
    {
        var rt = Holdem.Game.Tests.Scenes.SceneHarness.Start(LobbyScene.Name, seconds: 0.5);
        // The text is looked up anew on each call because loading the lobby again replaces its
        // objects, and a kept reference would point at the old toggle.
        Text Caption(string name) => rt.In(() => rt.Scenes.FindIncludingInactive(name)!.FindChild("Words")!.GetComponent<Text>()!);
        Assert.Equal("Speed: Normal", Caption("TableSpeedToggle").text);
        rt.In(() => rt.Scenes.FindIncludingInactive("TableSpeedToggle")!.GetComponent<Button>()!.onClick.Invoke());
        Assert.Equal("Speed: Fast", Caption("TableSpeedToggle").text);
        // The choice is also read from TablePace, which holds it per runtime; that is how it
        // outlives the lobby and reaches the table.
        Assert.Equal(TableSpeed.Fast, TablePace.Get(rt));

        // The lobby built again (a return from a table) shows the stored choice.
        rt.Scenes.LoadNow(LobbyScene.Name);
        rt.Advance(0.1);
        Assert.Equal("Speed: Fast", Caption("TableSpeedToggle").text);

        SpinAndGoScene.OpenPracticeTable(rt, "Classic Spin & Go", 500, favoredDealing: false);
        rt.Advance(0.1);
        Assert.Equal(TableSpeed.Fast, rt.In(() => SpinAndGo.Instance!.Speed));
        Assert.Equal("Speed: Fast", rt.In(() => rt.Scenes.FindIncludingInactive("speedUI")!.GetComponent<Text>()!.text));
        rt.Dispose();
    }
}
