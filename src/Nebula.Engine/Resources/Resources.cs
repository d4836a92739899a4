namespace Nebula.Engine;

/// <summary>The game-facing resources facade over the current context.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => GameContext.Current.Resources.Load<T>(path);
    public static List<T> LoadAll<T>(string folder) where T : class => GameContext.Current.Resources.LoadAll<T>(folder);
}
