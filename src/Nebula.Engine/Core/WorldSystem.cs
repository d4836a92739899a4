namespace Nebula.Engine;

/// <summary>
/// A system plugged into the frame loop (input, physics, animation sampling, audio, UI events).
/// Each hook runs at its documented point of the frame; the default does nothing.
/// </summary>
public abstract class WorldSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;
    /// <summary>Start of the frame, before Start/Update: input, pointer events, web request completion.</summary>
    public virtual void EarlyUpdate(World world) { }
    /// <summary>One fixed step (physics) before the behaviours' FixedUpdate.</summary>
    public virtual void FixedStep(World world, float dt) { }
    /// <summary>After every LateUpdate: animation sampling, layout, audio state.</summary>
    public virtual void LateUpdate(World world) { }
    /// <summary>After the destroy queue and scene loads.</summary>
    public virtual void EndOfFrame(World world) { }
    /// <summary>A single scene load is about to replace the scenes.</summary>
    public virtual void BeforeSceneReplace(World world) { }
}
