using Holdem.Engine.Scenes;

namespace Holdem.Engine.UI;

/// <summary>
/// The root of a drawn UI tree. Its rectangle is the screen, measured in canvas units: the
/// reference size (1920×1080) scaled to the window, matching width and height halfway.
/// </summary>
public sealed class Canvas : Behaviour
{
    public float ReferenceWidth { get; set; } = 1920;

    public float ReferenceHeight { get; set; } = 1080;

    /// <summary>Canvases are drawn from the lowest order to the highest; presses reach the highest first.</summary>
    public int SortOrder { get; set; }

    /// <summary>0 scales with the width, 1 with the height, 0.5 with both equally.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvas units to screen pixels for a screen of the given size.</summary>
    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        double lw = Math.Log2(screenWidth / ReferenceWidth), lh = Math.Log2(screenHeight / ReferenceHeight);
        return (float)Math.Pow(2, lw + (lh - lw) * MatchWidthOrHeight);
    }
}
