/*
 * Passes both settings to the current context's DisplayServices, whose setters raise Changed only
 * when a value really differs.
 */
namespace Nebula.Engine;

/// <summary>The game-facing display facade.</summary>
public static class Screen
{
    private static DisplayServices D => GameContext.Current.App.Display;

    public static bool fullScreen
    {
        get => D.Fullscreen;
        set => D.Fullscreen = value;
    }

    public static bool vSync
    {
        get => D.VSync;
        set => D.VSync = value;
    }
}
