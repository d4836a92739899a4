namespace Nebula.Engine;

/// <summary>The game-facing scene facade. Loads take effect at the end of the current frame.</summary>
public static class SceneManager
{
    private static World W => World.Current;

    public static Scene ActiveScene => W.ActiveScene;
    public static Scene GetActiveScene() => W.ActiveScene;
    public static int sceneCount => W.LoadedScenes.Count(s => s != W.DontDestroyScene);

    public static Scene? GetSceneByName(string name) => W.LoadedScenes.FirstOrDefault(s => s.name == name);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        W.SceneManagerState.Queue(name, mode, async: false);

    /// <summary>Reports progress over a few frames and holds at 0.9 while activation is not allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        W.SceneManagerState.Queue(name, mode, async: true);

    public static AsyncOperation UnloadSceneAsync(string name) => W.SceneManagerState.QueueUnload(name);

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => W.SceneManagerState.SceneLoaded += value;
        remove => W.SceneManagerState.SceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => W.SceneManagerState.SceneUnloaded += value;
        remove => W.SceneManagerState.SceneUnloaded -= value;
    }

    /// <summary>Loads at once, outside the frame loop (hosts and tests set up their first scene this way).</summary>
    public static Scene? LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        W.SceneManagerState.LoadNow(name, mode);
}
