/*
 * Runs the table scene on a headless runtime and checks what surrounds the hands: the prize draw,
 * the computers' level, the prize reel, the result panel and the way back to the lobby. Most tests
 * build a TableSceneFixture, advance game time just past the reel's spin, and then read or call
 * the SpinAndGo mode through In, which runs the code inside the runtime. Results are forced by
 * calling the award or announce method directly, so no table has to be played to its end. Frames
 * are run between an action and the check that depends on it.
 */
using Holdem.Engine.Logging;
using Holdem.Engine.Randomness;
using Holdem.Engine.Scenes;
using Holdem.Game.Logic;
using Holdem.Game.Scenes;

namespace Holdem.Game.Tests.TableUi;

public class SpinAndGoTests
{
    [Theory]
    [InlineData(500, 1500, 3500)]
    [InlineData(1000, 3000, 7000)]
    [InlineData(1, 3, 7)]
    public void The_prize_is_a_whole_number_between_three_and_seven_buy_ins(int buyIn, int low, int high)
    {
        // The fixed seed is there to give the same 2000 draws on each run, so the spread check
        // below cannot fail by chance.
        var rt = TableUiRuntime.Create(7);
        var prizes = rt.In(() => Enumerable.Range(0, 2000).Select(_ => SpinAndGo.DrawPrize(buyIn)).ToList());
        // With a buy-in of 500 the range is 2000 wide, so the spread must be at least 1899. With a
        // buy-in of 1 it must be at least 4 * 0.95 - 1 = 2.8, which draws of 3 to 6 already meet
        // without a 7.
        Assert.All(prizes, p => Assert.InRange(p, low, high));
        // Dropping the fraction reaches the top only on an exact draw; everything below it is covered.
        Assert.True(prizes.Max() - prizes.Min() >= (high - low) * 0.95 - 1, "the draw covers the range");
    }

    [Theory]
    [InlineData(true, PlayerCore.AIDifficulty.Hard, PlayerCore.AIDifficulty.Hard)]     // a practice table plays the level it was opened with
    [InlineData(true, null, PlayerCore.AIDifficulty.Expert)]                           // by default the expert
    [InlineData(false, PlayerCore.AIDifficulty.Easy, PlayerCore.AIDifficulty.Expert)]  // a paid table's seats are always experts
    public void The_computer_seats_play_the_tables_level(bool practice, PlayerCore.AIDifficulty? chosen, PlayerCore.AIDifficulty expected)
    {
        var f = new TableSceneFixture(seed: 3, practice: practice, level: chosen);
        f.Rt.Advance(SpinAndGo.ReelSeconds + 0.1);
        var computers = f.In(() => f.Mode.AllPlayers.Where(p => p.isAI).Select(p => p.aiDifficulty).ToList());
        // The count comes first because Assert.All passes on an empty list; without it a table
        // with no computers would satisfy the level check.
        Assert.Equal(2, computers.Count);
        Assert.All(computers, level => Assert.Equal(expected, level));
    }

