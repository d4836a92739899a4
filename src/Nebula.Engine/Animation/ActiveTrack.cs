/*
 * Holds each keyed flag until the next key, since stepped tracks skip Blend, and calls SetActive
 * only when the flag really changes.
 */
namespace Nebula.Engine;

/// <summary>Shows or hides the object.</summary>
public sealed class ActiveTrack : KeyedTrack<bool>
{
    public ActiveTrack(string path) : base(path) { }

    protected override bool Stepped => true;
    protected override bool Blend(bool a, bool b, float f) => a;

    protected override void Apply(GameObject target, bool value)
    {
        if (target.activeSelf != value) target.SetActive(value);
    }
}
