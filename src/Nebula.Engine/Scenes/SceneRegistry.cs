namespace Nebula.Engine;

/// <summary>Scene names and the builders that create their objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public void Register(string name, Action builder) => _builders[name] = _ => builder();

    public bool Contains(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;

    internal Action<Scene>? Get(string name) => _builders.GetValueOrDefault(name);
}
