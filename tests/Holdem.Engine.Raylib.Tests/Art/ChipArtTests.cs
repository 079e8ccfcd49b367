/*
 * Calls the chip label and colour functions directly, so these checks need no window.
 */
using Holdem.Engine.Raylib.Art;

namespace Holdem.Engine.Raylib.Tests.Art;

public sealed class ChipArtTests
{
    /// <summary>
    /// A value is shortened only when no digit is lost: 2500 is exactly 2.5K, but 1234 would have
    /// to be rounded and so stays whole.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(25, "25")]
    [InlineData(1000, "1K")]
    [InlineData(2500, "2.5K")]
    [InlineData(1234, "1234")]
    [InlineData(1_000_000, "1M")]
    public void Chip_values_are_labelled_shortly_without_losing_digits(int value, string label) =>
        Assert.Equal(label, ChipArt.Label(value));

    [Fact]
    public void Standard_values_have_their_own_colours_and_others_a_steady_one()
    {
        int[] standard = [1, 5, 25, 100, 500, 1000];
        Assert.Equal(standard.Length, standard.Select(ChipArt.ColorOf).Distinct().Count());
        // The same value must give the same colour on repeated calls.
        Assert.Equal(ChipArt.ColorOf(50), ChipArt.ColorOf(50));
        Assert.NotEqual(ChipArt.ColorOf(10), ChipArt.ColorOf(10_000));
    }
}
