/*
 * Checks the pure layout arithmetic behind image drawing, namely the outline of a radial fill and
 * the box that preserves an aspect ratio, against points worked out by hand.
 */
using System.Numerics;
using Holdem.Engine.Raylib.Drawing;
using Holdem.Engine.UI;

namespace Holdem.Engine.Raylib.Tests.Drawing;

public sealed class GeometryTests
{
    private static readonly ScreenRect Square = new(0, 0, 100, 100);

    /// <summary>
    /// Y grows downwards, so (100, 0) is the top-right corner. Even an empty fill yields a start
    /// and an end point, both at the top centre.
    /// </summary>
    public static TheoryData<float, Vector2[]> Sweeps => new()
    {
        // A quarter turn from the top centre passes the top-right corner and stops at the right edge.
        { 0.25f, [new(50, 0), new(100, 0), new(100, 50)] },
        { 0.5f, [new(50, 0), new(100, 0), new(100, 100), new(50, 100)] },
        // A full turn visits every corner and closes at the start.
        { 1f, [new(50, 0), new(100, 0), new(100, 100), new(0, 100), new(0, 0), new(50, 0)] },
        { 0f, [new(50, 0), new(50, 0)] },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Radial_fill_sweeps_clockwise_from_the_top_along_the_edge(float fill, Vector2[] expected)
    {
        var pts = ImagePainter.RadialBoundary(Square, fill);
        Assert.Equal(expected.Length, pts.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, pts[i].X, 3);
            Assert.Equal(expected[i].Y, pts[i].Y, 3);
        }
    }

    /// <summary>
    /// In the first case height is the limit: 100 * 0.5 gives a width of 50, and (200 - 50) / 2
    /// puts it at x = 75. The second is limited by width, and the third already has the right
    /// shape.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 0.5f, 75, 0, 50, 100)]
    [InlineData(100, 200, 2f, 0, 75, 100, 50)]
    [InlineData(140, 196, 5f / 7f, 0, 0, 140, 196)]
    public void Preserve_aspect_centres_the_largest_fitting_box(float w, float h, float aspect, float x, float y, float fw, float fh)
    {
        var fit = ImagePainter.Fit(new ScreenRect(0, 0, w, h), aspect);
        Assert.Equal((x, y, fw, fh), (MathF.Round(fit.X, 3), MathF.Round(fit.Y, 3), MathF.Round(fit.Width, 3), MathF.Round(fit.Height, 3)));
    }
}
