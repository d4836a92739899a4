/*
 * Ends the life of objects and finds the live ones. Destroy requests wait in a timed list or a
 * queue, and Step empties what is due near the end of the frame, so objects are not torn down in
 * the middle of the update loops by a queued request. A flushed game object that belongs to a pool
 * goes back to it; others go through DestroyNow, which runs the teardown callbacks and unlinks the
 * object. The lookups walk the scenes depth first and pass over destroyed objects and, unless
 * asked otherwise, inactive ones.
 */
namespace Nebula.Engine;

public sealed partial class World
{
    internal void QueueDestroy(EngineObject? obj, float seconds)
    {
        if (obj is null || obj._destroyed) return;
        if (obj is Transform)
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its game object", "engine");
            return;
        }
        if (seconds > 0)
        {
            // The due time is in scaled time: 2 seconds asked for at time 10 falls due once time
            // reaches 12, and a time scale of 0 holds it back. The object is not flagged as
            // queued, so an immediate destroy can still overtake this entry.
            _delayedDestroys.Add((obj, Time.timeAsDouble + seconds));
            return;
        }
        // The flag keeps an object from entering the queue twice when several callers destroy it
        // in one frame.
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    private void ProcessDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        var now = Time.timeAsDouble;
        // Runs backwards so that RemoveAt does not shift entries still to be visited. Entries due
        // in the same frame are therefore queued last added first.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            if (obj._destroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (at > now) continue;
            _delayedDestroys.RemoveAt(i);
            QueueDestroy(obj, 0);
        }
    }

    private void FlushDestroyQueue()
    {
        // Teardown callbacks may queue further destroys, so this repeats until the queue is empty.
        // Each batch is a copy, which lets the queue grow while the batch is worked through.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch)
            {
                // An object already destroyed, perhaps along with its parent earlier in the batch,
                // falls through to DestroyNow, which ignores it.
                if (o is GameObject go && !go._destroyed && PoolOf(go) is { } pool) pool.Return(go);
                else DestroyNow(o);
            }
        }
    }

    /// <summary>The pool whose copy holds this object, if any.</summary>
    private static ObjectPool? PoolOf(GameObject go)
    {
        // Starts at the object and climbs, so a child inside a pooled copy also finds the pool;
        // the nearest one wins.
        for (var t = go._transform; t != null; t = t._parent)
            if (t.gameObject._pool is { } pool) return pool;
        return null;
    }

    /// <summary>
    /// Keys are compared by reference, whatever equality GameObject may define.
    /// </summary>
    internal readonly Dictionary<GameObject, ObjectPool> Pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>Forgets pools whose template is gone and copies that went with their scene, so nothing outlives its battle.</summary>
    internal void PrunePools()
    {
        // Dead templates are collected first and removed after the walk; the list is only
        // allocated when there is one.
        List<GameObject>? gone = null;
        foreach (var (template, pool) in Pools)
        {
            if (template._destroyed) (gone ??= new()).Add(template);
            else pool.DropDestroyed();
        }
        if (gone != null) foreach (var t in gone) Pools.Remove(t);
    }

    /// <summary>Drops the delayed destroys of an object and everything in it (a pooled copy put away early).</summary>
    internal void ForgetDelayedDestroys(GameObject root)
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var obj = _delayedDestroys[i].obj;
            // A component's entry is judged by the game object it sits on, so a timed destroy of a
            // component inside the tree is dropped too.
            var go = obj as GameObject ?? (obj as Component)?._gameObject;
            for (var t = go?._transform; t != null; t = t._parent)
                if (t.gameObject == root)
                {
                    _delayedDestroys.RemoveAt(i);
                    break;
                }
        }
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        switch (obj)
        {
            case GameObject go:
                // Teardown runs before unlinking, so callbacks and error reports can still follow
                // the parent chain. Only the top object is unlinked; its descendants stay attached
                // to it.
                DestroyTree(go);
                var t = go._transform;
                if (t._parent != null) t._parent._children.Remove(t);
                else RemoveRoot(go);
                break;
            case Transform:
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject._components.Remove(c);
                GameObject.TreeChanged();
                break;
        }
        // The update lists may be in use right now, so dead behaviours are only swept out by
        // CompactLoops at the end of Step.
        _loopsDirty = true;
    }

    private void DestroyTree(GameObject go)
    {
        // Children's routines and callbacks end with their parent's.
        foreach (var c in go._components.ToArray()) DestroyComponent(c);
        go._destroyed = true;
        go._activeInHierarchy = false;
        foreach (var child in go._transform._children.ToArray()) DestroyTree(child.gameObject);
    }

    private void DestroyComponent(Component c)
    {
        // The destroyed flag is set at the very end, so the callbacks below still run on a
        // component that does not count as destroyed.
        if (c._destroyed) return;
        if (c is Behaviour b)
        {
            Coroutines.StopAll(b);
            if (b._running)
            {
                // Cleared before the callback, so the loops and RefreshRunning already see it as
                // stopped. The game's and the engine's halves have separate try blocks: a throwing
                // OnDisable does not skip EngineDisabled.
                b._running = false;
                try { b.CallOnDisable(); }
                catch (Exception e) { Report(b, "OnDisable", e); }
                try { b.EngineDisabled(); }
                catch (Exception e) { Report(b, "disable", e); }
            }
            // OnDestroy pairs with Awake; a behaviour that was never awake, such as one on an
            // object that stayed inactive, gets no call.
            if (b._awoken)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { Report(b, "OnDestroy", e); }
            }
            _pendingStart.Remove(b);
        }
        else
        {
            try { c.EngineDestroy(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} teardown threw: {e}", "engine"); }
        }
        c._destroyed = true;
    }

    // ----- lookups -----

    internal GameObject? Find(string nameOrPath, bool includeInactive)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            // "/Canvas/Menu/Button" splits into the root name "Canvas" and the rest "Menu/Button";
            // "/Canvas" leaves an empty rest and means the root itself.
            var trimmed = nameOrPath.TrimStart('/');
            var slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            var rest = slash < 0 ? "" : trimmed[(slash + 1)..];
            foreach (var scene in ScenesInOrder())
            foreach (var root in scene._roots)
            {
                if (root._destroyed || root.name != rootName) continue;
                var t = rest.Length == 0 ? root.transform : root.transform.Find(rest);
                // An inactive match does not end the search when only active objects are wanted;
                // another root of the same name may still supply one.
                if (t != null && (includeInactive || t.gameObject.activeInHierarchy)) return t.gameObject;
            }
            return null;
        }
        foreach (var scene in ScenesInOrder())
        foreach (var root in scene._roots)
        {
            var found = FindByName(root, nameOrPath, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// A skipped object hides its whole subtree, since its children are not visited.
    /// </summary>
    private static GameObject? FindByName(GameObject go, string name, bool includeInactive)
    {
        if (Skipped(go, includeInactive)) return null;
        if (go.name == name) return go;
        foreach (var c in go._transform._children)
        {
            var f = FindByName(c.gameObject, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Only active objects are considered, and the first in scene order wins.
    /// </summary>
    internal GameObject? FindWithTag(string tag) => AllObjects(false).FirstOrDefault(g => g.tag == tag);
    internal GameObject[] FindAllWithTag(string tag) => AllObjects(false).Where(g => g.tag == tag).ToArray();

    /// <summary>Every object of the loaded scenes in scene order (depth first). Objects added while the walk runs are
    /// seen only under parents it has not reached yet.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        // One stack, not an iterator per level: a deep tree would cost a step per level for every object.
        var stack = new List<GameObject>();
        foreach (var scene in ScenesInOrder())
        {
            // Pushed in reverse so that the first root is popped first. For roots A and B, A's
            // children land above B and so come out before it.
            for (var r = scene._roots.Count - 1; r >= 0; r--) stack.Add(scene._roots[r]);
            while (stack.Count > 0)
            {
                var go = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                if (Skipped(go, includeInactive)) continue;
                yield return go;
                // Read after the yield, so children the caller adds to this object in its loop
                // body are included.
                var children = go._transform._children;
                for (var i = children.Count - 1; i >= 0; i--) stack.Add(children[i].gameObject);
            }
        }
    }

    /// <summary>
    /// Relies on the cached active flag, which RefreshHierarchyActive keeps up to date.
    /// </summary>
    private static bool Skipped(GameObject go, bool includeInactive) => go._destroyed || (!includeInactive && !go._activeInHierarchy);

    // The searches below run no game code while they walk, so they walk the live lists without copies.

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in ScenesInOrder())
            foreach (var root in scene._roots)
                if (FindIn<T>(root, includeInactive) is { } found) return found;
        return null;
    }

    private static T? FindIn<T>(GameObject go, bool includeInactive) where T : class
    {
        if (Skipped(go, includeInactive)) return null;
        // The object itself is tried before its children, in the same order as the other lookups.
        if (go.GetComponent<T>() is { } c) return c;
        foreach (var child in go._transform._children)
            if (FindIn<T>(child.gameObject, includeInactive) is { } found) return found;
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in ScenesInOrder())
            foreach (var root in scene._roots)
                CollectIn(root, includeInactive, list);
        return list;
    }

    private static void CollectIn<T>(GameObject go, bool includeInactive, List<T> into) where T : class
    {
        if (Skipped(go, includeInactive)) return;
        // Adds every live match, so one object can contribute several components.
        foreach (var c in go._components)
            if (c is T t && !c._destroyed) into.Add(t);
        foreach (var child in go._transform._children) CollectIn(child.gameObject, includeInactive, into);
    }
}
