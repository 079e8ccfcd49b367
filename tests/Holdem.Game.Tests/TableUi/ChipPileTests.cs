/*
 * Checks how ChipSystem turns an amount into a pile of chips and a number beside it. Table sets up
 * a scene and can replace the chip values in use, the tests then call UpdateMoney, and Shown reads
 * back the chips that are really in the container. The amount on the label and the total of the
 * chips are separate things, since an amount need not divide evenly into the values available.
 */
using Holdem.Engine.UI;
using Holdem.Game.ChipSystems;
using Holdem.Game.Logic;

namespace Holdem.Game.Tests.TableUi;

public class ChipPileTests
{
    private static (TableSceneFixture f, ChipSystem pile) Table(int[]? values = null)
    {
        var f = new TableSceneFixture();
        f.Rt.Tick();
        var pile = f.In(() =>
        {
            if (values != null)
            {
                var chips = GameManager.Instance!.GetComponent<Chips>()!;
                // The values go in as listed, with no sorting here, so rows that start with the
                // smallest chip also test that the pile picks the largest first. Null leaves the
                // scene's own chips in place.
                chips.chips = values.Select(ChipDefinition.Standard).ToList();
            }
            return ChipSystem.Instance!;
        });
        return (f, pile);
    }

    /// <summary>
    /// Chips of an earlier pile can still be among the children while they wait to be destroyed, so
    /// those are left out. The value is read from the sprite, which shows what is drawn rather than
    /// what the pile has recorded.
    /// </summary>
    private static int[] Shown(TableSceneFixture f, ChipSystem pile) => f.In(() =>
        pile.chipContainer!.Children.Where(c => !c.IsDestroying && !c.IsDestroyed)
            .Select(c => c.GetComponent<Image>()!.Sprite!.A).ToArray());

    /// <summary>
    /// For 237 the pile takes two 100s (37 left), one 25 (12 left), two 5s and two 1s. What no chip
    /// can cover is left out: 130 in 100s and 25s shows 125, and 3 shows no chips at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 25, 5, 1 }, 237, new[] { 100, 100, 25, 5, 5, 1, 1 })]
    [InlineData(new[] { 100, 25 }, 130, new[] { 100, 25 })]
    [InlineData(new[] { 5, 25, 100, 500, 1000 }, 2735, new[] { 1000, 1000, 500, 100, 100, 25, 5, 5 })]
    [InlineData(new[] { 5, 25, 100, 500, 1000 }, 60, new[] { 25, 25, 5, 5 })]
    [InlineData(new[] { 5, 25, 100, 500, 1000 }, 3, new int[0])]
    [InlineData(new[] { 5, 25, 100, 500, 1000 }, 0, new int[0])]
    public void The_pile_is_the_greedy_split_largest_chip_first(int[] values, int amount, int[] expected)
    {
        var (f, pile) = Table(values);
        f.In(() => pile.UpdateMoney(amount, false));
        Assert.Equal(expected, Shown(f, pile));
        Assert.Equal(expected, pile.SpawnedChips.Select(c => c.value));
        Assert.Equal(expected.Sum(), pile.currentTotal);
        // The target and the label keep the full amount even where the chips add up to less.
        Assert.Equal(amount, pile.targetAmount);
        Assert.Equal(amount.ToString(), pile.moneyUI!.text);
    }

    [Fact]
    public void Every_update_rebuilds_the_pile_from_scratch()
    {
        var (f, pile) = Table();
        f.In(() => pile.UpdateMoney(1130, false));
        f.Rt.Tick();
        f.In(() => pile.UpdateMoney(0, false));
        // The frame lets the old chips finish being destroyed, because the next check counts every
        // child without the filter Shown uses.
        f.Rt.Tick();
        Assert.Empty(f.In(() => pile.chipContainer!.Children.ToArray()));
        Assert.Empty(pile.SpawnedChips);
        Assert.Equal("0", pile.moneyUI!.text);
    }

    [Fact]
    public void Of_two_equal_values_the_one_listed_first_is_used()
    {
        var (f, pile) = Table();
        var first = new ChipDefinition(50, ChipDefinition.Standard(50).chipTemplate);
        // Same value but the picture of a 51, so that using the wrong definition would show up as
        // 51 in Shown as well as in SpawnedChips.
        var second = new ChipDefinition(50, ChipDefinition.Standard(51).chipTemplate);
        f.In(() =>
        {
            GameManager.Instance!.GetComponent<Chips>()!.chips = new() { first, second };
            pile.UpdateMoney(100, false);
        });
        Assert.All(pile.SpawnedChips, c => Assert.Same(first, c));
        Assert.Equal(new[] { 50, 50 }, Shown(f, pile));
    }

    [Fact]
    public void The_pot_shows_on_its_label_and_its_pile_once_the_forced_bets_are_in()
    {
        var f = new TableSceneFixture();
        // Runs just past the reel, after which the forced bets are in. The 60 splits into 25 + 25
        // + 5 + 5.
        f.Rt.Advance(SpinAndGo.ReelSeconds + 0.1);
        var pile = f.In(() => ChipSystem.Instance!);
        Assert.Equal("Pot: 60", f.Mode.PotUI!.text);
        Assert.Equal("60", pile.moneyUI!.text);
        Assert.Equal(new[] { 25, 25, 5, 5 }, Shown(f, pile));
    }

    [Fact]
    public void Stacks_stand_side_by_side_one_per_value()
    {
        var (f, pile) = Table();
        f.In(() => pile.UpdateMoney(1230, false));
        f.Rt.Tick();
        var positions = f.In(() => pile.chipContainer!.Children.Select(c => c.Transform.AnchoredPosition).ToArray());
        // 1000 | 100 100 | 25 | 5: four stacks, the second two chips high.
        Assert.Equal(4, positions.Select(p => p.X).Distinct().Count());
        // Positions follow the order of the chips, so 1 and 2 are the two 100s: the same column,
        // the second one higher.
        Assert.Equal(positions[1].X, positions[2].X);
        Assert.True(positions[2].Y > positions[1].Y);

        // The count stands right of the last stack while there is a pile, and goes with it.
        var count = pile.moneyUI!.SceneObject;
        Assert.True(count.ActiveSelf);
        // Chip positions are relative to the container, so its own X is added before comparing
        // them with the count's.
        Assert.True(f.In(() => count.Transform.AnchoredPosition.X > pile.chipContainer!.Transform.AnchoredPosition.X + positions.Max(p => p.X)));
        f.In(() => pile.UpdateMoney(0, false));
        f.Rt.Tick();
        Assert.False(count.ActiveSelf);
    }
}
