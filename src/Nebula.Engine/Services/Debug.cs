namespace Nebula.Engine;

/// <summary>The game-facing logging facade over the current context's log.</summary>
public static class Debug
{
    public static void Log(object? message) => GameContext.Current.Log.Info(message?.ToString() ?? "null");
    public static void LogWarning(object? message) => GameContext.Current.Log.Warning(message?.ToString() ?? "null");
    public static void LogError(object? message) => GameContext.Current.Log.Error(message?.ToString() ?? "null");
}
