/*
 * Tests the prize reel, a row of strips that scroll to show a number. A strip's position is its
 * TopPadding, and the cell it shows is that padding divided by Step: cells 0 to 9 hold the digits,
 * 10 the thousands sign and 11 the blank. Most tests build a reel with Reel, start a spin inside
 * rt.In and advance the runtime's clock until the scrolling has ended. The rest cover the duration
 * formula, the range of free spins and the pooled endless strip.
 */
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Game.Scenes;
using Holdem.Game.SlotMachines;

namespace Holdem.Game.Tests.TableUi;

public class PrizeReelTests
{
    /// <summary>
    /// Padding per cell. It is negative, so higher cells are reached by ever lower padding.
    /// </summary>
    private const int Step = PrizeReelBuilder.Spacing - PrizeReelBuilder.SkippingFactor;

    private static (Runtime rt, SlotMachine reel) Reel(int strips)
    {
        var rt = TableUiRuntime.Create();
        var reel = rt.In(() => PrizeReelBuilder.Build(TableUiRuntime.Canvas(), strips: strips));
        rt.Tick();
        return (rt, reel);
    }

    /// <summary>
    /// Digits fill the strips from the left and the leftover strips go to blank, cell 11. Zero
    /// still counts as one digit, so on two strips it shows cell 0 and then a blank.
    /// </summary>
    [Theory]
    [InlineData(2150, 6, new[] { 2, 1, 5, 0, 11, 11 })]
    [InlineData(3500, 4, new[] { 3, 5, 0, 0 })]
    [InlineData(7, 3, new[] { 7, 11, 11 })]
    [InlineData(0, 2, new[] { 0, 11 })]
    public void A_number_scrolls_each_strip_to_its_digit_and_the_rest_to_blank(int number, int strips, int[] cells)
    {
        var (rt, reel) = Reel(strips);
        rt.In(() => reel.SpinWheel(number));
        // Strips travel different distances and finish at different times; waiting for the longest
        // allowed scroll covers them all.
        rt.Advance(SlotStrip.MaxScrollSeconds + 0.1);
        Assert.Equal(cells.Select(c => (float)(c * Step)), reel.slotStrips.Select(s => s.TopPadding));
        Assert.All(reel.slotStrips, s => Assert.False(s.IsScrolling));
    }

    [Fact]
    public void A_number_with_more_digits_than_strips_warns_and_leaves_the_reel_as_it_was()
    {
        var (rt, reel) = Reel(3);
        // A first number moves the strips away from their start, so the check can tell a reel left
        // alone from one that was reset.
        rt.In(() => reel.SpinWheel(345));
        rt.Advance(5);
        rt.In(() => reel.SpinWheel(2150));
        rt.Advance(5);
        Assert.Equal(new float[] { 3 * Step, 4 * Step, 5 * Step }, reel.slotStrips.Select(s => s.TopPadding));
        Assert.True(rt.Log.Contains(LogLevel.Warning, "Not enough strip images to display the number 2150. Required: 4, Available: 3"));
    }

    [Fact]
    public void Each_strip_is_built_from_the_reel_entries_in_cell_order()
    {
        var (rt, reel) = Reel(6);
        var wheel = reel.slotStrips[0].stripWheel!.SceneObject;
        var sprites = wheel.Children.Select(c => c.GetComponent<Engine.UI.Image>()!.Sprite).ToList();
        Assert.Equal(12, sprites.Count);
        Assert.Equal(Engine.Sprites.Sprite.ReelDigit(0), sprites[0]);
        Assert.Equal(Engine.Sprites.Sprite.ReelDigit(9), sprites[9]);
        Assert.Equal(Engine.Sprites.Sprite.ReelThousands, sprites[10]);
        Assert.Equal(Engine.Sprites.Sprite.ReelBlank, sprites[11]);
        Assert.Equal(Engine.Sprites.Sprite.ReelBlank, reel.slotStripData!.GetBlankSprite());
        Assert.Equal(Engine.Sprites.Sprite.ReelThousands, reel.slotStripData!.GetThousandSprite());
    }

    [Fact]
    public void A_strip_without_entries_warns_and_stays_empty()
    {
        var rt = TableUiRuntime.Create();
        var reel = rt.In(() =>
        {
            var r = PrizeReelBuilder.Build(TableUiRuntime.Canvas(), strips: 2);
            // The entries are cleared before the first tick, and the strips come up empty, so they
            // read the list after Build has returned.
            r.slotStripData!.entries.Clear();
            return r;
        });
        rt.Tick();
        Assert.True(rt.Log.Contains(LogLevel.Warning, "No slot strip data entries found!"));
        Assert.Empty(reel.slotStrips[0].stripWheel!.SceneObject.Children);
    }

