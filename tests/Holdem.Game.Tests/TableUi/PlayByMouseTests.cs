/*
 * Plays tables through clicks on the actual controls, so a button that is covered, hidden or dead
 * shows up as a turn that does not end. HumanTurn is the shared signal: the loops advance time
 * until it is true or the result text is filled, press something, tick once and expect it to be
 * false again. One theory follows a fixed order of preference, another presses at random or lets
 * the timer expire, and both bound their loops so that a stuck table fails instead of hanging. The
 * last two tests check the money behind a single button.
 */
using Holdem.Engine.Scenes;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.TableUi;

/// <summary>Whole tables played through the real hit test, as a player with a mouse would.</summary>
public class PlayByMouseTests
{
    /// <summary>
    /// All three must agree: the screen is visible, the mode is waiting, and the seat to act is
    /// human. The pattern is also false when there is no current player.
    /// </summary>
    private static bool HumanTurn(TableSceneFixture f) => f.In(() =>
        f.Hud.ActionScreen!.Alpha > 0 && f.Mode.waitingForPlayerAction && f.Mode.gameManager!.currentPlayer is { isAI: false });

    /// <summary>Plays until the table is decided, pressing the first shown button of <paramref name="preference"/> on each turn.</summary>
    private static int PlayToTheEnd(TableSceneFixture f, string[] preference)
    {
        int presses = 0;
        for (int guard = 0; guard < 2000; guard++)
        {
            if (!f.Rt.AdvanceUntil(() => HumanTurn(f) || !string.IsNullOrEmpty(f.Mode.rewardText!.text), 600))
                throw new InvalidOperationException("The table stalled: no turn and no result for ten minutes.");
            if (!string.IsNullOrEmpty(f.Mode.rewardText!.text)) return presses;
            // First throws when none of the listed buttons is shown, so a preference list needs an
            // entry for each situation: a check when nothing is owed, and all in when the call
            // would take the whole stack.
            var choice = preference.Select(f.Find).First(b => b.ActiveInHierarchy);
            f.In(() => f.Rt.Ui.Click(choice));
            f.Rt.Tick();
            presses++;
            // One tick after the press the turn must be over. Without this check a dead button
            // would be pressed again until the guard ran out.
            Assert.False(HumanTurn(f), $"pressing {choice.Name} did not end the turn");
        }
        throw new InvalidOperationException("The table did not end.");
    }

