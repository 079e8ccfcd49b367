using System.Numerics;
using Holdem.Engine.Raylib.Drawing;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Holdem.Engine.Raylib.Art;

/// <summary>
/// Player pictures: a round badge with a figure. Each index combines a background, a skin tone,
/// a hair style, a shirt and an accessory so that no two of the set look alike.
/// </summary>
internal static class AvatarArt
{
    private static readonly uint[] Backgrounds =
        { 0x2E86AB, 0xE07A5F, 0x3D9970, 0x8E44AD, 0xF2C14E, 0x1ABC9C, 0xD35400, 0x34495E, 0xC0392B, 0x27AE60, 0x7F8C8D, 0x2C3E8F };
    private static readonly uint[] Skins = { 0xF1C27D, 0x8D5524, 0xFFDBAC, 0xC68642, 0xE0AC69, 0x5C3A1E };
    private static readonly uint[] Hairs = { 0x2B1B0E, 0xD9A441, 0x101010, 0x8B3A1A, 0xB0B0B0, 0x4A2E12 };
    private static readonly uint[] Shirts = { 0xF4F1DE, 0x264653, 0xE63946, 0x1D3557, 0xF4A261, 0x2A9D8F };

    public static void Draw(int index, float size)
    {
        var c = new Vector2(size / 2, size / 2);
        float r = size / 2;
        var bg = Paint.Hex(Backgrounds[index % Backgrounds.Length]);
        var skin = Paint.Hex(Skins[index % Skins.Length]);
        var hair = Paint.Hex(Hairs[(index * 5 + 1) % Hairs.Length]);
        var shirt = Paint.Hex(Shirts[(index * 7 + 2) % Shirts.Length]);
        if (ColourDistance(shirt, bg) < 120) shirt = Paint.Shade(bg, 0.55f);

        Paint.Disc(c, r * 0.95f, bg);
        Paint.Disc(c - new Vector2(r * 0.25f, r * 0.3f), r * 0.5f, Paint.WithAlpha(Paint.Shade(bg, 1.25f), 0.35f));

        // Shoulders: the top of a disc, cut off by the badge's edge.
        var chest = new Vector2(c.X, c.Y + r * 1.02f);
        Rl.DrawCircleSector(chest, r * 0.74f, 180, 360, 48, shirt);
        // Neck and head.
        Rl.DrawRectangleRec(Paint.Rect(c.X - r * 0.12f, c.Y + r * 0.05f, r * 0.24f, r * 0.28f), Paint.Shade(skin, 0.88f));
        var head = new Vector2(c.X, c.Y - r * 0.12f);
        float hr = r * 0.35f;

        int style = index % 4;
        if (style == 1) // long hair behind the head
        {
            Paint.Disc(head + new Vector2(0, hr * 0.15f), hr * 1.18f, hair);
            Rl.DrawRectangleRec(Paint.Rect(head.X - hr * 1.18f, head.Y, hr * 2.36f, hr * 1.1f), hair);
        }
        Paint.Disc(head, hr, skin);
        switch (style)
        {
            case 0: // short hair cap
                Rl.DrawCircleSector(head, hr * 1.04f, 180, 360, 40, hair);
                break;
            case 1:
                Rl.DrawCircleSector(head - new Vector2(0, hr * 0.1f), hr * 1.02f, 180, 360, 40, hair);
                break;
            case 2: // a baseball cap with a peak
                Rl.DrawCircleSector(head - new Vector2(0, hr * 0.08f), hr * 1.06f, 180, 360, 40, shirt);
                Rl.DrawRectangleRec(Paint.Rect(head.X - hr * 0.2f, head.Y - hr * 0.2f, hr * 1.5f, hr * 0.2f), Paint.Shade(shirt, 0.8f));
                break;
            default: // a bun on top
                Rl.DrawCircleSector(head, hr * 1.04f, 180, 360, 40, hair);
                Paint.Disc(head - new Vector2(0, hr * 1.05f), hr * 0.42f, hair);
                break;
        }
        // Eyes and a smile.
        var ink = Paint.Hex(0x2B2B2B);
        float eyeY = head.Y + hr * 0.15f;
        Paint.Disc(new Vector2(head.X - hr * 0.36f, eyeY), hr * 0.1f, ink);
        Paint.Disc(new Vector2(head.X + hr * 0.36f, eyeY), hr * 0.1f, ink);
        Paint.Ring(new Vector2(head.X, head.Y + hr * 0.35f), hr * 0.3f, hr * 0.38f, ink, 20, 160);

        switch (index / 4 % 3)
        {
            case 1: // glasses
                Paint.Ring(new Vector2(head.X - hr * 0.36f, eyeY), hr * 0.2f, hr * 0.27f, ink);
                Paint.Ring(new Vector2(head.X + hr * 0.36f, eyeY), hr * 0.2f, hr * 0.27f, ink);
                Rl.DrawLineEx(new Vector2(head.X - hr * 0.1f, eyeY), new Vector2(head.X + hr * 0.1f, eyeY), hr * 0.07f, ink);
                break;
            case 2: // a bow tie
                var tie = new Vector2(c.X, c.Y + r * 0.4f);
                var gold = Paint.Hex(0xD9A829);
                Paint.Tri(tie, tie + new Vector2(-r * 0.16f, -r * 0.09f), tie + new Vector2(-r * 0.16f, r * 0.09f), gold);
                Paint.Tri(tie, tie + new Vector2(r * 0.16f, -r * 0.09f), tie + new Vector2(r * 0.16f, r * 0.09f), gold);
                break;
        }
        Frame(c, r);
    }

    // Whatever reaches past the badge is cut away, then the rim is laid over the edge.
    private static void Frame(Vector2 c, float r)
    {
        Paint.Erasing(() => Paint.Ring(c, r * 0.94f, r * 1.5f, Paint.Hex(0x000000)));
        Paint.Ring(c, r * 0.92f, r, Paint.Hex(0xF7E7B4));
    }

    private static int ColourDistance(RlColor a, RlColor b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
