using System.Numerics;
using Holdem.Engine.Input;
using Holdem.Engine.Scenes;
using Holdem.Engine.Services;

namespace Holdem.Engine.UI;

/// <summary>
/// Lays out a runtime's canvases on its screen, finds what the pointer is over (from the top down,
/// respecting panel groups and usable flags), keeps keyboard focus and delivers queued input.
/// The window and headless tests feed it the same events.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;
    private readonly Queue<InputEvent> queue = new();
    /// <summary>
    /// Kept in drawing order, parents before children, which HitTest and the Tab key both depend
    /// on. Layout replaces the whole list rather than editing it, so a list handed out earlier
    /// keeps its contents.
    /// </summary>
    private List<UiNode> nodes = new();
    /// <summary>
    /// A negative X means no pointer position has arrived yet, and RefreshHover then does nothing.
    /// </summary>
    private Vector2 pointer = new(-1, -1);
    private bool pointerHeld;

    /// <summary>
    /// How long a freshly loaded scene takes no presses: a double click on a button that changes the
    /// scene would otherwise land its second click on whatever the new scene has in the same place.
    /// </summary>
    public const double SettleSeconds = 0.35;

    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so IsSettled is true until the first
    /// SceneLoaded event records a real time.
    /// </summary>
    private double sceneShownAt = double.NegativeInfinity;

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Scenes.SceneLoaded += _ =>
        {
            sceneShownAt = runtime.GameTime;
            // Forgetting the pressed control means a button held down across a scene load gets no
            // drag or click from the new scene's input.
            PressedControl = null;
        };
    }

    /// <summary>Whether the scene on screen has been there long enough to take presses.</summary>
    public bool IsSettled => runtime.GameTime - sceneShownAt >= SettleSeconds;

    public Selectable? HoveredControl { get; private set; }
    public Selectable? PressedControl { get; private set; }
    public InputField? FocusedField { get; private set; }

    /// <summary>The dropdown whose list is open, drawn above everything else.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    public Vector2 PointerPosition => pointer;

    /// <summary>The last layout, in drawing order.</summary>
    public IReadOnlyList<UiNode> Nodes => nodes;

    public void Enqueue(InputEvent e) => queue.Enqueue(e);

    /// <summary>
    /// Raised after each key, typed character and wheel turn is delivered, with the control that took
    /// it: the focused field for keys and characters, the scroll bar under the pointer for the wheel, or
    /// null when nothing did. Screens hang their keyboard shortcuts on it.
    /// </summary>
    public event Action<InputEvent, Selectable?>? InputDelivered;

    /// <summary>Input events queued and not yet delivered.</summary>
    public int QueuedInputCount => queue.Count;

    // ---- headless helpers: the same path a real mouse and keyboard take ----

    /// <summary>Queues a press and release at a screen point.</summary>
    public void ClickAt(Vector2 point)
    {
        // The order matters: the press records PressedControl, and the release clicks only if it
        // lands on that same control. Nothing reaches a control until ProcessInput drains the
        // queue.
        Enqueue(new InputEvent.PointerMove(point));
        Enqueue(new InputEvent.PointerDown(point));
        Enqueue(new InputEvent.PointerUp(point));
    }

    /// <summary>Queues a click on the centre of an object as laid out now (delivered next frame).</summary>
    public void Click(SceneObject target)
    {
        // ScreenRect is written by layout alone, so without this call a newly created or moved
        // object would be clicked at an outdated or empty rectangle.
        Layout();
        ClickAt(target.Transform.ScreenRect.Center);
    }

    public void Click(Component target) => Click(target.SceneObject);

    /// <summary>Queues typed characters for the focused field.</summary>
    public void Type(string text)
    {
        foreach (var c in text) Enqueue(new InputEvent.Character(c));
    }

    public void Press(Key key) => Enqueue(new InputEvent.KeyPress(key));

    public void Focus(InputField? field)
    {
        // Focusing the field that already has focus must not end its edit. Otherwise FocusedField
        // changes before the old field's EndEdit runs, so an onEndEdit listener sees the new focus
        // and may itself move it.
        if (FocusedField == field) return;
        var old = FocusedField;
        FocusedField = field;
        old?.EndEdit();
    }

    // ---- layout ----

    /// <summary>Computes every object's screen rectangle for the runtime's screen size.</summary>
    public IReadOnlyList<UiNode> Layout()
    {
        var list = new List<UiNode>();
        var canvases = new List<(Canvas canvas, int index)>();
        int i = 0;
        foreach (var root in runtime.Scenes.AllRoots())
        {
            if (!root.ActiveInHierarchy) continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas != null && canvas.IsActiveAndEnabled) canvases.Add((canvas, i++));
        }
        // List.Sort does not keep the order of equal items, so the index breaks ties: canvases
        // with the same SortOrder stay in root order, and the later one is drawn on top.
        canvases.Sort((a, b) => a.canvas.SortOrder != b.canvas.SortOrder ? a.canvas.SortOrder.CompareTo(b.canvas.SortOrder) : a.index.CompareTo(b.index));
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        var screen = new ScreenRect(0, 0, w, h);
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c].canvas;
            float k = canvas.ScaleFactor(w, h);
            // Canvas space: origin bottom-left, y up, size (w/k, h/k).
            var root = canvas.SceneObject;
            var rootRect = new LocalRect(0, 0, w / k, h / k);
            root.Transform.ScreenRect = screen;
            // The negative Y scale flips the axis. On a 1920x1080 screen with k = 1.5 the canvas
            // is 1280x720: local y 0 maps to pixel 1080, the bottom, and local y 720 maps to 1080
            // - 720 * 1.5 = 0, the top.
            var xf = new Affine(0, h, k, -k);
            list.Add(new UiNode(root, screen, 1f, screen, k, c));
            LayoutChildren(root, rootRect, xf, 1f, screen, k, c, list);
        }
        nodes = list;
        return list;
    }

    /// <summary>
    /// X and Y are the lower-left corner with y up, unlike ScreenRect, whose Y is the top edge.
    /// </summary>
    private readonly record struct LocalRect(float X, float Y, float W, float H);

    /// <summary>Maps local canvas coordinates (y up) to screen pixels (y down): screen = offset + local·scale.</summary>
    private readonly record struct Affine(float Ox, float Oy, float Sx, float Sy)
    {
        public Vector2 Apply(float x, float y) => new(Ox + x * Sx, Oy + y * Sy);

        public ScreenRect Apply(LocalRect r)
        {
            // The flipped axis, or a negative scale, swaps the corners, hence the minimum and
            // absolute values. With offset (0, 1000) and scale (2, -2), the rectangle (10, 20, 30,
            // 40) has corners (20, 960) and (80, 880), giving X 20, Y 880, width 60, height 80.
            var a = Apply(r.X, r.Y);
            var b = Apply(r.X + r.W, r.Y + r.H);
            return new ScreenRect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
        }
    }

    /// <summary>
    /// Walks the tree depth first and adds a child before its own children, so later siblings and
    /// deeper objects end up in front. Alpha, clip and pixels per unit accumulate on the way down.
    /// </summary>
    private void LayoutChildren(SceneObject parent, LocalRect parentRect, Affine xf, float alpha, ScreenRect clip, float ppu, int canvas, List<UiNode> list)
    {
        var group = parent.GetComponent<LayoutGroup>();
        Dictionary<SceneObject, LocalRect>? placed = null;
        if (group != null && group.IsActiveAndEnabled) placed = ArrangeGroup(group, parentRect);
        foreach (var child in parent.ChildList.ToArray())
        {
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var t = child.Transform;
            // An active layout group overrides a child's anchors. Children missing from its
            // result, such as those with IgnoreLayout, are placed by their anchors as usual.
            LocalRect rect = placed != null && placed.TryGetValue(child, out var p) ? p : Place(t, parentRect);
            // Scale around the pivot: children are laid out in the unscaled rectangle and mapped through.
            float px = rect.X + rect.W * t.Pivot.X, py = rect.Y + rect.H * t.Pivot.Y;
            var sx = t.LocalScale.X; var sy = t.LocalScale.Y;
            // The offset keeps the pivot still while the rest scales. With a plain parent mapping,
            // pivot x 50 and scale 2, the offset is 50 - 100 = -50, so local 50 stays at 50 while
            // 0 and 100 go to -50 and 150.
            var childXf = new Affine(xf.Ox + (px - px * sx) * xf.Sx, xf.Oy + (py - py * sy) * xf.Sy, xf.Sx * sx, xf.Sy * sy);
            var screenRect = childXf.Apply(rect);
            t.ScreenRect = screenRect;
            float a = alpha;
            var cg = child.GetComponent<CanvasGroup>();
            if (cg != null && cg.IsActiveAndEnabled)
            {
                a *= cg.Alpha;
                // A fully transparent group drops its whole subtree from the nodes, so HitTest
                // cannot find it. Its own ScreenRect has been updated by now, but those of its
                // descendants keep their earlier values.
                if (cg.Alpha <= 0f) continue;
            }
            var childClip = clip;
            // The node takes the clip it inherited; a mask on this object narrows the clip for its
            // children only.
            list.Add(new UiNode(child, screenRect, a, clip, ppu * Math.Abs(sy), canvas));
            var mask = child.GetComponent<RectMask>();
            if (mask != null && mask.IsActiveAndEnabled) childClip = clip.Intersect(screenRect);
            LayoutChildren(child, rect, childXf, a, childClip, ppu * Math.Abs(sy), canvas, list);
        }
    }

    /// <summary>
    /// Size is the anchors' span plus SizeDelta, set around the offset pivot. Stretch with left 10
    /// and right 30 in a parent 200 wide gives width 200 - 40 = 160 and pivot 100 - 10 = 90, so the
    /// child runs from 10 to 170.
    /// </summary>
    private static LocalRect Place(RectTransform t, LocalRect p)
    {
        float minX = p.X + p.W * t.AnchorMin.X, maxX = p.X + p.W * t.AnchorMax.X;
        float minY = p.Y + p.H * t.AnchorMin.Y, maxY = p.Y + p.H * t.AnchorMax.Y;
        float w = maxX - minX + t.SizeDelta.X, h = maxY - minY + t.SizeDelta.Y;
        float pivotX = minX + (maxX - minX) * t.Pivot.X + t.AnchoredPosition.X;
        float pivotY = minY + (maxY - minY) * t.Pivot.Y + t.AnchoredPosition.Y;
        return new LocalRect(pivotX - w * t.Pivot.X, pivotY - h * t.Pivot.Y, w, h);
    }

    /// <summary>
    /// Uses each child's SizeDelta as its size along the group and ignores its scale, so a scaled
    /// child still reserves its unscaled room. A child hidden by zero alpha keeps its slot too; an
    /// inactive one does not.
    /// </summary>
    private static Dictionary<SceneObject, LocalRect> ArrangeGroup(LayoutGroup g, LocalRect r)
    {
        var result = new Dictionary<SceneObject, LocalRect>();
        var kids = g.SceneObject.ChildList.Where(c => c.ActiveSelf && !c.IsDestroyed && !c.Transform.IgnoreLayout).ToList();
        if (kids.Count == 0) return result;
        var pad = g.Padding;
        float innerX = r.X + pad.Left, innerTop = r.Y + r.H - pad.Top;
        float innerW = r.W - pad.Left - pad.Right, innerH = r.H - pad.Top - pad.Bottom;
        float total = kids.Sum(k => g.Vertical ? k.Transform.SizeDelta.Y : k.Transform.SizeDelta.X) + g.Spacing * (kids.Count - 1);
        // Relies on TextAlign values forming a three by three grid numbered row by row: value 5
        // gives column 2, row 1. Reordering that enum would move children.
        int col = (int)g.ChildAlignment % 3, row = (int)g.ChildAlignment / 3;
        // Three children of 80 with spacing 10 total 260; in 300 units 40 are free, so a middle
        // alignment starts at 20. Children that do not fit make this negative, and centred ones
        // then spill over both ends.
        float free = (g.Vertical ? innerH : innerW) - total;
        float start = g.Vertical ? (row == 0 ? 0 : row == 1 ? free / 2 : free) : (col == 0 ? 0 : col == 1 ? free / 2 : free);
        float cursor = start;
        foreach (var k in kids)
        {
            var s = k.Transform.SizeDelta;
            if (g.Vertical)
            {
                float w = g.ChildForceExpandCross ? innerW : s.X;
                float x = innerX + (col == 0 ? 0 : col == 1 ? (innerW - w) / 2 : innerW - w);
                result[k] = new LocalRect(x, innerTop - cursor - s.Y, w, s.Y);
                cursor += s.Y + g.Spacing;
            }
            else
            {
                float hgt = g.ChildForceExpandCross ? innerH : s.Y;
                // The result is the child's lower edge. For a height of 40 in 100 units it lies
                // 40, 70 or 100 below the inner top for the top, middle and bottom rows.
                float y = innerTop - (row == 0 ? hgt : row == 1 ? (innerH + hgt) / 2 : innerH);
                result[k] = new LocalRect(innerX + cursor, y, s.X, hgt);
                cursor += s.X + g.Spacing;
            }
        }
        return result;
    }

    // ---- hit testing ----

    /// <summary>
    /// What a press at the point reaches: the topmost raycast target or blocking panel group, and the
    /// control it belongs to when that control is usable. A disabled control or a panel in front
    /// swallows the press.
    /// </summary>
    public (SceneObject? Hit, Selectable? Control) HitTest(Vector2 point)
    {
        // Going backwards meets the frontmost object first. The first target ends the search even
        // if it yields no control, which is how it shields what lies behind.
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.Rect.Contains(point) || !n.Clip.Contains(point) || n.Object.IsDestroyed) continue;
            if (!IsTarget(n.Object)) continue;
            var control = n.Object.GetComponentInParent<Selectable>();
            // A control inside a blocking panel that is nearer than the control does not belong to the hit.
            if (control != null && !IsAncestorOrSelf(control.SceneObject, n.Object)) control = null;
            if (control != null && !control.IsInteractableInHierarchy) control = null;
            if (!IsSettled) control = null;
            return (n.Object, control);
        }
        return (null, null);
    }

    private static bool IsAncestorOrSelf(SceneObject ancestor, SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    /// <summary>
    /// One qualifying component is enough. A Text turns RaycastTarget off by default, so a press on
    /// a label passes to the button behind it, while a Selectable counts even without a graphic.
    /// </summary>
    private static bool IsTarget(SceneObject o)
    {
        foreach (var c in o.ComponentList)
        {
            if (c is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled) return true;
            if (c is CanvasGroup cg && cg.IsActiveAndEnabled && cg.BlocksRaycasts && cg.Alpha > 0) return true;
            if (c is Selectable s && s.IsActiveAndEnabled) return true;
        }
        return false;
    }

    // ---- input delivery ----

    internal void ProcessInput()
    {
        if (queue.Count == 0)
        {
            RefreshHover();
            return;
        }
        // One layout serves the whole batch, so later events are tested against the same
        // rectangles unless a handler lays out again.
        Layout();
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            // Catching per event lets the rest of the queue be delivered after a listener throws.
            try
            {
                Deliver(e);
            }
            catch (Exception ex)
            {
                runtime.ReportException(ex, "input handler");
            }
        }
    }

    private void RefreshHover()
    {
        if (pointer.X < 0) return;
        HoveredControl = HitTest(pointer).Control;
    }

    private void Deliver(InputEvent e)
    {
        switch (e)
        {
            case InputEvent.PointerMove m:
                pointer = m.Position;
                if (pointerHeld && PressedControl != null) PressedControl.PointerDrag(pointer);
                HoveredControl = HitTest(pointer).Control;
                break;
            case InputEvent.PointerDown d:
                pointer = d.Position;
                pointerHeld = true;
                if (OpenDropdown is { } open)
                {
                    OpenDropdown = null;
                    open.IsExpanded = false;
                    for (int i = 0; i < open.Options.Count; i++)
                    {
                        if (open.OptionRect(i).Contains(pointer))
                        {
                            open.Value = i;
                            PressedControl = null;
                            return;
                        }
                    }
                }
                var (_, control) = HitTest(pointer);
                PressedControl = control;
                Focus(control as InputField);
                control?.PointerDown(pointer);
                break;
            case InputEvent.PointerUp u:
                pointer = u.Position;
                pointerHeld = false;
                var pressed = PressedControl;
                PressedControl = null;
                if (pressed != null && HitTest(pointer).Control == pressed && pressed.IsInteractableInHierarchy)
                {
                    pressed.Click();
                    if (pressed is Dropdown dd && dd.IsExpanded) OpenDropdown = dd;
                }
                break;
            case InputEvent.Character ch:
                {
                    var taker = FocusedField is { } f && f.IsAlive && f.IsInteractableInHierarchy ? f : null;
                    taker?.Type(ch.Value.ToString());
                    InputDelivered?.Invoke(e, taker);
                    break;
                }
            case InputEvent.KeyPress k:
                {
                    var taker = FocusedField is { } f && f.IsAlive ? f : null;
                    DeliverKey(k);
                    InputDelivered?.Invoke(e, taker);
                    break;
                }
            case InputEvent.Scroll w:
                {
                    pointer = w.Position;
                    var bar = HitTest(pointer).Control as Scrollbar;
                    bar?.Wheel(w.Notches);
                    InputDelivered?.Invoke(e, bar);
                    break;
                }
        }
    }

    private void DeliverKey(InputEvent.KeyPress k)
    {
        var field = FocusedField;
        if (field == null || !field.IsAlive) return;
        switch (k.Key)
        {
            case Key.Backspace:
                field.Backspace();
                break;
            case Key.Delete:
                field.Delete();
                break;
            case Key.Left:
                field.MoveCaret(-1);
                break;
            case Key.Right:
                field.MoveCaret(1);
                break;
            case Key.Home:
                field.CaretPosition = 0;
                break;
            case Key.End:
                field.CaretPosition = field.text.Length;
                break;
            case Key.Enter:
                // Ends the edit but keeps focus, whereas Escape ends it by clearing focus.
                field.EndEdit();
                break;
            case Key.Escape:
                Focus(null);
                break;
            case Key.Tab:
                // Tab order is the drawing order of the last layout, across all canvases, skipping
                // fields that cannot be used.
                var fields = nodes.Select(n => n.Object.GetComponent<InputField>()).Where(x => x != null && x.IsInteractableInHierarchy).Cast<InputField>().ToList();
                if (fields.Count > 0)
                {
                    int at = fields.IndexOf(field);
                    // Adding the count keeps the remainder from going negative: of three fields,
                    // Shift+Tab from 0 gives (0 - 1 + 3) % 3 = 2.
                    int next = k.Shift ? (at - 1 + fields.Count) % fields.Count : (at + 1) % fields.Count;
                    Focus(fields[next]);
                }
                break;
            case Key.Paste:
                var clip = runtime.Services.TryGet<IClipboard>()?.GetText() ?? "";
                // The field has one line, so line breaks are removed first; Type then skips
                // unaccepted characters and notifies listeners once for the whole paste.
                field.Type(clip.ReplaceLineEndings(""));
                break;
            case Key.Copy:
                if (field.ContentType != ContentType.Password) runtime.Services.TryGet<IClipboard>()?.SetText(field.text);
                break;
        }
    }
}
