namespace Nebula.Engine;

/// <summary>
/// A call at a normalised time of a state: a method by name on the animated object's behaviours (with an optional
/// string, float or int argument) or a delegate.
/// </summary>
public sealed class AnimationEvent
{
    public float normalizedTime { get; init; }
    public string? functionName { get; init; }
    public Action? callback { get; init; }
    public string? stringParameter { get; init; }
    public float floatParameter { get; init; }
    public int intParameter { get; init; }
}
