using System.Numerics;
using Holdem.Engine.Raylib.Drawing;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib.Art;

/// <summary>The table: green felt in a wooden rail, and the dealer button.</summary>
internal static class TableArt
{
    public const float FeltAspect = 2f;

    public static void Felt(float w, float h)
    {
        var rail = Paint.Rect(0, 0, w, h);
        float round = 1f;
        int seg = 64;
        // Wooden rail: dark outer edge, warm wood, a lighter lip towards the felt.
        Rl.DrawRectangleRounded(rail, round, seg, Paint.Hex(0x3B2210));
        float t = h * 0.02f;
        Rl.DrawRectangleRounded(Inset(rail, t), round, seg, Paint.Hex(0x6B3F1D));
        Rl.DrawRectangleRounded(Inset(rail, h * 0.05f), round, seg, Paint.Hex(0x8A5428));
        Rl.DrawRectangleRounded(Inset(rail, h * 0.075f), round, seg, Paint.Hex(0x5A3416));
        // Felt with a soft light in the middle: rings of green lightening inwards.
        var felt = Inset(rail, h * 0.09f);
        var dark = Paint.Hex(0x0B4D2C);
        var bright = Paint.Hex(0x1C8A4F);
        const int steps = 40;
        for (int i = 0; i < steps; i++)
        {
            float k = i / (float)(steps - 1);
            var r = Inset(felt, k * felt.Height * 0.42f);
            Rl.DrawRectangleRounded(r, round, seg, Paint.Mix(dark, bright, MathF.Pow(k, 0.8f)));
        }
        // The betting line.
        var line = Inset(felt, h * 0.08f);
        Rl.DrawRectangleRoundedLinesEx(line, round, seg, MathF.Max(1, h * 0.006f), Paint.WithAlpha(Paint.Hex(0xE8C767), 0.55f));
    }

    public static void DealerButton(float size, TextPainter text)
    {
        var c = new Vector2(size / 2, size / 2);
        float r = size / 2;
        Paint.Disc(c, r, Paint.Hex(0x9A9A9A));
        Paint.Disc(c, r * 0.92f, Paint.Hex(0xFAFAF7));
        Paint.Ring(c, r * 0.74f, r * 0.8f, Paint.Hex(0x222222));
        text.Draw("D", new UI.ScreenRect(0, 0, size, size), size * 0.55f, true, UI.TextAlign.Center, false, false, Paint.Hex(0x111111));
    }

    private static Raylib_cs.Rectangle Inset(Raylib_cs.Rectangle r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0, r.Width - 2 * by), MathF.Max(0, r.Height - 2 * by));
}
