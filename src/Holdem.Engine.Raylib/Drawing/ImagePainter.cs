/*
 * Paints one UI image into a screen rectangle. Draw first drops calls that would show nothing,
 * then splits by sprite kind: solid, rounded and circle sprites are built from Paint's shapes, the
 * rest are textures obtained through the art cache, with a crossed box when a file texture is
 * absent. Partial fills take two routes: ShapeFilled clips a shape or sweeps it, while DrawTexture
 * trims the source and destination together or builds a textured fan. RadialBoundary supplies the
 * swept edge for both, except for circles. Outlines go on last, around the full box whatever the
 * fill.
 */
using System.Numerics;
using Holdem.Engine.Raylib.Art;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using UiColor = Holdem.Engine.UI.Color;
using UiImage = Holdem.Engine.UI.Image;

namespace Holdem.Engine.Raylib.Drawing;

/// <summary>Draws an image element: plain shapes directly, pictures from the art cache or files, with fill, aspect and outline.</summary>
internal sealed class ImagePainter
{
    private readonly ArtCache art;
    private readonly Clipper clipper;

    public ImagePainter(ArtCache art, Clipper clipper)
    {
        this.art = art;
        this.clipper = clipper;
    }

    public void Draw(UiImage image, ScreenRect rect, float alpha, UiColor tint, float ppu)
    {
        var sprite = image.Sprite ?? Sprite.White;
        var color = Paint.Rgba(tint, alpha);
        // The outline keeps its own colour and ignores the tint, but fades with the same alpha.
        var outline = Paint.Rgba(image.OutlineColor, alpha);
        float outlineW = image.OutlineWidth * ppu;
        // A transparent tint alone is not enough to stop, since a visible outline may remain.
        // Rejecting empty rectangles here also keeps the divisions by width and height in Fit and
        // TexturedFan away from zero.
        if ((color.A == 0 && (outline.A == 0 || outlineW <= 0)) || rect.Width <= 0 || rect.Height <= 0) return;
        // An empty fill hides the outline too. With FillMethod.None the amount is ignored, so zero
        // there still draws the whole image.
        if (image.FillMethod != FillMethod.None && image.FillAmount <= 0) return;
        float radius = image.CornerRadius * ppu;

        switch (sprite.Kind)
        {
            case SpriteKind.Solid:
            case SpriteKind.Rounded:
                // A rounded sprite without its own radius gets a quarter of the short side, capped
                // at 18 units: at ppu 1 a 100×40 box gets 10 and a 200×200 box gets 18.
                if (sprite.Kind == SpriteKind.Rounded && radius <= 0) radius = MathF.Min(MathF.Min(rect.Width, rect.Height) * 0.25f, 18 * ppu);
                if (image.PreserveAspect) rect = Fit(rect, 1f);
                // Colour is passed beside the callback because a radial fill never calls it and
                // draws its own triangles or sector.
                if (color.A > 0) ShapeFilled(image, rect, () => Paint.RoundedBox(R(rect), radius, color), color);
                if (outline.A > 0 && outlineW > 0) Paint.RoundedOutline(R(rect), radius, outlineW, outline);
                return;
            case SpriteKind.Circle:
                if (image.PreserveAspect) rect = Fit(rect, 1f);
                if (color.A > 0) ShapeFilled(image, rect, () => Ellipse(rect, color), color);
                if (outline.A > 0 && outlineW > 0) EllipseOutline(rect, outlineW, outline);
                return;
        }

        Texture2D texture;
        bool premultiplied;
        float aspect = art.Aspect(sprite);
        var dest = image.PreserveAspect && aspect > 0 ? Fit(rect, aspect) : rect;
        if (sprite.Kind == SpriteKind.Texture)
        {
            if (art.File(sprite) is not { } file)
            {
                // The placeholder takes the full rectangle rather than the fitted one, and the
                // outline is skipped.
                Missing(rect, alpha);
                return;
            }
            texture = file;
            premultiplied = false;
        }
        else
        {
            // The height after fitting is passed, so the request matches the size that reaches the
            // screen.
            texture = art.Painted(sprite, dest.Height);
            premultiplied = true;
        }
        // Rendered pictures are stored upside down (render targets), files the right way up.
        DrawTexture(texture, dest, flipY: premultiplied, premultiplied, image.FillMethod, image.FillAmount, color);
        if (outline.A > 0 && outlineW > 0) Paint.RoundedOutline(R(dest), radius, outlineW, outline);
    }

