using System.Globalization;
using System.Numerics;
using Holdem.Engine.Raylib.Drawing;
using RlColor = Raylib_cs.Color;

namespace Holdem.Engine.Raylib.Art;

/// <summary>Casino chips: a coloured disc with edge stripes, an inner ring and the value.</summary>
internal static class ChipArt
{
    /// <summary>The chip colour of a value: the usual casino colours, others derived from the value.</summary>
    public static RlColor ColorOf(int value) => value switch
    {
        1 => Paint.Hex(0xF2F2EE),
        5 => Paint.Hex(0xC62828),
        25 => Paint.Hex(0x2E7D32),
        100 => Paint.Hex(0x212121),
        500 => Paint.Hex(0x6A1B9A),
        1000 => Paint.Hex(0xEF6C00),
        _ => Derived(value),
    };

    // Any other value gets a steady hue from its size, so equal values always look alike.
    private static RlColor Derived(int value)
    {
        double l = Math.Log10(Math.Max(1, value));
        float hue = (float)((l * 137.5 + 200) % 360);
        return Raylib_cs.Raylib.ColorFromHSV(hue, 0.7f, 0.72f);
    }

    public static string Label(int value)
    {
        var inv = CultureInfo.InvariantCulture;
        if (value >= 1_000_000 && value % 100_000 == 0) return (value / 1_000_000.0).ToString("0.#", inv) + "M";
        if (value >= 1000 && value % 100 == 0) return (value / 1000.0).ToString("0.#", inv) + "K";
        return value.ToString(inv);
    }

    public static void Draw(int value, float size, TextPainter text)
    {
        var c = new Vector2(size / 2, size / 2);
        float r = size / 2;
        var body = ColorOf(value);
        bool light = body.R + body.G + body.B > 600;
        var stripe = light ? Paint.Hex(0x1D4E89) : Paint.Hex(0xF5F5F0);
        // Shadowed rim, body, then six edge stripes round the rim.
        Paint.Disc(c, r, Paint.Shade(body, 0.72f));
        Paint.Disc(c, r * 0.95f, body);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f - 15f;
            Paint.Ring(c, r * 0.66f, r * 0.95f, stripe, a, a + 28f);
        }
        // The inlay: a dashed ring and a face carrying the value.
        Paint.Disc(c, r * 0.66f, Paint.Shade(body, light ? 0.9f : 1.15f));
        for (int i = 0; i < 16; i++)
        {
            float a = i * 22.5f;
            Paint.Ring(c, r * 0.56f, r * 0.61f, Paint.WithAlpha(stripe, 0.85f), a, a + 12f);
        }
        Paint.Disc(c, r * 0.52f, light ? Paint.Hex(0xFFFFFF) : Paint.Shade(body, 0.85f));
        var ink = light ? Paint.Hex(0x1D2330) : Paint.Hex(0xFFFFFF);
        var label = Label(value);
        float px = size * (label.Length <= 2 ? 0.3f : label.Length == 3 ? 0.24f : 0.19f);
        text.Draw(label, new UI.ScreenRect(c.X - r * 0.48f, c.Y - r * 0.4f, r * 0.96f, r * 0.8f), px, true, UI.TextAlign.Center, false, true, ink);
    }
}
