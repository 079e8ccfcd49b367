/*
 * Checks the betting controls of the table screen against a running table whose money, bets and
 * pot are set by hand. HumanFacing plays to the human's turn, overwrites the figures, reopens the
 * action screen and redraws it, so a test starts from a known position. Offered asks the
 * eligibility rules directly, while Shown, Words and the scroll bar read what the screen ends up
 * with; the two can differ, as the bet button is eligible before it is visible. BetRange is tested
 * without a scene, since it turns a bar value into a staged bet by arithmetic alone.
 */
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.TableUi;

public class HudTests
{
    /// <summary>The human's turn, with its money, the highest bet and the pot then set by hand.</summary>
    private static (TableSceneFixture f, PlayerCore human) HumanFacing(int money, int highest, int pot, int roundBet = 0, bool folded = false)
    {
        // The table has to reach the human's turn by itself first; only then are the figures
        // overwritten, so they need not add up to a pot that real betting could have produced.
        var f = new TableSceneFixture();
        f.UntilHumanTurn();
        var human = f.In(() =>
        {
            var mode = SpinAndGo.Instance!;
            var h = mode.AllPlayers.First(p => !p.isAI);
            h.SetPlayerMoney(money);
            // The amount already in this round counts towards what is owed: a highest bet of 60
            // with 20 in leaves 40 to call.
            h.SetCurrentBet(roundBet);
            h.SetStagedBet(0);
            h.SetFoldStatus(folded);
            mode.currentHighestBet = highest;
            mode.PotAmount = pot;
            mode.gameManager!.currentPlayer = h;
            // Opening the screen puts the bar at zero and clears the staged bet, so it comes
            // before the redraw. The redraw then picks the buttons and their words from the
            // figures set above.
            SinglePlayer_UIManager.Instance!.ToggleActionScreen(true);
            SinglePlayer_UIManager.Instance!.BaseLogic!.UpdateUI();
            return h;
        });
        return (f, human);
    }

    /// <summary>
    /// The order here matters: Shown keeps it, and the expected strings in the tests list the names
    /// in the same order.
    /// </summary>
    private static readonly string[] Controls =
        { "FoldButton", "CheckButton", "CallButton", "BetButton", "AllInButton", "RaiseSection", "HalfPotButton", "MinBetButton", "PotButton" };

    /// <summary>
    /// Runs each eligibility check on the position as it stands and keeps the names that pass, in
    /// the order of Controls, so the result can be compared as one joined string. It does not look
    /// at the buttons themselves.
    /// </summary>
    private static string[] Offered(TableSceneFixture f) => f.In(() =>
    {
        var e = ButtonEligibility.Instance!;
        var tests = new (string, Func<bool>)[]
        {
            ("FoldButton", e.FoldButton_Eligible), ("CheckButton", e.CheckButton_Eligible), ("CallButton", e.CallButton_Eligible),
            ("BetButton", e.BetButton_Eligible), ("AllInButton", e.AllInButton_Eligible), ("RaiseSection", e.RaiseButton_Eligible),
            ("HalfPotButton", e.HalfPotButton_Eligible), ("MinBetButton", e.MinButton_Eligible), ("PotButton", e.PotButton_Eligible),
        };
        return tests.Where(t => t.Item2()).Select(t => t.Item1).ToArray();
    });

    /// <summary>
    /// A button counts as shown when its object is active, even if it is greyed out; whether it can
    /// be pressed is a separate check on Interactable.
    /// </summary>
    private static string[] Shown(TableSceneFixture f) => Controls.Where(c => f.Find(c).ActiveSelf).ToArray();

    private static string Words(TableSceneFixture f, string button) => f.Find(button).FindChild("Words")!.GetComponent<Text>()!.text;

