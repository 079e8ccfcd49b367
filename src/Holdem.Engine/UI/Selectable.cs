using Holdem.Engine.Scenes;

namespace Holdem.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A control the pointer can use: a button, an input field, a dropdown or a scroll bar.</summary>
public abstract class Selectable : Behaviour
{
    /// <summary>The usable flag: when false the control shows as disabled and ignores presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Tints applied to the control's own image by state.</summary>
    public Color NormalTint { get; set; } = Color.white;
    public Color HighlightedTint { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>True when this control and every panel group above it allow interaction.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                var g = o.GetComponent<CanvasGroup>();
                if (g != null && g.IsActiveAndEnabled && !g.Interactable) return false;
            }
            return true;
        }
    }

    public SelectionState State
    {
        get
        {
            if (!IsInteractableInHierarchy) return SelectionState.Disabled;
            var ui = Runtime.Ui;
            if (ui.PressedControl == this) return SelectionState.Pressed;
            if (ui.HoveredControl == this) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public Color CurrentTint => State switch
    {
        SelectionState.Highlighted => HighlightedTint,
        SelectionState.Pressed => PressedTint,
        SelectionState.Disabled => DisabledTint,
        _ => NormalTint,
    };

    /// <summary>The pointer went down on the control.</summary>
    internal virtual void PointerDown(System.Numerics.Vector2 point) { }

    /// <summary>The pointer moved while held after going down on the control.</summary>
    internal virtual void PointerDrag(System.Numerics.Vector2 point) { }

    /// <summary>The pointer was released over the control it went down on.</summary>
    internal virtual void Click() { }
}
