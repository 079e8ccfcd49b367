/*
 * Has ArtCache paint the procedural sprites into textures inside a hidden window, reads the pixels
 * back as packed numbers, and checks that the pictures differ from one another, are not nearly
 * blank and show red only on the red suits. The window must be open before anything is painted and
 * stay open until the art and fonts are disposed.
 */
using Holdem.Engine.Raylib.Art;
using Holdem.Engine.Raylib.Drawing;
using Holdem.Engine.Sprites;
using Holdem.Testing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib.Tests.Art;

/// <summary>Paints the procedural pictures in a hidden window and reads their pixels back.</summary>
[Collection(WindowCollection.Name)]
public sealed class PaintedArtTests
{
    private readonly VirtualDisplay display = VirtualDisplay.Shared;

    [SkippableFact]
    public void Every_picture_is_painted_distinctly_in_the_right_colours()
    {
        HiddenWindow.Open(display, 320, 240, "art test");
        var log = new Logging.GameLog();
        try
        {
            // Declared inside the try so that both are disposed, art before fonts, before the
            // finally block closes the window whose graphics context they use.
            using var fonts = new FontSet(log);
            using var art = new ArtCache(new TextPainter(fonts), log);
            var faces = new List<(Sprite sprite, char suit)>();
            foreach (var suit in "shdc")
                for (int rank = 2; rank <= 14; rank++) faces.Add((Sprite.CardFace(rank, suit), suit));

            var sprites = faces.Select(f => f.sprite)
                .Append(Sprite.CardBack)
                .Concat(Enumerable.Range(0, Sprite.AvatarCount).Select(Sprite.Avatar))
                .Concat(new[] { 1, 5, 25, 100, 500, 1000, 2500 }.Select(Sprite.Chip))
                .Concat(Enumerable.Range(0, 10).Select(Sprite.ReelDigit))
                .Append(Sprite.ReelBlank).Append(Sprite.ReelThousands)
                .Append(Sprite.Procedural("felt")).Append(Sprite.Procedural("dealer button"))
                .ToList();
            // ToDictionary throws on equal keys, so a sprite listed twice fails here, before the
            // pictures are compared.
            var pixels = sprites.ToDictionary(s => s, s => Read(art.Painted(s, 120)));

            // No two pictures come out the same (every avatar, card and chip can be told apart).
            var fingerprints = pixels.Values.Select(p => string.Join(',', p)).ToList();
            Assert.Equal(sprites.Count, fingerprints.Distinct().Count());
            foreach (var (sprite, p) in pixels)
                Assert.True(p.Distinct().Count() >= 4, $"{sprite} is nearly blank");

            // Hearts and diamonds are printed in red, spades and clubs in black.
            foreach (var (sprite, suit) in faces.Where(f => f.sprite.A <= 10))
            {
                // For example 0xC81E1EFF, with red 200, green 30 and blue 30, counts as red, while
                // white fails on green and blue.
                int red = pixels[sprite].Count(c => R(c) > 150 && G(c) < 80 && B(c) < 90);
                bool isRed = suit is 'h' or 'd';
                Assert.True(isRed ? red > 50 : red == 0, $"{sprite} has {red} red pixels");
            }
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    private static int R(uint c) => (int)(c >> 24);
    /// <summary>
    /// The shift binds tighter than the mask: 0xC81E1EFF becomes 0xC81E, then 0x1E, which is 30.
    /// </summary>
    private static int G(uint c) => (int)(c >> 16 & 0xFF);
    private static int B(uint c) => (int)(c >> 8 & 0xFF);

    /// <summary>The texture's pixels as 0xRRGGBBAA.</summary>
    private static unsafe uint[] Read(Texture2D texture)
    {
        var image = Rl.LoadImageFromTexture(texture);
        try
        {
            // This is unmanaged memory, so the pixels are copied into a managed array before it is
            // released.
            var colours = Rl.LoadImageColors(image);
            int n = image.Width * image.Height;
            var result = new uint[n];
            // A red of 128 or more turns the int negative when shifted by 24; the cast to uint
            // keeps the bits.
            for (int i = 0; i < n; i++) result[i] = (uint)(colours[i].R << 24 | colours[i].G << 16 | colours[i].B << 8 | colours[i].A);
            Rl.UnloadImageColors(colours);
            return result;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

}
