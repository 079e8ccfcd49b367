using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;

namespace Holdem.Game.Scenes;

/// <summary>
/// The building blocks of the start-up and lobby screens: panels, labels, buttons, fields, the dark
/// shade behind pop-ups and the busy spinner, made with the game's kit (<see cref="UiKit"/>) so the
/// lobby matches the table.
/// </summary>
internal static class LobbyWidgets
{
    // The game's palette (UiKit), named for the roles they play on the lobby's screens.
    public static readonly Color Felt = UiKit.Navy;
    public static readonly Color FeltDark = Color.FromHex("#0A111D");
    public static readonly Color Card = UiKit.NavyPanel;
    public static readonly Color CardEdge = UiKit.NavyLine;
    public static readonly Color Gold = UiKit.Gold;
    public static readonly Color GoldDark = UiKit.GoldDark;
    public static readonly Color Ink = UiKit.TextDark;
    public static readonly Color Paper = UiKit.TextLight;
    public static readonly Color Muted = UiKit.TextMuted;
    public static readonly Color Danger = UiKit.Danger;
    public static readonly Color Glow = UiKit.FeltDark;

    public enum Style { Primary, Secondary, Ghost, Danger }

    /// <summary>A rounded panel with a thin edge.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Color color, float radius = 20, Color? edge = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRect;
            i.Color = color;
            i.CornerRadius = radius;
            i.OutlineColor = edge ?? CardEdge;
            i.OutlineWidth = edge is { a: 0 } ? 0 : 2;
        });
        return o;
    }

    /// <summary>An object with only a placement: a group for laying out or showing other objects together.</summary>
    public static SceneObject Group(SceneObject parent, string name) => new(name, parent);

    public static Text Label(SceneObject parent, string name, string text, float size, Color color,
        TextAlign align = TextAlign.Center, bool bold = false)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<Text>(t =>
        {
            t.text = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = align;
            t.Bold = bold;
        });
    }

    /// <summary>
    /// A button of the game's kit with its caption in a child named "Words"; the ghost style is a bare
    /// gold link (no face) for the quiet actions beside a form.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string caption, Style style = Style.Primary, float fontSize = 30)
    {
        var kitStyle = style switch
        {
            Style.Secondary => ButtonStyle.Secondary,
            Style.Danger => ButtonStyle.Danger,
            _ => ButtonStyle.Primary,
        };
        var button = UiKit.Button(parent, name, caption, null, kitStyle);
        var words = button.SceneObject.FindChild("Words")!.GetComponent<Text>()!;
        words.FontSize = fontSize;
        if (caption.Length == 0) words.SceneObject.SetActive(false);
        if (style == Style.Ghost)
        {
            var face = button.GetComponent<Image>()!;
            face.Color = Color.white.WithAlpha(0.001f);
            face.OutlineWidth = 0;
            words.Color = Gold;
            words.Bold = false;
        }
        return button;
    }

    /// <summary>A one-line input field of the game's kit.</summary>
    public static InputField Field(SceneObject parent, string name, string placeholder, ContentType type = ContentType.Standard, int limit = 0)
    {
        var field = UiKit.InputField(parent, name, placeholder, type);
        field.CharacterLimit = limit;
        field.FontSize = 30;
        return field;
    }

    /// <summary>A caption above a field, the pair stacked in a group of the given height.</summary>
    public static InputField LabelledField(SceneObject parent, string name, string caption, string placeholder, float y, float width,
        ContentType type = ContentType.Standard, int limit = 0)
    {
        var label = Label(parent, name + "_Caption", caption, 24, Muted, TextAlign.Left);
        label.Transform.Place(0.5f, 1f, 0, y, width, 34);
        var field = Field(parent, name, placeholder, type, limit);
        field.Transform.Place(0.5f, 1f, 0, y - 52, width, 68);
        return field;
    }

    /// <summary>The dark full-screen shade behind a pop-up; it takes every press so nothing behind it reacts.</summary>
    public static SceneObject Shade(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Stretch();
        o.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.68f));
        return o;
    }

    /// <summary>
    /// The turning part of a busy indicator: a gold arc of <paramref name="share"/> of a ring
    /// <paramref name="thickness"/> units wide, drawn as a filled disc with a hole of <paramref name="holeColour"/>.
    /// </summary>
    public static SceneObject SpinnerArc(SceneObject parent, string name, float size, float thickness, float share, Color holeColour)
    {
        var turning = new SceneObject(name, parent);
        turning.Transform.Place(0.5f, 0.5f, 0, 0, size, size);
        turning.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.Circle;
            i.Color = Gold;
            i.FillMethod = FillMethod.Radial;
            i.FillAmount = share;
            i.RaycastTarget = false;
        });
        var hole = new SceneObject("Hole", turning);
        hole.Transform.Place(0.5f, 0.5f, 0, 0, size - thickness, size - thickness);
        hole.AddComponent<Image>(i => { i.Sprite = Sprite.Circle; i.Color = holeColour; i.RaycastTarget = false; });
        return turning;
    }

    /// <summary>
    /// A busy indicator: a ring with a bright arc in a child named "LoadingImage" (the part that turns)
    /// and an optional caption beside it.
    /// </summary>
    public static SceneObject Spinner(SceneObject parent, string name, string caption, float size = 56)
    {
        var o = new SceneObject(name, parent);
        var ring = new SceneObject("Ring", o);
        ring.Transform.Place(0.5f, 0.5f, caption.Length > 0 ? -110 : 0, 0, size, size);
        ring.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.Circle;
            i.Color = Color.clear;
            i.OutlineColor = CardEdge;
            i.OutlineWidth = 6;
            i.RaycastTarget = false;
        });
        var turning = SpinnerArc(o, "LoadingImage", size, 14, 0.28f, Card);
        turning.Transform.AnchoredPosition = new(caption.Length > 0 ? -110 : 0, 0);
        if (caption.Length > 0)
        {
            var text = Label(o, "Caption", caption, 28, Paper, TextAlign.Left);
            text.Transform.Place(0.5f, 0.5f, 40, 0, 220, size);
        }
        return o;
    }

    /// <summary>A thin horizontal rule.</summary>
    public static void Rule(SceneObject parent, float y, float width)
    {
        var o = new SceneObject("Rule", parent);
        o.Transform.Place(0.5f, 1f, 0, y, width, 2);
        o.AddComponent<Image>(i => { i.Color = CardEdge; i.RaycastTarget = false; });
    }

    /// <summary>A pop-up card centred on the screen with a title, and a close button in its corner bound to <paramref name="closeName"/>.</summary>
    public static (SceneObject Card, Button? Close) Dialog(SceneObject parent, string name, string title, float width, float height, string? closeName)
    {
        var card = Panel(parent, name, Card, 28, GoldDark);
        card.Transform.Place(0.5f, 0.5f, 0, 0, width, height);
        var heading = Label(card, "Title", title, 44, Paper, bold: true);
        heading.Transform.Place(0.5f, 1f, 0, -60, width - 160, 60);
        Button? close = null;
        if (closeName != null)
        {
            close = Button(card, closeName, "X", Style.Secondary, 28);
            close.Transform.Place(1f, 1f, -48, -48, 56, 56);
        }
        return (card, close);
    }
}
