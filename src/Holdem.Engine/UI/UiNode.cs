using Holdem.Engine.Scenes;

namespace Holdem.Engine.UI;

/// <summary>One object of the laid-out UI: its screen rectangle, its faded alpha, its clip and text scale.</summary>
public readonly record struct UiNode(SceneObject Object, ScreenRect Rect, float Alpha, ScreenRect Clip, float PixelsPerUnit, int Canvas);
