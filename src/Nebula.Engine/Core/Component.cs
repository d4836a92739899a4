namespace Nebula.Engine;

/// <summary>A part of a game object. Lifecycle calls belong to <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    internal GameObject _gameObject = null!;

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? GetType().Name;
        set { if (_gameObject != null) _gameObject.name = value; }
    }

    public string tag
    {
        get => _gameObject.tag;
        set => _gameObject.tag = value;
    }

    public bool CompareTag(string t) => _gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();

    /// <summary>Called on the copy right after Instantiate copied the fields; resets per-instance engine state.</summary>
    internal virtual void OnCloned() { }

    /// <summary>A pooled copy is taken again: what a fresh copy would get anew (identities, not game state).</summary>
    internal virtual void OnReused() { }

    /// <summary>Called when the component's game object enters or leaves the hierarchy-active state.</summary>
    internal virtual void HierarchyActiveChanged() { }

    /// <summary>Called once after creation while the object is already active, or at its first activation.</summary>
    internal virtual void EngineAwake() { }

    internal virtual void EngineDestroy() { }
}
