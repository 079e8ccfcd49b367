using Holdem.Engine.Scenes;

namespace Holdem.Engine.UI;

/// <summary>Something drawn on the canvas. A graphic that is a raycast target catches pointer presses.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.white;

    /// <summary>Whether pointer presses stop at this graphic (and reach the control it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;
}
