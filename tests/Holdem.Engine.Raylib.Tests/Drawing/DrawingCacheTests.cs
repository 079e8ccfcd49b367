/*
 * Checks what the drawing code keeps between frames by reading pixels back from a hidden window,
 * and checks which element's colour may start a frame. The renderer test applies a list of changes
 * to one scene and, after each, compares a long-lived renderer with one made for that step alone.
 * The atlas test probes single texels through Alpha. Both open the window before they create
 * anything that draws and close it in a finally block; the renderers and the atlas live inside the
 * try, so they are disposed while the window still exists. The cover test builds its nodes by hand
 * and needs no window.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Holdem.Engine.Raylib.Drawing;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using UiColor = Holdem.Engine.UI.Color;
using UiImage = Holdem.Engine.UI.Image;

namespace Holdem.Engine.Raylib.Tests.Drawing;

/// <summary>
/// What the window keeps between frames (glyph runs, layouts, shape corners, pictures) must never show
/// a stale frame: after each change a renderer that has drawn every earlier frame draws exactly what a
/// fresh renderer, with nothing kept, draws.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DrawingCacheTests
{
    private readonly VirtualDisplay display = VirtualDisplay.Shared;

    [SkippableFact]
    public void A_renderer_that_kept_earlier_frames_draws_each_change_as_a_fresh_one_does()
    {
        HiddenWindow.Open(display, 640, 360, "cache test");
        try
        {
            // No window session runs here, so the test sets the screen size itself. Later changes
            // alter only these two values; the window stays 640 by 360, which keeps the arrays
            // read back equally long.
            var runtime = new Runtime(new RuntimeOptions { RandomSeed = 1 }) { ScreenWidth = 640, ScreenHeight = 360 };
            Text label = null!;
            SceneObject plate = null!, seat = null!;
            using (runtime.Enter())
            {
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.Transform.Stretch();
                var backdrop = new SceneObject("Backdrop", canvas);
                backdrop.Transform.Stretch();
                backdrop.AddComponent<UiImage>(i => i.Color = new UiColor(0.05f, 0.09f, 0.15f));
                plate = new SceneObject("Plate", canvas);
                plate.Transform.Place(0.5f, 0.5f, -200, 0, 560, 220);
                plate.AddComponent<UiImage>(i =>
                {
                    i.Sprite = Sprite.RoundedRect; i.CornerRadius = 40; i.Color = new UiColor(0.1f, 0.5f, 0.3f, 0.8f);
                    i.OutlineColor = new UiColor(0.9f, 0.8f, 0.4f); i.OutlineWidth = 6;
                });
                label = new SceneObject("Label", plate).AddComponent<Text>(t => { t.text = "Pot: 60"; t.FontSize = 48; t.Bold = true; });
                label.Transform.Stretch();
                seat = new SceneObject("Seat", canvas);
                seat.Transform.Place(0.5f, 0.5f, 420, 0, 180, 180);
                seat.AddComponent<UiImage>(i => { i.Sprite = Sprite.Circle; i.Color = new UiColor(0.95f, 0.8f, 0.3f); });
                new SceneObject("Avatar", seat).AddComponent<UiImage>(i => i.Sprite = Sprite.Avatar(3)).Transform.Place(0.5f, 0.5f, 0, 0, 160, 160);
            }

            // The changes add up: each acts on the scene the previous ones left, so their order
            // matters. The first does nothing, which compares two renderers that are both new.
            var changes = new (string what, Action change)[]
            {
                ("the first frame", () => { }),
                ("a changed text", () => label.text = "Pot: 1,250"),
                ("a text with characters not drawn before (the font atlases are built again)", () => label.text = "Жора ΑΒΓΔ ЖЗИЙКЛМНОПРСТУФХЦЧШЩЭЮЯ αβγδεζηθικλμνξπρστυφχψω"),
                ("a moved plate", () => plate.Transform.AnchoredPosition += new Vector2(90, -60)),
                ("a resized plate", () => plate.Transform.SizeDelta = new Vector2(380, 150)),
                ("a resized seat", () => seat.Transform.SizeDelta = new Vector2(120, 120)),
                ("a smaller window", () => { runtime.ScreenWidth = 480; runtime.ScreenHeight = 270; }),
                ("a window of another shape", () => { runtime.ScreenWidth = 640; runtime.ScreenHeight = 300; }),
                ("the window and the text as they were (kept runs from before the font atlases were rebuilt)", () =>
                {
                    // The plate's position and the seat's size keep their changed values, so this
                    // is not the first frame again. What returns is the text, the window size and
                    // the plate's size, for which the kept renderer may still hold old entries.
                    runtime.ScreenWidth = 640; runtime.ScreenHeight = 360; label.text = "Pot: 60";
                    plate.Transform.SizeDelta = new Vector2(560, 220);
                }),
            };
            using var kept = new UiRenderer(new Logging.GameLog());
            foreach (var (what, change) in changes)
            {
                using (runtime.Enter()) change();
                // The kept renderer draws first, so nothing the fresh one does to the shared
                // runtime can bring it up to date beforehand.
                var warm = Frame(kept, runtime);
                byte[] cold;
                using (var fresh = new UiRenderer(new Logging.GameLog())) cold = Frame(fresh, runtime);
                int differing = 0;
                // A pixel is four bytes, of which red, green and blue are compared and alpha is
                // left out. The three differences are summed and up to 6 is allowed: 2 + 2 + 2
                // passes, 3 + 2 + 2 counts as differing.
                for (int i = 0; i < warm.Length; i += 4)
                    if (Math.Abs(warm[i] - cold[i]) + Math.Abs(warm[i + 1] - cold[i + 1]) + Math.Abs(warm[i + 2] - cold[i + 2]) > 6) differing++;
                Assert.True(differing == 0, $"after {what} the kept renderer drew {differing} pixels otherwise than a fresh one");
                // Two renderers that both draw nothing would agree, so the frame must also hold
                // more than 8 different green values. A frame with only the clearing colour has
                // one, 0.
                Assert.True(warm.Where((_, i) => i % 4 == 1).Distinct().Count() > 8, $"after {what} the frame is nearly blank");
            }
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    [SkippableFact]
    public void The_shape_atlas_keeps_discs_and_rings_apart_and_paints_them_again_after_it_filled_up()
    {
        HiddenWindow.Open(display, 320, 240, "atlas test");
        try
        {
            using var atlas = new ShapeAtlas(size: 64);
            var disc = atlas.Region(10);
            var ring = atlas.Region(10, 6);
            // Same outer radius, so a cache keyed by that alone would hand back the disc for the
            // ring.
            Assert.NotEqual(disc, ring);
            // Radii this close share one region, so a slightly changing size does not take new
            // space each time.
            Assert.Equal(disc, atlas.Region(10.05f));
            // The ring runs from radius 6 to radius 10: its centre is empty, 8 pixels out is
            // inside the band, and 11 pixels out is beyond the disc's edge.
            Assert.Equal(255, Alpha(atlas, disc, 0, 0));
            Assert.Equal(0, Alpha(atlas, ring, 0, 0));
            Assert.Equal(255, Alpha(atlas, ring, 8, 0));
            Assert.Equal(0, Alpha(atlas, disc, 11, 0));

            // Two 22-pixel squares fill the 64-pixel atlas's first shelf; more start it again.
            for (int r = 11; atlas.Generation == 0; r++) atlas.Region(r);
            // Each radius in the loop is new and takes more space until the atlas starts over, and
            // the loop stops at that first restart. Rectangles obtained earlier belong to the
            // previous generation, so the ring is requested again before it is probed.
            Assert.Equal(1, atlas.Generation);
            var again = atlas.Region(10, 6);
            Assert.Equal(0, Alpha(atlas, again, 0, 0));
            Assert.Equal(255, Alpha(atlas, again, 8, 0));
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    // The alpha of the atlas texel at (dx, dy) pixels from a region's centre.
    private static int Alpha(ShapeAtlas atlas, Rectangle region, int dx, int dy)
    {
        // Copies the whole texture back from the graphics card on each call, so the test sees what
        // was really painted. The copy is held outside managed memory and has to be unloaded.
        var image = Rl.LoadImageFromTexture(atlas.Texture);
        try
        {
            // For a region at X 0 that is 22 wide, the centre is column 11 and a dx of 8 reads
            // column 19.
            var c = Rl.GetImageColor(image, (int)(region.X + region.Width / 2) + dx, (int)(region.Y + region.Height / 2) + dy);
            return c.A;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    // What may start the frame as its cleared colour: only an element that hides the whole window.
    [Theory]
    [InlineData("opaque and full-window", 0, 0, 640, 360, 1f, 1f, "solid", 1)]
    [InlineData("larger than the window", -10, -10, 700, 400, 1f, 1f, "solid", 1)]
    [InlineData("translucent", 0, 0, 640, 360, 0.9f, 1f, "solid", -1)]
    [InlineData("faded by its group", 0, 0, 640, 360, 1f, 0.5f, "solid", -1)]
    [InlineData("one pixel short (the window grew past it)", 0, 0, 639, 360, 1f, 1f, "solid", -1)]
    [InlineData("rounded (its corners show what is behind)", 0, 0, 640, 360, 1f, 1f, "rounded", -1)]
    [InlineData("a picture", 0, 0, 640, 360, 1f, 1f, "card", -1)]
    public void Only_an_opaque_full_window_box_is_cleared_in(string what, float x, float y, float w, float h, float colourAlpha, float alpha, string sprite, int expected)
    {
        var runtime = new Runtime(new RuntimeOptions { RandomSeed = 1 });
        using (runtime.Enter())
        {
            var root = new SceneObject("Canvas");
            var under = new SceneObject("Under", root);
            // This element also spans the window but is rounded, so when the cover is turned down
            // the answer has to be -1 and not index 0.
            under.AddComponent<UiImage>(i => i.Sprite = Sprite.RoundedRect);
            var cover = new SceneObject("Cover", root);
            cover.AddComponent<UiImage>(i =>
            {
                i.Color = new UiColor(0.1f, 0.2f, 0.3f, colourAlpha);
                i.Sprite = sprite switch { "rounded" => Sprite.RoundedRect, "card" => Sprite.CardBack, _ => Sprite.White };
            });
            // An element may reach past this rectangle but not fall short of it: from -10, a width
            // of 700 ends at 690 and a height of 400 at 390, which covers 640 by 360, while a
            // width of 639 leaves one column open.
            var whole = new ScreenRect(0, 0, 640, 360);
            // The list is in drawing order, and the expected value is an index into it: 1 is the
            // cover, -1 means no node qualifies.
            var nodes = new List<UiNode>
            {
                new(under, whole, 1, whole, 1, 0),
                new(cover, new ScreenRect(x, y, w, h), alpha, whole, 1, 0),
            };
            Assert.True(expected == UiRenderer.LastCover(nodes, 640, 360), what);
        }
    }

    // Draws one frame and reads it back before it is shown.
    private static byte[] Frame(UiRenderer renderer, Runtime runtime)
    {
        Rl.BeginDrawing();
        // Every frame starts from the same magenta, which the scene does not use, so a spot left
        // undrawn cannot pass by showing an earlier frame.
        Rl.ClearBackground(new Raylib_cs.Color(255, 0, 255, 255));
        renderer.Draw(runtime, 0);
        // Raylib collects draw calls in a batch. Without this flush the last shapes could be
        // missing from the picture read on the next line.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        Rl.EndDrawing();
        try
        {
            // Fixes the layout at four bytes per pixel, on which both the array length below and
            // the caller's steps of 4 depend.
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            unsafe
            {
                // The pixels are copied into a managed array because unloading the image frees its
                // own memory.
                Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            }
            return bytes;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
