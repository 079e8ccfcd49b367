using System.Numerics;
using Holdem.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Holdem.Engine.Raylib.Drawing;

/// <summary>Lays text out in a rectangle (wrapping, shrinking to fit, aligning) and draws it.</summary>
internal sealed class TextPainter
{
    /// <summary>
    /// Distance between line tops as a multiple of the size. The last line counts only its size, so
    /// three lines at 20 are 2 * 23.6 + 20 = 67.2 high.
    /// </summary>
    private const float LineHeight = 1.18f;

    private const int MaxCached = 4000;

    private readonly FontSet fonts;
    /// <summary>
    /// The font generation under which the cached layouts were measured.
    /// </summary>
    private int layoutGeneration;

    // Laying text out measures every word; labels rarely change, so each layout is kept.
    private readonly Dictionary<(string text, float width, float height, float px, bool bold, bool wrap, bool shrink), (List<string> lines, float size)> layouts = new();

    public TextPainter(FontSet fonts) => this.fonts = fonts;

    public FontSet Fonts => fonts;

    public Vector2 Measure(string text, float px, bool bold) => Run(text, px, bold).Size;

    /// <summary>A line of text as the glyph quads that draw it, placed from its start: worked out once, reused every frame.</summary>
    internal sealed class GlyphRun
    {
        public Vector2 Size;
        public readonly List<(Texture2D Texture, Rectangle Source, Rectangle Dest)> Quads = new();
    }

    private const int MaxRuns = 6000;

    // Keyed by the line, its size and weight; emptied when the font atlases are built again (their textures are gone then).
    private readonly Dictionary<(string text, float px, bool bold), GlyphRun> glyphRuns = new();
    private int runsGeneration;

    /// <summary>How many glyph runs are kept (for tests).</summary>
    internal int CachedRuns => glyphRuns.Count;

    internal GlyphRun Run(string text, float px, bool bold)
    {
        if (fonts.Generation != runsGeneration)
        {
            glyphRuns.Clear();
            runsGeneration = fonts.Generation;
        }
        var key = (text, px, bold);
        if (glyphRuns.TryGetValue(key, out var known)) return known;
        var run = new GlyphRun();
        float x = 0;
        foreach (var (face, part) in fonts.Runs(text, bold))
        {
            var font = face?.Pick(px) ?? fonts.Pick(px, bold);
            float spacing = FontSet.Spacing(font, px);
            var size = Rl.MeasureTextEx(font, part, px, spacing);
            Place(run, font, part, x, px, spacing);
            x += size.X;
            run.Size = new Vector2(run.Size.X + size.X, MathF.Max(run.Size.Y, size.Y));
        }
        if (glyphRuns.Count >= MaxRuns) glyphRuns.Clear();
        glyphRuns[key] = run;
        return run;
    }

