using Holdem.Engine.UI;
using UiImage = Holdem.Engine.UI.Image;

namespace Holdem.Engine.Raylib.Drawing;

/// <summary>
/// A fingerprint of everything a frame would draw: each laid-out object's place, fade and turn, its
/// picture, colours and fill, its text, and the state of its control. Two frames with the same
/// fingerprint look the same, so the window can stop redrawing while nothing moves.
/// </summary>
internal static class FrameSignature
{
    public static long Of(Runtime runtime, IReadOnlyList<UiNode> nodes)
    {
        var h = new HashCode();
        h.Add(runtime.ScreenWidth);
        h.Add(runtime.ScreenHeight);
        h.Add(runtime.Ui.HoveredControl);
        h.Add(runtime.Ui.PressedControl);
        h.Add(runtime.Ui.FocusedField);
        h.Add(runtime.Ui.OpenDropdown);
        h.Add(runtime.Ui.OpenDropdown is { } open ? open.Value : -1);
        h.Add(nodes.Count);
        long folded = 0;
        int i = 0;
        foreach (var n in nodes)
        {
            var o = n.Object;
            h.Add(o);
            h.Add(n.Rect);
            h.Add(n.Alpha);
            h.Add(n.Clip);
            h.Add(o.Transform.Rotation);
            foreach (var c in o.ComponentList)
            {
                switch (c)
                {
                    case UiImage image:
                        h.Add(image.IsActiveAndEnabled);
                        h.Add(image.Sprite);
                        h.Add(image.Color);
                        h.Add(image.FillAmount);
                        h.Add(image.OutlineColor);
                        break;
                    case Text label:
                        h.Add(label.IsActiveAndEnabled);
                        h.Add(label.text);
                        h.Add(label.Color);
                        h.Add(label.FontSize);
                        break;
                    case InputField field:
                        h.Add(field.text);
                        h.Add(field.CaretPosition);
                        h.Add(field.State);
                        break;
                    case Scrollbar bar:
                        h.Add(bar.Value);
                        h.Add(bar.State);
                        break;
                    case Dropdown dd:
                        h.Add(dd.Value);
                        h.Add(dd.IsExpanded);
                        h.Add(dd.State);
                        break;
                    case Selectable s:
                        h.Add(s.State);
                        break;
                }
            }
            // HashCode mixes a bounded amount well; fold every few hundred objects so large trees stay distinct.
            if (++i % 256 == 0)
            {
                folded = folded * 31 + h.ToHashCode();
                h = new HashCode();
            }
        }
        return folded * 31 + h.ToHashCode();
    }
}