    /// <summary>
    /// What is owed decides the row. With 40 bet and 40 already in, nothing is owed, so check
    /// replaces fold and call. Facing 600 with 500 behind, the call and the raise go but the all in
    /// stays. A stack of 20 equal to the big blind leaves no bet short of all in, a stack of 0 can
    /// only fold, and a folded seat gets nothing.
    /// </summary>
    [Theory]
    [InlineData(500, 0, 60, 0, false, "CheckButton BetButton AllInButton RaiseSection HalfPotButton MinBetButton PotButton")]
    [InlineData(500, 40, 60, 0, false, "FoldButton CallButton AllInButton RaiseSection HalfPotButton MinBetButton PotButton")]
    [InlineData(500, 600, 60, 0, false, "FoldButton AllInButton HalfPotButton MinBetButton PotButton")]
    [InlineData(500, 40, 60, 40, false, "CheckButton BetButton AllInButton RaiseSection HalfPotButton MinBetButton PotButton")]
    [InlineData(20, 0, 60, 0, false, "CheckButton AllInButton RaiseSection")]
    [InlineData(0, 40, 60, 0, false, "FoldButton")]
    [InlineData(500, 40, 60, 0, true, "")]
    public void Eligibility_offers_what_the_seat_may_do(int money, int highest, int pot, int roundBet, bool folded, string offered)
    {
        var (f, _) = HumanFacing(money, highest, pot, roundBet, folded);
        Assert.Equal(offered, string.Join(' ', Offered(f)));
    }

    [Fact]
    public void With_nothing_to_face_the_bet_button_waits_for_a_staged_bet()
    {
        // The bet button is eligible here but stays hidden, because the bar is at zero and nothing
        // is staged.
        var (f, human) = HumanFacing(500, 0, 60);
        Assert.Equal("CheckButton AllInButton RaiseSection HalfPotButton MinBetButton PotButton", string.Join(' ', Shown(f)));
        Assert.Equal("Bet: 0", f.Hud.currentBetText!.text);
        f.In(() => f.Hud.betScrollbar!.Value = 0.5f);
        // Legal bets run from 20 to 480, which is 23 steps of 20. Half of that is 11.5, taken as
        // 12 steps, so 20 + 240 = 260.
        Assert.Equal(260, human.GetStagedBet());
        Assert.True(f.Find("BetButton").ActiveSelf);
        Assert.Equal("Bet \n260", Words(f, "BetButton"));
        Assert.Equal("Bet: 260", f.Hud.currentBetText!.text);
        // Staging only proposes a bet: no chips move until a button is pressed.
        Assert.Equal(0, human.GetCurrentBet());
        Assert.Equal(500, human.GetPlayerMoney());
    }

    [Fact]
    public void Facing_a_bet_the_call_button_shows_what_is_owed()
    {
        var (f, _) = HumanFacing(500, 40, 60);
        Assert.Equal("FoldButton CallButton AllInButton RaiseSection HalfPotButton MinBetButton PotButton", string.Join(' ', Shown(f)));
        Assert.Equal("Call \n40", Words(f, "CallButton"));

        // The second position owes 60 - 20 = 40, so the words must show the difference and not the
        // highest bet.
        var (g, _) = HumanFacing(500, 60, 60, roundBet: 20);
        Assert.Equal("Call \n40", Words(g, "CallButton"));
    }

    [Fact]
    public void Facing_more_than_the_stack_one_all_in_button_remains_and_there_is_nothing_to_raise()
    {
        var (f, _) = HumanFacing(500, 600, 60);
        f.In(() => f.Hud.betScrollbar!.Value = 0.3f); // a staged bet does not bring the raise back
        // The quick bets are filtered out because they hold their places on the screen even when
        // they cannot be used.
        Assert.Equal("FoldButton AllInButton", string.Join(' ', Shown(f).Where(c => c is not ("HalfPotButton" or "MinBetButton" or "PotButton"))));
        Assert.Equal("All In \n500", Words(f, "AllInButton"));
        Assert.False(f.Find("CallButton").ActiveSelf);
        Assert.False(f.Find("BetButton").ActiveSelf);
        Assert.False(f.Find("RaiseSection").ActiveSelf);
    }

