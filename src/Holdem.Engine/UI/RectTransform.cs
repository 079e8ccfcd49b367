using System.Numerics;
using Holdem.Engine.Scenes;

namespace Holdem.Engine.UI;

/// <summary>
/// Where an object sits on the canvas, in canvas units with y pointing up: anchors (fractions of the
/// parent's rectangle), a pivot (a fraction of its own), the pivot's offset from the anchors, the size
/// added to the anchors' span, and a scale around the pivot that children inherit.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Turn about the view axis in degrees, counter-clockwise positive (spinners turn by lowering it).</summary>
    public float Rotation { get; set; }

    /// <summary>When set, a layout group of the parent leaves this object where it is.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Both anchors at one point of the parent (0..1 on each axis).</summary>
    public RectTransform Anchor(float x, float y)
    {
        AnchorMin = AnchorMax = new Vector2(x, y);
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>Centred on an anchor point with a fixed size and offset.</summary>
    public RectTransform Place(float anchorX, float anchorY, float x, float y, float width, float height)
    {
        Anchor(anchorX, anchorY);
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    public Vector2 Size
    {
        get => SizeDelta;
        set => SizeDelta = value;
    }

    /// <summary>Uniform scale on all three axes.</summary>
    public float Scale
    {
        set => LocalScale = new Vector3(value, value, value);
    }

    /// <summary>The rectangle computed by the last layout, in screen pixels (y down); empty before any layout.</summary>
    public ScreenRect ScreenRect { get; internal set; }
}

/// <summary>A rectangle on the screen in pixels, y pointing down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public ScreenRect Intersect(ScreenRect o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return new ScreenRect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    public bool Overlaps(ScreenRect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
}