    /// <summary>
    /// Two styles of play: going all in at once, and calling along for as long as possible.
    /// BetButton is in neither list because it waits for a staged bet.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "AllInButton", "CallButton", "CheckButton" })]
    [InlineData(2, new[] { "CallButton", "CheckButton", "AllInButton" })]
    [InlineData(3, new[] { "AllInButton", "CallButton", "CheckButton" })]
    public void A_whole_table_can_be_played_to_its_end_with_the_mouse(int seed, string[] preference)
    {
        var f = new TableSceneFixture(seed: (ulong)seed);
        int presses = PlayToTheEnd(f, preference);
        Assert.True(presses > 0);
        string result = f.Mode.rewardText!.text;
        Assert.Contains(result, new[] { "You Win!", "You Lost", "You Lost!" });
        var restart = f.Find("Restart_SpinAndGo");
        Assert.True(restart.ActiveInHierarchy);
        // The text matches the chips: who still holds any.
        var holders = f.Mode.AllPlayers.Where(p => p.IsAlive && p.GetPlayerMoney() > 0).ToList();
        var human = f.Mode.AllPlayers.FirstOrDefault(p => p.IsAlive && !p.isAI);
        // "You Lost!" means the human is out of chips, and both opponents may still hold some, so
        // a single holder is required for the other two results only.
        if (result == "You Lost!") Assert.Equal(0, human!.GetPlayerMoney());
        else Assert.Single(holders);
        if (result == "You Win!") Assert.False(holders[0].isAI);
        if (result == "You Lost") Assert.True(holders[0].isAI);
        f.In(() => f.Rt.Ui.Click(restart));
        f.Rt.Advance(0.1);
        Assert.Equal("Lobby", f.Rt.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// These are the buttons that must end the turn when pressed. The random test relies on that,
    /// and also expects at least one of them on screen at every turn.
    /// </summary>
    private static readonly string[] ActionButtons = { "FoldButton", "CheckButton", "CallButton", "BetButton", "AllInButton" };

    /// <summary>
    /// The last entry is no object in the scene: the test recognises it by its opening parenthesis
    /// and must do so before looking the name up.
    /// </summary>
    private static readonly string[] AnyPress =
        ActionButtons.Concat(new[] { "MinBetButton", "HalfPotButton", "PotButton", "PlayerAction_Double", "increaseButton", "decreaseButton", "(let the timer run out)" }).ToArray();

    public static IEnumerable<object[]> RandomSeeds() => Enumerable.Range(1, 12).Select(i => new object[] { i });

    /// <summary>
    /// A player pressing any shown control at random, or leaving the turn to its timer: every turn
    /// offers an action, every action button ends the turn, a timed-out turn ends, and the table
    /// always comes to a result.
    /// </summary>
    [Theory]
    [MemberData(nameof(RandomSeeds))]
    public void Random_presses_and_timed_out_turns_never_leave_the_table_stuck(int seed)
    {
        // One seed drives both the presses and the table, so the number in a failure message is
        // enough to replay the run.
        var choose = new Random(seed);
        var f = new TableSceneFixture(seed: (ulong)seed);
        bool Decided() => !string.IsNullOrEmpty(f.Mode.rewardText!.text);
        for (int turn = 0; turn < 5000; turn++)
        {
            Assert.True(f.Rt.AdvanceUntil(() => Decided() || HumanTurn(f), 600), $"seed {seed}: no turn and no result for ten minutes");
            if (Decided()) return;
            var shown = f.In(() => ActionButtons.Where(b => f.Find(b).ActiveInHierarchy).ToList());
            Assert.NotEmpty(shown);
            var pick = AnyPress[choose.Next(AnyPress.Length)];
            if (pick.StartsWith('('))
            {
                Assert.True(f.Rt.AdvanceUntil(() => !HumanTurn(f), 60), $"seed {seed}: the turn's timer never ended it");
                continue;
            }
            var control = f.Find(pick);
            // A hidden control uses up a pass of the loop but no turn: the wait above returns at
            // once, as it is still the human's turn, and another control is drawn.
            if (!control.ActiveInHierarchy) continue;
            f.In(() => f.Rt.Ui.Click(control));
            f.Rt.Tick();
            // Quick bets, doubling and the bar's step buttons are exempt, since they may be greyed
            // out or may merely stage a bet.
            if (ActionButtons.Contains(pick)) Assert.False(HumanTurn(f), $"seed {seed}: pressing {pick} did not end the turn");
        }
        Assert.Fail($"seed {seed}: the table did not end");
    }

    [Fact]
    public void The_double_button_is_greyed_out_while_the_seat_cannot_pay_twice_the_highest_bet()
    {
        var f = new TableSceneFixture();
        f.UntilHumanTurn();
        var human = f.In(() => f.Mode.gameManager!.currentPlayer!);
        var button = f.Find("PlayerAction_Double");
        f.Rt.Tick();
        // 280 left and 20 in: doubling the highest bet of 20 costs 20 more.
        Assert.True(f.In(() => button.GetComponent<Holdem.Engine.UI.Button>()!.Interactable));

        f.In(() => human.SetPlayerMoney(19));
        // The stack was changed without a refresh of the screen, so the button has to notice the
        // new amount by itself within a frame.
        f.Rt.Tick();
        Assert.False(f.In(() => button.GetComponent<Holdem.Engine.UI.Button>()!.Interactable));
        f.In(() => f.Rt.Ui.Click(button));
        f.Rt.Tick();
        Assert.True(HumanTurn(f));
        Assert.Equal(19, human.GetPlayerMoney());
    }

    [Fact]
    public void The_bet_button_pays_the_staged_amount_and_nothing_before_it_is_pressed()
    {
        var f = new TableSceneFixture();
        f.UntilHumanTurn();
        var human = f.In(() => f.Mode.gameManager!.currentPlayer!);
        Assert.Equal((280, 60, 0), (human.GetPlayerMoney(), f.Mode.PotAmount, f.Mode.currentHighestBet));
        var bar = f.In(() => f.Hud.betScrollbar!);
        // Drag the handle a quarter of the way: 0.25 × (280 − 20) + 20 = 85, staged as 80.
        f.In(() => f.Rt.Ui.Layout());
        var r = bar.Transform.ScreenRect;
        // The handle's centre can travel the bar's width less one handle, starting half a handle
        // in. On a bar 100 wide with a handle size of 0.2 that is 80 of travel from 10, so a
        // quarter of the way lies at 30.
        float free = r.Width * (1 - bar.HandleSize);
        var at = new System.Numerics.Vector2(r.X + r.Width * bar.HandleSize / 2 + free * 0.25f, r.Y + r.Height / 2);
        f.In(() => f.Rt.Ui.ClickAt(at));
        f.Rt.Tick();
        // The bar tops out at 260, a big blind short of the stack, so 20 to 260 is 12 steps and a
        // quarter of them is 3: 20 + 3 × 20 = 80.
        Assert.Equal(80, human.GetStagedBet());
        Assert.Equal((280, 60), (human.GetPlayerMoney(), f.Mode.PotAmount));
        var bet = f.Find("BetButton");
        Assert.True(bet.ActiveInHierarchy);
        f.In(() => f.Rt.Ui.Click(bet));
        f.Rt.Tick();
        Assert.Equal((200, 80, 140, 80), (human.GetPlayerMoney(), human.GetCurrentBet(), f.Mode.PotAmount, f.Mode.currentHighestBet));
        Assert.Equal(0f, f.Hud.ActionScreen!.Alpha);
    }
}
