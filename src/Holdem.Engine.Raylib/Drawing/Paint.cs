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

    /// <summary>While painting a picture: what <paramref name="draw"/> covers becomes transparent again (partly so at a smooth edge).</summary>
    public static void Erasing(Action draw)
    {
        Rlgl.SetBlendFactorsSeparate(GlZero, GlOneMinusSrcAlpha, GlZero, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        draw();
        BeginPictureBlend();
    }

    public static Rectangle Rect(float x, float y, float w, float h) => new(x, y, w, h);

    /// <summary>Where smooth discs and rings come from while a window is open; without it shapes are drawn by Raylib alone.</summary>
    public static ShapeAtlas? Atlas { get; set; }

    /// <summary>A filled box whose corners have the given radius in pixels.</summary>
    public static void RoundedBox(Rectangle r, float radius, RlColor color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float shortSide = MathF.Min(r.Width, r.Height);
        float q = CornerRadius(radius, shortSide);
        if (q < 0.5f) Rl.DrawRectangleRec(r, color);
        else if (Atlas is { } atlas && q <= ShapeAtlas.MaxRadius)
        {
            // Four smooth corners from the atlas around three flat bands that do not overlap them or each other.
            Corners(atlas, atlas.Region(q), q, r, color);
            Rl.DrawRectangleRec(new Rectangle(r.X + q, r.Y, r.Width - 2 * q, q), color);
            Rl.DrawRectangleRec(new Rectangle(r.X, r.Y + q, r.Width, r.Height - 2 * q), color);
            Rl.DrawRectangleRec(new Rectangle(r.X + q, r.Y + r.Height - q, r.Width - 2 * q, q), color);
        }
        else Rl.DrawRectangleRounded(r, Math.Clamp(2 * radius / shortSide, 0, 1), Segments(radius), color);
    }

    // The corner radius a box is drawn with: no more than half its short side, on the atlas's quarter-pixel steps.
    private static float CornerRadius(float radius, float shortSide) =>
        MathF.Floor(MathF.Min(radius, shortSide / 2) / ShapeAtlas.Step) * ShapeAtlas.Step;

    // The atlas region holds a disc centred in it; each quarter goes to the corner whose centre is q in from both edges.
    private static void Corners(ShapeAtlas atlas, Rectangle region, float q, Rectangle r, RlColor color)
    {
        float half = region.Width / 2;
        float left = r.X + q, right = r.X + r.Width - q, top = r.Y + q, bottom = r.Y + r.Height - q;
        var tex = atlas.Texture;
        Rl.DrawTexturePro(tex, new Rectangle(region.X, region.Y, half, half), new Rectangle(left - half, top - half, half, half), Vector2.Zero, 0, color);
        Rl.DrawTexturePro(tex, new Rectangle(region.X + half, region.Y, half, half), new Rectangle(right, top - half, half, half), Vector2.Zero, 0, color);
        Rl.DrawTexturePro(tex, new Rectangle(region.X, region.Y + half, half, half), new Rectangle(left - half, bottom, half, half), Vector2.Zero, 0, color);
        Rl.DrawTexturePro(tex, new Rectangle(region.X + half, region.Y + half, half, half), new Rectangle(right, bottom, half, half), Vector2.Zero, 0, color);
    }

    public static void RoundedOutline(Rectangle r, float radius, float thickness, RlColor color)
    {
        if (r.Width <= 0 || r.Height <= 0 || thickness <= 0) return;
        float q = CornerRadius(radius, MathF.Min(r.Width, r.Height));
        if (Atlas is { } atlas && q >= 0.5f && q <= ShapeAtlas.MaxRadius && thickness <= q)
        {
            // Four corners of a ring from the atlas, joined by four straight bands.
            Corners(atlas, atlas.Region(q, q - thickness), q, r, color);
            Rl.DrawRectangleRec(new Rectangle(r.X + q, r.Y, r.Width - 2 * q, thickness), color);
            Rl.DrawRectangleRec(new Rectangle(r.X + q, r.Y + r.Height - thickness, r.Width - 2 * q, thickness), color);
            Rl.DrawRectangleRec(new Rectangle(r.X, r.Y + q, thickness, r.Height - 2 * q), color);
            Rl.DrawRectangleRec(new Rectangle(r.X + r.Width - thickness, r.Y + q, thickness, r.Height - 2 * q), color);
            return;
        }
        // The outline is drawn inside the box so that it never spills over neighbours.
        var inner = new Rectangle(r.X + thickness / 2, r.Y + thickness / 2, r.Width - thickness, r.Height - thickness);
        float rad = MathF.Max(0, radius - thickness / 2);
        if (rad <= 0.5f) Rl.DrawRectangleLinesEx(r, thickness, color);
        else Rl.DrawRectangleRoundedLinesEx(inner, Math.Clamp(2 * rad / MathF.Min(inner.Width, inner.Height), 0, 1), Segments(rad), thickness, color);
    }

    public static int Segments(float radius) => Math.Clamp((int)(radius * 0.9f), 6, 48);

    public static void Disc(Vector2 c, float r, RlColor color)
    {
        if (Atlas is { } atlas && r >= 0.5f && r <= ShapeAtlas.MaxRadius) Whole(atlas, atlas.Region(r), c, color);
        else if (Atlas != null && r > ShapeAtlas.MaxRadius) Ellipse(new Rectangle(c.X - r, c.Y - r, 2 * r, 2 * r), color);
        else Rl.DrawCircleSector(c, r, 0, 360, Math.Clamp((int)(r * 1.2f), 16, 128), color);
    }

    /// <summary>
    /// A filled ellipse in a box. With the atlas, its largest disc is stretched over the box: a little
    /// soft at the edge when the box is large (a backdrop's glow), never jagged.
    /// </summary>
    public static void Ellipse(Rectangle box, RlColor color)
    {
        if (box.Width <= 0 || box.Height <= 0) return;
        if (Atlas is not { } atlas)
        {
            var c = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
            Rl.DrawEllipse((int)c.X, (int)c.Y, box.Width / 2, box.Height / 2, color);
            return;
        }
        float r = MathF.Min(ShapeAtlas.MaxRadius, MathF.Max(box.Width, box.Height) / 2);
        var region = atlas.Region(r);
        float radius = ShapeAtlas.Quantized(r);
        // The disc fills 2·radius of the region's side; scale each way so that it fills the box.
        float sx = box.Width / (2 * radius), sy = box.Height / (2 * radius);
        float cx = box.X + box.Width / 2, cy = box.Y + box.Height / 2;
        var dest = new Rectangle(cx - region.Width / 2 * sx, cy - region.Height / 2 * sy, region.Width * sx, region.Height * sy);
        Rl.DrawTexturePro(atlas.Texture, region, dest, Vector2.Zero, 0, color);
    }

    public static void Ring(Vector2 c, float inner, float outer, RlColor color, float start = 0, float end = 360)
    {
        if (Atlas is { } atlas && end - start >= 360 && outer >= 0.5f && outer <= ShapeAtlas.MaxRadius) Whole(atlas, atlas.Region(outer, inner), c, color);
        else Rl.DrawRing(c, inner, outer, start, end, Math.Clamp((int)(outer * 1.2f), 16, 128), color);
    }

    private static void Whole(ShapeAtlas atlas, Rectangle region, Vector2 c, RlColor color)
    {
        float half = region.Width / 2;
        Rl.DrawTexturePro(atlas.Texture, region, new Rectangle(c.X - half, c.Y - half, region.Width, region.Height), Vector2.Zero, 0, color);
    }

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
