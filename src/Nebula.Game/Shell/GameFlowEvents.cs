using Nebula.Engine;

namespace Nebula.Game.Shell;

/// <summary>Scene changes. The current scene's flow controller handles them (fade, save trigger, replace).</summary>
public static class GameFlowEvents
{
    private sealed class Hub
    {
        public readonly GameEvent<string, float> LoadSceneWaiting = new();
        public readonly GameEvent<string> LoadSceneInstantly = new();
        public readonly GameEvent<string> LoadScene = new();
        public readonly GameEvent<string> LoadSceneAdditive = new();
    }

    private static readonly ContextStatic<Hub> HSlot = new(static () => new Hub());

    private static Hub H => HSlot.Value;

    /// <summary>Fade out over the given seconds, then change scene.</summary>
    public static GameEvent<string, float> LoadSceneWaiting => H.LoadSceneWaiting;
    /// <summary>Change scene without a fade.</summary>
    public static GameEvent<string> LoadSceneInstantly => H.LoadSceneInstantly;
    /// <summary>Fade out over the default time, then change scene.</summary>
    public static GameEvent<string> LoadScene => H.LoadScene;
    /// <summary>Add a scene to the open ones; no fade, no save.</summary>
    public static GameEvent<string> LoadSceneAdditive => H.LoadSceneAdditive;
}
