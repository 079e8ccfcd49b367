using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib.Drawing;

/// <summary>
/// The window's fonts: a regular and a bold face, each rasterised at a few sizes so text of any size
/// is drawn from the nearest atlas at or above it. Falls back to Raylib's built-in font.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = { 20, 36, 64, 112 };

    private readonly List<(int size, Font font)> regular = new();
    private readonly List<(int size, Font font)> bold = new();
    private readonly Font fallback;

    public FontSet(Logging.GameLog log)
    {
        fallback = Rl.GetFontDefault();
        var codepoints = Codepoints();
        var regularPath = FontFinder.Regular();
        var boldPath = FontFinder.Bold() ?? regularPath;
        Load(regularPath, codepoints, regular);
        Load(boldPath, codepoints, bold);
        if (regular.Count == 0) log.Warning("No TrueType font was found; text uses the built-in font.");
        else log.Info($"Fonts: {regularPath}, {boldPath}");
        SourcePath = regularPath;
    }

    public string? SourcePath { get; }

    public bool HasTrueType => regular.Count > 0;

    /// <summary>The atlas to draw text of the given pixel size with.</summary>
    public Font Pick(float pixelSize, bool isBold)
    {
        var list = isBold && bold.Count > 0 ? bold : regular;
        if (list.Count == 0) return fallback;
        foreach (var (size, font) in list)
            if (size >= pixelSize * 0.95f) return font;
        return list[^1].font;
    }

    public static float Spacing(Font font, float pixelSize) => font.BaseSize <= 10 ? pixelSize / 10f : 0f;

    private static void Load(string? path, int[] codepoints, List<(int, Font)> into)
    {
        if (path == null) return;
        foreach (var size in Sizes)
        {
            var font = Rl.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (!Rl.IsFontValid(font) || font.GlyphCount == 0) continue;
            Rl.GenTextureMipmaps(ref font.Texture);
            Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            into.Add((size, font));
        }
    }

    /// <summary>ASCII, Latin-1 and the few symbols the game shows (bullets, ellipsis, ×, ✓, the suits, dashes and quotes).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x00D7, 0x2713, 0x2717, 0x2660, 0x2665, 0x2666, 0x2663, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2192, 0x25B2, 0x25BC });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        foreach (var (_, f) in regular) Rl.UnloadFont(f);
        foreach (var (_, f) in bold) Rl.UnloadFont(f);
        regular.Clear();
        bold.Clear();
    }
}
