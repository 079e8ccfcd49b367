using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Scenes;

/// <summary>
/// Scrolls a column of rows inside a clipped viewport: the bar is shown only while the rows are
/// taller than the viewport, its handle shows how much of the column is in view, and its value
/// moves the column (0 the top rows, 1 the bottom ones).
/// </summary>
public sealed class ListScroll : Behaviour
{
    /// <summary>The rows' parent, laid out as a column from the viewport's top.</summary>
    public SceneObject? Content { get; set; }

    public Scrollbar? Bar { get; set; }

    /// <summary>The height of the viewport in canvas units.</summary>
    public float ViewHeight { get; set; }

    private Holdem.Engine.UI.UiSystem? ui;

    protected override void Awake()
    {
        ui = Runtime.Ui;
        ui.InputDelivered += OnInput;
    }

    protected override void OnDestroy()
    {
        if (ui != null) ui.InputDelivered -= OnInput;
    }

    // The wheel over the rows scrolls them, as it does over the bar.
    private void OnInput(Holdem.Engine.Input.InputEvent e, Selectable? taker)
    {
        if (e is not Holdem.Engine.Input.InputEvent.Scroll wheel || taker != null || Bar is not { IsAlive: true } bar) return;
        if (!SceneObject.ActiveInHierarchy || !bar.SceneObject.ActiveInHierarchy) return;
        if (SceneObject.Transform.ScreenRect.Contains(wheel.Position)) bar.Wheel(wheel.Notches);
    }

    protected override void LateUpdate()
    {
        if (Content is not { IsAlive: true } || Bar is not { IsAlive: true }) return;
        var group = Content.GetComponent<VerticalLayoutGroup>();
        float spacing = group?.Spacing ?? 0f;
        float height = group == null ? 0f : group.Padding.Top + group.Padding.Bottom;
        int rows = 0;
        foreach (var row in Content.Children)
        {
            if (!row.ActiveSelf || row.IsDestroyed || row.IsDestroying) continue;
            height += row.Transform.SizeDelta.Y;
            rows++;
        }
        if (rows > 1) height += spacing * (rows - 1);
        float overflow = Math.Max(0f, height - ViewHeight);
        bool scrolls = overflow > 0.5f;
        if (Bar.SceneObject.ActiveSelf != scrolls) Bar.SceneObject.SetActive(scrolls);
        if (!scrolls && Bar.Value != 0f) Bar.SetValueWithoutNotify(0f);
        Bar.HandleSize = scrolls ? Math.Clamp(ViewHeight / height, 0.1f, 1f) : 1f;
        Content.Transform.AnchoredPosition = new(0, overflow * Bar.Value);
    }
}
