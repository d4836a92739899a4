/*
 * Animates one local transform property, chosen at construction, from the keys and timing handled
 * by KeyedTrack.
 */
using System.Numerics;

namespace Nebula.Engine;

/// <summary>Local position, Euler angles (degrees, blended per axis) or scale.</summary>
public sealed class TransformTrack : KeyedTrack<Vector3>
{
    public TransformTrack(string path, TransformProperty property) : base(path) => this.property = property;

    public TransformProperty property { get; }

    /// <summary>
    /// Angles take no shortest path: halfway from 350 to 10 degrees is 180, not 0.
    /// </summary>
    protected override Vector3 Blend(Vector3 a, Vector3 b, float f) => Vector3.Lerp(a, b, f);

    protected override void Apply(GameObject target, Vector3 value)
    {
        var t = target.transform;
        // Each case compares first, so an unchanged value does not call the transform's setter.
        switch (property)
        {
            case TransformProperty.LocalPosition: if (t.localPosition != value) t.localPosition = value; break;
            case TransformProperty.LocalEulerAngles: if (t.localEulerAngles != value) t.localEulerAngles = value; break;
            default: if (t.localScale != value) t.localScale = value; break;
        }
    }
}
