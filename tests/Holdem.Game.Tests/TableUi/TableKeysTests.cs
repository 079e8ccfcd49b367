using Holdem.Engine.Input;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.TableUi;

public class TableKeysTests
{
    private const int BigBlind = 20;

    /// <summary>
    /// Keys as a script names them: single characters are typed, "Up", "Down" and "Enter" are keys.
    /// Bet amounts are the seat's round bet after the action; the seat starts its turn with 280 chips
    /// behind, and a bet faced is 40. The bet button books a raise as a bet, whichever way it is pressed.
    /// </summary>
    [Theory]
    [InlineData(false, "c", SeatAction.Check, 0)]
    [InlineData(true, "c", SeatAction.Call, 40)]
    [InlineData(true, "F", SeatAction.Fold, 0)]
    [InlineData(false, "a", SeatAction.AllIn, 280)]
    [InlineData(false, "r Enter", SeatAction.Bet, BigBlind)]
    [InlineData(false, "r Up Up Down Up Enter", SeatAction.Bet, 3 * BigBlind)]
    [InlineData(false, "r 1 2 5 Enter", SeatAction.Bet, 125)]
    [InlineData(true, "r Enter", SeatAction.Bet, 40 + BigBlind)]
    // An amount of every chip or more is going all in; one below the smallest raise is raised to it.
    [InlineData(false, "r 9 9 9 Enter", SeatAction.AllIn, 280)]
    [InlineData(true, "r 4 5 Enter", SeatAction.Bet, 40 + BigBlind)]
    // Fold is not offered with nothing to call, so its key does nothing; the turn waits.
    [InlineData(false, "f", SeatAction.None, 0)]
    public void Each_key_does_what_its_button_does(bool facingABet, string keys, SeatAction expected, int roundBet)
    {
        var (f, human, before) = AtTurn(facingABet);
        Send(f, keys);
        var mine = f.Mode.Table.Actions.Skip(before).FirstOrDefault(a => a.Seat == human.GetPlayerName());
        Assert.Equal(expected, mine?.Action ?? SeatAction.None);
        if (mine != null) Assert.Equal(roundBet, mine.Bet);
    }

    [Fact]
    public void The_wheel_over_the_table_steps_the_amount_and_the_bar_follows()
    {
        var (f, human, _) = AtTurn(facingABet: false);
        Send(f, "r");
        f.Rt.Ui.Enqueue(new InputEvent.Scroll(new System.Numerics.Vector2(300, 500), 3));
        f.Rt.Tick();
        Assert.Equal(4 * BigBlind, human.GetStagedBet());
        Assert.True(f.Hud.betScrollbar!.Value > 0);
        Assert.Equal("Bet \n80", f.In(() => f.Find("BetButton").FindChild("Words")!.GetComponent<Text>()!.text));
    }

    [Fact]
    public void Keys_typed_into_another_field_or_out_of_turn_act_on_nothing()
    {
        var (f, human, before) = AtTurn(facingABet: true);
        var other = f.In(() =>
        {
            var o = new SceneObject("SomeField", f.Find("Canvas"));
            o.Transform.Place(0.5f, 0.5f, 0, 0, 200, 40);
            return o.AddComponent<InputField>();
        });
        f.In(() => other.ActivateInputField());
        Send(f, "f c a");
        Assert.Equal("fca", other.text);
        Assert.DoesNotContain(f.Mode.Table.Actions.Skip(before), a => a.Seat == human.GetPlayerName());

        // Out of the turn: the action screen is closed and the keys find nothing to press.
        f.In(() => other.DeactivateInputField());
        Send(f, "c");
        int after = f.Mode.Table.Actions.Count;
        Assert.Equal(0, f.Hud.ActionScreen!.Alpha);
        Send(f, "f a c");
        Assert.DoesNotContain(f.Mode.Table.Actions.Skip(after), a => a.Seat == human.GetPlayerName());
    }

    [Fact]
    public void Space_ticks_the_boxes_in_turn_while_waiting()
    {
        var f = new TableSceneFixture();
        f.UntilHumanTurn();
        Send(f, "c");
        var boxes = f.In(() => f.Rt.Scenes.FindObjectOfType<PreActions>()!);
        Assert.True(f.Rt.AdvanceUntil(() => f.Find("PreActions").ActiveInHierarchy, 5));
        var seen = new List<PreActions.Choice>();
        for (int i = 0; i < 4; i++)
        {
            Send(f, "Space");
            seen.Add(boxes.Selected);
        }
        Assert.Equal(new[] { PreActions.Choice.CheckFold, PreActions.Choice.CallAny, PreActions.Choice.Check, PreActions.Choice.None }, seen);
    }

    // The human's first turn, with nothing or a bet of 40 to face, and the count of actions before it.
    private static (TableSceneFixture, PlayerCore, int) AtTurn(bool facingABet)
    {
        var f = new TableSceneFixture();
        f.UntilHumanTurn();
        var human = f.In(() => f.Mode.AllPlayers.First(p => !p.isAI));
        Assert.Equal(0, human.GetCurrentBet());
        Assert.Equal(280, human.GetPlayerMoney());
        f.In(() =>
        {
            f.Mode.currentHighestBet = facingABet ? 40 : 0;
            SinglePlayer_UIManager.Instance!.ToggleActionScreen(true);
            f.Hud.UpdateUI();
        });
        return (f, human, f.Mode.Table.Actions.Count);
    }

    private static void Send(TableSceneFixture f, string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            f.Rt.Ui.Enqueue(k switch
            {
                "Up" => new InputEvent.KeyPress(Key.Up),
                "Down" => new InputEvent.KeyPress(Key.Down),
                "Enter" => new InputEvent.KeyPress(Key.Enter),
                "Space" => new InputEvent.Character(' '),
                _ => new InputEvent.Character(k[0]),
            });
            f.Rt.Tick();
        }
        f.Rt.Tick();
    }
}
