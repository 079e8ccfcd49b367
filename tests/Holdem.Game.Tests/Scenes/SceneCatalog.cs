/*
 * Builds a markdown table of the objects in the loaded scenes that code or tests are likely to
 * look up. Describe first turns the component references round, into a map from each target to the
 * fields that point at it. It then walks the object trees and writes a row for an object that is
 * referenced, is a control or is a root. Kind supplies the row's type and Walk its order, parents
 * before children.
 */
using System.Text;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Tests.Scenes;

/// <summary>
/// Writes the names a scene offers to scripts and tests as a markdown table: every object a
/// component field points at, and every control (button, input field, dropdown, scroll bar).
/// </summary>
internal static class SceneCatalog
{
    public static string Describe(Runtime rt, string sceneName)
    {
        var referencedBy = new Dictionary<SceneObject, List<string>>();
        foreach (var (owner, member, value, index) in SceneReferenceTests.References(rt))
        {
            // A reference to a component counts as one to its object. Other values and dead
            // components are dropped, as are references from an object to itself.
            var target = value switch { SceneObject o => o, Component c when c.IsAlive => c.SceneObject, _ => null };
            if (target == null || target == owner.SceneObject) continue;
            if (!referencedBy.TryGetValue(target, out var list)) referencedBy[target] = list = new List<string>();
            // An index of zero or more marks an element of a collection and is written out, as in
            // Owner.field[1]; a negative one means a plain field.
            list.Add($"`{owner.GetType().Name}.{member.Name}{(index >= 0 ? $"[{index}]" : "")}`");
        }

        var sb = new StringBuilder();
        sb.AppendLine($"## \"{sceneName}\"");
        sb.AppendLine();
        sb.AppendLine("| Object | Kind | Under | Referenced by |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var root in rt.Scenes.AllRoots())
            foreach (var o in Walk(root))
            {
                bool isControl = o.GetComponent<Selectable>() != null;
                // The root named ScriptPlayer gets no row for being a root, only for being
                // referenced or a control.
                bool isRoot = o.Parent == null && o.Name != "ScriptPlayer";
                if (!referencedBy.ContainsKey(o) && !isControl && !isRoot) continue;
                var refs = referencedBy.TryGetValue(o, out var l) ? string.Join(", ", l.Distinct()) : "";
                sb.AppendLine($"| `{o.Name}` | {Kind(o)} | {(o.Parent == null ? "(root)" : $"`{o.Parent.Name}`")} | {refs} |");
            }
        sb.AppendLine();
        return sb.ToString();
    }

    /// <summary>
    /// The first match wins, so the order matters: a button that also has an image is a button, and
    /// an image counts as a panel only if it has children. With none of these, the object's own
    /// component types are named, or "group" if it has just a RectTransform.
    /// </summary>
    private static string Kind(SceneObject o)
    {
        if (o.GetComponent<Button>() != null) return "button";
        if (o.GetComponent<InputField>() is { } f) return f.ContentType == ContentType.Password ? "input field (password)" : "input field";
        if (o.GetComponent<Dropdown>() != null) return "dropdown";
        if (o.GetComponent<Scrollbar>() != null) return "scroll bar";
        if (o.GetComponent<Canvas>() != null) return "canvas";
        if (o.GetComponent<Text>() != null) return "label";
        if (o.GetComponent<Image>() != null) return o.ChildCount > 0 ? "panel" : "image";
        var own = o.Components.Where(c => c is not RectTransform).Select(c => c.GetType().Name).ToList();
        return own.Count > 0 ? string.Join(", ", own) : "group";
    }

    /// <summary>
    /// Goes depth first and yields an object before its children. A destroyed object is left out
    /// together with everything below it.
    /// </summary>
    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        if (o.IsDestroyed) yield break;
        yield return o;
        foreach (var c in o.Children)
            foreach (var d in Walk(c))
                yield return d;
    }
}