    [Fact]
    public void The_raise_button_pays_exactly_the_bet_it_shows_and_the_bar_never_stages_less_than_a_raise()
    {
        // Facing a raise to 244 with 60 in and 220 behind: the smallest raise is to 264.
        var (f, human) = HumanFacing(220, 244, 400, roundBet: 60);
        // 244 to match less the 60 already in leaves 184 to call.
        Assert.Equal("Call \n184", Words(f, "CallButton"));
        f.In(() => f.Hud.betScrollbar!.Value = 0.01f);
        // The total is 60 + 220 = 280, and the next step up from 264 would be 284, so 264 is the
        // only raise that keeps a chip.
        Assert.Equal(264, human.GetStagedBet());
        Assert.Equal("Raise to \n264", Words(f, "BetButton"));
        Assert.True(f.Find("CallButton").ActiveSelf);

        var bet = f.Find("BetButton");
        f.In(() => f.Rt.Ui.Click(bet));
        f.Rt.Tick();
        Assert.Equal(264, human.GetCurrentBet());
        // The button names the total bet, not the payment: reaching 264 with 60 already in costs
        // 204 and leaves 16.
        Assert.Equal(220 - 204, human.GetPlayerMoney());
        Assert.Equal(264, f.In(() => f.Mode.currentHighestBet));
    }

    [Fact]
    public void Quick_bets_keep_their_places_greyed_out_when_they_cannot_be_used_and_never_turn_into_a_call()
    {
        // 300 behind facing 100: a pot-sized raise (to 500) would take every chip, half the pot (to 250) is a raise.
        var (f, human) = HumanFacing(300, 100, 500);
        // The layout is run before the positions are read, so the X values belong to the buttons
        // as they are now.
        float[] Places() => f.In(() =>
        {
            f.Rt.Ui.Layout();
            return new[] { "MinBetButton", "HalfPotButton", "PotButton" }.Select(n => f.Find(n).Transform.ScreenRect.X).ToArray();
        });
        var before = Places();
        Assert.True(f.Find("PotButton").ActiveSelf);
        Assert.False(f.Find("PotButton").GetComponent<Button>()!.Interactable);
        Assert.True(f.Find("HalfPotButton").GetComponent<Button>()!.Interactable);
        Assert.Equal(before, Places());

        f.In(() => f.Mode.PlayerAction_BetMin());
        Assert.Equal(120, human.GetCurrentBet()); // the smallest raise, not a call of 100
        Assert.Equal(180, human.GetPlayerMoney());
    }

    /// <summary>
    /// The top of the range is the last whole step that leaves at least one chip: from 120 with 300
    /// behind, 280 is legal and 300 would be all in. A value below the bar's range counts as its
    /// low end, and 0 means there is no raise to stage.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 500, 20, 0f, 20)]      // unopened: the big blind up to the most that keeps a chip
    [InlineData(0, 0, 500, 20, 1f, 480)]
    [InlineData(0, 0, 500, 20, 0.5f, 260)]
    [InlineData(0, 0, 500, 20, -3f, 20)]
    [InlineData(244, 60, 220, 20, 0f, 264)]  // facing a raise: never below the highest bet plus a big blind
    [InlineData(244, 60, 220, 20, 1f, 264)]
    [InlineData(100, 0, 300, 20, 1f, 280)]
    [InlineData(250, 0, 260, 20, 0.5f, 0)]   // a raise would take every chip: nothing to stage
    [InlineData(600, 0, 500, 20, 0.5f, 0)]   // the call is all in
    public void The_scroll_bar_stages_legal_raises_in_whole_big_blinds(int highest, int roundBet, int money, int bigBlind, float value, int staged)
    {
        Assert.Equal(staged, BetRange.For(highest, roundBet, money, bigBlind).Staged(value));
    }

    /// <summary>
    /// When the table gives a minimum raise, the range starts there instead of one big blind above
    /// the highest bet: 340, not 220, after a raise to 200.
    /// </summary>
    [Theory]
    [InlineData(200, 340, 0f, 340)]  // after a bet of 60 and a raise to 200 the smallest raise is to 340
    [InlineData(200, 340, 1f, 480)]
    [InlineData(0, 20, 0f, 20)]      // unopened: the big blind
    public void The_scroll_bar_starts_at_the_minimum_raise_the_table_gives(int highest, int minimumTo, float value, int staged)
    {
        Assert.Equal(staged, BetRange.For(highest, 0, 500, 20, minimumTo).Staged(value));
        // An amount one chip below the minimum is lifted to the minimum.
        Assert.Equal(minimumTo, BetRange.For(highest, 0, 500, 20, minimumTo).Legal(minimumTo - 1));
    }