    [Fact]
    public void Opening_shows_the_prize_on_the_reel_and_keeps_it_for_the_table()
    {
        var f = new TableSceneFixture(seed: 3, buyIn: 500);
        f.Rt.Advance(SpinAndGo.ReelSeconds + 0.1);
        int prize = f.Mode.RewardAmount;
        // The prize for a buy-in of 500 has four digits, from 1500 to 3500, and the two 11s are
        // the places expected of the strips after them. A prize of 2548 gives 2, 5, 4, 8, 11, 11.
        // The sequence comparison below therefore also requires exactly six strips.
        var digits = prize.ToString().Select(c => c - '0').Concat(new[] { 11, 11 }).ToArray();
        var strips = f.Mode.slotMachine!.slotStrips;
        // One step is the distance between two entries of a strip, and a digit d rests at d steps
        // of top padding. The step is taken from the first strip and applied to the others, so the
        // strips must share their spacing.
        int step = strips[0].stripEntrySpacing - strips[0].skippingFactor;
        Assert.Equal(digits.Select(d => (float)(d * step)), strips.Select(s => s.TopPadding));
        Assert.Equal(500, f.Mode.buyInPrice);
        Assert.Equal(prize, f.In(() => (int)GameManager.Instance!.GetRewardMoney()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_reel_shows_just_the_prizes_digits_in_the_middle_and_only_where_a_prize_is_played_for(bool practice)
    {
        var f = new TableSceneFixture(seed: 3, buyIn: 500, practice: practice);
        f.Rt.Advance(SpinAndGo.ReelSeconds + 0.1);
        var reel = f.Find("PrizeReel");
        // The reel is hidden by scaling it to zero, not by deactivating it, so the scale is what
        // tells the two kinds of table apart.
        Assert.Equal(practice ? System.Numerics.Vector3.Zero : System.Numerics.Vector3.One, reel.Transform.LocalScale);
        // A practice table has no visible reel, so the strip checks below apply to the paid row
        // only.
        if (practice) return;
        int digits = f.Mode.RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
        var strips = f.Mode.slotMachine!.slotStrips;
        var shown = strips.Where(s => s.Transform.LocalScale != System.Numerics.Vector3.Zero).ToList();
        // The comparison is by order as well as content: the shown strips must be the leading
        // ones, with no gap between them.
        Assert.Equal(strips.Take(digits), shown);
        // Centred: the shown strips stand evenly either side of the frame's middle, in the frame cut to them.
        Assert.Equal(0f, shown.Sum(s => s.Transform.AnchoredPosition.X), 3);
        Assert.Equal(PrizeReelBuilder.Width(digits), f.Mode.slotMachine.Transform.SizeDelta.X, 3);
    }

    [Fact]
    public void Without_a_selected_game_the_table_sends_the_player_to_the_lobby()
    {
        // Without data no DataManager is created, so the scene starts with no game to read. The
        // short advance gives it frames in which to notice this and change the scene.
        var f = new TableSceneFixture(withData: false);
        f.Rt.Advance(0.1);
        Assert.Equal("Lobby", f.Rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_human_winning_the_table_is_told_so_and_the_prize_is_logged_not_credited()
    {
        var f = new TableSceneFixture();
        f.Rt.Advance(SpinAndGo.ReelSeconds + 0.1);
        // The human is found as the one seat that is not a computer, and is declared the winner
        // without playing a hand.
        f.In(() => f.Mode.AwardSpinAndGoWinner(f.Mode.AllPlayers.First(p => !p.isAI)));
        Assert.Equal("You Win!", f.Mode.rewardText!.text);
        Assert.Equal("Guest is the winner!\n", f.Mode.WinnerCardUI!.text);
        Assert.True(f.Find("Restart_SpinAndGo").ActiveInHierarchy);
        Assert.True(f.Rt.Log.Contains(LogLevel.Information, "Practice table: the prize of"));

        // The last hand's pot words move above the result panel instead of hiding under it.
        f.Rt.Tick();
        // The tick lets the words take their new place, and the layout is then run by hand so that
        // the rectangles compared reflect it.
        f.In(() => f.Rt.Ui.Layout());
        var words = f.Find(TableHud.PotResultsName).Transform.ScreenRect;
        var panel = f.Find("resultPanel").Transform.ScreenRect;
        Assert.False(words.Overlaps(panel), $"the pot's words {words} lie under the result panel {panel}");

        // The hand history opened over the result lies on top of it.
        f.In(() => f.Rt.Scenes.FindObjectOfType<HandHistory>()!.Toggle());
        var history = f.Find("HandHistoryPanel");
        var siblings = history.Parent!.Children.ToList();
        // Siblings are drawn in list order, so a later index means the history is drawn over the
        // panel.
        Assert.True(siblings.IndexOf(history) > siblings.IndexOf(f.Find("resultPanel")), "the result panel is drawn over the open history");
    }

    [Fact]
    public void Off_a_practice_table_the_missing_wallet_is_logged_and_the_table_goes_on()
    {
        // This is a paid table with no wallet set up. The win must still be shown, while the log
        // and the prize words both say that no credit was confirmed.
        var f = new TableSceneFixture(practice: false);
        f.Rt.Advance(SpinAndGo.ReelSeconds + 0.1);
        f.In(() => f.Mode.AwardSpinAndGoWinner(f.Mode.AllPlayers.First(p => !p.isAI)));
        Assert.Equal("You Win!", f.Mode.rewardText!.text);
        Assert.True(f.Rt.Log.Contains(LogLevel.Warning, "No wallet is connected"));
        Assert.EndsWith("but the server did not confirm the credit: it is not in your balance.", f.Mode.prizeWordsUI!.text);
    }

    [Fact]
    public void A_computer_opponent_winning_shows_you_lost_without_the_exclamation_mark_and_pays_nothing()
    {
        var f = new TableSceneFixture();
        f.Rt.Advance(SpinAndGo.ReelSeconds + 0.1);
        var ai = f.Mode.AllPlayers.First(p => p.isAI);
        f.In(() => f.Mode.AwardSpinAndGoWinner(ai));
        Assert.Equal("You Lost", f.Mode.rewardText!.text);
        Assert.Equal(ai.GetPlayerName() + " is the winner!\n", f.Mode.WinnerCardUI!.text);
        // Both levels are searched because a practice prize is logged as information, while
        // trouble with a paid one is logged as a warning.
        Assert.False(f.Rt.Log.Contains(LogLevel.Information, "prize of"));
        Assert.False(f.Rt.Log.Contains(LogLevel.Warning, "prize of"));
    }

    [Fact]
    public void The_restart_button_appears_with_the_result_and_returns_to_the_lobby()
    {
        var f = new TableSceneFixture();
        f.Rt.Advance(SpinAndGo.ReelSeconds + 0.1);
        Assert.False(f.Find("Restart_SpinAndGo").ActiveInHierarchy);
        // The announced words are shown unchanged, so the exclamation mark here comes from the
        // argument; the award path words a loss as "You Lost".
        f.In(() => f.Mode.AnnounceSpinAndGoResults("You Lost!"));
        Assert.Equal("You Lost!", f.Mode.rewardText!.text);
        var restart = f.Find("Restart_SpinAndGo");
        f.In(() => f.Rt.Ui.Click(restart));
        // The click only starts the return, so two frames are run before the active scene is read.
        f.Rt.Tick();
        f.Rt.Tick();
        Assert.Equal("Lobby", f.Rt.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_favoured_dealing_notice_shows_exactly_when_it_is_on(bool on)
    {
        var f = new TableSceneFixture(favoredDealing: on);
        f.Rt.Tick();
        // The notice is looked up whether or not it is active, which lets the row with the dealing
        // off read its state and its words too.
        var notice = f.Find("favoredDealingNotice");
        Assert.Equal(on, notice.ActiveInHierarchy);
        Assert.Equal(on, f.In(() => f.Mode.FavoredDealingEnabled));
        Assert.Contains("premium hands", notice.GetComponentInChildren<Holdem.Engine.UI.Text>(true)!.text);
    }

    [Fact]
    public void The_command_line_practice_table_records_the_choice_and_seats_the_guest()
    {
        // The fixture is not used here because OpenPracticeTable has to record the game data and
        // load the scene by itself. The scenes must be registered before it is called.
        var rt = TableUiRuntime.Create();
        GameScenes.RegisterAll(rt);
        SpinAndGoScene.OpenPracticeTable(rt, "Classic Spin & Go", 1000, favoredDealing: true);
        rt.Advance(SpinAndGo.ReelSeconds + 0.1);
        rt.In(() =>
        {
            var data = DataManager.Instance!;
            Assert.Equal(("Classic Spin & Go", 1000, "SpinAndGo", true, true),
                (data.GameName, data.BuyInPrice, data.RedirectionScene, data.favoredDealing, data.practice));
            Assert.Equal("SpinAndGo", rt.Scenes.ActiveScene.Name);
            // A buy-in of 1000 allows prizes from 3000 to 7000, the same three to seven buy-ins as
            // in the draw test.
            Assert.InRange(SpinAndGo.Instance!.RewardAmount, 3000, 7000);
            Assert.Equal("Guest", SpinAndGo.Instance!.AllPlayers[0].GetPlayerName());
        });
    }
}
