/*
 * Forwards each member to the App of the current GameContext, looked up on every access, so
 * without a context these members throw InvalidOperationException.
 */
namespace Nebula.Engine;

/// <summary>The game-facing application facade.</summary>
public static class Application
{
    private static AppServices A => GameContext.Current.App;
    public static string persistentDataPath => A.DataFolder;
    public static string version => A.Version;
    public static string deviceUniqueIdentifier => A.DeviceId;
    public static void OpenURL(string url) => A.OpenURL(url);
    public static void Quit() => A.Quit();
    public static bool isQuitting => A.QuitRequested;
}
