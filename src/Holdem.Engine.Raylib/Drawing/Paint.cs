using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using UiColor = Holdem.Engine.UI.Color;

namespace Holdem.Engine.Raylib.Drawing;

/// <summary>Small drawing helpers over Raylib: colours, rounded boxes, polygons, rings.</summary>
internal static class Paint
{
    public static RlColor Rgba(UiColor c, float alpha = 1f) => new(
        (byte)MathF.Round(Math.Clamp(c.r, 0, 1) * 255),
        (byte)MathF.Round(Math.Clamp(c.g, 0, 1) * 255),
        (byte)MathF.Round(Math.Clamp(c.b, 0, 1) * 255),
        (byte)MathF.Round(Math.Clamp(c.a * alpha, 0, 1) * 255));

    public static RlColor Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    public static RlColor Mix(RlColor x, RlColor y, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new RlColor((byte)(x.R + (y.R - x.R) * t), (byte)(x.G + (y.G - x.G) * t), (byte)(x.B + (y.B - x.B) * t), (byte)(x.A + (y.A - x.A) * t));
    }

    public static RlColor Shade(RlColor c, float factor) => new(
        (byte)Math.Clamp(c.R * factor, 0, 255), (byte)Math.Clamp(c.G * factor, 0, 255), (byte)Math.Clamp(c.B * factor, 0, 255), c.A);

    public static RlColor WithAlpha(RlColor c, float a) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * a, 0, 255));

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>Blending for painting into a picture texture: colour premultiplied, alpha accumulated.</summary>
    public static void BeginPictureBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>While painting a picture: what <paramref name="draw"/> covers becomes transparent again.</summary>
    public static void Erasing(Action draw)
    {
        Rlgl.SetBlendFactorsSeparate(GlZero, GlZero, GlZero, GlZero, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        draw();
        BeginPictureBlend();
    }

    public static Rectangle Rect(float x, float y, float w, float h) => new(x, y, w, h);

    /// <summary>A filled box whose corners have the given radius in pixels.</summary>
    public static void RoundedBox(Rectangle r, float radius, RlColor color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float shortSide = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f) Rl.DrawRectangleRec(r, color);
        else Rl.DrawRectangleRounded(r, Math.Clamp(2 * radius / shortSide, 0, 1), Segments(radius), color);
    }

    public static void RoundedOutline(Rectangle r, float radius, float thickness, RlColor color)
    {
        if (r.Width <= 0 || r.Height <= 0 || thickness <= 0) return;
        // The outline is drawn inside the box so that it never spills over neighbours.
        var inner = new Rectangle(r.X + thickness / 2, r.Y + thickness / 2, r.Width - thickness, r.Height - thickness);
        float rad = MathF.Max(0, radius - thickness / 2);
        if (rad <= 0.5f) Rl.DrawRectangleLinesEx(r, thickness, color);
        else Rl.DrawRectangleRoundedLinesEx(inner, Math.Clamp(2 * rad / MathF.Min(inner.Width, inner.Height), 0, 1), Segments(rad), thickness, color);
    }

    public static int Segments(float radius) => Math.Clamp((int)(radius * 0.9f), 6, 48);

    public static void Disc(Vector2 c, float r, RlColor color) => Rl.DrawCircleSector(c, r, 0, 360, Math.Clamp((int)(r * 1.2f), 16, 128), color);

    public static void Ring(Vector2 c, float inner, float outer, RlColor color, float start = 0, float end = 360) =>
        Rl.DrawRing(c, inner, outer, start, end, Math.Clamp((int)(outer * 1.2f), 16, 128), color);

    /// <summary>A triangle in either winding.</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Rl.DrawTriangle(a, c, b, color);
        else Rl.DrawTriangle(a, b, c, color);
    }

    /// <summary>A polygon that every boundary point can be seen from <paramref name="centre"/>, drawn as a fan.</summary>
    public static void Fan(Vector2 centre, IReadOnlyList<Vector2> boundary, RlColor color)
    {
        for (int i = 0; i < boundary.Count; i++)
            Tri(centre, boundary[i], boundary[(i + 1) % boundary.Count], color);
    }

    /// <summary>A vertical gradient in a box, with an optional bulge towards the middle colour (a reel drum).</summary>
    public static void VGradient(Rectangle r, RlColor top, RlColor bottom) =>
        Rl.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), top, bottom);
}
