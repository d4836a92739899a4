/*
 * Writes a named property on a game object's components through reflection, for tracks that know
 * only the property's name and value type. Colours try IColorTarget first and fall back to the
 * reflective search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Nebula.Engine;

public enum TransformProperty { LocalPosition, LocalEulerAngles, LocalScale }

/// <summary>Finds colour and sprite properties on components without knowing their types.</summary>
internal static class Bindings
{
    /// <summary>
    /// Also stores null for types without a usable property, so failed lookups are not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), PropertyInfo?> Cache = new();

    public static void SetColor(GameObject target, Color value)
    {
        var direct = target.GetComponent<IColorTarget>();
        if (direct != null) { direct.color = value; return; }
        Set(target, "color", value);
    }

    public static void Set<T>(GameObject target, string name, T value)
    {
        // Only the first live component with a match is written; with none, nothing happens.
        foreach (var c in target.Components)
        {
            if (c._destroyed) continue;
            var p = Cache.GetOrAdd((c.GetType(), name), static key =>
            {
                var prop = key.Item1.GetProperty(key.Item2, BindingFlags.Instance | BindingFlags.Public);
                // The property type must equal T exactly; a base type or interface does not match.
                return prop != null && prop.CanWrite && prop.PropertyType == typeof(T) ? prop : null;
            });
            if (p == null) continue;
            p.SetValue(c, value);
            return;
        }
    }
}
