using Holdem.Engine.Scenes;

namespace Holdem.Engine.UI;

/// <summary>
/// A panel group: fades its subtree by <see cref="Alpha"/>. While alpha is above 0 it takes pointer
/// presses over its whole rectangle, so nothing behind it can be pressed; at 0 it and its subtree are
/// neither drawn nor pressable.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    private float alpha = 1f;

    /// <summary>When false the controls inside cannot be used (presses are still blocked).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false the group itself lets presses through to what is behind it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
