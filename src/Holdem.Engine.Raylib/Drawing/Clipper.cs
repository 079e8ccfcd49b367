using Holdem.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Holdem.Engine.Raylib.Drawing;

/// <summary>Keeps the scissor rectangle of the drawing in step with each element's clip.</summary>
internal sealed class Clipper
{
    private ScreenRect current;
    private bool active;
    private int screenW, screenH;

    public void BeginFrame(int width, int height)
    {
        screenW = width;
        screenH = height;
        active = false;
    }

    /// <summary>Clips to the rectangle; the whole screen (or more) means no clipping.</summary>
    public void Set(ScreenRect clip)
    {
        bool whole = clip.X <= 0 && clip.Y <= 0 && clip.Right >= screenW && clip.Bottom >= screenH;
        if (whole)
        {
            if (active) Rl.EndScissorMode();
            active = false;
            current = clip;
            return;
        }
        if (active && current == clip) return;
        if (active) Rl.EndScissorMode();
        current = clip;
        active = true;
        Apply();
    }

    public ScreenRect Current => active ? current : new ScreenRect(0, 0, screenW, screenH);

    /// <summary>Sets the scissor again after something (a picture being rendered) turned it off.</summary>
    public void Reapply()
    {
        if (active) Apply();
    }

    public void Clear()
    {
        if (active) Rl.EndScissorMode();
        active = false;
    }

    private void Apply()
    {
        int x = (int)MathF.Floor(current.X), y = (int)MathF.Floor(current.Y);
        int r = (int)MathF.Ceiling(current.Right), b = (int)MathF.Ceiling(current.Bottom);
        Rl.BeginScissorMode(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}
