using Holdem.Engine.Logging;
using Holdem.Engine.Raylib.Drawing;
using Holdem.Engine.Sprites;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Holdem.Engine.Raylib.Art;

/// <summary>
/// Procedural pictures rendered once into textures and kept. Each is painted at twice the size it is
/// shown at (rounded up to a size step) and mipmapped, which smooths its edges when it is drawn smaller.
/// Textures hold premultiplied colour so their soft edges blend without dark fringes.
/// </summary>
internal sealed class ArtCache : IDisposable
{
    private const int MaxEntries = 600;

    /// <summary>Pixels kept in painted textures before the least recently used are dropped (about 200 MB with mipmaps).</summary>
    private const long MaxPixels = 40_000_000;
    private const int MaxHeight = 2048;

    private readonly Dictionary<(Sprite sprite, int height), Entry> entries = new();
    private readonly Dictionary<string, Texture2D?> files = new();
    private readonly HashSet<string> warned = new();
    private readonly TextPainter text;
    private readonly GameLog log;
    private long clock;
    private long pixels;

    public ArtCache(TextPainter text, GameLog log)
    {
        this.text = text;
        this.log = log;
    }

    /// <summary>Called after a picture was rendered, so the caller can restore its clipping.</summary>
    public Action? AfterRender { get; set; }

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public long LastUsed;
    }

    /// <summary>Width over height of the sprite as painted; 0 when it has no natural shape (plain boxes).</summary>
    public float Aspect(Sprite sprite) => sprite.Kind switch
    {
        SpriteKind.CardFace or SpriteKind.CardBack => CardArt.Aspect,
        SpriteKind.Avatar or SpriteKind.Chip => 1f,
        SpriteKind.ReelDigit or SpriteKind.ReelBlank or SpriteKind.ReelThousands => ReelArt.Aspect,
        SpriteKind.Procedural => sprite.Name == "felt" ? TableArt.FeltAspect : 1f,
        SpriteKind.Texture => File(sprite) is { } t ? t.Width / (float)Math.Max(1, t.Height) : 1f,
        _ => 0f,
    };

    public static bool IsPainted(Sprite sprite) => sprite.Kind is not (SpriteKind.Solid or SpriteKind.Rounded or SpriteKind.Circle or SpriteKind.Texture);

    /// <summary>The texture of a painted sprite for showing it <paramref name="pixelHeight"/> pixels tall (created on first use).</summary>
    public Texture2D Painted(Sprite sprite, float pixelHeight)
    {
        int h = Bucket(pixelHeight * 2);
        var key = (sprite, h);
        if (!entries.TryGetValue(key, out var e))
        {
            e = new Entry { Target = Render(sprite, h) };
            entries[key] = e;
            pixels += (long)e.Target.Texture.Width * e.Target.Texture.Height;
            e.LastUsed = ++clock;
            if (entries.Count > MaxEntries || pixels > MaxPixels) Evict(key);
        }
        e.LastUsed = ++clock;
        return e.Target.Texture;
    }

    /// <summary>A picture file, loaded once; null (and one warning) when it cannot be read.</summary>
    public Texture2D? File(Sprite sprite)
    {
        var path = sprite.Path ?? "";
        if (files.TryGetValue(path, out var t)) return t;
        Texture2D? loaded = null;
        if (System.IO.File.Exists(path))
        {
            var tex = Rl.LoadTexture(path);
            if (Rl.IsTextureValid(tex))
            {
                Rl.GenTextureMipmaps(ref tex);
                Rl.SetTextureFilter(tex, TextureFilter.Trilinear);
                loaded = tex;
            }
        }
        if (loaded == null) log.Warning($"Picture file could not be loaded: {path}");
        files[path] = loaded;
        return loaded;
    }

    // Sizes step by about a quarter so a smoothly scaled picture reuses a few textures.
    private static int Bucket(float px)
    {
        float size = 16;
        while (size < px && size < MaxHeight) size *= 1.25f;
        return (int)MathF.Ceiling(MathF.Min(size, MaxHeight));
    }

    private RenderTexture2D Render(Sprite sprite, int h)
    {
        float aspect = Aspect(sprite);
        if (aspect <= 0) aspect = 1;
        int w = Math.Max(1, (int)MathF.Ceiling(h * aspect));
        var target = Rl.LoadRenderTexture(w, h);
        // The screen's clipping must not cut into the picture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(new RlColor(0, 0, 0, 0));
        Paint.BeginPictureBlend();
        try
        {
            PaintInto(sprite, w, h);
        }
        finally
        {
            Rl.EndBlendMode();
            Rl.EndTextureMode();
        }
        Rl.GenTextureMipmaps(ref target.Texture);
        // Drawn from the one level nearest its size on screen: blending two levels costs the software renderer a quarter of the frame.
        Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        AfterRender?.Invoke();
        return target;
    }

    private void PaintInto(Sprite sprite, float w, float h)
    {
        switch (sprite.Kind)
        {
            case SpriteKind.CardFace:
                CardArt.Face(sprite.A, (char)sprite.B, w, h, text);
                break;
            case SpriteKind.CardBack:
                CardArt.Back(w, h);
                break;
            case SpriteKind.Avatar:
                AvatarArt.Draw(sprite.A, MathF.Min(w, h));
                break;
            case SpriteKind.Chip:
                ChipArt.Draw(sprite.A, MathF.Min(w, h), text);
                break;
            case SpriteKind.ReelDigit:
                ReelArt.Draw(sprite.A.ToString(System.Globalization.CultureInfo.InvariantCulture), w, h, text);
                break;
            case SpriteKind.ReelBlank:
                ReelArt.Draw(null, w, h, text);
                break;
            case SpriteKind.ReelThousands:
                ReelArt.Draw(",", w, h, text);
                break;
            case SpriteKind.Procedural when sprite.Name == "felt":
                TableArt.Felt(w, h);
                break;
            case SpriteKind.Procedural when sprite.Name == "dealer button":
                TableArt.DealerButton(MathF.Min(w, h), text);
                break;
            default:
                if (warned.Add(sprite.Name)) log.Warning($"No picture is drawn for sprite '{sprite.Name}'; a plain badge stands in.");
                Paint.RoundedBox(Paint.Rect(0, 0, w, h), MathF.Min(w, h) * 0.2f, Paint.Hex(0x8090A8));
                break;
        }
    }

    private void Evict((Sprite, int) keep)
    {
        // Drop the least recently used half: a scene change leaves many pictures unused at once.
        foreach (var (key, e) in entries.OrderBy(kv => kv.Value.LastUsed).Take(entries.Count / 2).ToList())
        {
            if (key == keep) continue;
            pixels -= (long)e.Target.Texture.Width * e.Target.Texture.Height;
            Rl.UnloadRenderTexture(e.Target);
            entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Rl.UnloadRenderTexture(e.Target);
        entries.Clear();
        pixels = 0;
        foreach (var t in files.Values)
            if (t is { } tex) Rl.UnloadTexture(tex);
        files.Clear();
    }
}
