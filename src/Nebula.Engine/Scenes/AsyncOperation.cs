/*
 * Holds the state of one queued load or unload; SceneLoader raises progress and calls Complete,
 * while callers may clear allowSceneActivation to hold it back.
 */
namespace Nebula.Engine;

/// <summary>A scene load in progress. Progress stops at 0.9 until activation is allowed, as loaders expect.</summary>
public sealed class AsyncOperation : IYield
{
    internal AsyncOperation(string sceneName, LoadSceneMode mode, bool unload = false)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = unload;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    internal bool IsUnload { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool IsDone => isDone;

    public event Action<AsyncOperation>? completed;
    internal bool Async;

    internal void Complete()
    {
        // Both values are set before the event, so a completed handler already reads progress 1
        // and isDone true.
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