    // Where Raylib's own text drawing puts each glyph: its offset and padding scaled, then its advance (or width) and the spacing.
    private static unsafe void Place(GlyphRun run, Font font, string part, float x, float px, float spacing)
    {
        float scale = px / font.BaseSize;
        float pad = font.GlyphPadding;
        foreach (var rune in part.EnumerateRunes())
        {
            int cp = rune.Value;
            int index = Rl.GetGlyphIndex(font, cp);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                var dest = new Rectangle(x + glyph.OffsetX * scale - pad * scale, glyph.OffsetY * scale - pad * scale,
                    (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                run.Quads.Add((font.Texture, source, dest));
            }
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
    }

    /// <summary>Draws one line of text from a point, from its glyph run.</summary>
    private void DrawLine(string line, Vector2 pos, float px, bool bold, RlColor color)
    {
        foreach (var (texture, source, dest) in Run(line, px, bold).Quads)
            Rl.DrawTexturePro(texture, source, new Rectangle(pos.X + dest.X, pos.Y + dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, color);
    }

    /// <summary>Draws text in a rectangle with the label's rules; returns the size used.</summary>
    public void Draw(string text, ScreenRect rect, float px, bool bold, TextAlign align, bool wrap, bool shrink, RlColor color, float shadowPx = 0)
    {
        if (string.IsNullOrEmpty(text) || px < 1 || color.A == 0) return;
        // Required before the layout, so that any change of font generation it causes is noticed
        // there.
        fonts.Require(text);
        var (lines, size) = Layout(text, rect, px, bold, wrap, shrink);
        float lineH = size * LineHeight;
        float blockH = lineH * (lines.Count - 1) + size;
        // The alignment is read as a three by three grid, row by row: value 5 gives column 2 and
        // row 1, right and middle.
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockH) / 2,
            _ => rect.Bottom - blockH,
        };
        foreach (var line in lines)
        {
            float w = Measure(line, size, bold).X;
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.Right - w,
            };
            // Only the drawn position is rounded. Since y keeps its fraction, steps of 23.6 land
            // on 0, 24 and 47 and rounding errors do not add up.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadowPx > 0)
                DrawLine(line, pos + new Vector2(shadowPx, shadowPx), size, bold, new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f)));
            DrawLine(line, pos, size, bold, color);
            y += lineH;
        }
    }

    private (List<string> lines, float size) Layout(string text, ScreenRect rect, float px, bool bold, bool wrap, bool shrink)
    {
        if (fonts.Generation != layoutGeneration)
        {
            layouts.Clear();
            layoutGeneration = fonts.Generation;
        }
        // Height matters only when shrinking, so it is zeroed otherwise and labels of different
        // heights share an entry. The cached list is handed out itself, so callers must not change
        // it.
        var key = (text, rect.Width, shrink ? rect.Height : 0, px, bold, wrap, shrink);
        if (layouts.TryGetValue(key, out var known)) return known;
        float size = px;
        List<string> lines = Lines(text, rect.Width, size, bold, wrap);
        if (shrink)
        {
            // Shrink in small steps, down to half the size, until the text fits both ways.
            while (size > px * 0.5f && !Fits(lines, rect, size, bold))
            {
                // Lines are wrapped afresh at each size, because smaller text breaks elsewhere.
                // From 20 the sizes go 18.4, 16.9 and so on to exactly 10, which is kept even if
                // the text still does not fit.
                size = MathF.Max(px * 0.5f, size * 0.92f);
                lines = Lines(text, rect.Width, size, bold, wrap);
            }
        }
        if (layouts.Count >= MaxCached) layouts.Clear();
        layouts[key] = (lines, size);
        return (lines, size);
    }

    private bool Fits(List<string> lines, ScreenRect rect, float size, bool bold)
    {
        float blockH = size * LineHeight * (lines.Count - 1) + size;
        // Half a pixel of slack stops rounding in the measurements from forcing a needless shrink.
        if (blockH > rect.Height + 0.5f) return false;
        foreach (var l in lines)
            if (Measure(l, size, bold).X > rect.Width + 0.5f) return false;
        return true;
    }

    private List<string> Lines(string text, float width, float size, bool bold, bool wrap)
    {
        var result = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || width <= 0)
            {
                result.Add(para);
                continue;
            }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                // Repeated spaces inside a line survive as empty words, but those at the start of
                // a wrapped line are lost, since an empty line takes the next word without a
                // space.
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Measure(candidate, size, bold).X <= width || line.Length == 0 && Measure(word, size, bold).X <= width)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) result.Add(line);
                line = word;
                // A word wider than the whole line is broken between characters.
                while (line.Length > 1 && Measure(line, size, bold).X > width)
                {
                    // At least one character is cut each time, so the loop ends even in a very
                    // narrow box. If three characters fit, "abcdefgh" gives "abc" and "def", and
                    // "gh" stays open for the next word.
                    int cut = line.Length - 1;
                    while (cut > 1 && Measure(line[..cut], size, bold).X > width) cut--;
                    result.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            result.Add(line);
        }
        return result;
    }
}
