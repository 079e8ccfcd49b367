using System.Buffers.Binary;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib.Drawing;

/// <summary>
/// One TrueType face rasterised at a few sizes with the characters asked of it so far. Asking for
/// more characters re-rasterises the atlases, so names in any script the face covers are drawn.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly byte[] data;
    private readonly int[] sizes;
    private readonly SortedSet<int> codepoints = new();
    private readonly List<(int size, Font font)> atlases = new();
    private bool stale = true;

    private FontFace(string path, byte[] data, CharCoverage? coverage, int[] sizes)
    {
        Path = path;
        this.data = data;
        Coverage = coverage;
        this.sizes = sizes;
    }

    public string Path { get; }

    /// <summary>The characters the face has outlines for; null when that could not be told (then it is taken to cover all).</summary>
    public CharCoverage? Coverage { get; }

    public IReadOnlyList<(int size, Font font)> Atlases => atlases;

    public bool IsLoaded => atlases.Count > 0;

    public bool Covers(int codepoint) => Coverage?.Contains(codepoint) ?? true;

    /// <summary>Reads a face (the first face of a collection); null when the file cannot be read.</summary>
    public static FontFace? Open(string? path, int[] sizes)
    {
        if (path == null) return null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) bytes = FirstFaceOfCollection(bytes);
            return new FontFace(path, bytes, CharCoverage.Query(path), sizes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Adds characters to rasterise at the next <see cref="Commit"/>; true when any was new.</summary>
    public bool Add(IEnumerable<int> more)
    {
        bool added = false;
        foreach (var c in more) added |= codepoints.Add(c);
        stale |= added;
        return added;
    }

    public bool Has(int codepoint) => codepoints.Contains(codepoint);

    /// <summary>Rasterises the atlases afresh when characters were added; false when the face could not be loaded.</summary>
    public bool Commit()
    {
        if (!stale) return IsLoaded;
        stale = false;
        var list = codepoints.ToArray();
        var fresh = new List<(int, Font)>();
        foreach (var size in sizes)
        {
            var font = Rl.LoadFontFromMemory(".ttf", data, size, list, list.Length);
            if (!Rl.IsFontValid(font) || font.GlyphCount == 0) continue;
            Rl.GenTextureMipmaps(ref font.Texture);
            Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            fresh.Add((size, font));
        }
        if (fresh.Count == 0) return IsLoaded;
        Unload();
        atlases.AddRange(fresh);
        return true;
    }

    /// <summary>The atlas to draw text of the given pixel size with: the nearest at or above it.</summary>
    public Font Pick(float pixelSize)
    {
        foreach (var (size, font) in atlases)
            if (size >= pixelSize * 0.95f) return font;
        return atlases[^1].font;
    }

    private void Unload()
    {
        foreach (var (_, f) in atlases) Rl.UnloadFont(f);
        atlases.Clear();
    }

    public void Dispose() => Unload();

    /// <summary>
    /// A collection (.ttc) holds several faces whose tables are addressed from the start of the file;
    /// the first face becomes a plain font by putting its table directory in front of the whole file
    /// and moving every table offset by the directory's length.
    /// </summary>
    internal static byte[] FirstFaceOfCollection(byte[] ttc)
    {
        if (ttc.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(ttc) != 0x74746366) return ttc; // "ttcf"
        int face = checked((int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12)));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(face + 4));
        int directory = 12 + 16 * tables;
        var font = new byte[directory + ttc.Length];
        ttc.AsSpan(face, directory).CopyTo(font);
        ttc.CopyTo(font.AsSpan(directory));
        for (int i = 0; i < tables; i++)
        {
            var offset = font.AsSpan(12 + 16 * i + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)directory);
        }
        return font;
    }
}
