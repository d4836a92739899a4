using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// Copies of one template that are used again instead of being made and thrown away (shots fired many times a
/// second). <see cref="Take"/> gives a copy placed like <c>Instantiate(template, position, euler, parent)</c>;
/// destroying the copy, or an object inside it, puts it away at the end of the frame instead: it is switched off
/// (OnDisable, routines and contacts end, a delayed destroy is forgotten) and stays in its place, inactive. A taken
/// copy has the template's tree again (active flags, local placement, layers and tags), gets OnEnable but not Awake or
/// Start again, and keeps its components' fields: what the template's behaviours change must be set up again in
/// OnEnable or by the caller. A copy whose components were destroyed or whose tree changed is destroyed for real.
/// </summary>
public sealed class ObjectPool
{
    private readonly World _world;
    private readonly GameObject _template;
    private readonly Stack<GameObject> _free = new();

    private ObjectPool(World world, GameObject template)
    {
        _world = world;
        _template = template;
    }

    /// <summary>The pool of copies of <paramref name="template"/> in the current world.</summary>
    public static ObjectPool Of(GameObject template)
    {
        var world = World.Current;
        if (!world.Pools.TryGetValue(template, out var pool)) world.Pools[template] = pool = new ObjectPool(world, template);
        return pool;
    }

    /// <summary>Copies waiting to be taken.</summary>
    public int FreeCount => _free.Count;

    public GameObject Take(Vector3 position, Vector3 euler, Transform? parent = null)
    {
        while (_free.TryPop(out var go))
        {
            if (go._destroyed) continue; // went with its scene
            if (!Matches(_template, go))
            {
                _world.DestroyNow(go);
                continue;
            }
            Reset(_template, go);
            var t = go._transform;
            if (t._parent != parent) t.SetParent(parent, false);
            // Last among its siblings, where a new copy would be.
            if (parent != null) t.SetAsLastSibling();
            t.position = position;
            t.eulerAngles = euler;
            go.SetActive(true);
            return go;
        }
        var copy = Instantiator.Instantiate(_template, parent, position, euler);
        copy._pool = this;
        return copy;
    }

    /// <summary>Switches off an object of a copy asked to be destroyed; the copy's root goes back to the free list.</summary>
    internal void Return(GameObject go)
    {
        go.SetActive(false);
        ClearQueued(go);
        _world.ForgetDelayedDestroys(go);
        if (go._pool == this) _free.Push(go);
    }

    internal void DropDestroyed()
    {
        if (_free.Count == 0) return;
        var alive = _free.Where(static g => !g._destroyed).Reverse().ToArray();
        _free.Clear();
        foreach (var g in alive) _free.Push(g);
    }

    private static void ClearQueued(GameObject go)
    {
        go._destroyQueued = false;
        foreach (var c in go._components) c._destroyQueued = false;
        foreach (var child in go._transform._children) ClearQueued(child.gameObject);
    }

    /// <summary>Same tree of objects and component types as the template, none destroyed.</summary>
    private static bool Matches(GameObject template, GameObject copy)
    {
        if (template._components.Count != copy._components.Count) return false;
        for (var i = 0; i < template._components.Count; i++)
            if (copy._components[i]._destroyed || copy._components[i].GetType() != template._components[i].GetType()) return false;
        var a = template._transform._children;
        var b = copy._transform._children;
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (b[i]._destroyed || !Matches(a[i].gameObject, b[i].gameObject)) return false;
        return true;
    }

    private static void Reset(GameObject template, GameObject copy)
    {
        copy.layer = template.layer;
        copy.tag = template.tag;
        copy._transform.CopyLocalFrom(template._transform);
        foreach (var c in copy._components) c.OnReused();
        var a = template._transform._children;
        var b = copy._transform._children;
        for (var i = 0; i < a.Count; i++)
        {
            var child = b[i].gameObject;
            // The copy's root is still off, so this only sets the flag.
            child.SetActive(a[i].gameObject._activeSelf);
            Reset(a[i].gameObject, child);
        }
    }
}
