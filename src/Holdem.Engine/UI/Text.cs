namespace Holdem.Engine.UI;

/// <summary>A text label, sized in canvas units.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string text { get; set; } = "";

    public float FontSize { get; set; } = 32;

    public bool Bold { get; set; }

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Shrinks the font (down to half) when the text does not fit.</summary>
    public bool AutoShrink { get; set; } = true;

    /// <summary>A dark copy drawn under the text, offset by this many canvas units (0: none).</summary>
    public float Shadow { get; set; }

    public override string ToString() => $"Text '{text}' on {SceneObject.Name}";
}
