using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Scenes;

/// <summary>
/// Keeps one object shown exactly while another is (a backdrop behind a label that a component
/// shows and hides; an empty label counts as hidden). It lives on an object that stays active, so it keeps working while both are hidden.
/// </summary>
public sealed class ShowWith : Behaviour
{
    public SceneObject? Source { get; set; }

    public SceneObject? Target { get; set; }

    /// <summary>Shows the target exactly while the source is hidden instead (two things sharing one place).</summary>
    public bool Invert { get; set; }

    protected override void LateUpdate()
    {
        if (Source is not { IsAlive: true } || Target is not { IsAlive: true }) return;
        // An empty label shows nothing, so its backdrop stays hidden too.
        bool show = Source.ActiveSelf && Source.GetComponent<Text>() is not { text.Length: 0 };
        if (Invert) show = !show;
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }
}