    /// <summary>Fits a box of the given aspect inside the rectangle, centred.</summary>
    public static ScreenRect Fit(ScreenRect r, float aspect)
    {
        // A box wider than the aspect keeps its height and gets side margins; otherwise it keeps
        // its width. Fitting aspect 1 into 200×100 compares 2 with 1, giving a width of 100 moved
        // right by 50.
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new ScreenRect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new ScreenRect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private static Rectangle R(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    // Horizontal and vertical fills cut the shape with the scissor; a radial fill sweeps a pie.
    private void ShapeFilled(UiImage image, ScreenRect rect, Action draw, RlColor color)
    {
        float f = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.None:
                draw();
                return;
            case FillMethod.Horizontal:
                WithClip(new ScreenRect(rect.X, rect.Y, rect.Width * f, rect.Height), draw);
                return;
            case FillMethod.Vertical:
                // Y grows downwards, so a fill that rises from the bottom must move its top edge:
                // at 0.25 of a height of 100, the clip starts 25 above Bottom.
                WithClip(new ScreenRect(rect.X, rect.Bottom - rect.Height * f, rect.Width, rect.Height * f), draw);
                return;
            case FillMethod.Radial:
                if (image.Sprite?.Kind == SpriteKind.Circle)
                {
                    var c = rect.Center;
                    float r = MathF.Min(rect.Width, rect.Height) / 2;
                    // Raylib measures angles clockwise from the right in screen space; the sweep starts at the top,
                    // turned by the object's rotation (counter-clockwise positive), so a turning spinner shows its turn.
                    float start = -90 - image.Transform.Rotation;
                    // A fill of 0.25 without rotation runs from -90 to 0 degrees, the top right
                    // quarter.
                    Rl.DrawCircleSector(c, r, start, start + 360 * f, Math.Clamp((int)(r), 16, 96), color);
                }
                else
                {
                    var pts = RadialBoundary(rect, f);
                    // The fan stays open, unlike Paint.Fan, because joining the last point to the
                    // first would add a triangle outside the sweep.
                    for (int i = 0; i + 1 < pts.Count; i++) Paint.Tri(rect.Center, pts[i], pts[i + 1], color);
                }
                return;
        }
    }

    private void WithClip(ScreenRect r, Action draw)
    {
        var saved = clipper.Current;
        // Intersecting with the current clip keeps the fill inside any enclosing one, which is put
        // back afterwards.
        clipper.Set(saved.Intersect(r));
        draw();
        clipper.Set(saved);
    }

    private static void Ellipse(ScreenRect r, RlColor color)
    {
        var c = r.Center;
        if (MathF.Abs(r.Width - r.Height) < 0.5f)
        {
            Paint.Disc(c, r.Width / 2, color);
            return;
        }
        if (Paint.Atlas != null)
        {
            Paint.Ellipse(R(r), color);
            return;
        }
        // Enough segments that a large ellipse (a backdrop glow) shows no corners.
        int n = Math.Clamp((int)(MathF.Max(r.Width, r.Height) * 0.6f), 32, 256);
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = 2 * MathF.PI * i / n;
            pts[i] = new Vector2(c.X + MathF.Cos(a) * r.Width / 2, c.Y + MathF.Sin(a) * r.Height / 2);
        }
        Paint.Fan(c, pts, color);
    }

    private static void EllipseOutline(ScreenRect r, float width, RlColor color)
    {
        float rad = MathF.Min(r.Width, r.Height) / 2;
        // The ring grows inwards from the edge; a width beyond the radius clamps the inner radius
        // to 0 and gives a full disc.
        Paint.Ring(r.Center, MathF.Max(0, rad - width), rad, color);
    }

