using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Nebula.Engine.UI;

namespace Nebula.Engine;

/// <summary>Lookups every host shares: objects by path, the text an object shows, where to touch it, key names.</summary>
public static class HostQueries
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> TextProperties = new();

    /// <summary>
    /// Finds an object by the path of names from its root ("Canvas/Menu/SummonButton"). A path that matches no root
    /// is tried as the tail of a longer path ("Menu/SummonButton"); a single name finds the first object so named.
    /// </summary>
    public static GameObject? Find(World world, string path, bool includeInactive = false)
    {
        var p = path.Trim().Trim('/');
        if (p.Length == 0) return null;
        var exact = world.Find(p, includeInactive);
        if (exact != null || !p.Contains('/')) return exact;
        var tail = "/" + p;
        foreach (var go in world.AllObjects(includeInactive))
            if (go.transform.GetPath().EndsWith(tail, StringComparison.Ordinal)) return go;
        return null;
    }

    /// <summary>Why <see cref="Find"/> found nothing, naming the deepest part of the path that exists and what is there.</summary>
    public static string DescribeMissing(World world, string path, bool includeInactive = false)
    {
        var p = path.Trim().Trim('/');
        if (p.Length == 0) return "empty path";
        if (!includeInactive)
        {
            var hidden = Find(world, p, includeInactive: true);
            if (hidden != null) return $"'{hidden.transform.GetPath()}' exists but is inactive";
        }
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var roots = world.LoadedScenes.SelectMany(s => s._roots).Where(r => !r._destroyed).ToList();
        var root = roots.FirstOrDefault(r => r.name == parts[0]);
        if (root == null)
            return $"no object at '{p}'; roots are {List(roots.Select(r => r.name))}";
        var t = root.transform;
        var depth = 1;
        for (; depth < parts.Length; depth++)
        {
            var next = t.Find(parts[depth]);
            if (next == null) break;
            t = next;
        }
        var children = t.Children.Where(c => !c._destroyed).Select(c => c.gameObject.name);
        return $"no object at '{p}'; '{t.GetPath()}' has no child '{parts[depth]}' (children: {List(children)})";
    }

    private static string List(IEnumerable<string> names)
    {
        var all = names.ToList();
        if (all.Count == 0) return "none";
        var shown = all.Take(12).Select(n => $"'{n}'");
        return string.Join(", ", shown) + (all.Count > 12 ? $" and {all.Count - 12} more" : "");
    }

    /// <summary>
    /// The text an object shows: a text-bearing component on it (an input field's value, a label's text), else the
    /// first active one below it, so a button reads as its label. Null when there is none.
    /// </summary>
    public static string? ReadText(GameObject go)
    {
        var own = OwnText(go);
        if (own != null) return own;
        foreach (var child in Descendants(go.transform))
        {
            if (!child.gameObject.activeInHierarchy) continue;
            var t = OwnText(child.gameObject);
            if (t != null) return t;
        }
        return null;
    }

    private static IEnumerable<Transform> Descendants(Transform t)
    {
        foreach (var c in t.Children.ToArray())
        {
            if (c._destroyed) continue;
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    // An input field's value comes before the label that shows it; other components with a public string
    // "text" (game widgets) count too.
    private static string? OwnText(GameObject go)
    {
        var field = go.GetComponent<InputField>();
        if (field != null) return field.text;
        var label = go.GetComponent<Text>();
        if (label != null) return label.text;
        foreach (var c in go._components)
        {
            if (c._destroyed || c is Transform) continue;
            var prop = TextProperties.GetOrAdd(c.GetType(), static t =>
            {
                var p = t.GetProperty("text", BindingFlags.Instance | BindingFlags.Public);
                return p is { CanRead: true } && p.PropertyType == typeof(string) && p.GetIndexParameters().Length == 0 ? p : null;
            });
            if (prop != null) return prop.GetValue(c) as string ?? "";
        }
        return null;
    }

    /// <summary>Rich-text tags removed, so scripts can compare against what a player reads.</summary>
    public static string StripTags(string text) => RichText.Strip(text);

    /// <summary>
    /// Where a player would touch the object, in target pixels (top-left origin): the centre of a UI element's rect,
    /// else the object's world position through the main camera. Null when it has neither.
    /// </summary>
    public static Vector2? TargetPoint(World world, GameObject go)
    {
        if (go.transform is RectTransform rt) return rt.GetTargetCenter();
        var cam = Camera.FindMain(world);
        return cam?.WorldToTarget(go.transform.position, Camera.TargetSize);
    }

    /// <summary>
    /// When a UI raycast at the point would hit something other than the object (or what is inside it), the
    /// object that would be hit; null when the object would get the touch or there is no UI.
    /// </summary>
    public static GameObject? CoveredBy(World world, GameObject go, Vector2 point)
    {
        if (world.GetSystem<EventSystem>() == null || go.transform is not RectTransform) return null;
        var top = EventSystem.Of(world).RaycastTop(point);
        if (top == null || top.transform.IsChildOf(go.transform) || go.transform.IsChildOf(top.transform)) return null;
        return top;
    }

    private static readonly Dictionary<string, KeyCode> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = KeyCode.Escape, ["Back"] = KeyCode.Escape, ["Enter"] = KeyCode.Return, ["Return"] = KeyCode.Return,
        ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow, ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow,
        ["Shift"] = KeyCode.LeftShift, ["Ctrl"] = KeyCode.LeftControl, ["Control"] = KeyCode.LeftControl, ["Alt"] = KeyCode.LeftAlt,
        ["Del"] = KeyCode.Delete, ["PgUp"] = KeyCode.PageUp, ["PgDn"] = KeyCode.PageDown,
    };

    /// <summary>A key by its name ("Escape", "space", "A", "7", "F5", "Enter").</summary>
    public static bool TryParseKey(string name, out KeyCode key)
    {
        key = KeyCode.None;
        var n = name.Trim();
        if (n.Length == 0) return false;
        if (KeyAliases.TryGetValue(n, out key)) return true;
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) { key = KeyCode.Alpha0 + (n[0] - '0'); return true; }
        if (Enum.TryParse(n, ignoreCase: true, out key) && Enum.IsDefined(key) && key != KeyCode.None && !int.TryParse(n, out _))
            return true;
        key = KeyCode.None;
        return false;
    }

    /// <summary>A readable dump of a frame's draw commands, one a line (headless screenshots).</summary>
    public static string DumpDrawList(DrawList list)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"frame {list.LogicalSize.X:0}x{list.LogicalSize.Y:0} clear {list.ClearColor.ToHtml()} commands {list.Count}\n");
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Text:
                    sb.Append(inv, $"text {c.P0.X:0.#},{c.P0.Y:0.#} size {c.FontSize:0.#} {c.Color.ToHtml()}");
                    if (c.Style != FontStyle.Normal) sb.Append(' ').Append(c.Style);
                    sb.Append(" \"").Append(c.Text?.Replace("\n", "\\n")).Append('"');
                    break;
                case DrawKind.Triangles:
                    sb.Append(inv, $"triangles {c.Indices?.Length / 3 ?? 0} {c.Texture?.name ?? "-"} {c.Blend}");
                    break;
                default:
                    var minX = Math.Min(Math.Min(c.P0.X, c.P1.X), Math.Min(c.P2.X, c.P3.X));
                    var minY = Math.Min(Math.Min(c.P0.Y, c.P1.Y), Math.Min(c.P2.Y, c.P3.Y));
                    var maxX = Math.Max(Math.Max(c.P0.X, c.P1.X), Math.Max(c.P2.X, c.P3.X));
                    var maxY = Math.Max(Math.Max(c.P0.Y, c.P1.Y), Math.Max(c.P2.Y, c.P3.Y));
                    sb.Append(inv, $"quad {minX:0.#},{minY:0.#} {maxX - minX:0.#}x{maxY - minY:0.#} {c.Color.ToHtml()} {c.Texture?.name ?? "-"}");
                    if (c.Blend != BlendMode.Alpha) sb.Append(' ').Append(c.Blend);
                    break;
            }
            if (c.Clip is { } clip) sb.Append(inv, $" clip {clip.X:0.#},{clip.Y:0.#} {clip.Width:0.#}x{clip.Height:0.#}");
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
