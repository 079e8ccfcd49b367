using System.Numerics;
using Holdem.Engine.Raylib.Drawing;
using RlColor = Raylib_cs.Color;

namespace Holdem.Engine.Raylib.Art;

/// <summary>The four suit symbols drawn from shapes, so they are crisp at any size and need no font.</summary>
internal static class Suits
{
    public static readonly RlColor Red = Paint.Hex(0xC8102E);
    public static readonly RlColor Black = Paint.Hex(0x17181C);

    public static bool IsRed(char suit) => suit is 'h' or 'd';

    public static RlColor ColorOf(char suit) => IsRed(suit) ? Red : Black;

    /// <summary>Draws a suit centred at <paramref name="c"/>, <paramref name="size"/> pixels tall; flipped draws it upside down.</summary>
    public static void Draw(char suit, Vector2 c, float size, RlColor color, bool flipped = false)
    {
        float s = size / 2f;
        float f = flipped ? -1 : 1;
        switch (suit)
        {
            case 'h':
                Heart(c, s, f, color);
                break;
            case 'd':
                Diamond(c, s, color);
                break;
            case 's':
                Heart(c, s * 0.92f, -f, color, 0.08f);
                Stem(c, s, f, color);
                break;
            case 'c':
                Club(c, s, f, color);
                Stem(c, s, f, color);
                break;
        }
    }

    // The classic heart curve, scaled to a box of half-height s; dir -1 points it upwards (the spade's body).
    private static void Heart(Vector2 c, float s, float dir, RlColor color, float lift = 0)
    {
        const int n = 72;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            double t = 2 * Math.PI * i / n;
            double x = 16 * Math.Pow(Math.Sin(t), 3);
            double y = 13 * Math.Cos(t) - 5 * Math.Cos(2 * t) - 2 * Math.Cos(3 * t) - Math.Cos(4 * t);
            // The curve spans x in [-16, 16] and y in [-17, 12]; centre it and turn y downwards.
            float px = (float)(x / 17.0 * s);
            float py = (float)(-(y + 2.5) / 14.5 * s) * dir;
            pts[i] = new Vector2(c.X + px, c.Y + py - lift * s * dir * -1);
        }
        Paint.Fan(new Vector2(c.X, c.Y - lift * s * dir * -1), pts, color);
    }

    private static void Diamond(Vector2 c, float s, RlColor color)
    {
        // Slightly concave sides make the diamond read as a card suit rather than a square.
        const int perSide = 10;
        var corners = new[] { new Vector2(0, -s), new Vector2(s * 0.78f, 0), new Vector2(0, s), new Vector2(-s * 0.78f, 0) };
        var pts = new List<Vector2>();
        for (int k = 0; k < 4; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % 4];
            for (int i = 0; i < perSide; i++)
            {
                float t = i / (float)perSide;
                var p = Vector2.Lerp(a, b, t);
                float bow = 0.09f * s * MathF.Sin(t * MathF.PI);
                pts.Add(c + p - Vector2.Normalize(p) * bow);
            }
        }
        Paint.Fan(c, pts, color);
    }

    private static void Club(Vector2 c, float s, float dir, RlColor color)
    {
        float r = s * 0.45f;
        Paint.Disc(new Vector2(c.X, c.Y - s * 0.44f * dir), r, color);
        Paint.Disc(new Vector2(c.X - s * 0.47f, c.Y + s * 0.16f * dir), r, color);
        Paint.Disc(new Vector2(c.X + s * 0.47f, c.Y + s * 0.16f * dir), r, color);
        Paint.Disc(new Vector2(c.X, c.Y + s * 0.05f * dir), r * 0.55f, color);
    }

    private static void Stem(Vector2 c, float s, float dir, RlColor color)
    {
        var top = new Vector2(c.X, c.Y + s * 0.1f * dir);
        var left = new Vector2(c.X - s * 0.36f, c.Y + s * 1.0f * dir);
        var right = new Vector2(c.X + s * 0.36f, c.Y + s * 1.0f * dir);
        Paint.Tri(top, left, right, color);
    }
}
