namespace Nebula.Engine;

/// <summary>An object in a scene: a name, an active flag, a layer, a tag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Scene? _scene;
    internal Transform _transform;
    internal readonly List<Component> _components = new();
    internal bool _awakeDelivered;
    /// <summary>Set on the root of a pooled copy: destroying it or anything in it puts it back.</summary>
    internal ObjectPool? _pool;

    public GameObject() : this("GameObject") { }

    /// <summary>Creates the object in the scene being built (or the active scene) with the given components.</summary>
    public GameObject(string name, params Type[] components) : this(name, null, components) { }

    /// <summary>Creates the object under a parent (null for a root) with the given components.</summary>
    public GameObject(string name, Transform? parent, params Type[] components)
    {
        _name = name;
        var rectType = components.FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t));
        _transform = (Transform)Activator.CreateInstance(rectType ?? typeof(Transform))!;
        _transform._gameObject = this;
        _components.Add(_transform);
        var world = World.Current;
        if (parent != null)
        {
            _scene = parent.gameObject._scene;
            parent._children.Add(_transform);
            _transform._parent = parent;
        }
        else world.AddRoot(this, world.TargetScene);
        _activeInHierarchy = ComputeActiveInHierarchy();
        if (_activeInHierarchy) _awakeDelivered = true;
        foreach (var t in components)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    public override string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public Transform transform => _transform;
    public GameObject gameObject => this;
    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;
    public Scene? scene => _scene;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.Current.RefreshHierarchyActive(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || _scene == null || _scene.IsDormant) return false;
        var p = _transform._parent;
        return p == null || p.gameObject._activeInHierarchy;
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Changes whenever an existing object's parent or component list changes, so lookups up the tree can be
    /// kept. A new object or copy needs no change: nothing existing lies below it.</summary>
    internal static int TreeStamp { get; private set; }

    internal static void TreeChanged() => TreeStamp++;

    public Component AddComponent(Type type)
    {
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);
        var c = (Component)Activator.CreateInstance(type)!;
        c._gameObject = this;
        _components.Add(c);
        TreeChanged();
        World.Current.ComponentAdded(c);
        return c;
    }

    /// <summary>Swaps the plain transform for a subtype (a rect transform), keeping the place in the hierarchy.</summary>
    private Transform ReplaceTransform(Type type)
    {
        if (_transform.GetType() == type) return _transform;
        var old = _transform;
        var t = (Transform)Activator.CreateInstance(type)!;
        t._gameObject = this;
        t._parent = old._parent;
        t._children.AddRange(old._children);
        foreach (var c in t._children) c._parent = t;
        if (old._parent != null)
        {
            var i = old._parent._children.IndexOf(old);
            old._parent._children[i] = t;
        }
        t.CopyLocalFrom(old);
        _components[_components.IndexOf(old)] = t;
        TreeChanged();
        _transform = t;
        return t;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _transform._children)
        {
            if (child._destroyed) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        foreach (var child in _transform._children)
            if (!child._destroyed) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = _transform; t != null; t = t._parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal IReadOnlyList<Component> Components => _components;

    // ----- lookups -----

    /// <summary>
    /// Finds an active object by name, or by a slash-separated path from a root ("Canvas/Menu/Button").
    /// </summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath, includeInactive: false);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);
}
