using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;

namespace Holdem.Game.Scenes;

/// <summary>How a button looks: the gold call to action, a quiet secondary, a felt-green confirm, or a red warning.</summary>
public enum ButtonStyle { Primary, Secondary, Confirm, Danger }

/// <summary>
/// The game's look in one place: the palette (dark navy, felt green, gold accents) and factories
/// for the elements every screen is built from, sized for the 1920×1080 canvas. Factories return
/// the element's main component; place it with <c>.Transform.Place(...)</c> or a layout group.
/// </summary>
public static class UiKit
{
    // ---- palette ----
    public static readonly Color Navy = Color.FromHex("#0E1726");
    public static readonly Color NavyPanel = Color.FromHex("#16233A");
    public static readonly Color NavyRaised = Color.FromHex("#1F3050");
    public static readonly Color NavyLine = Color.FromHex("#2C4168");
    public static readonly Color Felt = Color.FromHex("#1C7A45");
    public static readonly Color FeltDark = Color.FromHex("#0F5530");
    public static readonly Color Gold = Color.FromHex("#E0B44C");
    public static readonly Color GoldDark = Color.FromHex("#A27A22");
    public static readonly Color TextLight = Color.FromHex("#F3F5F8");
    public static readonly Color TextMuted = Color.FromHex("#9AA8BC");
    public static readonly Color TextDark = Color.FromHex("#141A26");
    public static readonly Color Danger = Color.FromHex("#D9534F");
    public static readonly Color Success = Color.FromHex("#3FB56B");
    public static readonly Color FieldBackground = Color.FromHex("#F4F6FA");

    // ---- sizes on the 1920×1080 canvas ----
    public const float TitleSize = 72;
    public const float HeadingSize = 44;
    public const float BodySize = 32;
    public const float SmallSize = 24;
    public const float ButtonHeight = 84;
    public const float FieldHeight = 76;
    public const float PanelRadius = 28;
    public const float ControlRadius = 16;

