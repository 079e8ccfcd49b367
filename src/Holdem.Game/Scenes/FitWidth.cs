using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Scenes;

/// <summary>
/// Shrinks a group laid out for a given width so it still fits when the window is narrower than the
/// 16:9 screen it was designed on (a resized window, a 4:3 monitor); it never grows past its design size.
/// Given a design height too, it also shrinks to fit a window wider than 16:9, whose canvas is shorter.
/// </summary>
public sealed class FitWidth : Behaviour
{
    /// <summary>The width in canvas units the group's content needs.</summary>
    public float DesignWidth { get; set; } = 1920;

    /// <summary>The height in canvas units the group's content needs; 0 leaves the height unchecked.</summary>
    public float DesignHeight { get; set; }

    /// <summary>Canvas units of the screen's height taken by something else (a header above the group).</summary>
    public float ReservedHeight { get; set; }

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null || Runtime.ScreenWidth <= 0 || Runtime.ScreenHeight <= 0) return;
        float scale = canvas.ScaleFactor(Runtime.ScreenWidth, Runtime.ScreenHeight);
        float fit = Math.Min(1f, Runtime.ScreenWidth / scale / DesignWidth);
        if (DesignHeight > 0) fit = Math.Min(fit, (Runtime.ScreenHeight / scale - ReservedHeight) / DesignHeight);
        Transform.Scale = fit;
    }
}