    /// <summary>Points on the rectangle's edge swept clockwise from the top centre through <paramref name="fill"/> of a turn.</summary>
    public static List<Vector2> RadialBoundary(ScreenRect r, float fill)
    {
        var c = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        float end = 2 * MathF.PI * Math.Clamp(fill, 0, 1);
        // Angle from straight up to the top right corner, 45 degrees for a square; the other three
        // follow by symmetry.
        float corner = MathF.Atan2(hw, hh);
        var angles = new List<float> { 0 };
        // Corners passed by the sweep become points of their own, or a triangle would cut straight
        // across them. On a 100×100 box at the origin, a fill of 0.25 gives (50,0), (100,0) and
        // (100,50).
        foreach (var a in new[] { corner, MathF.PI - corner, MathF.PI + corner, 2 * MathF.PI - corner })
            if (a < end) angles.Add(a);
        angles.Add(end);
        var pts = new List<Vector2>();
        foreach (var a in angles)
        {
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Distance along the ray to the vertical and horizontal sides; the nearer one is the
            // edge. A ray parallel to a side never meets it, hence the huge value instead of a
            // division by almost zero.
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
            pts.Add(c + d * MathF.Min(tx, ty));
        }
        return pts;
    }

    private void DrawTexture(Texture2D tex, ScreenRect dest, bool flipY, bool premultiplied, FillMethod method, float fill, RlColor tint)
    {
        // Premultiplied blending adds the source colour without scaling it by alpha, so the tint
        // must carry that scaling itself: (200, 100, 0, 128) becomes (100, 50, 0, 128).
        var drawTint = premultiplied
            ? new RlColor((byte)(tint.R * tint.A / 255), (byte)(tint.G * tint.A / 255), (byte)(tint.B * tint.A / 255), tint.A)
            : tint;
        if (premultiplied) Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        float tw = tex.Width, th = tex.Height;
        switch (method)
        {
            case FillMethod.Horizontal:
                // A negative source height makes Raylib flip the picture. Source and destination
                // shrink by the same fraction, so the picture is uncovered rather than squeezed.
                Rl.DrawTexturePro(tex, new Rectangle(0, 0, tw * fill, flipY ? -th : th), new Rectangle(dest.X, dest.Y, dest.Width * fill, dest.Height), Vector2.Zero, 0, drawTint);
                break;
            case FillMethod.Vertical:
                // The picture's bottom part is wanted, which lies at the first rows of a flipped
                // texture and the last rows of an upright one: for 100 rows at 0.25, rows 0 to 25
                // or 75 to 100.
                var src = flipY ? new Rectangle(0, 0, tw, -th * fill) : new Rectangle(0, th * (1 - fill), tw, th * fill);
                Rl.DrawTexturePro(tex, src, new Rectangle(dest.X, dest.Bottom - dest.Height * fill, dest.Width, dest.Height * fill), Vector2.Zero, 0, drawTint);
                break;
            case FillMethod.Radial:
                TexturedFan(tex, dest, flipY, RadialBoundary(dest, fill), drawTint);
                break;
            default:
                Rl.DrawTexturePro(tex, new Rectangle(0, 0, tw, flipY ? -th : th), new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, drawTint);
                break;
        }
        if (premultiplied) Rl.EndBlendMode();
    }

    private static void TexturedFan(Texture2D tex, ScreenRect dest, bool flipY, List<Vector2> pts, RlColor tint)
    {
        Vector2 Uv(Vector2 p)
        {
            float u = (p.X - dest.X) / dest.Width, v = (p.Y - dest.Y) / dest.Height;
            return new Vector2(u, flipY ? 1 - v : v);
        }
        var c = dest.Center;
        // The points run clockwise on screen, the winding that culling would discard.
        Rlgl.DisableBackfaceCulling();
        // The texture is set after Begin: Begin resets it whenever the drawing mode changes.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            foreach (var p in new[] { c, pts[i], pts[i + 1] })
            {
                var uv = Uv(p);
                // The texture coordinate goes before its vertex, because Vertex2f stores whichever
                // coordinate is current.
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Vertices are only queued until the batch is sent, so it must go out before culling is
        // switched back on, or the fan would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Missing(ScreenRect r, float alpha)
    {
        var bg = Paint.WithAlpha(Paint.Hex(0x3A4150), alpha);
        var ink = Paint.WithAlpha(Paint.Hex(0x9AA3B5), alpha);
        Rl.DrawRectangleRec(R(r), bg);
        Rl.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.Right, r.Bottom), 2, ink);
        Rl.DrawLineEx(new Vector2(r.Right, r.Y), new Vector2(r.X, r.Bottom), 2, ink);
    }
}
