using Holdem.Engine.Scenes;

namespace Holdem.Engine.UI;

public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public static RectOffset All(float v) => new(v, v, v, v);
}

/// <summary>Lays its active children out in a row or column, in child order.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>Where the children sit in the free space.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.TopLeft;

    /// <summary>Stretches each child across the group (the width of a column, the height of a row).</summary>
    public bool ChildForceExpandCross { get; set; }

    internal abstract bool Vertical { get; }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    internal override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    internal override bool Vertical => false;
}
