using Holdem.Engine.Scenes;

namespace Holdem.Game.Scenes;

/// <summary>
/// Moves the lobby's message label (and its backdrop) into the slot of whichever sign-in form is open,
/// so an error is read beside the form it is about; with no form open it is the toast at the bottom.
/// </summary>
public sealed class FormMessagePlacement : Behaviour
{
    public SceneObject? Label { get; set; }

    public SceneObject? Backdrop { get; set; }

    /// <summary>Each form with the centre offset (from the middle of the screen) and height of its message slot.</summary>
    public (SceneObject? Form, float Y, float Height)[] Forms { get; set; } = [];

    /// <summary>The toast's place: centred, this far above the bottom edge.</summary>
    public const float ToastY = 90;

    private int placed = -2;

    protected override void LateUpdate()
    {
        if (Label is not { IsAlive: true }) return;
        int open = Array.FindIndex(Forms, f => f.Form is { ActiveInHierarchy: true });
        if (open == placed) return;
        placed = open;
        if (open < 0)
        {
            Label.Transform.Place(0.5f, 0f, 0, ToastY, 1000, 76);
            Backdrop?.Transform.Place(0.5f, 0f, 0, ToastY, 1040, 84);
            return;
        }
        var (_, y, height) = Forms[open];
        Label.Transform.Place(0.5f, 0.5f, 0, y, 580, height - 10);
        Backdrop?.Transform.Place(0.5f, 0.5f, 0, y, 620, height);
    }
}