    /// <summary>A root canvas filling the screen; higher sort orders draw on top and take presses first.</summary>
    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        root.Transform.Stretch();
        return root;
    }

    /// <summary>A full-screen backdrop: the navy base with a soft felt glow at the centre.</summary>
    public static Image Backdrop(SceneObject parent, string name = "Backdrop")
    {
        var bg = Box(parent, name, Sprite.White, Navy);
        bg.Transform.Stretch();
        var glow = Box(bg.SceneObject, "Glow", Sprite.Circle, FeltDark.WithAlpha(0.35f));
        glow.Transform.Place(0.5f, 0.5f, 0, 0, 1500, 900);
        return bg;
    }

    /// <summary>A rounded panel; it catches presses so that nothing behind it is pressed by accident.</summary>
    public static Image Panel(SceneObject parent, string name, float width, float height, Color? color = null, float radius = PanelRadius)
    {
        var img = Box(parent, name, Sprite.RoundedRect, color ?? NavyPanel, radius);
        img.OutlineColor = NavyLine;
        img.OutlineWidth = 2;
        img.RaycastTarget = true;
        img.Transform.SizeDelta = new Vector2(width, height);
        return img;
    }

    /// <summary>A picture that does not catch presses.</summary>
    public static Image Picture(SceneObject parent, string name, Sprite sprite, float width, float height, bool preserveAspect = true)
    {
        var img = Box(parent, name, sprite, Color.white);
        img.PreserveAspect = preserveAspect;
        img.Transform.SizeDelta = new Vector2(width, height);
        return img;
    }

    public static Text Label(SceneObject parent, string name, string text, float size = BodySize, TextAlign align = TextAlign.Center, Color? color = null, bool bold = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SizeDelta = new Vector2(800, size * 1.5f);
        return o.AddComponent<Text>(t =>
        {
            t.text = text;
            t.FontSize = size;
            t.Alignment = align;
            t.Color = color ?? TextLight;
            t.Bold = bold;
        });
    }

    /// <summary>A big bold heading with a shadow.</summary>
    public static Text Title(SceneObject parent, string name, string text, float size = TitleSize)
    {
        var t = Label(parent, name, text, size, TextAlign.Center, Gold, bold: true);
        t.Shadow = 3;
        t.Transform.SizeDelta = new Vector2(1400, size * 1.4f);
        return t;
    }

    /// <summary>A button with its text in a child named "Words".</summary>
    public static Button Button(SceneObject parent, string name, string label, Action? onClick = null, ButtonStyle style = ButtonStyle.Primary, float width = 360, float height = ButtonHeight)
    {
        var (fill, ink) = style switch
        {
            ButtonStyle.Secondary => (NavyRaised, TextLight),
            ButtonStyle.Confirm => (Felt, TextLight),
            ButtonStyle.Danger => (Danger, TextLight),
            _ => (Gold, TextDark),
        };
        var img = Box(parent, name, Sprite.RoundedRect, fill, ControlRadius);
        img.RaycastTarget = true;
        if (style == ButtonStyle.Secondary)
        {
            img.OutlineColor = Gold.WithAlpha(0.7f);
            img.OutlineWidth = 2;
        }
        img.Transform.SizeDelta = new Vector2(width, height);
        var button = img.SceneObject.AddComponent<Button>(b =>
        {
            b.HighlightedTint = new Color(1.12f, 1.12f, 1.12f);
            b.PressedTint = new Color(0.8f, 0.8f, 0.8f);
            b.DisabledTint = new Color(0.55f, 0.55f, 0.6f, 0.55f);
        });
        if (onClick != null) button.onClick.AddListener(onClick);
        var words = Label(img.SceneObject, "Words", label, BodySize, TextAlign.Center, ink, bold: true);
        words.Transform.Stretch(16, 6, 16, 6);
        words.WordWrap = false;
        return button;
    }

    public static InputField InputField(SceneObject parent, string name, string placeholder, ContentType type = ContentType.Standard, float width = 560, float height = FieldHeight)
    {
        var img = Box(parent, name, Sprite.RoundedRect, FieldBackground, ControlRadius);
        img.RaycastTarget = true;
        img.OutlineColor = NavyLine;
        img.OutlineWidth = 2;
        img.Transform.SizeDelta = new Vector2(width, height);
        return img.SceneObject.AddComponent<InputField>(f =>
        {
            f.Placeholder = placeholder;
            f.ContentType = type;
            f.FontSize = BodySize;
            f.TextColor = TextDark;
            f.PlaceholderColor = new Color(0.5f, 0.54f, 0.6f);
            f.HighlightedTint = new Color(0.97f, 0.97f, 1f);
            f.PressedTint = new Color(0.92f, 0.93f, 0.96f);
        });
    }

    public static Dropdown Dropdown(SceneObject parent, string name, IEnumerable<string> options, float width = 480, float height = FieldHeight)
    {
        var img = Box(parent, name, Sprite.RoundedRect, FieldBackground, ControlRadius);
        img.RaycastTarget = true;
        img.OutlineColor = NavyLine;
        img.OutlineWidth = 2;
        img.Transform.SizeDelta = new Vector2(width, height);
        return img.SceneObject.AddComponent<Dropdown>(d =>
        {
            d.AddOptions(options);
            d.FontSize = BodySize;
            d.TextColor = TextDark;
        });
    }

    /// <summary>A scroll bar with a navy track and a gold handle; vertical ones run from the top down.</summary>
    public static Scrollbar Scrollbar(SceneObject parent, string name, bool vertical, float length = 480, float thickness = 24)
    {
        var img = Box(parent, name, Sprite.RoundedRect, NavyRaised, thickness / 2);
        img.RaycastTarget = true;
        img.Transform.SizeDelta = vertical ? new Vector2(thickness, length) : new Vector2(length, thickness);
        return img.SceneObject.AddComponent<Scrollbar>(s =>
        {
            s.Direction = vertical ? ScrollDirection.TopToBottom : ScrollDirection.LeftToRight;
            s.HandleColor = Gold;
            s.HandleSize = 0.25f;
        });
    }

    /// <summary>A plain image on a new object (backgrounds, separators, shapes).</summary>
    public static Image Box(SceneObject parent, string name, Sprite sprite, Color color, float radius = 0)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.CornerRadius = radius;
            i.RaycastTarget = false;
        });
    }
}
