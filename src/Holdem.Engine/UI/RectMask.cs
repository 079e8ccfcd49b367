using Holdem.Engine.Scenes;

namespace Holdem.Engine.UI;

/// <summary>Clips the drawing and the pressable area of its children to its rectangle.</summary>
public sealed class RectMask : Behaviour
{
}
