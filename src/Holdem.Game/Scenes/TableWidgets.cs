/*
 * Makes the table screen's objects in code and holds the colours they share. Place is the base for
 * anything set at an offset from its parent's middle, and Label adds text to such an object.
 * ActionButton joins a RoundedPanel, a Button and a caption child, but sets only the size, so the
 * caller or a layout group has to position it. No state is kept between calls; the returned
 * component is the caller's handle for later changes.
 */
using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;

namespace Holdem.Game.Scenes;

/// <summary>The building blocks of the table screen: its colours, labels, panels and action buttons.</summary>
internal static class TableWidgets
{
    public static readonly Color Backdrop = Color.FromHex("#0B1320");
    public static readonly Color Panel = new(0.05f, 0.07f, 0.10f, 0.88f);
    public static readonly Color Edge = Color.FromHex("#3A4A5E");
    /// <summary>
    /// Also the edge and title of the chat panel.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#E8B84A");
    public static readonly Color Paper = Color.FromHex("#F3F1EA");
    public static readonly Color Muted = Color.FromHex("#A9B7C6");
    public static readonly Color Amber = Color.FromHex("#FFB454");

    public static readonly Color FoldColor = Color.FromHex("#B8473A");
    public static readonly Color CheckColor = Color.FromHex("#2F7D5B");
    /// <summary>
    /// Also the fill of the chat's phrase buttons.
    /// </summary>
    public static readonly Color CallColor = Color.FromHex("#2F6FA8");
    public static readonly Color BetColor = Color.FromHex("#C58B1E");
    public static readonly Color AllInColor = Color.FromHex("#7A3FA0");
    /// <summary>
    /// Also the fill of the chat's emoji, mute, open and close buttons, so a change here shows
    /// there too.
    /// </summary>
    public static readonly Color QuickColor = Color.FromHex("#34465C");

    /// <summary>An object centred on its parent's middle at an offset, with a size.</summary>
    public static SceneObject Place(SceneObject parent, string name, float x, float y, float width, float height)
    {
        // An x of 480 with a width of 620 covers 170 to 790 to the right of the parent's middle.
        var o = new SceneObject(name, parent);
        o.Transform.Place(0.5f, 0.5f, x, y, width, height);
        return o;
    }

    /// <summary>
    /// Adds the image to an existing object and leaves its place and size alone.
    /// </summary>
    public static Image RoundedPanel(SceneObject o, Color color, float radius = 18, Color? edge = null, float edgeWidth = 2)
    {
        return o.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRect;
            i.Color = color;
            i.CornerRadius = radius;
            i.OutlineColor = edge ?? Edge;
            // Passing a fully transparent edge turns the outline off; passing none gives the
            // default Edge colour at the full edgeWidth.
            i.OutlineWidth = edge is { a: 0 } ? 0 : edgeWidth;
        });
    }

    /// <summary>
    /// x and y are offsets from the parent's middle, as in Place; the text is centred, regular and
    /// without shadow unless asked otherwise.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string text, float x, float y, float width, float height,
        float size, Color color, TextAlign align = TextAlign.Center, bool bold = false, float shadow = 0)
    {
        var o = Place(parent, name, x, y, width, height);
        return o.AddComponent<Text>(t =>
        {
            t.text = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = align;
            t.Bold = bold;
            t.Shadow = shadow;
        });
    }

    /// <summary>A rounded button whose caption lives on its child named "Words".</summary>
    public static Button ActionButton(SceneObject parent, string name, string caption, Color color, float width, float height,
        Action onPress, float fontSize = 28)
    {
        // No anchor or position is set here, which lets the same button sit in a layout group,
        // like the mute switches, or be anchored by its caller.
        var o = new SceneObject(name, parent);
        o.Transform.SizeDelta = new Vector2(width, height);
        RoundedPanel(o, color, 14, new Color(1, 1, 1, 0.25f), 2);
        var button = o.AddComponent<Button>();
        button.onClick.AddListener(onPress);
        // The chat view finds this child by name to change a mute switch's caption, so renaming it
        // would break that lookup.
        var words = new SceneObject("Words", o);
        // Stretched with a small inset, so the caption's area follows the button's size.
        words.Transform.Stretch(6, 4, 6, 4);
        words.AddComponent<Text>(t =>
        {
            t.text = caption;
            t.FontSize = fontSize;
            t.Bold = true;
            t.Color = Color.white;
            t.Shadow = 2;
        });
        return button;
    }

    /// <summary>The key that presses a button, small in its top left corner.</summary>
    public static Text KeyHint(SceneObject button, string key, float width = 30)
    {
        var hint = new SceneObject("KeyHint", button);
        // Anchors and pivot all sit at the top left corner, so the offset below means 6 to the
        // right and 4 down from it, whatever the button's size.
        hint.Transform.AnchorMin = new Vector2(0, 1);
        hint.Transform.AnchorMax = new Vector2(0, 1);
        hint.Transform.Pivot = new Vector2(0, 1);
        hint.Transform.AnchoredPosition = new Vector2(6, -4);
        hint.Transform.SizeDelta = new Vector2(width, 20);
        return hint.AddComponent<Text>(t =>
        {
            t.text = key;
            t.FontSize = 16;
            t.Bold = true;
            t.Color = new Color(1, 1, 1, 0.62f);
            t.Alignment = TextAlign.Left;
        });
    }
}