    [Fact]
    public void A_seat_that_has_acted_and_faces_only_a_short_all_in_is_offered_fold_and_call()
    {
        // The human bet 60 and was called; a short all in to 110 comes back to it: no raise, no all in.
        var (f, human) = HumanFacing(440, 110, 300, roundBet: 60);
        f.In(() =>
        {
            var table = SpinAndGo.Instance!.Table;
            // A seat listed as having acted may not raise again over a short all in, and that is
            // what removes the raise and the all in here. The check keeps the seat from being
            // listed twice.
            if (!table.Acted.Contains(human)) table.Acted.Add(human);
            // Only the buttons are chosen again; the first choice was made before the seat was
            // marked as having acted.
            SinglePlayer_UIManager.Instance!.BaseLogic!.PopulateButtons();
        });
        Assert.Equal("FoldButton CallButton", string.Join(' ', Shown(f).Where(c => c is not ("HalfPotButton" or "MinBetButton" or "PotButton"))));
        Assert.All(new[] { "HalfPotButton", "MinBetButton", "PotButton" }, b => Assert.False(f.Find(b).GetComponent<Button>()!.Interactable));
        // 110 to match less 60 already in.
        Assert.Equal("Call \n50", Words(f, "CallButton"));
    }

    [Fact]
    public void Plus_and_minus_step_the_bar_and_stop_at_its_ends()
    {
        var (f, human) = HumanFacing(500, 0, 60);
        var plus = f.In(() => f.Hud.increaseButton!);
        var minus = f.In(() => f.Hud.decreaseButton!);
        // One click moves the bar by 0.05, so twenty clicks cover it from end to end.
        for (int i = 0; i < 20; i++)
        {
            f.In(() => f.Rt.Ui.Click(plus));
            f.Rt.Tick();
        }
        Assert.Equal(1f, f.Hud.betScrollbar!.Value, 4);
        Assert.Equal(480, human.GetStagedBet()); // the most that keeps a chip; all in is its own button
        Assert.False(plus.Interactable);
        // Called directly, since the greyed button no longer takes clicks: the step itself must
        // also stop at the end.
        f.In(() => f.Hud.IncreaseBet());
        Assert.Equal(1f, f.Hud.betScrollbar!.Value, 4);
        f.In(() => f.Rt.Ui.Click(minus));
        f.Rt.Tick();
        Assert.Equal(0.95f, f.Hud.betScrollbar!.Value, 4);
        Assert.Equal(460, human.GetStagedBet()); // 0.95 of 23 steps is 22 big blinds above the smallest bet
        Assert.True(plus.Interactable);
        Assert.True(minus.Interactable);
        Assert.Equal(0, human.GetCurrentBet());
    }

    [Fact]
    public void Opening_the_action_screen_resets_the_bar_stages_nothing_and_closing_it_blocks_the_buttons()
    {
        var (f, human) = HumanFacing(500, 40, 60);
        // The bar is moved first so that the reset below has something to undo.
        f.In(() => f.Hud.betScrollbar!.Value = 0.5f);
        f.In(() =>
        {
            SinglePlayer_UIManager.Instance!.ToggleActionScreen(true);
            f.Hud.UpdateUI();
        });
        Assert.Equal(0f, f.Hud.betScrollbar!.Value);
        Assert.Equal(0, human.GetStagedBet());
        Assert.True(f.Find("CallButton").ActiveSelf); // facing a bet, the next turn still offers the call
        // With nothing staged there is no raise to name, so the button that pays it is hidden.
        Assert.False(f.Find("BetButton").ActiveSelf);
        Assert.Equal(1f, f.Hud.ActionScreen!.Alpha);
        f.In(() => SinglePlayer_UIManager.Instance!.ToggleActionScreen(false));
        Assert.Equal(0f, f.Hud.ActionScreen!.Alpha);
        Assert.False(f.Hud.ActionScreen!.Interactable);
        // The step buttons are blocked through the closed screen above them, not one by one.
        Assert.False(f.In(() => f.Hud.increaseButton!.IsInteractableInHierarchy));
        // Closing the action screen leaves the raise screen's own alpha alone.
        Assert.Equal(1f, f.Hud.RaiseScreen!.Alpha);
    }
}
