using System.Numerics;
using Holdem.Engine.Raylib.Drawing;
using RlColor = Raylib_cs.Color;

namespace Holdem.Engine.Raylib.Art;

/// <summary>Cells of the prize reel: a curved drum face with a digit, a blank, or the thousands sign.</summary>
internal static class ReelArt
{
    public const float Aspect = 0.72f;

    /// <param name="glyph">The digit, "," for the thousands sign, or null for a blank cell.</param>
    public static void Draw(string? glyph, float w, float h, TextPainter text)
    {
        var frame = Paint.Hex(0x5A4210);
        var light = Paint.Hex(0xFFFDF5);
        var shade = Paint.Hex(0xB8B2A3);
        Paint.RoundedBox(Paint.Rect(0, 0, w, h), w * 0.1f, frame);
        float e = w * 0.06f;
        var face = Paint.Rect(e, e, w - 2 * e, h - 2 * e);
        // A drum: dark at the top and bottom edges, bright across the middle.
        Paint.VGradient(Paint.Rect(face.X, face.Y, face.Width, face.Height / 2), shade, light);
        Paint.VGradient(Paint.Rect(face.X, face.Y + face.Height / 2, face.Width, face.Height / 2), light, shade);
        Paint.RoundedOutline(Paint.Rect(0, 0, w, h), w * 0.1f, MathF.Max(1, w * 0.03f), Paint.Hex(0xD9A829));
        if (glyph == null) return;
        var ink = Paint.Hex(0x8B0000);
        if (glyph == ",")
        {
            // The thousands sign: a bold comma sitting low in the cell.
            var dot = new Vector2(w / 2, h * 0.58f);
            float r = w * 0.16f;
            Paint.Disc(dot, r, ink);
            // The tail curls down and to the left from the dot's right side.
            Paint.Tri(dot + new Vector2(-r * 0.1f, r * 0.6f), dot + new Vector2(r * 0.98f, r * 0.1f), dot + new Vector2(-r * 0.9f, r * 2.6f), ink);
            return;
        }
        text.Draw(glyph, new UI.ScreenRect(face.X, face.Y, face.Width, face.Height), h * 0.62f, true, UI.TextAlign.Center, false, true, ink, h * 0.02f);
    }
}