    /// <summary>
    /// 300 / 600 gives 0.5 seconds, raised to 1; 3000 / 600 gives 5, cut to 4; 1200 falls inside
    /// the limits at 2. The sign is ignored, so scrolling back takes as long as scrolling forward.
    /// </summary>
    [Theory]
    [InlineData(300, 1.0)]
    [InlineData(3000, 4.0)]
    [InlineData(1200, 2.0)]
    [InlineData(0, 1.0)]
    public void Scroll_duration_is_distance_over_600_clamped_to_one_to_four_seconds(float distance, float seconds)
    {
        Assert.Equal(seconds, SlotStrip.ScrollDuration(distance), 4);
        Assert.Equal(seconds, SlotStrip.ScrollDuration(-distance), 4);
    }

    [Fact]
    public void A_scroll_eases_in_floor_steps_and_lands_exactly_at_its_duration()
    {
        var (rt, reel) = Reel(1);
        var strip = reel.slotStrips[0];
        rt.In(() => strip.SetBlank());
        float target = 11 * Step;
        float duration = SlotStrip.ScrollDuration(target);
        Assert.Equal(duration, strip.LastScrollDuration);
        rt.Advance(duration / 2);
        float halfway = strip.TopPadding;
        // The bounds are in rising order because the target is negative: for a target of -1000
        // they would run from -550 to -450.
        Assert.InRange(halfway, target * 0.55f, target * 0.45f); // smoothstep is near half at half time
        Assert.Equal(MathF.Floor(halfway), halfway);
        rt.Advance(duration * 0.3);
        Assert.True(strip.IsScrolling);
        Assert.NotEqual(target, strip.TopPadding);
        // The advances add up to 0.05 seconds before the end, and the next one passes it by the
        // same amount, which pins the finish to the computed duration.
        rt.Advance(duration * 0.2 - 0.05);
        Assert.True(strip.IsScrolling);
        rt.Advance(0.1);
        Assert.False(strip.IsScrolling);
        Assert.Equal(target, strip.TopPadding);
    }

    [Fact]
    public void The_newest_scroll_wins()
    {
        var (rt, reel) = Reel(1);
        var strip = reel.slotStrips[0];
        rt.In(() => strip.SetBlank());
        // The scroll to blank lasts at least a second, so it is still running when the second one
        // starts. Were it to go on, the strip would end at cell 11 instead of 0.
        rt.Advance(0.3);
        rt.In(() => strip.SetNumber(0));
        rt.Advance(SlotStrip.MaxScrollSeconds + 0.1);
        Assert.Equal(0f, strip.TopPadding);
    }

    [Fact]
    public void A_free_spin_draws_from_min_inclusive_to_max_exclusive()
    {
        var (rt, reel) = Reel(6);
        var seen = new HashSet<int>();
        rt.In(() =>
        {
            reel.minRandom = 10;
            reel.maxRandom = 13;
            // With three possible values, 200 draws make missing one of them practically
            // impossible, so the test does not depend on a seed.
            for (int i = 0; i < 200; i++)
            {
                reel.Spin();
                seen.Add(reel.targetNumber);
            }
        });
        Assert.Equal(new[] { 10, 11, 12 }, seen.Order());
    }

    [Fact]
    public void The_endless_strip_shows_the_entries_repeated_one_cell_a_frame_reusing_its_pool()
    {
        var (rt, reel) = Reel(1);
        var strip = reel.slotStrips[0];
        rt.In(() => { strip.repeatCount = 2; strip.InitializeEndlessSpin(); });
        rt.Advance(1);
        var wheel = strip.stripWheel!.SceneObject;
        Assert.Equal(24, strip.entryPool.Count);
        // Two rounds of 12 entries make 24 cells, and index 13 is the second cell of the second
        // round, digit 1.
        Assert.Equal(Engine.Sprites.Sprite.ReelDigit(1), strip.entryPool[13].GetComponent<Engine.UI.Image>()!.Sprite);
        rt.In(() => { strip.repeatCount = 1; strip.InitializeEndlessSpin(); });
        rt.Advance(1);
        Assert.Equal(24, strip.entryPool.Count);
        // Asking for fewer cells switches the surplus off but keeps it in the pool for a later,
        // longer strip.
        Assert.Equal(12, strip.entryPool.Count(c => c.ActiveSelf));
    }
}
