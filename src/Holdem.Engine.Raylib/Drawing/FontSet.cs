using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib.Drawing;

/// <summary>
/// The window's fonts: a regular and a bold face, each rasterised at a few sizes so text of any size
/// is drawn from the nearest atlas at or above it, and a fallback face (a CJK font, when one is
/// installed) for characters the main faces lack. Characters are rasterised as text needs them; one
/// that no face has is drawn as a box. Without any TrueType font, Raylib's built-in font is used.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = { 20, 36, 64, 112 };

    /// <summary>What a character no installed font can draw is shown as.</summary>
    public const int MissingGlyph = 0x25A1; // □

    private readonly FontFace? regular;
    private readonly FontFace? bold;
    private readonly FontFace? fallback;
    private readonly Font builtIn;
    private readonly Logging.GameLog log;
    private readonly HashSet<int> seen = new();
    private readonly HashSet<string> checkedTexts = new();
    private readonly Dictionary<(string, bool), List<(FontFace? face, string run)>> runs = new();
    private bool dirty;

    public FontSet(Logging.GameLog log)
    {
        this.log = log;
        builtIn = Rl.GetFontDefault();
        var regularPath = FontFinder.Regular();
        regular = FontFace.Open(regularPath, Sizes);
        bold = FontFace.Open(FontFinder.Bold(), Sizes) ?? FontFace.Open(regularPath, Sizes);
        var basic = BasicCodepoints();
        regular?.Add(basic);
        bold?.Add(basic);
        foreach (var c in basic) seen.Add(c);
        regular?.Commit();
        bold?.Commit();
        if (regular is not { IsLoaded: true })
        {
            regular = null;
            bold = null;
            log.Warning("No TrueType font was found; text uses the built-in font.");
        }
        else
        {
            if (bold is not { IsLoaded: true }) bold = regular;
            var fallbackPath = FontFinder.Fallback();
            if (fallbackPath != null && fallbackPath != regularPath) fallback = FontFace.Open(fallbackPath, Sizes);
            log.Info($"Fonts: {regular.Path}, {bold.Path}" + (fallback != null ? $", for other scripts {fallback.Path}" : ""));
        }
        SourcePath = regular?.Path;
    }

    public string? SourcePath { get; }

    public bool HasTrueType => regular != null;

    /// <summary>Counts font reloads; text laid out under an older count must be laid out again.</summary>
    public int Generation { get; private set; }

    /// <summary>The main atlas to draw text of the given pixel size with.</summary>
    public Font Pick(float pixelSize, bool isBold)
    {
        var face = isBold ? bold : regular;
        return face == null ? builtIn : face.Pick(pixelSize);
    }

    public static float Spacing(Font font, float pixelSize) => font.BaseSize <= 10 ? pixelSize / 10f : 0f;

    /// <summary>Notes the characters of a text so that the next <see cref="Commit"/> rasterises those the faces have.</summary>
    public void Require(string text)
    {
        if (regular == null || string.IsNullOrEmpty(text) || checkedTexts.Contains(text)) return;
        if (checkedTexts.Count > 20000) checkedTexts.Clear();
        checkedTexts.Add(text);
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (!seen.Add(c) || c < 32) continue;
            if (regular.Covers(c))
            {
                regular.Add([c]);
                bold?.Add([c]);
            }
            else if (fallback?.Covers(c) == true)
            {
                fallback.Add([c]);
            }
            else
            {
                log.Info($"No installed font has the character U+{c:X4}; it is drawn as a box.");
            }
            dirty = true;
        }
    }

    /// <summary>Rasterises the characters noted since the last call; true when any atlas changed.</summary>
    public bool Commit()
    {
        if (!dirty) return false;
        dirty = false;
        regular?.Commit();
        if (bold != regular) bold?.Commit();
        fallback?.Commit();
        runs.Clear();
        Generation++;
        return true;
    }

    /// <summary>The text cut into runs drawn with one face each (null: the built-in font); characters no face has become boxes.</summary>
    public IReadOnlyList<(FontFace? face, string run)> Runs(string text, bool isBold)
    {
        if (runs.TryGetValue((text, isBold), out var known)) return known;
        var main = isBold ? bold : regular;
        var list = new List<(FontFace?, string)>();
        if (main == null || fallback is not { IsLoaded: true } && AllCovered(text, main))
        {
            list.Add((main, main == null ? text : Boxed(text, main)));
        }
        else
        {
            var sb = new StringBuilder();
            FontFace? current = null;
            foreach (var rune in text.EnumerateRunes())
            {
                int c = rune.Value;
                var face = main.Covers(c) || fallback is not { IsLoaded: true } || !fallback.Has(c) ? main : fallback;
                if (face != current && sb.Length > 0)
                {
                    list.Add((current, sb.ToString()));
                    sb.Clear();
                }
                current = face;
                if (face == main && !main.Covers(c)) sb.Append(char.ConvertFromUtf32(MissingGlyph));
                else sb.Append(rune.ToString());
            }
            if (sb.Length > 0) list.Add((current, sb.ToString()));
        }
        if (runs.Count > 8000) runs.Clear();
        runs[(text, isBold)] = list;
        return list;
    }

    private static bool AllCovered(string text, FontFace face)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!face.Covers(rune.Value)) return false;
        return true;
    }

    private static string Boxed(string text, FontFace face)
    {
        if (AllCovered(text, face)) return text;
        var sb = new StringBuilder();
        foreach (var rune in text.EnumerateRunes())
            sb.Append(face.Covers(rune.Value) ? rune.ToString() : char.ConvertFromUtf32(MissingGlyph));
        return sb.ToString();
    }

    /// <summary>ASCII, Latin-1 and the few symbols the game shows (bullets, ellipsis, ×, ✓, the suits, dashes, quotes and the box).</summary>
    private static int[] BasicCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x00D7, 0x2713, 0x2717, 0x2660, 0x2665, 0x2666, 0x2663, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2192, 0x25B2, 0x25BC, MissingGlyph });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        regular?.Dispose();
        if (bold != regular) bold?.Dispose();
        fallback?.Dispose();
    }
}
