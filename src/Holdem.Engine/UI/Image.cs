using Holdem.Engine.Sprites;

namespace Holdem.Engine.UI;

public enum FillMethod
{
    /// <summary>The whole picture; the fill amount is ignored.</summary>
    None,
    /// <summary>Shown from the left edge up to the fill amount of the width.</summary>
    Horizontal,
    /// <summary>Shown from the bottom edge up to the fill amount of the height.</summary>
    Vertical,
    /// <summary>A clockwise sweep from the top.</summary>
    Radial,
}

/// <summary>A picture tinted by a colour, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; } = Sprite.White;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    private float fillAmount = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Keeps the sprite's natural proportions inside the rectangle (cards, avatars, chips).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in canvas units for plain and rounded rectangles.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.clear;

    public float OutlineWidth { get; set; }
}
