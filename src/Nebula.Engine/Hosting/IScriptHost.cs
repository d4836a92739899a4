using System.Numerics;

namespace Nebula.Engine;

/// <summary>
/// What a UI script (and a test) needs from a running game, whatever draws it: the headless host and the desktop
/// window both implement it.
/// <para>The members are primitives that act at once: pointer and key changes take effect at the next frame's input
/// poll. Sequences that span frames (a click is a press held for a frame, then a release) are built on top of them by
/// <see cref="ScriptActions"/> and <see cref="UiScriptRunner"/>.</para>
/// <para>Two ways to drive a script: a host that can step its own frames calls <see cref="UiScriptRunner.Run"/>
/// (which calls <see cref="StepFrame"/>); a host whose frames are driven by its own loop calls
/// <see cref="UiScriptRunner.Tick"/> once per frame instead and may leave <see cref="StepFrame"/> unsupported.</para>
/// </summary>
public interface IScriptHost
{
    /// <summary>The world being played.</summary>
    World World { get; }

    /// <summary>Real (unscaled) seconds the host has run; script waits count on it, so a paused game cannot hang a script.</summary>
    double ElapsedSeconds { get; }

    /// <summary>Runs one whole frame (input, update, draw). Frame-driven hosts may throw <see cref="NotSupportedException"/>.</summary>
    void StepFrame();

    /// <summary>The name of the active scene.</summary>
    string ActiveSceneName { get; }

    /// <summary>Finds an object by path ("Canvas/Menu/SummonButton"); null when there is none.</summary>
    GameObject? Find(string path, bool includeInactive = false);

    /// <summary>The text an object shows (its own text component or the first one below it), or null.</summary>
    string? ReadText(GameObject target);

    /// <summary>Where a player would touch the object, in the logical target's pixels (top-left origin), or null.</summary>
    Vector2? TargetPoint(GameObject target);

    void PointerMove(Vector2 targetPoint);
    void PointerDown();
    void PointerUp();
    void KeyDown(KeyCode key);
    void KeyUp(KeyCode key);
    /// <summary>Text entered as if typed on the keyboard; it arrives at the next input poll.</summary>
    void TypeText(string text);

    /// <summary>Saves what the screen shows now.</summary>
    void Screenshot(string file);

    /// <summary>A line in the developer log.</summary>
    void Log(string message);
}
