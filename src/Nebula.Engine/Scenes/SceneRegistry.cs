namespace Nebula.Engine;

/// <summary>Scene names, the builders that create their objects and the physics each scene runs with.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, SceneEntry> _entries = new(StringComparer.Ordinal);

    /// <summary>Registers a scene; without <paramref name="physics"/> it runs with <see cref="PhysicsSettings2D.Default"/>.</summary>
    public void Register(string name, Action<Scene> builder, PhysicsSettings2D? physics = null) =>
        _entries[name] = new SceneEntry(builder, physics ?? PhysicsSettings2D.Default);

    public void Register(string name, Action builder, PhysicsSettings2D? physics = null) => Register(name, _ => builder(), physics);

    public bool Contains(string name) => _entries.ContainsKey(name);
    public IEnumerable<string> Names => _entries.Keys;

    internal SceneEntry? Get(string name) => _entries.GetValueOrDefault(name);

    internal sealed record SceneEntry(Action<Scene> Build, PhysicsSettings2D Physics);
}
