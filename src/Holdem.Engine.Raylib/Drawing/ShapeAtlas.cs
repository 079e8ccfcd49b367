using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib.Drawing;

/// <summary>
/// Discs and rings with smooth edges, each computed once into one shared texture and reused: a rounded
/// box is drawn as four corner quarters of a disc around flat rectangles, a circle as one disc. The
/// texture also holds a white patch that Raylib's own shapes are drawn with, so boxes, corners and
/// lines all come from one texture and are sent to the renderer together. The window draws without
/// multisampling; the edges' smoothness is in the texture (coverage sampled 4×4 in each pixel).
/// </summary>
internal sealed class ShapeAtlas : IDisposable
{
    /// <summary>Radii are kept to a quarter pixel, so a smoothly scaled box reuses a few discs.</summary>
    public const float Step = 0.25f;

    /// <summary>Discs larger than this are drawn by Raylib directly (a stretched backdrop glow, say).</summary>
    public const float MaxRadius = 200;

    private const int WhitePatch = 4;

    private readonly int size;
    private readonly Dictionary<(int outer, int inner), Rectangle> regions = new();
    private Texture2D texture;
    private int shelfX, shelfY, shelfHeight;

    public ShapeAtlas(int size = 2048)
    {
        this.size = size;
        var image = Rl.GenImageColor(size, size, new Color(255, 255, 255, 0));
        texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        Start();
    }

    public Texture2D Texture => texture;

    /// <summary>Counts the times the texture was emptied to make room; a region handed out before is stale after it.</summary>
    public int Generation { get; private set; }

    public int Count => regions.Count;

    /// <summary>The region of the texture holding a disc (or a ring, for an inner radius above 0) centred in it, with a clear pixel round it.</summary>
    public Rectangle Region(float outer, float inner = 0)
    {
        var key = (Quantize(outer), Math.Min(Quantize(inner), Quantize(outer)));
        if (regions.TryGetValue(key, out var known)) return known;
        int side = Side(key.Item1 * Step);
        if (shelfX + side > size)
        {
            shelfX = 0;
            shelfY += shelfHeight;
            shelfHeight = 0;
        }
        if (shelfY + side > size)
        {
            // Full: start again with only what is asked for from now on. Quads already queued use the old pixels, so they are sent first.
            Rlgl.DrawRenderBatchActive();
            Generation++;
            Start();
        }
        var region = new Rectangle(shelfX, shelfY, side, side);
        PaintRegion(region, key.Item1 * Step, key.Item2 * Step);
        // A clear column between regions, so smooth sampling at a region's edge never reaches its neighbour.
        shelfX += side + 1;
        shelfHeight = Math.Max(shelfHeight, side + 1);
        regions[key] = region;
        return region;
    }

    public static float Quantized(float radius) => Quantize(radius) * Step;

    private static int Quantize(float radius) => Math.Max(0, (int)MathF.Round(radius / Step));

    /// <summary>The side of the square holding a disc of this radius: the disc and one clear pixel each way.</summary>
    public static int Side(float radius) => 2 * ((int)MathF.Ceiling(radius) + 1);

    /// <summary>Makes this atlas the one Raylib's shapes and <see cref="Paint"/> draw from (another renderer may have taken them).</summary>
    public void Use()
    {
        Paint.Atlas = this;
        Rl.SetShapesTexture(texture, new Rectangle(1, 1, WhitePatch - 2, WhitePatch - 2));
    }

    private void Start()
    {
        regions.Clear();
        // The white patch, at the top left, is what plain rectangles and triangles are filled from.
        var white = new Color[WhitePatch * WhitePatch];
        Array.Fill(white, new Color(255, 255, 255, 255));
        Upload(new Rectangle(0, 0, WhitePatch, WhitePatch), white);
        shelfX = WhitePatch + 1;
        shelfY = 0;
        shelfHeight = WhitePatch + 1;
        Use();
    }

    private void PaintRegion(Rectangle region, float outer, float inner)
    {
        int side = (int)region.Width;
        var pixels = new Color[side * side];
        float c = side / 2f;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    float dy = y + (sy + 0.5f) / 4 - c;
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float dx = x + (sx + 0.5f) / 4 - c;
                        float d2 = dx * dx + dy * dy;
                        if (d2 <= outer * outer && d2 >= inner * inner) hits++;
                    }
                }
                // White everywhere, the coverage in alpha: tinted with ordinary blending it has no dark fringe.
                pixels[y * side + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(hits * 255 / 16));
            }
        }
        Upload(region, pixels);
    }

    private void Upload(Rectangle region, Color[] pixels)
    {
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            unsafe
            {
                Rl.UpdateTextureRec(texture, region, (void*)handle.AddrOfPinnedObject());
            }
        }
        finally
        {
            handle.Free();
        }
    }

    public void Dispose()
    {
        if (Paint.Atlas == this) Paint.Atlas = null;
        Rl.SetShapesTexture(new Texture2D { Id = 0 }, new Rectangle(0, 0, 0, 0));
        Rl.UnloadTexture(texture);
        texture = default;
        regions.Clear();
    }
}
