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
        14 => "A", 13 => "K", 12 => "Q", 11 => "J", 10 => "10",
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

    // Jack, queen and king: a framed panel with the suit's colours, a large letter, a crown or a
    // plume, and the suit, mirrored top and bottom as court cards are.
    private static void Court(int rank, char suit, float w, float h, TextPainter text, RlColor ink)
    {
        var frame = Paint.Rect(w * 0.22f, h * 0.15f, w * 0.56f, h * 0.70f);
        var gold = Paint.Hex(0xD9A829);
        var panel = Suits.IsRed(suit) ? Paint.Hex(0xFBE9E7) : Paint.Hex(0xE8EDF5);
        var accent = rank switch
        {
            13 => Suits.IsRed(suit) ? Paint.Hex(0x9E1B32) : Paint.Hex(0x1F3A68),
            12 => Suits.IsRed(suit) ? Paint.Hex(0xC2185B) : Paint.Hex(0x4A2C7A),
            _ => Suits.IsRed(suit) ? Paint.Hex(0xD84315) : Paint.Hex(0x1E6B52),
        };
        float r = w * 0.04f;
        Paint.RoundedBox(frame, r, gold);
        var inner = Paint.Rect(frame.X + w * 0.02f, frame.Y + w * 0.02f, frame.Width - w * 0.04f, frame.Height - w * 0.04f);
        Paint.RoundedBox(inner, r * 0.7f, panel);
        // A band in the accent colour across the middle, edged in gold, carries the letter.
        float band = inner.Height * 0.16f;
        Rl.DrawRectangleRec(Paint.Rect(inner.X, inner.Y + inner.Height / 2 - band / 2, inner.Width, band), Paint.WithAlpha(accent, 0.9f));
        Rl.DrawRectangleRec(Paint.Rect(inner.X, inner.Y + inner.Height / 2 - band / 2 - w * 0.012f, inner.Width, w * 0.012f), gold);
        Rl.DrawRectangleRec(Paint.Rect(inner.X, inner.Y + inner.Height / 2 + band / 2, inner.Width, w * 0.012f), gold);

        var c = new Vector2(w / 2, h / 2);
        // Crown for the king, tiara for the queen, plumed cap for the jack, above and (turned) below.
        foreach (var dir in new[] { 1f, -1f })
        {
            var head = new Vector2(c.X, c.Y - dir * inner.Height * 0.27f);
            Headdress(rank, head, w * 0.3f, dir, accent, gold);
        }
        float big = inner.Height * 0.2f;
        text.Draw(RankText(rank), new UI.ScreenRect(inner.X, inner.Y + inner.Height / 2 - band / 2, inner.Width, band), big, true, UI.TextAlign.Center, false, true, Paint.Hex(0xFFFFFF));
        Suits.Draw(suit, new Vector2(inner.X + inner.Width * 0.2f, c.Y - inner.Height * 0.05f - band), w * 0.11f, ink);
        Suits.Draw(suit, new Vector2(inner.X + inner.Width * 0.8f, c.Y + inner.Height * 0.05f + band), w * 0.11f, ink, flipped: true);
    }

    private static void Headdress(int rank, Vector2 at, float width, float dir, RlColor accent, RlColor gold)
    {
        float hw = width / 2;
        // A face: a disc under the headdress.
        Paint.Disc(new Vector2(at.X, at.Y + dir * width * 0.38f), width * 0.26f, Paint.Hex(0xF3D2B5));
        switch (rank)
        {
            case 13:
                var baseY = at.Y + dir * width * 0.1f;
                Rl.DrawRectangleRec(Paint.Rect(at.X - hw, MathF.Min(baseY, baseY - dir * width * 0.14f), width, width * 0.14f), gold);
                for (int i = 0; i < 3; i++)
                {
                    float x = at.X - hw + width * (i * 0.5f);
                    var tip = new Vector2(x, at.Y - dir * width * 0.32f);
                    Paint.Tri(new Vector2(x - width * 0.17f, baseY), new Vector2(x + width * 0.17f, baseY), tip, gold);
                    Paint.Disc(tip, width * 0.06f, accent);
                }
                break;
            case 12:
                Paint.Ring(new Vector2(at.X, at.Y + dir * width * 0.22f), width * 0.36f, width * 0.46f, gold, dir > 0 ? 180 : 0, dir > 0 ? 360 : 180);
                Paint.Disc(new Vector2(at.X, at.Y - dir * width * 0.22f), width * 0.09f, accent);
                Paint.Disc(new Vector2(at.X - hw * 0.7f, at.Y - dir * width * 0.07f), width * 0.06f, accent);
                Paint.Disc(new Vector2(at.X + hw * 0.7f, at.Y - dir * width * 0.07f), width * 0.06f, accent);
                break;
            default:
                var capY = at.Y + dir * width * 0.12f;
                Paint.Tri(new Vector2(at.X - hw * 0.8f, capY), new Vector2(at.X + hw * 0.8f, capY), new Vector2(at.X + hw * 0.3f, at.Y - dir * width * 0.22f), accent);
                Paint.Tri(new Vector2(at.X + hw * 0.2f, at.Y - dir * width * 0.16f), new Vector2(at.X + hw * 0.45f, at.Y - dir * width * 0.2f), new Vector2(at.X - hw * 0.6f, at.Y - dir * width * 0.42f), gold);
                break;
        }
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
