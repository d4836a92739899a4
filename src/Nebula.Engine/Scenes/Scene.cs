namespace Nebula.Engine;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    private static int _nextHandle;
    internal readonly List<GameObject> _roots = new();

    internal Scene(string name, bool dormant = false)
    {
        this.name = name;
        IsDormant = dormant;
        handle = Interlocked.Increment(ref _nextHandle);
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; } = true;

    /// <summary>Objects in a dormant scene (prefab templates) are never active and receive no calls.</summary>
    public bool IsDormant { get; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots.Where(r => !r._destroyed).ToArray();
    public int rootCount => _roots.Count;

    public override string ToString() => name;
}

public enum LoadSceneMode { Single, Additive }
