/*
 * Copies a game object, or the object that owns a given component, together with everything below
 * it. CloneTree first builds a detached copy and records each original with its copy in a map, and
 * Remap then uses that map to redirect fields. Only after that does Instantiate link the copy to a
 * parent or a scene, place it, work out its active flags and announce its components to the world.
 * The announcements fall between BeginDeferredAwake and EndDeferredAwake. The map lives for one
 * call, while the field lists found by reflection are kept per type in a static cache.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Nebula.Engine;

/// <summary>
/// Copies an object tree. Each component starts as a field-by-field copy; references to objects inside the copied
/// tree are pointed at their copies, lists and arrays are copied so the two trees never share a mutable collection,
/// and everything else is shared. Awake and OnEnable run once the whole copy exists.
/// </summary>
internal static class Instantiator
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Vector3? euler, bool worldPositionStays = false)
        where T : EngineObject
    {
        var world = World.Current;
        var sourceGo = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        // The comparison is EngineObject's own, so a destroyed game object counts as null here
        // too, and the original comes back uncopied.
        if (sourceGo == null) return original;

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        world.BeginDeferredAwake();
        GameObject copy;
        try
        {
            copy = CloneTree(sourceGo, map);
            // This waits for the whole tree because a field may refer to an object that is cloned
            // later. Transforms are left out, as CloneTree links parents and children itself.
            foreach (var (_, clone) in map)
                if (clone is Component comp && comp is not Transform) Remap(comp, map);

            var t = copy.transform;
            if (parent != null)
            {
                t._parent = parent;
                parent._children.Add(t);
                SetScene(t, parent.gameObject._scene);
                // Only the position is carried over; an explicit position argument, applied below,
                // replaces it.
                if (worldPositionStays) t.position = sourceGo.transform.position;
            }
            else
            {
                world.AddRoot(copy, world.TargetScene);
                // Clones start with a null scene, so the descendants take theirs from the root
                // just added.
                SetScene(t, copy._scene);
            }
            if (position.HasValue) t.position = position.Value;
            if (euler.HasValue) t.eulerAngles = euler.Value;
            t.Invalidate();
            // Needs the parent link and scenes set above, since ComputeActiveInHierarchy reads
            // both and gives false for a null scene.
            InitActive(copy);
            foreach (var (_, clone) in map)
                if (clone is Component comp && comp is not Transform) world.ComponentAdded(comp);
        }
        finally
        {
            // In a finally block so that an exception during copying cannot leave the world
            // deferring Awake calls.
            world.EndDeferredAwake();
        }

        if (original is GameObject) return (T)(EngineObject)copy;
        // A component original yields its own counterpart, not the root of the copy.
        return (T)map[original];
    }

    private static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        // Skips the constructor, which would make another transform and register each clone in the
        // world. Field initializers are skipped as well, so a non-default starting value has to be
        // set in InitGameObject.
        var go = (GameObject)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(GameObject));
        InitGameObject(go, src);
        map[src] = go;
        foreach (var c in src._components)
        {
            if (c._destroyed) continue;
            var copy = (Component)c.ShallowCopy();
            copy._gameObject = go;
            // The field copy brings these flags along; an original already queued for destruction
            // would otherwise pass that state to its copy.
            copy._destroyed = false;
            copy._destroyQueued = false;
            copy.OnCloned();
            go._components.Add(copy);
            map[c] = copy;
            if (c is Transform tc) go._transform = (Transform)copy;
        }
        foreach (var child in src._transform._children)
        {
            if (child._destroyed) continue;
            var cc = CloneTree(child.gameObject, map);
            cc._transform._parent = go._transform;
            go._transform._children.Add(cc._transform);
        }
        return go;
    }

    /// <summary>
    /// Reflection is used because the list is readonly and the name private. The strings must match
    /// the field names in GameObject.
    /// </summary>
    private static readonly FieldInfo ComponentsField = typeof(GameObject).GetField("_components", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo NameField = typeof(GameObject).GetField("_name", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static void InitGameObject(GameObject go, GameObject src)
    {
        ComponentsField.SetValue(go, new List<Component>());
        NameField.SetValue(go, src.name);
        go._activeSelf = src._activeSelf;
        go.layer = src.layer;
        go.tag = src.tag;
    }

    private static void SetScene(Transform t, Scene? s)
    {
        t.gameObject._scene = s;
        foreach (var c in t._children) SetScene(c, s);
    }

    /// <summary>
    /// Runs from parent to child, because each child's result depends on its parent's flag being
    /// final.
    /// </summary>
    private static void InitActive(GameObject go)
    {
        go._activeInHierarchy = go.ComputeActiveInHierarchy();
        if (go._activeInHierarchy) go._awakeDelivered = true;
        foreach (var c in go._transform._children) InitActive(c.gameObject);
    }

    private static void Remap(Component comp, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(comp.GetType()))
        {
            var value = f.GetValue(comp);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(comp, mapped);
        }
    }

    /// <summary>
    /// Elements are mapped one level deep: with A inside the copied tree and X outside it, an array
    /// [A, X] becomes a new array holding A's copy and the same X.
    /// </summary>
    private static object? MapValue(object value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (!copy.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The parameterless constructor: the runtime caches it, where a constructor with arguments makes new
                // call stubs again and again and keeps the runtime compiling.
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out var me) ? me : item);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Whether a field of this declared type can hold what <see cref="MapValue"/> changes: an object, an array or a
    /// list. Numbers, strings, structs and other classes are shared as they are, so reading them (boxed, by
    /// reflection) for every copy is wasted.
    /// </summary>
    private static bool MayNeedMapping(Type t) =>
        t.IsAssignableFrom(typeof(EngineObject)) || typeof(EngineObject).IsAssignableFrom(t) || t.IsInterface || t.IsArray ||
        t == typeof(Array) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var fields = new List<FieldInfo>();
        // Goes up class by class because GetFields on a subclass omits private fields of its
        // bases. It stops at the engine bases, whose state CloneTree and OnCloned have already
        // set, such as the link to the new game object.
        for (var x = type; x != null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(EngineObject); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || !MayNeedMapping(f.FieldType)) continue;
                fields.Add(f);
            }
        return fields.ToArray();
    });
}
