using System.Numerics;
using Holdem.Engine.Raylib.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Holdem.Engine.Raylib.Art;

/// <summary>Card faces and the card back, painted into a box of the card's proportions (5:7).</summary>
internal static class CardArt
{
    public const float Aspect = 5f / 7f;

    // Where the pips of each number card sit, as fractions of the pip area (x: 0 left .. 1 right, y: 0 top .. 1 bottom).
    private static readonly Dictionary<int, (float x, float y)[]> Pips = new()
    {
        [2] = new[] { (0.5f, 0f), (0.5f, 1f) },
        [3] = new[] { (0.5f, 0f), (0.5f, 0.5f), (0.5f, 1f) },
        [4] = new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) },
        [5] = new[] { (0f, 0f), (1f, 0f), (0.5f, 0.5f), (0f, 1f), (1f, 1f) },
        [6] = new[] { (0f, 0f), (1f, 0f), (0f, 0.5f), (1f, 0.5f), (0f, 1f), (1f, 1f) },
        [7] = new[] { (0f, 0f), (1f, 0f), (0.5f, 0.25f), (0f, 0.5f), (1f, 0.5f), (0f, 1f), (1f, 1f) },
        [8] = new[] { (0f, 0f), (1f, 0f), (0.5f, 0.25f), (0f, 0.5f), (1f, 0.5f), (0.5f, 0.75f), (0f, 1f), (1f, 1f) },
        [9] = new[] { (0f, 0f), (1f, 0f), (0f, 1f / 3), (1f, 1f / 3), (0.5f, 0.5f), (0f, 2f / 3), (1f, 2f / 3), (0f, 1f), (1f, 1f) },
        [10] = new[] { (0f, 0f), (1f, 0f), (0.5f, 1f / 6), (0f, 1f / 3), (1f, 1f / 3), (0f, 2f / 3), (1f, 2f / 3), (0.5f, 5f / 6), (0f, 1f), (1f, 1f) },
    };

    public static string RankText(int rank) => rank switch
    {
        14 => "A",
        13 => "K",
        12 => "Q",
        11 => "J",
        10 => "10",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public static void Face(int rank, char suit, float w, float h, TextPainter text)
    {
        var ink = Suits.ColorOf(suit);
        Blank(w, h);

        // Corner indices: rank over a small suit, top-left and (turned over) bottom-right.
        float idx = h * 0.15f;
        var font = text.Fonts.Pick(idx, true);
        string rt = RankText(rank);
        float sp = FontSet.Spacing(font, idx);
        var size = Rl.MeasureTextEx(font, rt, idx, sp);
        // "10" is condensed a little so it fits the same corner as one letter.
        float scaleX = rt.Length > 1 ? 0.74f : 1f;
        float cx = w * 0.115f;
        float top = h * 0.035f;
        DrawIndex(font, rt, new Vector2(cx, top), idx, sp, size, scaleX, ink, 0);
        Suits.Draw(suit, new Vector2(cx, top + idx * 1.02f + w * 0.07f), w * 0.13f, ink);
        DrawIndex(font, rt, new Vector2(w - cx, h - top), idx, sp, size, scaleX, ink, 180);
        Suits.Draw(suit, new Vector2(w - cx, h - top - idx * 1.02f - w * 0.07f), w * 0.13f, ink, flipped: true);

        if (rank == 14)
        {
            Suits.Draw(suit, new Vector2(w / 2, h / 2), h * (suit == 'd' ? 0.36f : 0.32f), ink);
            return;
        }
        if (rank >= 11)
        {
            Court(rank, suit, w, h, text, ink);
            return;
        }
        // Number cards: pips in the classic layout, the lower half turned over.
        float areaX = w * 0.3f, areaW = w * 0.4f, areaY = h * 0.19f, areaH = h * 0.62f;
        float pip = MathF.Min(w * 0.19f, h * 0.135f);
        foreach (var (px, py) in Pips[rank])
        {
            var c = new Vector2(areaX + areaW * px, areaY + areaH * py);
            Suits.Draw(suit, c, pip, ink, flipped: py > 0.5f);
        }
    }

    private static void DrawIndex(Font font, string text, Vector2 anchor, float size, float spacing, Vector2 measured, float scaleX, RlColor ink, float rotation)
    {
        // Drawn about the glyphs' top centre so both corners share one anchor rule.
        if (scaleX < 1f)
        {
            // Two characters ("10"): each drawn a little closer to the other, so the index stays narrow.
            float advance = measured.X * scaleX;
            float start = -advance / 2;
            float x = start;
            foreach (var ch in text)
            {
                var s = ch.ToString();
                var m = Rl.MeasureTextEx(font, s, size, spacing);
                var origin = new Vector2(-x, 0);
                Rl.DrawTextPro(font, s, anchor, origin, rotation, size, spacing, ink);
                x += m.X * scaleX;
            }
            return;
        }
        Rl.DrawTextPro(font, text, anchor, new Vector2(measured.X / 2, 0), rotation, size, spacing, ink);
    }

    /// <summary>The white card with its thin edge, shared by every face.</summary>
    private static void Blank(float w, float h)
    {
        float radius = w * 0.08f;
        Paint.RoundedBox(Paint.Rect(0, 0, w, h), radius, Paint.Hex(0xB9BCC4));
        float e = MathF.Max(1, w * 0.012f);
        Paint.RoundedBox(Paint.Rect(e, e, w - 2 * e, h - 2 * e), radius - e, Paint.Hex(0xFCFCFA));
    }

    // Jack, queen and king: a framed panel with a figure in each half, the lower one turned over as
    // court cards are, and a band across the middle carrying the letter.
    private static void Court(int rank, char suit, float w, float h, TextPainter text, RlColor ink)
    {
        var frame = Paint.Rect(w * 0.2f, h * 0.14f, w * 0.6f, h * 0.72f);
        var gold = Paint.Hex(0xD9A829);
        var panel = Suits.IsRed(suit) ? Paint.Hex(0xFBEDE9) : Paint.Hex(0xEAF0F7);
        var accent = rank switch
        {
            13 => Suits.IsRed(suit) ? Paint.Hex(0x9E1B32) : Paint.Hex(0x1F3A68),
            12 => Suits.IsRed(suit) ? Paint.Hex(0xC2185B) : Paint.Hex(0x4A2C7A),
            _ => Suits.IsRed(suit) ? Paint.Hex(0xD84315) : Paint.Hex(0x1E6B52),
        };
        float r = w * 0.04f;
        Paint.RoundedBox(frame, r, gold);
        var inner = Paint.Rect(frame.X + w * 0.018f, frame.Y + w * 0.018f, frame.Width - w * 0.036f, frame.Height - w * 0.036f);
        Paint.RoundedBox(inner, r * 0.7f, panel);
        float band = inner.Height * 0.15f;
        foreach (var dir in new[] { 1f, -1f }) Figure(rank, suit, inner, band, dir, accent, gold, ink);
        var c = new Vector2(w / 2, h / 2);
        Rl.DrawRectangleRec(Paint.Rect(inner.X, c.Y - band / 2, inner.Width, band), accent);
        float line = MathF.Max(1, w * 0.012f);
        Rl.DrawRectangleRec(Paint.Rect(inner.X, c.Y - band / 2 - line, inner.Width, line), gold);
        Rl.DrawRectangleRec(Paint.Rect(inner.X, c.Y + band / 2, inner.Width, line), gold);
        text.Draw(RankText(rank), new UI.ScreenRect(inner.X, c.Y - band / 2, inner.Width, band), band * 0.85f, true, UI.TextAlign.Center, false, true, Paint.Hex(0xFFFFFF));
    }

    /// <summary>One half's figure, standing on the middle band; <paramref name="dir"/> -1 turns it over.</summary>
    private static void Figure(int rank, char suit, Rectangle inner, float band, float dir, RlColor accent, RlColor gold, RlColor ink)
    {
        float cx = inner.X + inner.Width / 2, cy = inner.Y + inner.Height / 2;
        float W = inner.Width, H = inner.Height / 2 - band / 2;
        // A point at a height above the band (towards the card's edge), turned over with the figure.
        Vector2 P(float x, float up) => new(cx + x * dir, cy - dir * (band / 2 + up));
        var skin = Paint.Hex(0xF4D3B6);
        var dark = Paint.Hex(0x3B2A1E);
        float hr = MathF.Min(W * 0.17f, H * 0.2f);
        float headUp = H * 0.56f;
        var head = P(0, headUp);

        // Robe with a gold trim and collar.
        float robeH = H * 0.38f;
        var robeTop = P(0, robeH);
        var robe = Paint.Rect(cx - W * 0.4f, MathF.Min(robeTop.Y, P(0, 0).Y), W * 0.8f, robeH);
        Paint.RoundedBox(robe, W * 0.12f, accent);
        Rl.DrawRectangleRec(Paint.Rect(cx - W * 0.03f, robe.Y, W * 0.06f, robe.Height), Paint.WithAlpha(gold, 0.9f));
        Paint.Tri(P(-W * 0.14f, robeH), P(W * 0.14f, robeH), P(0, robeH * 0.45f), gold);

        if (rank == 12)
        {
            // The queen's hair falls behind her head to her shoulders.
            Paint.Disc(P(0, headUp + hr * 0.15f), hr * 1.25f, dark);
            var hairTop = P(0, headUp);
            var hairBottom = P(0, robeH * 0.8f);
            Rl.DrawRectangleRec(Paint.Rect(cx - hr * 1.25f, MathF.Min(hairTop.Y, hairBottom.Y), hr * 2.5f, MathF.Abs(hairTop.Y - hairBottom.Y)), dark);
        }
        Paint.Disc(head, hr, skin);
        if (rank == 13)
        {
            // The king's beard covers the lower half of his face.
            float from = dir > 0 ? 0 : 180;
            Rl.DrawCircleSector(head, hr * 1.04f, from + 10, from + 170, 24, Paint.Hex(0xE9E4DA));
        }
        // Eyes and mouth.
        Paint.Disc(P(-hr * 0.38f, headUp + hr * 0.15f), hr * 0.11f, ink);
        Paint.Disc(P(hr * 0.38f, headUp + hr * 0.15f), hr * 0.11f, ink);
        if (rank != 13) Rl.DrawLineEx(P(-hr * 0.25f, headUp - hr * 0.42f), P(hr * 0.25f, headUp - hr * 0.42f), MathF.Max(1, hr * 0.1f), Paint.Hex(0xB5483B));

        float baseUp = headUp + hr * 0.8f;
        switch (rank)
        {
            case 13: // crown: a band with three points and jewels
                var b0 = P(-hr * 1.05f, baseUp);
                var b1 = P(hr * 1.05f, baseUp + hr * 0.3f);
                Rl.DrawRectangleRec(Paint.Rect(MathF.Min(b0.X, b1.X), MathF.Min(b0.Y, b1.Y), MathF.Abs(b1.X - b0.X), MathF.Abs(b1.Y - b0.Y)), gold);
                for (int i = -1; i <= 1; i++)
                {
                    var tip = P(i * hr * 0.8f, baseUp + hr * 1.05f);
                    Paint.Tri(P(i * hr * 0.8f - hr * 0.3f, baseUp + hr * 0.28f), P(i * hr * 0.8f + hr * 0.3f, baseUp + hr * 0.28f), tip, gold);
                    Paint.Disc(tip, hr * 0.13f, accent);
                }
                break;
            case 12: // tiara with a jewel
                Paint.Ring(head, hr * 0.92f, hr * 1.1f, gold, dir > 0 ? 200 : 20, dir > 0 ? 340 : 160);
                Paint.Disc(P(0, baseUp + hr * 0.25f), hr * 0.2f, accent);
                break;
            default: // cap with a feather
                float from = dir > 0 ? 180 : 0;
                Rl.DrawCircleSector(P(0, headUp + hr * 0.38f), hr * 1.05f, from, from + 180, 24, accent);
                Rl.DrawLineEx(P(-hr * 1.2f, headUp + hr * 0.38f), P(hr * 1.2f, headUp + hr * 0.38f), MathF.Max(1, hr * 0.16f), gold);
                Paint.Tri(P(hr * 0.4f, baseUp + hr * 0.3f), P(hr * 0.6f, baseUp + hr * 0.1f), P(hr * 1.7f, baseUp + hr * 1.1f), gold);
                break;
        }
        // The suit beside the figure's head.
        Suits.Draw(suit, P(-W * 0.33f, H * 0.82f), W * 0.2f, ink, flipped: dir < 0);
    }

    public static void Back(float w, float h)
    {
        float radius = w * 0.08f;
        Paint.RoundedBox(Paint.Rect(0, 0, w, h), radius, Paint.Hex(0xB9BCC4));
        float e = MathF.Max(1, w * 0.012f);
        Paint.RoundedBox(Paint.Rect(e, e, w - 2 * e, h - 2 * e), radius - e, Paint.Hex(0xFCFCFA));
        var field = Paint.Rect(w * 0.07f, w * 0.07f, w * 0.86f, h - w * 0.14f);
        var navy = Paint.Hex(0x14305A);
        var navyLight = Paint.Hex(0x24508F);
        Paint.RoundedBox(field, radius * 0.6f, navy);
        // A lattice of small diamonds inside the field, every other one lighter.
        float cell = field.Width / 7f;
        int cols = 7, rows = (int)(field.Height / cell);
        float offY = field.Y + (field.Height - rows * cell) / 2;
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < cols; col++)
            {
                var c = new Vector2(field.X + cell * (col + 0.5f), offY + cell * (row + 0.5f));
                var col1 = (row + col) % 2 == 0 ? navyLight : Paint.Hex(0x1B3F72);
                DiamondAt(c, cell * 0.46f, col1);
            }
        Paint.RoundedOutline(field, radius * 0.6f, MathF.Max(1, w * 0.018f), Paint.Hex(0xD9A829));
        // The emblem: a gold medallion with a spade.
        var centre = new Vector2(w / 2, h / 2);
        Paint.Disc(centre, w * 0.2f, Paint.Hex(0xD9A829));
        Paint.Disc(centre, w * 0.17f, navy);
        Suits.Draw('s', centre, w * 0.2f, Paint.Hex(0xF4D58D));
    }

    private static void DiamondAt(Vector2 c, float r, RlColor color)
    {
        Paint.Tri(new Vector2(c.X, c.Y - r), new Vector2(c.X + r, c.Y), new Vector2(c.X, c.Y + r), color);
        Paint.Tri(new Vector2(c.X, c.Y - r), new Vector2(c.X - r, c.Y), new Vector2(c.X, c.Y + r), color);
    }
}
