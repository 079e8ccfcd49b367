using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Scenes;

/// <summary>
/// Shrinks a group laid out for a given width so it still fits when the window is narrower than the
/// 16:9 screen it was designed on (a resized window, a 4:3 monitor); it never grows past its design size.
/// </summary>
public sealed class FitWidth : Behaviour
{
    /// <summary>The width in canvas units the group's content needs.</summary>
    public float DesignWidth { get; set; } = 1920;

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null || Runtime.ScreenWidth <= 0 || Runtime.ScreenHeight <= 0) return;
        float units = Runtime.ScreenWidth / canvas.ScaleFactor(Runtime.ScreenWidth, Runtime.ScreenHeight);
        Transform.Scale = Math.Min(1f, units / DesignWidth);
    }
}
