namespace Nebula.Engine;

/// <summary>
/// Animates one thing on an object found by a path below the animated object ("" is the object itself), keyed by
/// normalised time 0..1 of its state.
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path) => this.path = path ?? "";

    public string path { get; }

    /// <summary>Applies the track's value at normalised time <paramref name="t"/> (0..1) to the target.</summary>
    public abstract void Sample(GameObject target, float t);
}
