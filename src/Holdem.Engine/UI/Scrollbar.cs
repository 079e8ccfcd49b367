namespace Holdem.Engine.UI;

public enum ScrollDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A bar with a handle; its value runs from 0 to 1 and listeners hear only real changes.</summary>
public sealed class Scrollbar : Selectable
{
    private float value;

    public float Value
    {
        get => value;
        set
        {
            var next = Snap(Math.Clamp(value, 0f, 1f));
            if (next == this.value) return;
            this.value = next;
            onValueChanged.Invoke(next);
        }
    }

    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>The handle's share of the bar, 0..1.</summary>
    public float HandleSize { get; set; } = 0.2f;

    /// <summary>When above 1, the value moves in that many even steps.</summary>
    public int NumberOfSteps { get; set; }

    public ScrollDirection Direction { get; set; } = ScrollDirection.LeftToRight;

    public Color HandleColor { get; set; } = Color.white;

    public void SetValueWithoutNotify(float v) => value = Snap(Math.Clamp(v, 0f, 1f));

    /// <summary>The handle's rectangle on the screen for the current value.</summary>
    public ScreenRect HandleRect
    {
        get
        {
            var r = Transform.ScreenRect;
            bool horizontal = Direction is ScrollDirection.LeftToRight or ScrollDirection.RightToLeft;
            float pos = Direction is ScrollDirection.RightToLeft or ScrollDirection.BottomToTop ? 1 - value : value;
            if (horizontal)
            {
                float w = r.Width * HandleSize;
                return new ScreenRect(r.X + (r.Width - w) * pos, r.Y, w, r.Height);
            }
            float h = r.Height * HandleSize;
            return new ScreenRect(r.X, r.Y + (r.Height - h) * pos, r.Width, h);
        }
    }

    internal override void PointerDown(System.Numerics.Vector2 point) => PointerDrag(point);

    internal override void PointerDrag(System.Numerics.Vector2 point)
    {
        var r = Transform.ScreenRect;
        bool horizontal = Direction is ScrollDirection.LeftToRight or ScrollDirection.RightToLeft;
        float t;
        if (horizontal)
        {
            float free = r.Width * (1 - HandleSize);
            t = free <= 0 ? 0 : (point.X - r.X - r.Width * HandleSize / 2) / free;
            if (Direction == ScrollDirection.RightToLeft) t = 1 - t;
        }
        else
        {
            float free = r.Height * (1 - HandleSize);
            t = free <= 0 ? 0 : (point.Y - r.Y - r.Height * HandleSize / 2) / free;
            if (Direction == ScrollDirection.BottomToTop) t = 1 - t;
        }
        Value = t;
    }

    /// <summary>
    /// The mouse wheel over the bar: each notch moves one step (or a tenth of the bar). Turning it up
    /// moves a vertical bar's handle up and a horizontal bar's handle right.
    /// </summary>
    /// <summary>Moves the bar as the mouse wheel does: a step per notch, away from the user towards the start.</summary>
    public void Wheel(float notches)
    {
        float step = NumberOfSteps > 1 ? 1f / (NumberOfSteps - 1) : 0.1f;
        float towardsOne = Direction switch
        {
            ScrollDirection.TopToBottom => -notches,
            ScrollDirection.RightToLeft => -notches,
            _ => notches,
        };
        Value = value + towardsOne * step;
    }

    private float Snap(float v) => NumberOfSteps > 1 ? MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1) : v;
}
